using Configuration;
using Core.AppSettings;
using Core.Modules;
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
    /// <summary>The games of this app, in order (the first is the one the loader leads to); the shipped ones when not given.</summary>
    public IReadOnlyList<GameModule>? Games { get; set; }
}

/// <summary>Boots the game: a fresh world, the stores in the data directory, content, start-up hooks, first scene.</summary>
public sealed class GameApp
{
    public World World { get; }
    public bool QuitRequested => AppServices.QuitRequested;

    /// <summary>The registered games and their scenes.</summary>
    public GameCatalog Games { get; }

    /// <summary>What this run was asked for (autoplay, console, popup, extras); also on the world as a service.</summary>
    public GameRun Run { get; }

    /// <summary>The game whose save and configuration assets are in use: the owner of the loaded scene, or of the next one while the loader runs.</summary>
    public GameModule ActiveGame { get; private set; }

    /// <summary>The run's figures so far: the active game's own (yards, taps, coins… or the Arena's), daily days and notifications.</summary>
    public IReadOnlyDictionary<string, object> SummaryFields
    {
        get
        {
            var fields = new Dictionary<string, object>();
            ActiveGame.CollectSummary(World, fields);
            fields["dailyDaysTicked"] = Main.Saving.SaveSystem.Load(Main.UI.StickyFactor.StickyFactorPopup.PREFS_LAST_EARN_COUNT_KEY, 0);
            fields["notificationsPending"] = Notifications.PendingCount;
            fields["notificationsShownInGame"] = Toasts.Shown.Count;
            return fields;
        }
    }

    /// <summary>Local notifications of this run: scheduled ones persist in the save and fall due here.</summary>
    public NotificationScheduler Notifications { get; }

    /// <summary>Notifications shown inside the game.</summary>
    public NotificationToasts Toasts { get; }

    readonly JsonLinesAnalytics _analytics;
    readonly Action<Popup>? _autoAccept;
    bool _shutDown;

    /// <summary>The save files of the data directory: settings and one per game.</summary>
    public Main.Saving.GameSaves Saves { get; }

    GameApp(World world, GameCatalog games, GameRun run, Main.Saving.GameSaves saves, JsonLinesAnalytics analytics, Action<Popup>? autoAccept, NotificationScheduler notifications, NotificationToasts toasts)
    {
        World = world;
        Games = games;
        Run = run;
        Saves = saves;
        ActiveGame = games.Games[0];
        _analytics = analytics;
        _autoAccept = autoAccept;
        Notifications = notifications;
        Toasts = toasts;
    }

    /// <summary>The app's own scenes, which belong to no game.</summary>
    public static string[] AppScenes => [Scenes.Loader];

    /// <summary>The catalogue of <paramref name="games"/> (the shipped ones when null) with the app's scenes; throws <see cref="ArgumentException"/> on a bad registration.</summary>
    public static GameCatalog Catalog(IReadOnlyList<GameModule>? games) => new(games ?? ShippedGames.Create(), AppScenes);

    /// <summary>
    /// Puts every static of the engine, the game, the app and the games back as a fresh process has them: the one
    /// reset entry. The host calls it before it installs its own settings (screen size, audio backend); tests call it
    /// in their bases; <see cref="Start"/> runs it keeping what the host set up.
    /// </summary>
    /// <param name="games">Whose own state to reset as well; the shipped games when null.</param>
    /// <param name="keepHostSettings">Keep what a host sets before a start (see <see cref="EngineState.ResetRunState"/>).</param>
    public static void ResetProcessState(IEnumerable<GameModule>? games = null, bool keepHostSettings = false)
    {
        if (keepHostSettings) EngineState.ResetRunState();
        else EngineState.ResetAll();
        Core.GameState.ResetAll();
        ContentState.ResetAll();
        foreach (var game in games ?? ShippedGames.Create()) game.ResetState();
    }

