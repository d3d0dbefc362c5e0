using Configuration;
using Core.AppSettings;
using FarmFactory.Engine;
using Main.UI.Popups;
using Ostra.EventManager;

namespace FarmFactory.Content;

public sealed class GameAppOptions
{
    public string DataDirectory { get; set; } = "";
    public int? Seed { get; set; }
    /// <summary>Accepts the consent popup for unattended runs, by pressing its accept control once it is shown.</summary>
    public bool AcceptTerms { get; set; }
    /// <summary>The first scene; the loader when not given.</summary>
    public string? StartScene { get; set; }
    /// <summary>Real browser and quit; otherwise a recording stand-in.</summary>
    public bool UseShellServices { get; set; }
    /// <summary>The farm plays itself (demos, soak runs, balancing).</summary>
    public bool Autoplay { get; set; }
    /// <summary>
    /// The host's way of showing a due notification, given the in-game toasts to fall back on; the toasts
    /// alone when not given.
    /// </summary>
    public Func<INotificationPresenter, INotificationPresenter>? NotificationPresenter { get; set; }
    /// <summary>The developer console (backquote); null means on, except in autoplay runs.</summary>
    public bool? DevConsole { get; set; }
    /// <summary>A popup of the catalogue (<see cref="PopupTemplates.Names"/>) opened once the game scene runs.</summary>
    public string? OpenPopup { get; set; }
    /// <summary>An Arena prop to start at for a look (<see cref="Arena.ArenaProps.Moments"/>).</summary>
    public string? ArenaMoment { get; set; }
}

/// <summary>Boots the game: a fresh world, the stores in the data directory, content, start-up hooks, first scene.</summary>
public sealed class GameApp
{
    public World World { get; }
    public bool QuitRequested => AppServices.QuitRequested;

    /// <summary>Whether the running game was started with <see cref="GameAppOptions.Autoplay"/>; read when the farm is built.</summary>
    internal static bool AutoplayRequested { get; private set; }

    /// <summary>Whether the scenes of this run get the developer console.</summary>
    internal static bool ConsoleRequested { get; private set; }
    /// <summary>The popup the run was asked to open in the game scene, if any.</summary>
    internal static string? PopupRequested { get; private set; }
    /// <summary>The Arena prop the run was asked to start at, if any.</summary>
    internal static string? MomentRequested { get; private set; }

    /// <summary>The run's figures so far: the game's own (yards, taps, coins… or the Arena's), daily days and notifications.</summary>
    public IReadOnlyDictionary<string, object> SummaryFields
    {
        get
        {
            var game = World.SceneManager.ActiveScene.Name == Arena.ArenaContent.SceneName ? Arena.ArenaStats.Collect() : Farm.FarmSummary.Collect();
            return new Dictionary<string, object>(game)
            {
                ["dailyDaysTicked"] = Main.Saving.SaveSystem.Load(Main.UI.StickyFactor.StickyFactorPopup.PREFS_LAST_EARN_COUNT_KEY, 0),
                ["notificationsPending"] = Notifications.PendingCount,
                ["notificationsShownInGame"] = Toasts.Shown.Count,
            };
        }
    }

    /// <summary>Local notifications of this run: scheduled ones persist in the save and fall due here.</summary>
    public NotificationScheduler Notifications { get; }

    /// <summary>Notifications shown inside the game.</summary>
    public NotificationToasts Toasts { get; }

    readonly JsonLinesAnalytics _analytics;
    readonly Action<Popup>? _autoAccept;
    bool _shutDown;

    GameApp(World world, JsonLinesAnalytics analytics, Action<Popup>? autoAccept, NotificationScheduler notifications, NotificationToasts toasts)
    {
        World = world;
        _analytics = analytics;
        _autoAccept = autoAccept;
        Notifications = notifications;
        Toasts = toasts;
    }

    /// <summary>
    /// Puts every static of the engine, the game and its content back as a fresh process has them. The host
    /// calls it before it installs its own settings (screen size, audio backend); tests call it in their bases.
    /// </summary>
    public static void ResetProcessState()
    {
        EngineState.ResetAll();
        Core.GameState.ResetAll();
        ContentState.ResetAll();
    }

