/*
 * Builds the quests popup in code, keeps its sections stacked, filters which quests may be given,
 * and adds the overlay button that opens the popup. QuestsPopupTemplate.Build makes the card with
 * a daily and a weekly section and puts a QuestSectionsLayout on it, which moves the sections
 * whenever the number of quests shown changes. FarmQuests.Add makes the round button and its
 * QuestsButton component, which opens the popup by the template's name. QuestsButton listens to
 * QuestManager's change event and does its badge and placement work in the late tick.
 */
using System.Numerics;
using FarmFactory.Engine;
using Main.Meta;
using Main.Meta.Quests;
using Main.UI;
using Main.UI.Economic;
using Main.UI.Popups;
using Main.UI.Quests;

namespace FarmFactory.Content.Farm;

/// <summary>The quests popup as the games show it: a card with the daily and the weekly section, built in code.</summary>
public static class QuestsPopupTemplate
{
    public const string Name = "QuestsPopup";
    public const int DailySlots = 3, WeeklySlots = 2;

    static readonly Vector2 TopCentre = new(0.5f, 0f);
    static readonly Vector2 CardSize = new(960f, 1460f);
    const float SlotHeight = 190f, SlotGap = 18f, HeaderHeight = 80f;

    /// <summary>The template in the popup catalogue; <paramref name="game"/> picks whose sets it shows.</summary>
    public static QuestsPopup Build(string name = Name, string game = "")
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<UiRect>().SetStretch();
        root.AddComponent<CanvasGroup>();
        var popup = root.AddComponent<QuestsPopup>();
        popup.Root = root.AddComponent<FadeRoot>();
        popup.QuestsGame = game;

        var card = FarmShopPopup.Image(root.Transform, "Card", Palette.Panel, radius: 48f);
        card.OutlineColor = Palette.PanelEdge;
        card.OutlineWidth = 6f;
        card.Shadow = true;
        card.RaycastTarget = true;
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        card.Object.AddComponent<FitInParent>();

        FarmShopPopup.Label(card.Transform, "Title", "Quests", 76f, Palette.Ink, TextAnchor.MiddleCenter)
            .Place(TopCentre, new Vector2(0f, 36f), new Vector2(600f, 100f));
        popup.CloseButton = CloseButton(card.Transform);

