using System.Globalization;
using System.Numerics;
using Core.DevConsole;
using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Main.Levels;
using Main.Levels.Configuration;
using Main.Meta.Economic.Currencies;
using Main.Saving;
using Ostra.EventManager;
using FarmGame = global::Game;

namespace FarmFactory.Content;

/// <summary>The developer console over either game: its overlay and the commands both games understand.</summary>
public static class DevConsoleContent
{
    /// <summary>Puts the console into the farm's game scene too, unless this run leaves it out.</summary>
    /// <summary>Builds the console in the scene being built when the run asked for it.</summary>
    public static void BuildIfAsked()
    {
        if (Core.Modules.GameRun.Of(World.Current).DevConsole) Build();
    }

    public static DevConsole Build()
    {
        var canvas = UiFactory.CreateCanvas("DevConsole", 100);
        var console = canvas.Object.AddComponent<DevConsole>();
        var bar = UiFactory.CreatePanel(canvas.Transform, "Bar", new Color(0.08f, 0.09f, 0.12f, 0.88f));
        var rect = bar.Rect;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(0f, 230f);
        var output = UiFactory.CreateText(bar.Transform, "Output", "", 38f, new Color(0.75f, 0.95f, 0.8f, 1f), TextAnchor.UpperLeft);
        // The two strips fill the 230 high bar exactly: 20 margin, 110 of output, 80 of input
        // line, 20 margin. Changing one height means changing the others.
        Strip(output.Rect, 0f, new Vector2(0f, 20f), 110f);
        var line = UiFactory.CreateText(bar.Transform, "Line", "> ", 44f, Color.White, TextAnchor.LowerLeft);
        Strip(line.Rect, 1f, new Vector2(0f, -20f), 80f);
        // The view sits on the canvas, not on the bar it switches off, so it keeps ticking while
        // the bar is hidden and can show it again.
        var view = canvas.Object.AddComponent<DevConsoleView>();
        view.console = console;
        view.bar = bar;
        view.output = output;
        view.line = line;
        AddCommands(console);
        return console;
    }

    // A full-width band at the top (0) or bottom (1) of its parent, inset 30 px at the sides.
    static void Strip(UiRect rect, float edge, Vector2 position, float height)
    {
        rect.AnchorMin = new Vector2(0f, edge);
        rect.AnchorMax = new Vector2(1f, edge);
        rect.Pivot = new Vector2(0.5f, edge);
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(-60f, height);
    }

    static void AddCommands(DevConsole console)
    {
        console.Register("coins", "coins N [CURRENCY]", args =>
        {
            // The optional second word picks a currency of the game's list by index or name.
            string[] words = args.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (words.Length is 0 or > 2) throw new ArgumentException("usage: coins N [CURRENCY]");
            long n = long.Parse(words[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            var coins = words.Length == 2
                ? CurrencyParser.Parse(words[1]) ?? throw new ArgumentException($"no currency named '{words[1]}'")
                : CurrentCoins() ?? throw new InvalidOperationException("no coins in this scene");
            // The amount is bounded first: a sum past the long range would wrap before the clamp sees it.
            long after = Math.Clamp(coins.Count + Math.Clamp(n, -(long)int.MaxValue, int.MaxValue), 0L, int.MaxValue);
            coins.Count = (int)after;
            return $"{(words.Length == 2 ? coins.Name : "coins")}: added {n}, now {coins.Count}";
        });
        console.Register("level", "level N", args =>
        {
            int n = int.Parse(args, NumberStyles.None, CultureInfo.InvariantCulture);
            if (LevelManager.Instance == null) throw new InvalidOperationException("this scene has no levels");
            if (n < 1 || n > LevelManager.MaxLevelIndex + 1)
                throw new ArgumentException($"levels are 1 to {LevelManager.MaxLevelIndex + 1}");
            SetLevel(n - 1);
            return $"level: playing level {n}";
        });
        console.Register("yard", "yard N", args =>
        {
            int n = int.Parse(args, NumberStyles.None, CultureInfo.InvariantCulture);
            var manager = Farm()?.GetCustomLevelsManager() ?? throw new InvalidOperationException("this scene has no yards");
            if (n < 1 || n > manager.CreatedLevels.Count) throw new ArgumentException($"yards are 1 to {manager.CreatedLevels.Count}");
            if (!manager.IsCanReplaceCamera) throw new InvalidOperationException("the camera is still moving; try again");
            manager.SetCurrentLevel(manager.CreatedLevels[n - 1]);
            return $"yard: showing yard {n}";
        });
        console.Register("unlock all", "unlock all", _ =>
        {
            if (Farm()?.GetCustomLevelsManager() is { } manager)
            {
                foreach (var level in manager.CreatedLevels)
                {
                    level.levelLocker?.Unlock();
                    if (level.SaveIndex >= 0) FarmSave.SaveUnlocked(level.SaveIndex);
                }
                manager.GetCurrentLevel()?.Show();
                Gui.Instance?.locker?.HideLocker();
                return $"unlock all: {manager.CreatedLevels.Count} yards open";
            }
            if (LevelManager.Instance != null)
            {
                var config = LevelsConfig.Instance;
                int last = config.Tutorial.Length + config.Main.Length - 1;
                if (LevelManager.LastOpenedLevelIndex < last) LevelManager.LastOpenedLevelIndex = last;
                return $"unlock all: levels 1 to {last + 1} open";
            }
            throw new InvalidOperationException("nothing to unlock in this scene");
        });
        console.resetAction = () =>
        {
            SaveSystem.DeleteAll();
            LevelManager.ForgetStoredIndex();
            var world = World.Current;
            // Loaded next frame: the console asking for it lives in the scene being replaced.
            world.SceneManager.LoadSceneAsync(world.SceneManager.ActiveScene.Name);
        };
    }

    /// <summary>
    /// In the farm only its own currency counts, even when that is null; the arena's coins are used
    /// when no farm is found.
    /// </summary>
    static Currency? CurrentCoins() => Farm() is { } farm ? farm.currency : ArenaContent.Coins;

    // Looked up in this world: a class-wide instance may be left over from an earlier run in the same process.
    static FarmGame? Farm() => World.Current.FindObjectOfType<FarmGame>();

    static void SetLevel(int index)
    {
        LevelManager.LastOpenedLevelIndex = index;
        LevelManager.LevelIndex = LevelManager.DataIndexOf(index);
        ArenaScreen.Instance?.CloseCurrentFast();
        EventManager.Invoke(MainEnumEvent.Restart);
    }
}

/// <summary>Shows the console bar while it is open; texts are rewritten only when the console changed.</summary>
public sealed class DevConsoleView : Behaviour
{
    public DevConsole? console;
    public UiImage? bar;
    public UiText? output;
    public UiText? line;
    /// <summary>
    /// The console version last copied to the texts; -1 stands for nothing copied yet.
    /// </summary>
    [NotCloned] int _version = -1;

    protected override void OnStart()
    {
        if (bar != null) bar.Object.SetActive(false);
    }

    protected override void OnLateTick()
    {
        if (console == null || bar == null) return;
        if (bar.Object.ActiveSelf != console.IsOpen) bar.Object.SetActive(console.IsOpen);
        // This test does not look at IsOpen, so the texts also follow changes made while the bar
        // is hidden.
        if (console.Version == _version) return;
        _version = console.Version;
        if (output != null) output.Text = console.LastOutput;
        if (line != null) line.Text = "> " + console.Line + "_";
    }
}