    public static GameApp Start(GameAppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        string dir = DataPaths.Resolve(options.DataDirectory);
        var games = Catalog(options.Games);
        string startScene = options.StartScene is { } asked
            ? games.ResolveScene(asked) ?? throw new ArgumentException($"no game or scene named \"{asked}\" (games:\n{games.Describe()})", nameof(options))
            : Scenes.Loader;

        // One process may run several games in turn (tests): what an earlier run registered may not leak into this one.
        ResetProcessState(games.Games, keepHostSettings: true);
        // The shipped assets inside the program, for when a file beside it is missing or broken.
        Resources.AddBuiltInTexts(typeof(GameApp).Assembly);

        var world = World.CreateNew();
        var extras = new Dictionary<string, string>();
        if (options.ArenaMoment is { } moment) extras[ArenaModule.MomentExtra] = moment;
        var run = new GameRun
        {
            Autoplay = options.Autoplay,
            DevConsole = options.DevConsole ?? !options.Autoplay,
            OpenPopup = options.OpenPopup,
            Seed = options.Seed,
            Extras = extras,
            Games = games.Games,
        };
        world.SetService(run);
        Main.Meta.Analytics.VariableTracker.AttachTo(world);
        // Each game's progress in its own file, the app's settings in a shared one; an old single save is split first.
        var saves = new Main.Saving.GameSaves(dir, games.Games);
        var firstGame = games.OwnerOf(startScene) ?? games.Games[0];
        saves.Use(firstGame);
        var analytics = new JsonLinesAnalytics(Path.Combine(dir, DataPaths.AnalyticsFileName));
        Analytics.Service = analytics;
        AppServices.Current = options.UseShellServices ? new ShellAppServices() : new RecordingAppServices();
        if (options.Seed is { } seed) GameRandom.InitState(seed);
        PopupTemplates.Register();
        Scenes.RegisterLoader(world, games.Games[0].StartScene);
        foreach (var game in games.Games)
        {
            foreach (var (name, build) in games.ScenesOf(game)) world.SceneManager.Register(name, build);
            game.OnStart(run);
        }
        StartupRegistration.Register();

        var toasts = new NotificationToasts();
        var scheduler = new NotificationScheduler(options.NotificationPresenter?.Invoke(toasts) ?? toasts);
        FarmFactory.Engine.Notifications.Service = scheduler;
        world.AddSystem(FramePhase.Update, scheduler.Update);

        Action<Popup>? autoAccept = options.AcceptTerms ? AcceptWhenShown : null;
        if (autoAccept != null) BaseScreen.PopupOpened += autoAccept;
        var app = new GameApp(world, games, run, saves, analytics, autoAccept, scheduler, toasts);
        // The loader leads to the first game, so that game's save and assets serve it.
        app.Activate(firstGame);
        world.SceneManager.SceneBuilding += app.OnSceneBuilding;
        world.SceneManager.SceneLoaded += app.OnSceneLoaded;

        Farm.FarmContent.CreateSounds(world);
        // Kept for the whole run: the channels are registered on the loader's first frame, so a notification
        // that fell due while the game was closed shows right at the start.
        var push = new SceneObject("PushNotifications");
        push.AddComponent<PushNotifications>();
        world.KeepAcrossSceneLoads(push);
        StartupHooks.RunBeforeFirstSceneLoad();
        world.SceneManager.LoadScene(startScene);
        StartupHooks.RunAfterFirstSceneLoad();
        Core.PlayTimeTracker.Create();
        return app;
    }

    void OnSceneBuilding(string scene)
    {
        if (Games.OwnerOf(scene) is { } owner && owner != ActiveGame) Activate(owner);
    }

    void OnSceneLoaded(Scene scene)
    {
        if (Run.Autoplay && Games.OwnerOf(scene.Name) is { } owner) owner.AddAutoplayer(scene);
    }

    // Two games in one process never see each other's assets: the cache goes, and "Configs/…" finds the new game's own.
    void Activate(GameModule game)
    {
        // What the meta layer still holds belongs to the game being left: written to its store, then dropped.
        if (game != ActiveGame) Core.GameState.ForgetLoadedSaves();
        Saves.Use(game);
        var configs = new GameConfigs();
        game.RegisterConfigs(configs);
        ResourceOverlay.Of(World).Replace(configs.All);
        ObjectConfig.ClearCache();
        ActiveGame = game;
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