        // Section moves y past its own height and the gap is added here. Daily runs from 160 to
        // 160 + 80 + 3 * 208 = 864, and weekly starts at 888 and ends at 888 + 80 + 2 * 208 =
        // 1384, inside the 1460 high card. More slots need a taller card.
        float y = FirstSectionY;
        popup._dailySecton = Section(card.Transform, "DailySection", "Daily", DailySlots, ref y);
        y += SectionGap;
        popup._weeklySecton = Section(card.Transform, "WeeklySection", "Weekly", WeeklySlots, ref y);
        // The order of this array is the order from top to bottom, because the layout places the
        // sections one after another.
        card.Object.AddComponent<QuestSectionsLayout>().sections = [popup._dailySecton, popup._weeklySecton];
        return popup;
    }

    /// <summary>
    /// Shared with QuestSectionsLayout, so the built positions and the ones worked out later agree
    /// while all slots are filled.
    /// </summary>
    public const float FirstSectionY = 160f, SectionGap = 24f;

    /// <summary>A section's height with <paramref name="rows"/> quests shown; an empty one keeps a row for its "all done" line.</summary>
    public static float SectionHeight(int rows) => HeaderHeight + Math.Max(1, rows) * (SlotHeight + SlotGap);

    static UiButton CloseButton(Transform card)
    {
        var close = FarmShopPopup.Image(card, "CloseButton", Palette.Wall, UiShape.Circle);
        close.RaycastTarget = true;
        close.Place(new Vector2(1f, 0f), new Vector2(-28f, 28f), new Vector2(96f, 96f));
        var cross = FarmShopPopup.Image(close.Transform, "Cross", Palette.Panel, UiShape.Icon);
        cross.Icon = UiIcon.Cross;
        cross.Stretch(18f);
        var button = close.Object.AddComponent<UiButton>();
        button.TargetGraphic = close;
        return button;
    }

    /// <summary>
    /// Builds one section at y and advances y by the section's height without the gap. The fields
    /// set here, from the header to the row array, are what the section works with, so a new visual
    /// has to be handed over in the same way.
    /// </summary>
    static QuestsSection Section(Transform card, string name, string title, int slots, ref float y)
    {
        // Gives the same height as SectionHeight when every slot is shown, here 704 for three
        // slots and 496 for two.
        float height = HeaderHeight + slots * (SlotHeight + SlotGap);
        var box = UiFactory.CreateContainer(card, name);
        box.Place(TopCentre, new Vector2(0f, y), new Vector2(880f, height));
        y += height;
        var section = box.Object.AddComponent<QuestsSection>();

        FarmShopPopup.Label(box.Transform, "Title", title, 58f, Palette.Ink)
            .Place(Vector2.Zero, new Vector2(10f, 0f), new Vector2(400f, HeaderHeight));
        var clock = FarmShopPopup.Image(box.Transform, "Clock", Palette.Track, radius: 30f);
        clock.Place(new Vector2(1f, 0f), new Vector2(-6f, 10f), new Vector2(330f, 60f));
        var time = FarmShopPopup.Label(clock.Transform, "Time", "", 40f, Palette.Panel, TextAnchor.MiddleCenter);
        time.Stretch(4f);
        var header = box.Object.AddComponent<QuestsSectionHeader>();
        header._time = time;
        header._sectionHeaderTextFormat = "New in {0}:{1}";
        var done = FarmShopPopup.Label(box.Transform, "Done", "", 44f, Palette.Ink, TextAnchor.MiddleCenter);
        // The line takes the place of the first row: 20 below the header and 150 high, so it is
        // centred in a 190 high slot. It starts disabled because it would otherwise overlap that
        // row.
        done.Place(TopCentre, new Vector2(0f, HeaderHeight + 20f), new Vector2(860f, SlotHeight - 40f));
        done.Enabled = false;
        header._doneText = done;
        header._doneTextFormat = "All done! Next quest in {0}.";
        header._refillTextFormat = "Next in {0}:{1}";
        section._header = header;

        // One presentor is made for each slot up front, at 80, 288 and 496 from the section's top
        // for three slots. The number of slots is therefore the most quests the section has rows
        // for.
        section._questPresentors = new QuestPresentor[slots];
        for (int i = 0; i < slots; i++)
            section._questPresentors[i] = Slot(box.Transform, name + "Slot" + i, HeaderHeight + i * (SlotHeight + SlotGap));
        return section;
    }

    /// <summary>
    /// Builds one quest row: header and progress bar on the left, reward button on the right. Texts
    /// stay blank and the bar empty here, and the parts are handed to the QuestPresentor, the
    /// QuestProgressBar and the RewardPresentor through their fields.
    /// </summary>
    static QuestPresentor Slot(Transform parent, string name, float y)
    {
        var back = FarmShopPopup.Image(parent, name, Palette.WallTrim, radius: 32f);
        back.OutlineColor = Palette.PanelEdge;
        back.OutlineWidth = 4f;
        back.Place(TopCentre, new Vector2(0f, y), new Vector2(880f, SlotHeight));
        var presentor = back.Object.AddComponent<QuestPresentor>();

        var header = FarmShopPopup.Label(back.Transform, "Header", "", 44f, Palette.Ink);
        header.Place(Vector2.Zero, new Vector2(30f, 18f), new Vector2(580f, 70f));
        presentor._headerText = header;

        var track = FarmShopPopup.Image(back.Transform, "Bar", Palette.Track, radius: 28f);
        track.Place(Vector2.Zero, new Vector2(30f, 104f), new Vector2(580f, 58f));
        var fill = FarmShopPopup.Image(track.Transform, "Fill", Palette.Green, radius: 22f);
        fill.Stretch(6f);
        fill.Type = UiImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var value = FarmShopPopup.Label(track.Transform, "Value", "", 40f, Palette.Panel, TextAnchor.MiddleCenter);
        value.OutlineColor = Palette.PanelEdge;
        value.Stretch();
        var bar = track.Object.AddComponent<QuestProgressBar>();
        bar._filling = fill;
        bar._progressText = value;
        presentor._progressBar = bar;

        // The reward is the collect button: grey until the quest is complete, then green.
        var reward = FarmShopPopup.Image(back.Transform, "Reward", Palette.Grey, radius: 36f);
        reward.RaycastTarget = true;
        reward.OutlineColor = Palette.PanelEdge;
        reward.OutlineWidth = 4f;
        reward.Place(new Vector2(1f, 0.5f), new Vector2(-26f, 0f), new Vector2(220f, 140f));
        // The green plate lies 4 units inside the grey reward plate, and its whole object goes to
        // the progress bar as the completed mark, so switching that object changes the button's
        // look without recolouring it.
        var ready = FarmShopPopup.Image(reward.Transform, "Ready", Palette.Green, radius: 32f);
        ready.Stretch(4f);
        bar._completed = ready.Object;
        var coin = FarmShopPopup.Image(reward.Transform, "Coin", Palette.Coin, UiShape.Icon);
        coin.Icon = UiIcon.Coin;
        coin.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(68f, 68f));
        var count = FarmShopPopup.Label(reward.Transform, "Count", "", 50f, Palette.Panel, TextAnchor.MiddleCenter);
        count.OutlineColor = Palette.PanelEdge;
        count.Place(new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(126f, 80f));
        var rewardView = reward.Object.AddComponent<RewardPresentor>();
        rewardView._countText = count;
        rewardView._currencyIcon = coin;
        presentor.pricePresentor = rewardView;

        var button = reward.Object.AddComponent<UiButton>();
        button.TargetGraphic = reward;
        presentor._collectButton = button;
        return presentor;
    }
}

