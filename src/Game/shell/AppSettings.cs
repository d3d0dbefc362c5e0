using System.Text.Json.Serialization;
using Configuration;
using FarmFactory.Engine;

namespace Core.AppSettings;

[DefaultsServe]
public sealed class ApplicationConfig : ObjectConfig<ApplicationConfig>
{
    int _targetFrameRate = 60;

    /// <summary>Frames per second asked of the platform; never below 0.</summary>
    [JsonInclude]
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        private set => _targetFrameRate = Math.Max(0, value);
    }
}

public sealed class LoadingConfig : ObjectConfig<LoadingConfig>
{
    /// <summary>The scene that the loader loads.</summary>
    [JsonInclude]
    public string GameSceneName { get; private set; } = "";
}

public static class AppSetup
{
    /// <summary>Start-up hook: runs once, right after the first scene has loaded.</summary>
    public static void Init() => SetTargetFrameRate(ApplicationConfig.Instance.TargetFrameRate);

    public static void SetTargetFrameRate(int frameRate) => Time.TargetFrameRate = frameRate;
}

/// <summary>
/// Start-up hooks of the application: before the first scene loads, and right after it has loaded.
/// Systems add theirs at registration time; the host runs each list once per run.
/// </summary>
public static class StartupHooks
{
    static readonly List<(string Name, Action Hook)> s_beforeFirstScene = new();
    static readonly List<(string Name, Action Hook)> s_afterFirstScene = new();

    static StartupHooks() => Reset();

    public static void AddBeforeFirstSceneLoad(string name, Action hook) => s_beforeFirstScene.Add((name, hook ?? throw new ArgumentNullException(nameof(hook))));
    public static void AddAfterFirstSceneLoad(string name, Action hook) => s_afterFirstScene.Add((name, hook ?? throw new ArgumentNullException(nameof(hook))));

    public static IEnumerable<string> BeforeFirstSceneLoadNames => s_beforeFirstScene.Select(h => h.Name);
    public static IEnumerable<string> AfterFirstSceneLoadNames => s_afterFirstScene.Select(h => h.Name);

    public static void RunBeforeFirstSceneLoad() => Run(s_beforeFirstScene);
    public static void RunAfterFirstSceneLoad() => Run(s_afterFirstScene);

    /// <summary>Back to the built-in hooks only (the frame rate).</summary>
    public static void Reset()
    {
        s_beforeFirstScene.Clear();
        s_afterFirstScene.Clear();
        s_afterFirstScene.Add(("AppSetup.Init", AppSetup.Init));
    }

    // One failing hook must not keep the others from running.
    static void Run(List<(string Name, Action Hook)> hooks)
    {
        foreach (var (name, hook) in hooks.ToArray())
        {
            try { hook(); }
            catch (Exception e) { Log.Error($"Start-up hook {name} failed: {e.Message}"); }
        }
    }
}
