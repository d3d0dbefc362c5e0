using Core.UI;
using FarmFactory.Content;
using FarmFactory.Engine;
using Main.Saving;
using Main.UI;
using Main.UI.Popups;

namespace FarmFactory.Content.Tests.Shell;

public sealed class LoaderFlowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ff-loader-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _sounds = new();
    GameApp? _app;

    public LoaderFlowTests()
    {
        TestState.Reset();
        Log.Reset();
    }

    public void Dispose()
    {
        _app?.Shutdown();
        SoundPlayerHook.Player = null;
        Preferences.Reset();
        AppServices.Reset();
        Analytics.Reset();
        Directory.Delete(_dir, true);
    }

    GameApp Start(bool accept = false)
    {
        _app?.Shutdown();
        _app = GameApp.Start(new GameAppOptions { DataDirectory = _dir, AcceptTerms = accept, Seed = 1 });
        // The start wires the real sound system; listen in its place.
        SoundPlayerHook.Player = _sounds.Add;
        return _app;
    }

    void Run(int frames)
    {
        for (int i = 0; i < frames; i++) _app!.Frame(1f / 60f);
    }

    static LicensePopup? OpenPopup() => World.Current.FindObjectOfType<LicensePopup>();

    [Fact]
    public void First_run_shows_the_consent_popup_and_waits()
    {
        Start();
        Assert.Equal(60, Time.TargetFrameRate);
        Run(120);
        var popup = OpenPopup();
        Assert.NotNull(popup);
        Assert.Equal(Scenes.Loader, World.Current.SceneManager.ActiveScene.Name);
        Assert.Null(MainLoader.Instance!.Operation);

        // The dimmed background does not close it.
        World.Current.FindObjectOfType<PopupBackground>()!.Button!.Click();
        Run(30);
        Assert.True(OpenPopup()!.IsAlive);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Exit_quits_without_storing_and_terms_open_only_web_addresses()
    {
        Start();
        Run(30);
        var popup = OpenPopup()!;
        popup.TermsButton!.Click();
        popup.URL = "file:///etc/passwd";
        popup.OpenURL();
        var services = (RecordingAppServices)AppServices.Current;
        Assert.Equal([PopupTemplates.TermsUrl], services.OpenedUrls);
        Assert.Equal(["Click", "Click"], _sounds);

        popup.ExitButton!.Click();
        Assert.True(_app!.QuitRequested);
        Assert.Equal(1, services.QuitCount);
        Assert.False(SaveSystem.HasKey("LicenseAccept"));
        Assert.Equal(2, _sounds.Count);
    }

    [Fact]
    public void Accepting_loads_the_game_scene_and_is_remembered()
    {
        Start(accept: true);
        Run(120);
        Assert.Equal(Scenes.Game, World.Current.SceneManager.ActiveScene.Name);
        Assert.Equal(1, SaveSystem.Load("LicenseAccept", 0));
        Assert.Null(OpenPopup());
        Assert.Equal(0, Log.ErrorCount);

        // A later run on the same data: no popup, the load starts on the loader's first frame.
        Start();
        Run(1);
        Assert.Null(OpenPopup());
        Assert.NotNull(MainLoader.Instance!.Operation);
        Run(10);
        Assert.Equal(Scenes.Game, World.Current.SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Progress_shows_in_the_bar_and_every_label()
    {
        Start();
        Run(30);
        var loader = MainLoader.Instance!;
        var extra = UiFactory.CreateText(loader.Transform, "Extra", "", 20, Color.White, TextAnchor.MiddleCenter);
        loader.percents.Add(extra);
        OpenPopup()!.AcceptButton!.Click();
        Assert.Equal(["Click"], _sounds.Take(1));
        string? last = null;
        for (int i = 0; i < 60 && World.Current.SceneManager.ActiveScene.Name == Scenes.Loader; i++)
        {
            Run(1);
            if (loader.IsAlive && loader.Operation is { } op && !op.IsDone)
            {
                Assert.Equal(op.Progress, loader.fillBar!.FillAmount);
                last = (op.Progress * 100f).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + "%";
                Assert.All(loader.percents, l => Assert.Equal(last, l.Text));
            }
        }
        Assert.NotNull(last);
        Assert.Equal(Scenes.Game, World.Current.SceneManager.ActiveScene.Name);
    }
}