/// <summary>
/// Stacks the popup's sections by the quests they show, so a collected quest's row closes up instead of leaving
/// a gap above the next section.
/// </summary>
public sealed class QuestSectionsLayout : Behaviour
{
    public QuestsSection?[] sections = [];
    /// <summary>
    /// Starts at -1 because 0 is a real key, the one for sections that show nothing. The first tick
    /// therefore lays out even then.
    /// </summary>
    [NotCloned] int _laidOutFor = -1;

    protected override void OnLateTick()
    {
        int key = 0;
        // Packs the counts into one number as base 8 digits: 3 daily and 2 weekly give 3 * 8 + 2 =
        // 26, and collecting one daily quest gives 18. Two states stay distinct only while each
        // section shows fewer than 8 quests, so more slots would need a larger base.
        foreach (var s in sections) key = key * 8 + (s?.Shown ?? 0);
        if (key == _laidOutFor) return;
        _laidOutFor = key;
        float y = QuestsPopupTemplate.FirstSectionY;
        foreach (var s in sections)
        {
            // A missing section, or one without a rect, is skipped and takes up no space, so the
            // next one moves into its place.
            if (s?.Object.GetComponent<UiRect>() is not { } rect) continue;
            // With 2 daily quests the height is 80 + 2 * 208 = 496 and the next section starts at
            // 160 + 496 + 24 = 680. With none left the section still keeps one row, 288 high.
            float height = QuestsPopupTemplate.SectionHeight(s.Shown);
            rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(880f, height));
            y += height + QuestsPopupTemplate.SectionGap;
        }
    }
}

/// <summary>The farm's quests: the round button on the overlay.</summary>
public static class FarmQuests
{
    public static readonly Vector2 ButtonSize = new(112f, 112f);

