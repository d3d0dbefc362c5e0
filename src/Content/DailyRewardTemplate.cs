/*
 * Assembles the popup in code: Build takes the shell and its card from PopupTemplates, lays out
 * the hint, the day cells and the collect button, and stores in the popup's fields the parts it
 * works with. Cell makes one day and fills a DailyRewardView with its texts, its icon and two
 * state markers. The player's progress plays no part here, so the reward amounts start empty and
 * both markers start switched off. Cells and button are placed from the top centre of their
 * parent, with y growing downwards.
 */
using System.Numerics;
using FarmFactory.Engine;
using Main.UI.Popups;
using Main.UI.StickyFactor;

namespace FarmFactory.Content;

/// <summary>The daily-reward popup of the catalogue: a card with a row of seven days and the collect button.</summary>
public static class DailyRewardTemplate
{
    public const string Name = StartGamePopup.StickyFactorPopupName;
    public const int Days = 7;

    const float CardHeight = 980f;
    /// <summary>
    /// Column spacing follows from this width, but the row offsets 330 and 590 in Build are fixed:
    /// they are 260 apart, which leaves 24 between cells 236 high. A taller cell needs those
    /// offsets moved as well.
    /// </summary>
    static readonly Vector2 CellSize = new(180, 236);
    static readonly Color Tick = Color.FromHex("#4FA63A");

    public static StickyFactorPopup Build()
    {
        var (popup, card) = PopupTemplates.Shell<StickyFactorPopup>(Name, CardHeight, "Daily reward", Ui.Barn);

        var hint = Ui.Text(card, "Hint", "Come back every day: the coins grow day by day.", 36, Ui.Soil);
        hint.AutoShrink = true;
        Ui.Place(hint, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(760, 60));

        var views = new List<DailyRewardView>();
        // Four days on the first row, three on the second; the week's last day is the big one.
        for (int i = 0; i < Days; i++)
        {
            bool top = i < 4;
            int column = top ? i : i - 4;
            // Both rows are centred on x = 0. Four columns 196 apart give -294, -98, 98 and 294;
            // three columns 216 apart give -216, 0 and 216.
            float x = top ? (column - 1.5f) * (CellSize.X + 16f) : (column - 1f) * (CellSize.X + 36f);
            float y = top ? 330f : 590f;
            bool last = i == Days - 1;
            // The last cell is 36 wider, so it moves right by half of that to keep its left edge
            // in step: centred at 234 it spans 126 to 342, still 36 clear of day 6, which ends at
            // 90.
            views.Add(Cell(card, i, new Vector2(x + (last ? 18f : 0f), y), last ? new Vector2(CellSize.X + 36f, CellSize.Y) : CellSize));
        }
        // The array is in day order: index 0 is the cell labelled "day 1".
        popup._dailyRewardViews = views.ToArray();

        // Colour and label come from the popup's own can-collect values, so the button starts in
        // that look without a second copy of them here.
        var button = Ui.Rounded(Ui.Panel(card, "CollectButton", popup._canCollectColor), 40f);
        button.Shadow = true;
        button.OutlineColor = Ui.Soil;
        button.OutlineWidth = 4f;
        Ui.Place(button, new Vector2(0.5f, 0f), new Vector2(0, 840), new Vector2(560, 140));
        var label = Ui.Text(button.Transform, "Label", popup._canCollectText, 58, Ui.Soil);
        label.Bold = true;
        Ui.Stretch(label);
        popup._collectButton = button.Object.AddComponent<UiButton>();
        popup._collectButton.TargetGraphic = button;
        popup._collectText = label;
        popup._collectTextBg = button;
        return popup;
    }

    static DailyRewardView Cell(Transform parent, int index, Vector2 position, Vector2 size)
    {
        var face = Ui.Rounded(Ui.Panel(parent, "Day" + (index + 1), Color.FromHex("#FBE3A8")), 30f);
        face.OutlineColor = Ui.Wheat;
        face.OutlineWidth = 5f;
        face.RaycastTarget = false;
        Ui.Place(face, new Vector2(0.5f, 0f), position, size);

        var view = face.Object.AddComponent<DailyRewardView>();
        var day = Ui.Text(face.Transform, "Day", "day " + (index + 1), 36, Ui.Soil);
        day.Bold = true;
        Ui.Place(day, new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(size.X - 16f, 48));
        view._dayText = day;

        var coin = UiFactory.CreateImage(face.Transform, "Coin", Ui.Wheat, UiShape.Icon, UiIcon.Coin);
        coin.RaycastTarget = false;
        Ui.Place(coin, new Vector2(0.5f, 0f), new Vector2(0, 116), new Vector2(84, 84));

        // Left empty because the amount is not known while building; it is reached later through
        // the view's _rewardText.
        var amount = Ui.Text(face.Transform, "Amount", "", 40, Ui.Soil);
        amount.Bold = true;
        amount.AutoShrink = true;
        Ui.Place(amount, new Vector2(0.5f, 0f), new Vector2(0, 194), new Vector2(size.X - 16f, 50));
        view._rewardText = amount;
        view._rewardIcon = coin;

        // Collected: the cell is veiled and a green tick sits over it.
        var earned = Ui.Child(face.Transform, "Earned");
        Ui.Stretch(earned.GetComponent<UiRect>()!);
        var veil = Ui.Rounded(Ui.Panel(earned.Transform, "Veil", new Color(1f, 1f, 1f, 0.55f)), 30f);
        veil.RaycastTarget = false;
        Ui.Stretch(veil);
        var badge = UiFactory.CreateImage(earned.Transform, "TickBadge", Tick, UiShape.Circle);
        badge.RaycastTarget = false;
        badge.OutlineColor = Ui.Cream;
        badge.OutlineWidth = 5f;
        Ui.Place(badge, Ui.Centre, new Vector2(0, 6), new Vector2(104, 104));
        var check = UiFactory.CreateImage(badge.Transform, "Check", Ui.Cream, UiShape.Icon, UiIcon.Check);
        check.RaycastTarget = false;
        Ui.Place(check, Ui.Centre, Vector2.Zero, new Vector2(70, 70));
        // Switched off only after its children are built; the view keeps the object, so one
        // SetActive shows or hides veil and tick together.
        earned.SetActive(false);
        view._earnedToggle = earned;

        // Today's cell: a thick orange ring and a "Today" tag over its top edge.
        var today = Ui.Child(face.Transform, "Today");
        Ui.Stretch(today.GetComponent<UiRect>()!);
        // A graphic with no fill at all is not drawn, outline included: a trace of fill keeps the ring.
        var ring = Ui.Rounded(Ui.Panel(today.Transform, "Ring", new Color(1f, 1f, 1f, 0.01f)), 30f);
        ring.OutlineColor = Color.FromHex("#F28C28");
        ring.OutlineWidth = 10f;
        ring.RaycastTarget = false;
        Ui.Stretch(ring);
        var tag = Ui.Rounded(Ui.Panel(today.Transform, "Tag", Color.FromHex("#F28C28")), 18f);
        tag.RaycastTarget = false;
        // The cap of 150 decides for both cell widths in use, 180 and 216; the second limit takes
        // over only in cells narrower than 170.
        Ui.Place(tag, new Vector2(0.5f, 0f), new Vector2(0, -6), new Vector2(MathF.Min(150f, size.X - 20f), 40));
        var word = Ui.Text(tag.Transform, "Word", "Today", 28, Ui.Cream);
        word.Bold = true;
        Ui.Stretch(word);
        today.SetActive(false);
        view._todayMark = today;
        return view;
    }
}
