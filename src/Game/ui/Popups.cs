using System.Collections;
using Configuration;
using Core;
using FarmFactory.Engine;
using Main.Saving;
using Utils.Callbacks;

namespace Main.UI.Popups;

/// <summary>Shows and hides a popup's content with an effect (the show/hide roots implement it).</summary>
public interface IPopupRoot
{
    /// <summary>Whether the content is shown (or being shown).</summary>
    bool IsActive { get; }
    /// <summary>Starts the show effect if the content is hidden; <paramref name="onComplete"/> runs when it ends.</summary>
    void TryEnable(Action? onComplete);
    /// <summary>Starts the hide effect if the content is shown; <paramref name="onComplete"/> runs when it ends.</summary>
    void TryDisable(Action? onComplete);
    void DisableInstantly();
}

/// <summary>Something on a popup whose animations can be sped up (a popup opened "fast" plays at 100×).</summary>
public interface IPlaybackSpeed
{
    float PlaybackSpeed { get; set; }
}

public sealed class StateEvents
{
    public CallbackList Opened { get; set; } = new();
    public CallbackList Closed { get; set; } = new();
    public void OnOpen() => Opened.Invoke();
    public void OnClose() => Closed.Invoke();
}

public sealed class CallbackEvents
{
    public CallbackList OnOpen { get; set; } = new();
    public CallbackList OnClose { get; set; } = new();
}

/// <summary>A modal window, created from a catalogue template above a dimming background and destroyed on close.</summary>
public abstract class Popup : Behaviour
{
    IPopupRoot? _root;
    bool _isClosed;
    [NotCloned] bool _finished;

    public IPopupRoot? Root { get => _root; set => _root = value; }
    public StateEvents Callbacks { get; set; } = new();
    public BaseScreen? ParentScreen { get; set; }
    public bool IsClosed => _isClosed;

    protected override void OnCreated() => OnAwake();

    protected override void OnStart()
    {
        if (_root != null)
        {
            // Already shown (built visible): there is no effect to wait for, but the opening still counts.
            if (_root.IsActive) Callbacks.OnOpen();
            else _root.TryEnable(Callbacks.OnOpen);
            OnPopupStart();
            return;
        }
        Callbacks.OnOpen();
        OnPopupStart();
        Log.Error("ORVEK ROOT IS NULL");
    }

    protected abstract void OnAwake();

    /// <summary>The popup's first frame, after the opener's callback has run.</summary>
    protected abstract void OnPopupStart();

    public void Close()
    {
        if (_isClosed) return;
        _isClosed = true;
        CloseMute();
        SoundPlayerHook.PlayClick();
    }

    /// <summary>Closes without the sound and without the once-only guard.</summary>
    public void CloseMute()
    {
        Screen()?.ClosePopup(this);
        // A root hidden already has no effect to wait for: finish now so the close actions still run.
        if (_root != null && _root.IsActive)
        {
            _root.TryDisable(Finish);
            return;
        }
        Finish();
    }

    public void FastClose()
    {
        Screen()?.FastClose(this);
        _root?.DisableInstantly();
        Finish();
    }

    void Finish()
    {
        if (_finished || !IsAlive) return;
        _finished = true;
        Callbacks.OnClose();
        Destroy(Object);
    }

    BaseScreen? Screen()
    {
        if (ParentScreen == null || !ParentScreen.IsAlive) ParentScreen = GameScreen.Instance is { IsAlive: true } g ? g : null;
        return ParentScreen;
    }
}

/// <summary>The dimming layer behind a popup; its look follows the two callback lists.</summary>
public class PopupBackground : Behaviour
{
    CanvasGroup? _canvasGroup;

    /// <summary>Full-screen button over the dimmed area.</summary>
    public UiButton? Button { get; set; }
    public CallbackEvents Callbacks { get; set; } = new();
    public CanvasGroup? CanvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>();

    public void OnOpen() => Callbacks.OnOpen.Invoke();
    public void OnClose() => Callbacks.OnClose.Invoke();

    // The class-wide current background must not keep a destroyed one (and what it reaches) alive.
    protected override void OnDestroyed()
    {
        if (BaseScreen.CurrentBackground == this) BaseScreen.CurrentBackground = null;
    }
}

