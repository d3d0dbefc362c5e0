/*
 * Opens and closes windows that stay in the scene and are shown by switching their body on.
 * WindowController finds a window by its object's name, and WindowObject.Activete stores the close
 * action, shows the body and hands the window to the caller. Buttons on the fail and win windows
 * end in Deactivate, which runs that close action. BaseUI is separate: a base for elements whose
 * subscriptions last as long as they do.
 */
using System.Globalization;
using Core;
using FarmFactory.Engine;
using Ostra.EventManager.Events.Dispose;

namespace Main.UI.Windows
{
    /// <summary>The older window mechanism: a body shown and hidden in place.</summary>
    public class WindowObject : Behaviour
    {
        public SceneObject? body;
        [NotCloned] public Action? closeAction;

        public virtual void Activete<T>(Action<T>? endActiveAction, Action? closeAction_) where T : class
        {
            closeAction = closeAction_;
            body?.SetActive(true);
            // Runs with the body already active. T must be a type this window really has:
            // otherwise the cast yields null, and the action receives it.
            endActiveAction?.Invoke((this as T)!);
        }

        public void Deactivate()
        {
            // Runs while the body is still active, and stays stored until the next Activete
            // replaces it.
            closeAction?.Invoke();
            body?.SetActive(false);
        }
    }

    public sealed class WindowController : Behaviour
    {
        public static WindowController? Instance { get; private set; }

        public List<WindowObject> windows = new();

        protected override void OnCreated() => Instance = this;

        internal static void ResetInstance() => Instance = null;

        public void OpenWindow<T>(string name, Action<T>? openAction, Action? closeAction) where T : class
        {
            // The first exact, case-sensitive match wins. If no name matches, nothing opens and
            // neither action is called.
            foreach (var w in windows)
            {
                if (w == null || w.Object.Name != name) continue;
                w.Activete(openAction, closeAction);
                return;
            }
        }
    }

    public sealed class FailWindow : WindowObject
    {
        public UiText? _stage;
        public SceneObject? _cont;
        public SceneObject? _lose;

        public void Initialize()
        {
            // The global:: prefix is needed because a plain Main here would resolve to the
            // Main.UI.Main namespace.
            int index = global::Main.Levels.LevelManager.CurrentLevelIndex;
            if (_stage != null) _stage.Text = "Level: " + index.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Only closes the window; anything further has to come from closeAction.
        /// </summary>
        public void RestartLevel()
        {
            SoundPlayerHook.PlayClick();
            Deactivate();
        }

        public void WatchADAndContinue() => Log.Error("Invoke ADS");
    }

    public sealed class WInWindow : WindowObject
    {
        public SceneObject? doubleRew;
        public UiImage? Star1, Star2, Star3;
        public ParticleEmitter? Star1P, Star2P, Star3P;
        public Color grayStar = new(0.5f, 0.5f, 0.5f, 1f);
        public Color collectedStar = Color.White;
        public UiText? levelNumber;
        public UiText? CointsCount;

        public void Initialize() { }

        public void DoubleReward() => Log.Info("Invoke ADS");

        public void RestartLevel()
        {
            SoundPlayerHook.PlayClick();
            Deactivate();
        }

        public void NextLevel()
        {
            SoundPlayerHook.PlayClick();
            Deactivate();
        }
    }
}

namespace Main.UI
{
    /// <summary>A UI element bound to one value, with subscriptions that end with it.</summary>
    public abstract class BaseUI<T> : ExtendedMonoBehavior
    {
        public string ID = "";
        public T? Element;
        [NotCloned] public readonly EventDisposal Disposal = new();

        /// <summary>
        /// An override of OnCreated or OnDestroyed must call the base, or Initialize or the
        /// disposal is skipped.
        /// </summary>
        protected override void OnCreated() => Initialize();

        protected override void OnDestroyed() => Disposal.Dispose();

        protected abstract void Initialize();
    }
}
