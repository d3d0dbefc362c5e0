using System.Collections;
using System.Globalization;
using Configuration;
using Core.AppSettings;
using FarmFactory.Engine;
using Main.Saving;
using Main.UI.Popups;

namespace Core.UI;

/// <summary>The loader scene's screen: the consent popup opens through it.</summary>
public sealed class LoaderScreen : BaseScreen
{
    public static LoaderScreen? Instance { get; private set; }

    protected override void OnCreated() => Instance = this;
}

/// <summary>
/// First frame of the run: until the terms are accepted, shows the consent popup; then loads the game scene
/// in the background with a fill bar and percentage labels.
/// </summary>
public sealed class MainLoader : ExtendedMonoBehavior
{
    public const string LicensePopupName = "LicensePopup";

    public static MainLoader? Instance { get; private set; }

    public UiImage? fillBar;
    public List<UiText> percents = new();
    /// <summary>Loaded instead when <see cref="LoadingConfig"/> names no usable scene, so a broken asset does not strand the player.</summary>
    public string? fallbackSceneName;

    /// <summary>The running load, once started.</summary>
    public SceneLoadOperation? Operation { get; private set; }

    /// <summary>True while the consent popup waits for an answer (until the terms are accepted): that time is not play.</summary>
    public bool WaitingForConsent => _askingConsent && SaveSystem.Load(LicensePopup.AcceptKey, 0) == 0;

    bool _askingConsent;

    int _shownPercent = -1;
    // "0%" .. "100%", built once each: the label changes on most frames while a scene loads.
    static readonly string?[] s_percentTexts = new string?[101];

    protected override void OnCreated() => Instance = this;

    protected override void OnStart()
    {
        if (SaveSystem.Load(LicensePopup.AcceptKey, 0) != 0)
        {
            StartLoadingGameScene();
            return;
        }
        var screen = LoaderScreen.Instance
            ?? throw new InvalidOperationException("The loader scene has no LoaderScreen to show the consent popup");
        _askingConsent = true;
        screen.OpenPopup<LicensePopup>(LicensePopupName, _ => { }, Consented, skipBlackButton: true, needFast: false);
    }

    void Consented()
    {
        _askingConsent = false;
        StartLoadingGameScene();
    }

    public void StartLoadingGameScene()
    {
        if (ChooseGameScene() is string scene)
            StartRoutine(LoadGameScene(scene));
    }

    // The configured scene when it exists and is not this loader's own, else the fallback, with one error either way.
    string? ChooseGameScene()
    {
        var scenes = World.Current.SceneManager;
        string own = Object.Scene?.Name ?? scenes.ActiveScene.Name;
        string problem;
        try
        {
            string name = LoadingConfig.Instance.GameSceneName;
            if (!string.IsNullOrWhiteSpace(name) && scenes.IsRegistered(name) && name != own)
                return name;
            string what = string.IsNullOrWhiteSpace(name) ? "names no game scene"
                : name == own ? $"names the loader's own scene \"{name}\""
                : $"names the scene \"{name}\", which does not exist (scenes: {string.Join(", ", scenes.RegisteredScenes)})";
            problem = $"Configuration asset {ObjectConfig.Describe(typeof(LoadingConfig))} {what}";
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
        {
            problem = e.Message;
        }
        if (fallbackSceneName is { } fallback && fallback != own && scenes.IsRegistered(fallback))
        {
            Log.Error($"{problem}; loading \"{fallback}\" instead");
            return fallback;
        }
        Log.Error($"{problem}; the game scene cannot be loaded");
        return null;
    }

    IEnumerator LoadGameScene(string sceneName)
    {
        var op = World.Current.SceneManager.LoadSceneAsync(sceneName);
        Operation = op;
        while (true)
        {
            if (op.IsDone)
            {
                op.AllowSceneActivation = true;
                yield break;
            }
            ShowProgress(op.Progress);
            yield return null;
        }
    }

    void ShowProgress(float progress)
    {
        if (fillBar != null) fillBar.FillAmount = progress;
        int percent = (int)MathF.Round(Math.Clamp(progress, 0f, 1f) * 100f, MidpointRounding.AwayFromZero);
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        string text = s_percentTexts[percent] ??= percent.ToString(CultureInfo.InvariantCulture) + "%";
        foreach (var label in percents)
            if (label != null) label.Text = text;
    }
}