/// <summary>The popup catalogue. Its templates are objects, so it is registered by code rather than read from JSON.</summary>
public sealed class PopupsConfig : ObjectConfig<PopupsConfig>
{
    public List<Popup> popups = new();
    public PopupBackground? PopupsBackground { get; set; }

    public T GetPopup<T>() where T : Popup
    {
        foreach (var p in popups)
            if (p is T t) return t;
        throw new KeyNotFoundException("Popup With Type " + typeof(T).FullName + " not exist in config");
    }

    /// <summary>The template of that name; null when it is not a <typeparamref name="T"/>.</summary>
    public T? GetPopup<T>(string popupName) where T : Popup
    {
        foreach (var p in popups)
            if (p != null && p.Object.Name == popupName) return p as T;
        throw new KeyNotFoundException("Popup With Name " + popupName + " not exist in config");
    }
}

/// <summary>A canvas that shows popups, stacked above dimming backgrounds.</summary>
public abstract class BaseScreen : ExtendedMonoBehavior
{
    public static event Action<Popup>? PopupOpened;
    public static PopupBackground? CurrentBackground { get; set; }

    Transform? popupsParentToScale;
    public Stack<Popup> CurrentPopupsP { get; } = new();
    readonly Stack<PopupBackground> _currentPanelsP = new();

    /// <summary>Where backgrounds and popups are created; the screen's own object when unset.</summary>
    public Transform PopupsParent { get => popupsParentToScale ?? Transform; set => popupsParentToScale = value; }
    public int BackgroundCount => _currentPanelsP.Count;

    /// <summary>Drops the class-wide subscribers and background (a new run in the same process).</summary>
    public static void ResetStatics()
    {
        PopupOpened = null;
        CurrentBackground = null;
        GameScreen.ResetInstance();
        StartGamePopup.ResetInstance();
        Windows.WindowController.ResetInstance();
    }

    public void OpenPopup<T>(string popupName, Action<T>? onOpened = null, Action? onClose = null,
        bool skipBlackButton = false, bool needFast = false) where T : Popup
    {
        var template = PopupsConfig.Instance.GetPopup<T>(popupName);
        if (template == null)
        {
            Log.Error("Popup " + popupName + " is not a " + typeof(T).FullName + "; nothing opened");
            return;
        }
        StartRoutine(Open(template, onOpened, onClose, skipBlackButton, needFast));
    }

    public void OpenPopup<T>(Action<T>? onOpened = null, Action? onClose = null,
        bool skipBlackButton = false, bool needFast = false) where T : Popup
    {
        var template = PopupsConfig.Instance.GetPopup<T>();
        StartRoutine(Open(template, onOpened, onClose, skipBlackButton, needFast));
    }

    IEnumerator Open<T>(T template, Action<T>? onOpened, Action? onClose, bool skipBlackButton, bool needFast) where T : Popup
    {
        yield return null;
        var parent = PopupsParent;
        var backgroundTemplate = PopupsConfig.Instance.PopupsBackground
            ?? throw new InvalidOperationException("PopupsConfig has no background template");
        var background = World.Current.Instantiate(backgroundTemplate, parent);
        background.OnOpen();
        CurrentBackground = background;
        _currentPanelsP.Push(background);

        var popup = World.Current.Instantiate(template, parent);
        float playback = needFast ? 100f : 1f;
        foreach (var c in popup.Object.Components)
        {
            if (c is IPlaybackSpeed speed) speed.PlaybackSpeed = playback;
            else if (c is Animator animator) animator.Speed = playback;
        }
        popup.ParentScreen = this;
        if (onClose != null) popup.Callbacks.Closed.AddListener(onClose);
        onOpened?.Invoke(popup);
        if (!skipBlackButton) background.Button?.OnClick.AddListener(popup.Close);
        CurrentPopupsP.Push(popup);
        PopupOpened?.Invoke(popup);
    }

    public void CloseCurrentPopup()
    {
        if (CurrentPopupsP.TryPeek(out var top) && top.IsAlive) top.Close();
    }

    public void CloseCurrentFast()
    {
        if (CurrentPopupsP.TryPeek(out var top) && top.IsAlive) top.FastClose();
    }

