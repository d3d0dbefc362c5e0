using System.Numerics;
using Core.Input.Commands;
using Core.Input.Readers;
using FarmFactory.Content;
using FarmFactory.Engine;
using Main.Game;
using Main.Kit;
using Main.Meta.Economic.Currencies;
using Main.UI.Popups;
using Ostra.EventManager;

namespace MyGame;

/// <summary>The game's one scene: light, player, camera, HUD and popups, and the level flow last.</summary>
public static class MyGameScene
{
    public const string StartPopup = "MyGameStartPopup";
    public const string WinPopup = "MyGameWinPopup";
    public const string LosePopup = "MyGameLosePopup";
    public const string ShopPopup = "MyGameShopPopup";

    static readonly Vector3 PlayOffset = new(0f, 9f, -8.5f);
    static readonly Vector3 WinOffset = new(0f, 6.2f, -10.5f);

    /// <summary>The coin wallet, kept in this game's save under "Currency.Coins".</summary>
    public static Currency Coins => CurrencyConfig.Resolve("Coins");

    public static void Build(Scene scene)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 1.05f;

        // The player comes first: the flow hands it around from its first events.
        var player = WalkingPlayer.Build(Color.FromHex("#FF6B6B"), Color.FromHex("#F1C27D"), Color.FromHex("#2B2D42"));
        var rig = FollowRig.Build(player.Player.Transform, PlayOffset, WinOffset, 42f, MyGameLevels.Sky);
        player.Move.view = rig.Transform;
        var start = player.Player.Object.AddComponent<LevelStart>();
        start.motor = player.Motor;
        start.rig = rig;
        start.rigOffset = PlayOffset;
        player.Player.Object.AddComponent<SpeedFromShop>().motor = player.Motor;

        RegisterPopups();
        var canvas = UiFactory.CreateCanvas("Hud", 0);
        Hud.TopRow(canvas.Transform, Coins);
        StickView.Build(canvas.Transform, player.Stick);
        Hud.Screen(canvas, StartPopup, WinPopup, LosePopup);
        BuildPause();

        new SceneObject("RunCounter").AddComponent<RunCounter>();

        // The flow comes last: its first frame raises the restart that prepares the first game.
        LevelGame.Build(Coins);
    }

    // Escape, Space and a double tap open the one pause menu, which stops the game's clock and world until it closes;
    // the start, win and lose cards are not paused over.
    static void BuildPause()
    {
        var o = new SceneObject("Controls");
        var pause = new PauseResumeCommand();
        var keys = o.AddComponent<KeyInputReader>();
        keys.PauseResumeCommand = pause;
        o.AddComponent<TouchInputReader>().PauseResumeCommand = pause;
        var menu = o.AddComponent<GamePause>();
        menu.OnlyWhileGameRuns = true;
        menu.Hint = "WASD or drag to move · Esc: pause";
    }

    static void RegisterPopups() => PopupCatalogue.AddOnce(StartPopup, () =>
    [
        Hud.KeepBelowTopRow(PopupTemplates.BuildStartGame(StartPopup, new StartPopupWords
        {
            Title = "MyGame",
            Level = "Level {0}",
            Hint = "Collect the coins, reach the golden pad.\nWASD or drag to move.",
            Skins = null,
            // A slot of the start card: the game's own shop.
            Buttons = [new StartCardButton("ShopButton", "Shop", ShopPopup)],
        })),
        Hud.KeepBelowTopRow(PopupTemplates.BuildWin(WinPopup, new WinPopupWords { Title = "Level {0} complete!", Coins = "Coins earned" })),
        Hud.KeepBelowTopRow(PopupTemplates.BuildLose(LosePopup, new LosePopupWords { Title = "Level {0} failed", Hint = "Mind the edges!" })),
        PopupTemplates.BuildShop(ShopPopup, "Shop", [MyGameShop.Entry]),
    ]);
}

/// <summary>This run's figures, kept on the world (not in a static) for the summary.</summary>
public sealed class MyGameRun
{
    public int Won { get; set; }
    public int Failed { get; set; }

    public static MyGameRun Of(World world) => world.GetService(_ => new MyGameRun());
}

/// <summary>Counts the run's wins and fails as the flow reports them.</summary>
public sealed class RunCounter : Behaviour
{
    [NotCloned] readonly Ostra.EventManager.Events.Dispose.EventDisposal _dispose = new();

    protected override void OnCreated()
    {
        _dispose.Add(EventManager.Add(GameStatesEM.OnWin, () => MyGameRun.Of(World.Current).Won++));
        _dispose.Add(EventManager.Add(GameStatesEM.OnFail, () => MyGameRun.Of(World.Current).Failed++));
    }

    protected override void OnDestroyed() => _dispose.Dispose();
}
