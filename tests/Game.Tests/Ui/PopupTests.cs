using Configuration;
using FarmFactory.Engine;
using Main.UI;
using Main.UI.Popups;

namespace FarmFactory.Game.Tests.Ui;

public sealed class PopupTests : IDisposable
{
    sealed class Screen : BaseScreen { }

    sealed class TestPopup : Popup
    {
        public readonly List<string> Calls = new();
        protected override void OnAwake() => Calls.Add("awake");
        protected override void OnPopupStart() => Calls.Add("start");
    }

    sealed class Speed : Behaviour, IPlaybackSpeed
    {
        public float PlaybackSpeed { get; set; } = -1f;
    }

    readonly List<string> _sounds = new();
    readonly Screen _screen;

    public PopupTests()
    {
        TestState.Reset();
        World.CreateNew();
        Log.Reset();
        Resources.Clear();
        ObjectConfig.ClearCache();
        SoundPlayerHook.Player = _sounds.Add;

        var config = DataAsset.Create<PopupsConfig>();
        var bg = SceneObject.CreateTemplate("Background");
        config.PopupsBackground = bg.AddComponent<PopupBackground>();
        config.PopupsBackground.Button = bg.AddComponent<UiButton>();
        foreach (var name in new[] { "First", "Second" })
        {
            var t = SceneObject.CreateTemplate(name);
            var p = t.AddComponent<TestPopup>();
            p.Root = t.AddComponent<FadeRoot>();
            t.AddComponent<Speed>();
            config.popups.Add(p);
        }
        var plain = SceneObject.CreateTemplate("Plain");
        config.popups.Add(plain.AddComponent<LicensePopup>());
        Resources.Register("Configs/PopupsConfig", config);
        _screen = new SceneObject("screen").AddComponent<Screen>();
    }

    public void Dispose()
    {
        SoundPlayerHook.Player = null;
        Resources.Clear();
        ObjectConfig.ClearCache();
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Current.Step(1f / 60f);
    }

    [Fact]
    public void Two_requests_in_one_frame_open_next_frame_in_order_each_with_a_background()
    {
        var opened = new List<string>();
        _screen.OpenPopup<TestPopup>("First", p => opened.Add(p.Name + ":" + string.Join(",", p.Calls)));
        _screen.OpenPopup<TestPopup>("Second", needFast: true);
        Assert.Empty(_screen.CurrentPopupsP);
        Frames(1);
        Assert.Equal(["Second", "First"], _screen.CurrentPopupsP.Select(p => p.Name));
        Assert.Equal(2, _screen.BackgroundCount);
        // The opener's callback ran after creation and before the popup's first frame.
        Assert.Equal(["First:awake"], opened);
        var parent = _screen.PopupsParent;
        Assert.Equal(["Background", "First", "Background", "Second"],
            Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).Object.Name));
        Assert.Equal([1f, 100f], _screen.CurrentPopupsP.Reverse().Select(p => p.GetComponent<Speed>()!.PlaybackSpeed));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Background_tap_closes_only_without_skip(bool skipBlackButton, bool closes)
    {
        int closed = 0;
        _screen.OpenPopup<TestPopup>("First", onClose: () => closed++, skipBlackButton: skipBlackButton);
        Frames(30);
        var popup = _screen.CurrentPopupsP.Peek();
        BaseScreen.CurrentBackground!.Button!.Click();
        BaseScreen.CurrentBackground!.Button!.Click();
        Frames(30);
        Assert.Equal(closes ? 1 : 0, closed);
        Assert.Equal(!closes, popup.IsAlive);
        Assert.Equal(closes ? ["Click"] : [], _sounds);
    }

    [Fact]
    public void Missing_templates_fail_with_their_messages_and_a_wrong_type_opens_nothing()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => _screen.OpenPopup<TestPopup>("Nope"));
        Assert.Equal("Popup With Name Nope not exist in config", e.Message);
        var t = Assert.Throws<KeyNotFoundException>(() => _screen.OpenPopup<WrongPopup>());
        Assert.Equal("Popup With Type " + typeof(WrongPopup).FullName + " not exist in config", t.Message);
        _screen.OpenPopup<LicensePopup>("First");
        Frames(2);
        Assert.Empty(_screen.CurrentPopupsP);
        Assert.Equal(0, _screen.BackgroundCount);
    }

    [Fact]
    public void Popup_without_root_logs_and_closes_at_once()
    {
        using var log = Log.Capture();
        _screen.OpenPopup<LicensePopup>("Plain");
        Frames(2);
        var popup = _screen.CurrentPopupsP.Peek();
        Assert.True(log.Contains(LogLevel.Error, "ORVEK ROOT IS NULL"));
        popup.Close();
        Frames(1);
        Assert.False(popup.IsAlive);
        Assert.Empty(_screen.CurrentPopupsP);
    }

    public sealed class WrongPopup : Popup
    {
        protected override void OnAwake() { }
        protected override void OnPopupStart() { }
    }
}