    /// <summary>The top popup's entries: its stack entry and its background, which is told to close.</summary>
    public void ClosePopup() => PopEntries(null, fast: false);

    /// <summary>As <see cref="ClosePopup()"/>, destroying the background at once.</summary>
    public void FastClose() => PopEntries(null, fast: true);

    /// <summary>
    /// <paramref name="popup"/>'s own entries, wherever it stands in the stack: closing a popup under another
    /// must not take the top one's background. Nothing when it is not on the stack (closed before).
    /// </summary>
    public void ClosePopup(Popup popup) => PopEntries(popup, fast: false);

    public void FastClose(Popup popup) => PopEntries(popup, fast: true);

    void PopEntries(Popup? popup, bool fast)
    {
        PopupBackground? background;
        if (popup == null)
        {
            if (!CurrentPopupsP.TryPop(out _)) return;
            // The two stacks move together even when the popped popup is already gone.
            if (!_currentPanelsP.TryPop(out background)) return;
        }
        else if (!TryRemove(popup, out background)) return;
        if (background == null || !background.IsAlive) return;
        if (fast) Destroy(background.Object);
        else background.OnClose();
    }

    bool TryRemove(Popup popup, out PopupBackground? background)
    {
        background = null;
        int depth = 0;
        foreach (var p in CurrentPopupsP)
        {
            if (ReferenceEquals(p, popup)) break;
            depth++;
        }
        if (depth == CurrentPopupsP.Count) return false;
        var popups = new Stack<Popup>(depth);
        var backgrounds = new Stack<PopupBackground>(depth);
        for (int i = 0; i < depth; i++)
        {
            popups.Push(CurrentPopupsP.Pop());
            if (_currentPanelsP.Count > 0) backgrounds.Push(_currentPanelsP.Pop());
        }
        CurrentPopupsP.Pop();
        _currentPanelsP.TryPop(out background);
        while (popups.Count > 0) CurrentPopupsP.Push(popups.Pop());
        while (backgrounds.Count > 0) _currentPanelsP.Push(backgrounds.Pop());
        return true;
    }

    /// <summary>The backgrounds' stack, top first (tests and tools).</summary>
    public IEnumerable<PopupBackground> Backgrounds => _currentPanelsP;
}

/// <summary>The terms-of-use consent popup.</summary>
public sealed class LicensePopup : Popup
{
    public const string AcceptKey = "LicenseAccept";
    /// <summary>The popup that shows the terms in the game when the page cannot be opened.</summary>
    public const string TermsPopupName = "TermsPopup";
    /// <summary>Real seconds a launcher may take before the page counts as opened (a browser kept in front).</summary>
    public const float LaunchPatience = 3f;

    /// <summary>Address of the terms page; only http and https addresses are opened.</summary>
    public string URL { get; set; } = "";
    public UiButton? AcceptButton { get; set; }
    public UiButton? ExitButton { get; set; }
    public UiButton? TermsButton { get; set; }

    UrlLaunch? _launch;
    float _launchSeconds;

    protected override void OnAwake()
    {
        AcceptButton?.OnClick.AddListener(Accept);
        ExitButton?.OnClick.AddListener(Exit);
        TermsButton?.OnClick.AddListener(OpenURL);
    }

    protected override void OnPopupStart() { }

    public void OpenURL()
    {
        SoundPlayerHook.PlayClick();
        _launch = AppServices.OpenUrl(URL);
        _launchSeconds = 0f;
        WatchLaunch();
    }

    protected override void OnTick()
    {
        if (_launch == null) return;
        _launchSeconds += Time.UnscaledDeltaTime;
        WatchLaunch();
    }

    // Without a browser the address goes nowhere: the terms are shown here instead of nothing.
    void WatchLaunch()
    {
        var state = _launch!.State;
        if (state == UrlLaunchState.Running && _launchSeconds < LaunchPatience) return;
        _launch = null;
        if (state != UrlLaunchState.Failed) return;
        var screen = ParentScreen;
        if (screen != null && screen.IsAlive) screen.OpenPopup<TermsPopup>(TermsPopupName);
    }

    public void Accept()
    {
        SoundPlayerHook.PlayClick();
        SaveSystem.Save(AcceptKey, 1);
        Close();
    }

    public void Exit() => AppServices.Quit();
}