    /// <summary>
    /// Holds back a quest that cannot be done now: a yard to unlock once every yard is open, upgrades to buy once
    /// every open yard's tracks are at their top.
    /// </summary>
    public static bool CanGive(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        string key = quest.AttachedVariable?.Key ?? "";
        var levels = global::Game.Instance?.GetCustomLevelsManager()?.CreatedLevels;
        // Without levels there is nothing to judge by, so the quest is let through.
        if (levels == null || levels.Count == 0) return true;
        if (key == FarmTracker.YardsKey)
        {
            // One locked yard is enough. A level without a locker counts as open.
            foreach (var level in levels)
                if (level.levelLocker is { isLocked: true }) return true;
            return false;
        }
        if (key == FarmTracker.UpgradesKey)
        {
            // Looks for one open yard with at least one track below its top. Locked yards are
            // passed over even if their tracks have levels left, since the player cannot buy there
            // yet.
            foreach (var level in levels)
                if (level.levelLocker is not { isLocked: true } && level.upgradesManager is { } u
                    && (Open(u.GrowUpgrades) || Open(u.TapsUpgrades) || Open(u.ProdUpgrades))) return true;
            return false;
        }
        // Quests tied to another variable, or to none, are not held back.
        return true;
    }

    static bool Open(UpgradesManager.Upgrades track) => track.GetCurrentLevel() < track.GetMaxLevel();

    /// <summary>The button on <paramref name="hud"/>; the popup opens on <paramref name="screen"/>, the farm's popup screen.</summary>
    public static QuestsButton? Add(FarmHud hud, BaseScreen screen)
    {
        ArgumentNullException.ThrowIfNull(hud);
        // With quests switched off nothing is built and hud.QuestsButton is left as it was, so
        // callers must cope with null.
        if (!MetaGameConfig.Instance.EnableQuests) return null;

        var face = FarmShopPopup.Image(hud.Gui.Transform, "QuestsButton", Palette.Panel, UiShape.Circle);
        face.RaycastTarget = true;
        face.Shadow = true;
        face.OutlineColor = Palette.PanelEdge;
        face.OutlineWidth = 5f;
        // A scroll: the sheet, its two rolls, and a tick on it.
        var sheet = FarmShopPopup.Image(face.Transform, "Sheet", Palette.WallTrim, radius: 8f);
        sheet.OutlineColor = Palette.PanelEdge;
        sheet.OutlineWidth = 3f;
        sheet.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58f, 66f));
        foreach (float ry in new[] { -34f, 34f })
        {
            var roll = FarmShopPopup.Image(face.Transform, "Roll", Palette.Wood, radius: 8f);
            roll.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, ry), new Vector2(74f, 16f));
        }
        var tick = FarmShopPopup.Image(sheet.Transform, "Tick", Palette.Green, UiShape.Icon);
        tick.Icon = UiIcon.Check;
        tick.Stretch(8f);
        var badge = FarmShopPopup.Image(face.Transform, "Badge", Palette.Wall, UiShape.Circle);
        badge.OutlineColor = Palette.Panel;
        badge.OutlineWidth = 4f;
        badge.Place(new Vector2(1f, 0f), new Vector2(4f, -4f), new Vector2(40f, 40f));
        FarmShopPopup.Label(badge.Transform, "Mark", "!", 30f, Palette.Panel, TextAnchor.MiddleCenter).Stretch();

        var button = face.Object.AddComponent<UiButton>();
        button.TargetGraphic = face;
        // The button gets no position here. QuestsButton places it on its first late tick with a
        // canvas, because the spot depends on the canvas size.
        var opener = face.Object.AddComponent<QuestsButton>();
        opener.screen = screen;
        opener.hud = hud.View;
        opener.badge = badge.Object;
        button.OnClick.AddListener(opener.Open);
        hud.QuestsButton = button;
        return opener;
    }
}

