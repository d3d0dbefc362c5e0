using System.Numerics;
using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Main.UI.Popups;

namespace FarmFactory.Content.Tests.Arena;

public sealed class ArenaFramingTests() : GameAppTest("ff-arena-framing-")
{
    // A window of that size, the Arena started there, the level chosen by the console and its Play pressed.
    void PlayLevel(int width, int height, int level)
    {
        Screen.Width = width;
        Screen.Height = height;
        StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Seed = 3 });
        Run(1f);
        Core.DevConsole.DevConsole.Instance!.Execute("level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Run(1f);
        Assert.IsType<StartGamePopup>(ArenaScreen.Instance!.Top).PlayButton!.Click();
    }

    // The Ring's lanes reach x = ±7.5: from its start, both flanks are on screen in a phone's window and a wide one,
    // and the player stands in the lower half of the picture, under the way ahead.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(720, 720)]
    public void The_fight_is_framed_for_the_windows_shape(int width, int height)
    {
        PlayLevel(width, height, 6);
        Run(1.5f);
        var cam = Camera.Main!;
        foreach (var flank in new[] { new Vector3(-7.5f, 0f, 6.5f), new Vector3(7.5f, 0f, 6.5f), new Vector3(-7.5f, 0f, 15.5f), new Vector3(7.5f, 0f, 15.5f) })
        {
            var s = cam.WorldToScreenPoint(flank);
            Assert.True(s.Z > 0f && s.X >= 0f && s.X <= width && s.Y >= 0f && s.Y <= height, $"{width}x{height}: {flank} at {s}");
        }
        var player = cam.WorldToScreenPoint(Main.Player.Player.Instance!.Transform.Position);
        Assert.InRange(player.Y, height * 0.5f, height * 0.85f);
        Assert.InRange(player.X, width * 0.3f, width * 0.7f);
    }

    // The win shot keeps the cheering player clear of the top row (the level pill) and of the screen's edges.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_win_shot_keeps_the_player_clear_of_the_top_row(int width, int height)
    {
        PlayLevel(width, height, 2);
        Run(0.5f);
        foreach (var e in ArenaBattle.Current!.Enemies) e.Damagable.ForceKill();
        Run(2.5f);
        var cam = Camera.Main!;
        var head = cam.WorldToScreenPoint(Main.Player.Player.Instance!.Transform.Position + new Vector3(0f, 2.2f, 0f));
        var feet = cam.WorldToScreenPoint(Main.Player.Player.Instance!.Transform.Position);
        var pill = SceneObject.Find("LevelPill")!.GetComponent<UiRect>()!.GetCanvasRect();
        Assert.True(head.Y > pill.Max.Y * ScreenPerCanvas(), $"head at {head.Y}, pill to {pill.Max.Y}");
        Assert.True(feet.Y < height * 0.9f, $"feet at {feet.Y}");
    }

    // The HUD's canvas pixels to the screen's.
    static float ScreenPerCanvas() => Screen.Height / World.Current.FindObjectOfType<Canvas>()!.Rect.GetCanvasRect().Height;
}