    public static GameApp Start(GameAppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        string dir = DataPaths.Resolve(options.DataDirectory);

        // One process may run several games in turn (tests): what an earlier run registered may not leak into
        // this one. The whole process state is put back by the host before (see ResetProcessState).
        if (World.HasCurrent) World.Current.Dispose();
        Resources.Clear();
        Resources.AddBuiltInTexts(typeof(GameApp).Assembly);
        ObjectConfig.ClearCache();
        EventManager.ClearAll();
        Ostra.ComponentStorage.ComponentStorage.Clear();
        Pool.PoolHandler.Reset();
        MainHandler.ResetInstance();
        BaseScreen.ResetStatics();
        Toolkit.Tweenable.MainTweenHandler.ResetStatics();
        StartupHooks.Reset();
        AppServices.Reset();
        HapticsPlatform.Reset();
        PushNotifications.ResetState();
        Main.UI.StickyFactor.StickyFactorPopup.ResetState();
        Main.Levels.LevelManager.ResetStatics();
        Core.Game.GameLogic.ResetStatics();
        Main.Player.Player.ResetStatics();
        PlayerLogic.ResetStatics();
        Main.CameraManager.ResetStatics();
        Core.DevConsole.DevConsole.ResetStatics();
        Main.Meta.Analytics.VariableTracker.Reset();
        Main.Meta.Skins.SkinsManager.Reset();
        Main.Visual.VisualManager.Reset();
        Main.Meta.Quests.QuestManager.Reset();
        FarmBoosts.Reset();

        var world = World.CreateNew();
        Main.Meta.Analytics.VariableTracker.AttachTo(world);
        Preferences.Store = new FilePreferences(Path.Combine(dir, DataPaths.PreferencesFileName));
        var analytics = new JsonLinesAnalytics(Path.Combine(dir, DataPaths.AnalyticsFileName));
        Analytics.Service = analytics;
        AppServices.Current = options.UseShellServices ? new ShellAppServices() : new RecordingAppServices();
        if (options.Seed is { } seed) GameRandom.InitState(seed);
        AutoplayRequested = options.Autoplay;
        ConsoleRequested = options.DevConsole ?? !options.Autoplay;
        PopupRequested = options.OpenPopup;
        if (options.ArenaMoment is { } moment) Arena.ArenaProps.MomentLevel(moment);
        MomentRequested = options.ArenaMoment;
        FarmStats.Reset();
        Farm.FarmContent.Register(options.Seed ?? 1);
        Farm.FarmCameraAndSpawners.Register();

        PopupTemplates.Register();
        Scenes.Register(world);
        Arena.ArenaContent.Register(world);
        DevConsoleContent.Register();
        Arena.ArenaWeapons.Register();
        Arena.CombatRange.Register(world);
        StartupRegistration.Register();

        var toasts = new NotificationToasts();
        var scheduler = new NotificationScheduler(options.NotificationPresenter?.Invoke(toasts) ?? toasts);
        FarmFactory.Engine.Notifications.Service = scheduler;
        world.AddSystem(FramePhase.Update, scheduler.Update);

        Action<Popup>? autoAccept = options.AcceptTerms ? AcceptWhenShown : null;
        if (autoAccept != null) BaseScreen.PopupOpened += autoAccept;
        var app = new GameApp(world, analytics, autoAccept, scheduler, toasts);

        Farm.FarmContent.CreateSounds(world);
        // Kept for the whole run: the channels are registered on the loader's first frame, so a notification
        // that fell due while the game was closed shows right at the start.
        var push = new SceneObject("PushNotifications");
        push.AddComponent<PushNotifications>();
        world.KeepAcrossSceneLoads(push);
        StartupHooks.RunBeforeFirstSceneLoad();
        world.SceneManager.LoadScene(options.StartScene ?? Scenes.Loader);
        StartupHooks.RunAfterFirstSceneLoad();
        Core.PlayTimeTracker.Create();
        return app;
    }

    // Pressed once the popup has finished showing, so the same close path runs as for a player's tap.
    static void AcceptWhenShown(Popup popup)
    {
        if (popup is not LicensePopup license || license.AcceptButton is not { } accept) return;
        license.Callbacks.Opened.AddListener(accept.Click);
    }

    /// <summary>One headless frame: update, then end of frame.</summary>
    public void Frame(float dt)
    {
        World.Update(dt);
        World.EndFrame();
    }

    /// <summary>Writes what is pending: preferences and buffered analytics.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        if (_autoAccept != null) BaseScreen.PopupOpened -= _autoAccept;
        Main.Meta.Analytics.VariableTracker.SaveAllDirty();
        Preferences.FlushIfDirty();
        _analytics.Dispose();
        (Notifications.Presenter as IDisposable)?.Dispose();
    }
}
