using System.Globalization;
using System.Numerics;
using FarmFactory.Engine;
using Main.Meta.Quests;
using FarmGame = global::Game;

namespace FarmFactory.Content.Farm;

/// <summary>
/// A small chip under the progress bar that names the next thing to do, so there is always one after a track
/// reaches MAX or a yard fills: an upgrade the coins now pay for, else the points the yard still needs to open
/// the next one, else an opened yard not visited yet, else the quest nearest to done.
/// </summary>
public sealed class NextGoalChip : Behaviour
{
    public static readonly Vector2 Size = new(620f, 64f);
    /// <summary>Below the progress bar.</summary>
    public const float Gap = 14f;
    public const float RecheckSeconds = 0.25f;

    public FarmHud? hud;
    [NotCloned] UiImage? _back;
    [NotCloned] UiText? _text;
    [NotCloned] float _since = RecheckSeconds;
    [NotCloned] Vector2 _placedFor = new(-1f, -1f);

    /// <summary>What the chip says now ("" while hidden).</summary>
    public string Text => _text is { Enabled: true } t ? t.Text : "";

    /// <summary>The chip under <paramref name="hud"/>'s progress bar.</summary>
    public static NextGoalChip Build(FarmHud hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var back = UiFactory.CreateImage(hud.Gui.Transform, "NextGoal", Palette.Panel.WithAlpha(0.92f), UiShape.RoundedRectangle);
        back.CornerRadius = 32f;
        back.OutlineColor = Palette.PanelEdge;
        back.OutlineWidth = 4f;
        back.RaycastTarget = false;
        var text = UiFactory.CreateText(back.Transform, "Text", "", 36f, Palette.Ink);
        text.Bold = true;
        text.AutoShrink = true;
        text.RaycastTarget = false;
        text.Stretch(10f);
        var chip = back.Object.AddComponent<NextGoalChip>();
        chip.hud = hud;
        chip._back = back;
        chip._text = text;
        return chip;
    }

    /// <summary>Where the chip goes on a canvas of <paramref name="canvas"/>'s size: centred under the progress bar.</summary>
    public static UiRectangle RectFor(Vector2 canvas)
    {
        var bar = HudLayout.For(canvas).Progress;
        float width = MathF.Min(Size.X, bar.Width);
        return new UiRectangle(bar.X + (bar.Width - width) / 2f, bar.Y + bar.Height + Gap, width, Size.Y);
    }

    protected override void OnLateTick()
    {
        Place();
        _since += Time.UnscaledDeltaTime;
        if (_since < RecheckSeconds) return;
        _since = 0f;
        Show(Goal());
    }

    void Place()
    {
        var canvas = hud?.Canvas;
        if (canvas == null || _back == null) return;
        if (canvas.Size == _placedFor) return;
        _placedFor = canvas.Size;
        var r = RectFor(canvas.Size);
        _back.Place(Vector2.Zero, new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height));
    }

    void Show(string goal)
    {
        if (_back == null || _text == null) return;
        bool on = goal.Length > 0;
        if (_back.Object.ActiveSelf != on) _back.Object.SetActive(on);
        if (on && _text.Text != goal) _text.Text = goal;
    }

    /// <summary>The next goal as the chip words it, or "" when there is none to name (a locked yard, no farm yet).</summary>
    public string Goal()
    {
        var manager = FarmGame.Instance?.GetCustomLevelsManager();
        var level = manager?.GetCurrentLevel();
        var coins = FarmGame.Instance?.currency;
        if (manager == null || level == null || coins == null || hud == null) return "";
        if (level.levelLocker is { isLocked: true }) return "";

        UpgradeCard? best = null;
        int bestCost = int.MaxValue;
        foreach (var card in hud.Cards)
        {
            var track = card.Handler.AnchoredUpgrades;
            if (track == null || track.GetCurrentLevel() >= track.GetMaxLevel()) continue;
            int cost = track.upgradeStates[track.GetCurrentLevel() + 1].GetMoneyCost();
            if (cost <= coins.Count && cost < bestCost) (best, bestCost) = (card, cost);
        }
        if (best != null) return "Upgrade ready: " + best.Title.Text;

        var next = manager.GetNextLevel();
        if (level.levelProgress is { } progress && !progress.GetIsFull() && next != null && next.levelLocker is { isLocked: true })
        {
            int left = Math.Max(0, progress.maxPoints - progress.curPoints);
            return left.ToString("N0", CultureInfo.InvariantCulture) + " points to open " + YardTitle(manager.CurrentLevelIndex + 1);
        }
        if (next != null && next.levelLocker is { isLocked: false } && next.levelProgress is { curPoints: 0 })
            return YardTitle(manager.CurrentLevelIndex + 1) + " is open: tap →";

        var quest = NearestQuest();
        if (quest?.Scriptable is { } q)
        {
            var (current, target) = Main.UI.Quests.QuestPresentor.BarFigures(quest);
            return quest.IsCompleted ? "Quest done: collect it!" : "Quest: " + q.HeaderName + " " + current.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);
        }
        return "";
    }

    static string YardTitle(int index) => index >= 0 && index < YardCatalog.All.Count ? YardCatalog.All[index].Title : "the next yard";

    static QuestData? NearestQuest()
    {
        QuestData? best = null;
        foreach (var data in QuestManager.QuestsData)
            if (best == null || data.Progress > best.Progress) best = data;
        return best;
    }
}