/// <summary>
/// Opens the quests popup, shows a badge while a quest waits to be collected, and keeps the button in a free spot
/// (see <see cref="RectFor"/>).
/// </summary>
public sealed class QuestsButton : Behaviour
{
    public BaseScreen? screen;
    public FarmHudView? hud;
    public SceneObject? badge;
    public string popupName = QuestsPopupTemplate.Name;
    /// <summary>
    /// No real canvas has a negative size, so the first check always leads to a placement.
    /// </summary>
    [NotCloned] Vector2 _placedFor = new(-1f, -1f);
    /// <summary>
    /// Starts true so that the badge is set on the first tick, without waiting for a quest to
    /// change.
    /// </summary>
    [NotCloned] bool _dirty = true;

    /// <summary>
    /// The quests popup only while it is on top of the stack; null when another popup covers it,
    /// none is open, or the screen is gone.
    /// </summary>
    public QuestsPopup? Popup => screen is { IsAlive: true } s && s.CurrentPopupsP.TryPeek(out var top) && top is QuestsPopup q && q.IsAlive ? q : null;

    /// <summary>
    /// The event is static and would keep holding this button, so each subscription made on
    /// enabling is taken back on disabling.
    /// </summary>
    protected override void OnEnabled() => QuestManager.AnyQuestDataChanged += MarkDirty;
    protected override void OnDisabled() => QuestManager.AnyQuestDataChanged -= MarkDirty;

    /// <summary>
    /// Only sets a flag. Several changes in one frame then cost a single pass over the quests in
    /// OnLateTick.
    /// </summary>
    void MarkDirty() => _dirty = true;

    public void Open()
    {
        SoundPlayerHook.PlayClick();
        // Opens only on an empty stack, so a second tap cannot put another quests popup on top of
        // the first. The click sounds either way.
        if (screen is { IsAlive: true } s && s.CurrentPopupsP.Count == 0)
            s.OpenPopup<QuestsPopup>(popupName, skipBlackButton: false);
    }

    protected override void OnLateTick()
    {
        if (_dirty)
        {
            _dirty = false;
            bool waiting = AnyCompleted();
            if (badge != null && badge.ActiveSelf != waiting) badge.SetActive(waiting);
        }
        Place();
    }

    static bool AnyCompleted()
    {
        var list = QuestManager.QuestsData;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsCompleted) return true;
        return false;
    }

    /// <summary>
    /// Called every late tick, but moves the button only when the canvas size has changed. Without
    /// a canvas it returns before storing a size, so it tries again on the next tick.
    /// </summary>
    void Place()
    {
        var canvas = Object.GetComponent<UiRect>()?.Canvas;
        if (canvas == null) return;
        var size = canvas.Size;
        if (size == _placedFor) return;
        _placedFor = size;
        var rect = Object.GetOrAddComponent<UiRect>();
        var at = RectFor(size);
        // Anchored to the top left corner with y growing downwards, which is how RectFor's numbers
        // are meant.
        rect.Place(Vector2.Zero, new Vector2(at.X, at.Y), FarmQuests.ButtonSize);
    }

    /// <summary>
    /// Where the button goes on a canvas of <paramref name="size"/>: bottom left beside the shop in a wide window;
    /// in a tall one under the progress bar at the right, leaving the left edge to the coins that rise into the counter.
    /// </summary>
    public static UiRectangle RectFor(Vector2 size)
    {
        var layout = HudLayout.For(size);
        var s = FarmQuests.ButtonSize;
        // In landscape x is 28 + 250 + 24 = 302, just right of the shop button in its wide
        // placement, and the bottom edge is 26 above the canvas's. Otherwise a canvas 1080 wide
        // gives x = 1080 - 28 - 112 = 940, with the top 30 below the progress bar.
        return layout.Landscape
            ? new UiRectangle(28f + ShopButtonPlacer.Size.X + 24f, size.Y - 26f - s.Y, s.X, s.Y)
            : new UiRectangle(size.X - 28f - s.X, layout.Progress.Y + layout.Progress.Height + 30f, s.X, s.Y);
    }
}
