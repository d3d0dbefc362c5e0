/*
 * Drives the loader scene from its first frame to the farm: the consent popup, the stored answer,
 * the progress display, the terms page and the layout on several screens. Tests begin with Start,
 * which launches the game and then records sound names in place of playing them, and go on by
 * clicking the popup's buttons and stepping frames. MainLoader's Operation stays null until
 * loading begins, so the tests use it to tell waiting from loading. Opened addresses and quit
 * requests are read from a recording service rather than carried out.
 */
using Core.UI;
using FarmFactory.Content;
using FarmFactory.Engine;
using Main.Saving;
using Main.UI;
using Main.UI.Popups;

namespace FarmFactory.Content.Tests.Shell;

public sealed class LoaderFlowTests() : GameAppTest("ff-loader-")
{
    readonly List<string> _sounds = new();

    GameApp Start(bool accept = false)
    {
        var app = StartApp(new GameAppOptions { AcceptTerms = accept, Seed = 1 });
        // The start wires the real sound system; listen in its place.
        SoundPlayerHook.Player = _sounds.Add;
        return app;
    }

    /// <summary>
    /// Null when no consent popup is open, which the tests use as a result in its own right.
    /// </summary>
    static LicensePopup? OpenPopup() => World.Current.FindObjectOfType<LicensePopup>();

    [Fact]
    public void First_run_shows_the_consent_popup_and_waits()
    {
        Start();
        Assert.Equal(60, Time.TargetFrameRate);
        Step(120);
        var popup = OpenPopup();
        Assert.NotNull(popup);
        Assert.Equal(Scenes.Loader, World.Current.SceneManager.ActiveScene.Name);
        // No load may have begun while the answer is still open, even after 2 s.
        Assert.Null(MainLoader.Instance!.Operation);

        // The dimmed background does not close it.
        World.Current.FindObjectOfType<PopupBackground>()!.Button!.Click();
        Step(30);
        Assert.True(OpenPopup()!.IsAlive);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Exit_quits_without_storing_and_terms_open_only_web_addresses()
    {
        Start();
        Step(30);
        var popup = OpenPopup()!;
        popup.TermsButton!.Click();
        // An address that is not a web one must open nothing. The sound still plays, hence two
        // clicks in the list below but one opened address.
        popup.URL = "file:///etc/passwd";
        popup.OpenURL();
        var services = (RecordingAppServices)AppServices.Current;
        Assert.Equal([Core.AppSettings.TermsConfig.Instance.Url], services.OpenedUrls);
        Assert.Equal(["Click", "Click"], _sounds);

        popup.ExitButton!.Click();
        Assert.True(_app!.QuitRequested);
        Assert.Equal(1, services.QuitCount);
        // Quitting is not an answer, so nothing may be stored and the next start has to ask again.
        Assert.False(SaveSystem.HasKey("LicenseAccept"));
        Assert.Equal(2, _sounds.Count);
    }

    [Fact]
    public void Accepting_loads_the_game_scene_and_is_remembered()
    {
        Start(accept: true);
        Step(120);
        Assert.Equal(Scenes.Game, World.Current.SceneManager.ActiveScene.Name);
        Assert.Equal(1, SaveSystem.Load("LicenseAccept", 0));
        Assert.Null(OpenPopup());
        Assert.Equal(0, Log.ErrorCount);

        // A later run on the same data: no popup, the load starts on the loader's first frame.
        Start();
        Step(1);
        Assert.Null(OpenPopup());
        Assert.NotNull(MainLoader.Instance!.Operation);
        Step(10);
        Assert.Equal(Scenes.Game, World.Current.SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Progress_shows_in_the_bar_and_every_label()
    {
        Start();
        Step(30);
        var loader = MainLoader.Instance!;
        var extra = UiFactory.CreateText(loader.Transform, "Extra", "", 20, Color.White, TextAnchor.MiddleCenter);
        // A second label beside the loader's own shows that the whole list is written and not just
        // its first entry.
        loader.percents.Add(extra);
        OpenPopup()!.AcceptButton!.Click();
        // Looks at the first sound alone, as later ones may follow while the scene loads.
        Assert.Equal(["Click"], _sounds.Take(1));
        string? last = null;
        for (int i = 0; i < 60 && World.Current.SceneManager.ActiveScene.Name == Scenes.Loader; i++)
        {
            Step(1);
            // A step can finish the load and replace the scene, so the loader may be gone or its
            // operation done; such frames are not compared.
            if (loader.IsAlive && loader.Operation is { } op && !op.IsDone)
            {
                Assert.Equal(op.Progress, loader.fillBar!.FillAmount);
                // A progress of 0.45 must read "45%", without decimals and independent of the
                // machine's culture.
                last = (op.Progress * 100f).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + "%";
                Assert.All(loader.percents, l => Assert.Equal(last, l.Text));
            }
        }
        // Without this the test would also pass if the loop never met a frame with a load under
        // way.
        Assert.NotNull(last);
        Assert.Equal(Scenes.Game, World.Current.SceneManager.ActiveScene.Name);
    }

    /// <summary>A launcher that decides when the test says so.</summary>
    sealed class HeldLaunch() : UrlLaunch(UrlLaunchState.Running)
    {
        /// <summary>
        /// Read afresh through State, so changing it in mid-test looks to the game like a launcher
        /// that has just finished.
        /// </summary>
        public UrlLaunchState Now = UrlLaunchState.Running;
        public override UrlLaunchState State => Now;
    }

    [Theory]
    [InlineData("opened", false)]
    [InlineData("failed", true)]
    [InlineData("fails later", true)]
    [InlineData("never ends", false)]
    public void The_terms_show_in_the_game_when_the_page_cannot_be_opened(string launcher, bool shownInGame)
    {
        Start();
        Step(30);
        var services = (RecordingAppServices)AppServices.Current;
        var held = new HeldLaunch();
        // The first two answers are final at once; the other two cases share the held launcher and
        // differ in when it fails.
        services.Result = launcher switch { "opened" => UrlLaunch.Opened, "failed" => UrlLaunch.Failed, _ => held };
        OpenPopup()!.TermsButton!.Click();
        Step(30);
        // Fails half a second after the click, while the game is still waiting for the outcome, so
        // the terms must appear.
        if (launcher == "fails later") held.Now = UrlLaunchState.Failed;
        // Longer than a launcher may take: one still running by then counts as a browser in front.
        Step((int)(LicensePopup.LaunchPatience * 60f) + 30);
        // This failure comes after the patience has run out, and by then it must no longer bring
        // up the terms.
        if (launcher == "never ends") held.Now = UrlLaunchState.Failed;
        Step(30);

        var terms = World.Current.FindObjectOfType<TermsPopup>();
        Assert.Equal(shownInGame, terms != null);
        Assert.Equal(0, Log.ErrorCount);
        // In the cases where the page counts as opened there is no popup left to examine.
        if (terms == null) return;

        // The whole text is there, a window of it on show, and it scrolls within its ends.
        Assert.Contains(terms.Lines, l => l.Contains("terms of use", StringComparison.OrdinalIgnoreCase));
        Assert.True(terms.Lines.Count > terms.LineSlots.Length, "the terms should need scrolling");
        Assert.Equal(terms.Lines[0], terms.LineSlots[0].Text);
        terms.DownButton!.Click();
        Assert.Equal(TermsPopup.WheelLines, terms.FirstLine);
        Assert.Equal(terms.Lines[TermsPopup.WheelLines], terms.LineSlots[0].Text);
        terms.ScrollBy(10_000);
        Assert.Equal(terms.Lines[^1], terms.LineSlots[^1].Text);
        terms.ScrollBy(-10_000);
        Assert.Equal(0, terms.FirstLine);

        // Closing it goes back to the consent popup, still waiting for an answer.
        terms.CloseButton!.Click();
        Step(60);
        Assert.Null(World.Current.FindObjectOfType<TermsPopup>());
        Assert.True(OpenPopup()!.IsAlive);
        Assert.Null(MainLoader.Instance!.Operation);
    }

    /// <summary>
    /// A line breaks at the last word that fits, and a word longer than the width is cut: at width
    /// 5, "abcdefghijkl" gives "abcde" and "fghij", and the remaining "kl" still shares its line
    /// with "mn". An empty line between paragraphs is kept, while text with nothing but blank lines
    /// gives no lines at all.
    /// </summary>
    [Theory]
    [InlineData(20, "A short line.", new[] { "A short line." })]
    [InlineData(10, "one two three four", new[] { "one two", "three four" })]
    [InlineData(5, "abcdefghijkl mn", new[] { "abcde", "fghij", "kl mn" })]
    [InlineData(12, "First part.\n\nSecond\r\n\r\npart.", new[] { "First part.", "", "Second", "", "part." })]
    [InlineData(8, "\n\n  \n\n", new string[0])]
    public void Terms_wrap_to_the_line_width(int width, string text, string[] expected)
    {
        var lines = TermsPopup.Wrap(text, width);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(l.Length <= width, l));
    }

    [Fact]
    public void Play_time_does_not_count_while_the_consent_popup_is_up()
    {
        Start();
        Step(300);
        Assert.NotNull(OpenPopup());
        // Exactly zero after 300 frames, or 5 s, so not even one frame may have been counted.
        Assert.Equal(0.0, Core.PlayTimeTracker.Instance!.TotalSeconds);
        OpenPopup()!.AcceptButton!.Click();
        Step(120);
        // The 120 frames make 2 s. The lower bound leaves about 0.1 s for the loading itself, and
        // the upper one allows for rounding.
        Assert.InRange(Core.PlayTimeTracker.Instance!.TotalSeconds, 1.9, 2.01);
    }

    [Theory]
    [InlineData(400, 600)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(400, 1080)]
    public void The_consent_card_stays_on_screen_and_above_the_loading_bar(int width, int height)
    {
        // The size has to be set before the start, replacing the 540 by 960 of the base
        // constructor.
        Screen.Width = width;
        Screen.Height = height;
        try
        {
            Start();
            Step(30);
            var popup = OpenPopup()!;
            // The card is found as the parent of the accept button, so moving that button under
            // another parent changes what is measured.
            var card = popup.AcceptButton!.Transform.Parent!.Object.GetComponent<UiRect>()!.GetCanvasRect();
            var canvas = popup.Object.GetComponent<UiRect>()!.Canvas!.Size;
            var bar = World.Current.FindObjectOfType<MainLoader>()!.fillBar!.Transform.Parent!.Object.GetComponent<UiRect>()!.GetCanvasRect();
            // Y grows downwards, so the card's bottom edge must not be greater than the bar's top
            // edge.
            Assert.True(card.X >= 0f && card.Y >= 0f && card.X + card.Width <= canvas.X && card.Y + card.Height <= bar.Y,
                $"card {card}, bar {bar}, canvas {canvas} on {width}x{height}");
            // Shrunk only as far as it must: still a readable card.
            Assert.True(card.Height > 0.4f * (bar.Y - 48f), $"card {card} on {width}x{height}");
        }
        finally
        {
            // The screen size is shared by the process and the base class's Dispose leaves it
            // alone, so it is put back here even after a failure.
            Screen.Width = 540;
            Screen.Height = 960;
        }
    }
}
