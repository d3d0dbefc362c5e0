using System.Globalization;
using System.Numerics;
using FarmFactory.Engine;
using Main.UI;
using Misc.VariableViews;
using FarmGame = global::Game;

namespace FarmFactory.Content.Farm;

/// <summary>One upgrade card of the farm overlay: its button, face, labels, price and pips.</summary>
public sealed class UpgradeCard
{
    public GuiUpgradesPanel.UpgradeButtonHandler Handler = null!;
    public UiButton Button = null!;
    public UiImage Face = null!;
    public UiText Title = null!;
    public UiText Hint = null!;
    public UiImage PricePill = null!;
    public UiImage Coin = null!;
    /// <summary>Shown in the coin's place while the yard is locked.</summary>
    public UiImage Lock = null!;
    public UiText Price = null!;
    public ObjectsProgressbar Pips = null!;
    public UiImage[] PipSlots = Array.Empty<UiImage>();
    public UpgradeButtonLook Look = null!;
}

/// <summary>
/// The farm overlay, built once on the scene's <see cref="Gui"/> canvas: every part the game, the layout and
/// later screens need is a typed handle here, so nothing is looked up by object name.
/// </summary>
public sealed class FarmHud
{
    static readonly Vector2 Top = new(0.5f, 0f), Bottom = new(0.5f, 1f), Middle = new(0.5f, 0.5f);

    public Gui Gui = null!;
    public Canvas Canvas = null!;
    public UiImage CoinPill = null!;
    public UiImage CoinIcon = null!;
    public UiText CoinLabel = null!;
    public CoinCounter CoinCounter = null!;
    public UiText Title = null!;
    public ImageFillView Progress = null!;
    public GuiUpgradesPanel UpgradesPanel = null!;
    public UiImage UpgradesBack = null!;
    public UpgradeCard Grow = null!, Taps = null!, Breed = null!;
    public GuiSwitchersPanel Switchers = null!;
    public UiButton LeftArrow = null!, RightArrow = null!;
    public GuiLocker Locker = null!;
    public UiImage LockerDim = null!;
    public UiImage LockerCard = null!;
    public ImageFillView LockerProgress = null!;
    public GuiIncomeSpawner Income = null!;
    public FarmHudView View = null!;
    /// <summary>Opens the quests popup; null while quests are off.</summary>
    public UiButton? QuestsButton;

    public IEnumerable<UpgradeCard> Cards { get { yield return Grow; yield return Taps; yield return Breed; } }

    /// <summary>Builds the overlay under <paramref name="gui"/>'s object and wires its panels.</summary>
    /// <param name="pips">Pips per upgrade card: the most levels any track sells.</param>
    public static FarmHud Build(Gui gui, int pips, float incomeSpeed)
    {
        var hud = new FarmHud { Gui = gui };
        var obj = gui.Object;
        obj.GetOrAddComponent<UiRect>().SetStretch();
        hud.Canvas = obj.GetOrAddComponent<Canvas>();
        hud.Canvas.SortOrder = 1;
        var root = obj.Transform;

        // Sibling order is drawing order: the locker covers the yard and the cards, the income labels fly over everything.
        hud.BuildCoinCounter(root);
        hud.Title = Label(root, "LevelTitle", "", 60f, Palette.Panel, Palette.PanelEdge);
        hud.Title.Rect.Place(Top, new Vector2(0f, 150f), new Vector2(820f, 76f));
        hud.Progress = ProgressBar(root, "LevelProgress", new Vector2(760f, 68f));
        hud.BuildUpgrades(root, pips);
        hud.BuildLocker(root);
        hud.BuildArrows(root);
        hud.BuildIncome(root, incomeSpeed);

        gui.currentLevelDebugLabel = hud.Title;
        gui.levelProgressFillProgressbar = hud.Progress;
        gui.upgradesPanel = hud.UpgradesPanel;
        gui.switchersPanel = hud.Switchers;
        gui.locker = hud.Locker;
        gui.incomeSpawner = hud.Income;

        hud.View = obj.AddComponent<FarmHudView>();
        hud.View.Hud = hud;
        hud.ApplyLayout(HudLayout.For(hud.Canvas.Size));
        return hud;
    }

    static UiImage Image(Transform parent, string name, Color color, UiShape shape = UiShape.RoundedRectangle, float radius = 28f)
    {
        var image = UiFactory.CreateImage(parent, name, color, shape);
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    static UiText Label(Transform parent, string name, string text, float size, Color color, Color? outline = null)
    {
        var label = UiFactory.CreateText(parent, name, text, size, color);
        label.Bold = true;
        label.OutlineColor = outline;
        label.AutoShrink = true;
        label.RaycastTarget = false;
        return label;
    }

    void BuildCoinCounter(Transform root)
    {
        var pill = Image(root, "CoinCounter", Palette.Panel, radius: 50f);
        pill.Shadow = true;
        pill.OutlineColor = Palette.PanelEdge;
        pill.OutlineWidth = 5f;
        pill.Place(Vector2.Zero, new Vector2(28f, 30f), HudLayout.CoinSize);
        var icon = Image(pill.Transform, "CoinIcon", Palette.Coin, UiShape.Icon);
        icon.Icon = UiIcon.Coin;
        icon.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(96f, 96f));
        var text = Label(pill.Transform, "Count", "0", 64f, Palette.Ink);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Rect.Place(new Vector2(0f, 0.5f), new Vector2(122f, 0f), new Vector2(240f, 90f));
        var counter = pill.Object.AddComponent<CoinCounter>();
        counter.label = text;
        counter.icon = icon.Transform;
        counter.roll = Farm.CoinCounter.Digits(text);
        CoinPill = pill;
        CoinIcon = icon;
        CoinLabel = text;
        CoinCounter = counter;
    }

    /// <summary>A rounded track with a green fill and a "current / maximum" label over it.</summary>
    static ImageFillView ProgressBar(Transform parent, string name, Vector2 size)
    {
        var back = Image(parent, name, Palette.Track, radius: size.Y / 2f);
        back.OutlineColor = Palette.PanelEdge;
        back.OutlineWidth = 5f;
        back.Shadow = true;
        back.Place(Top, Vector2.Zero, size);
        var fill = Image(back.Transform, "Fill", Palette.Green, radius: size.Y / 2f - 6f);
        fill.Rect.SetStretch(6f);
        fill.Type = UiImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var text = Label(back.Transform, "Value", "0 / 0", size.Y * 0.62f, Palette.Panel, Palette.PanelEdge);
        text.Rect.SetStretch();
        var view = back.Object.AddComponent<ImageFillView>();
        view.FillingImage = fill;
        view.textLabel = text;
        return view;
    }

    void BuildUpgrades(Transform root, int pips)
    {
        var back = Image(root, "Upgrades", Palette.Panel, radius: 44f);
        back.OutlineColor = Palette.PanelEdge;
        back.OutlineWidth = 6f;
        back.Shadow = true;
        back.Place(Middle, Vector2.Zero, HudLayout.RowPanelSize);
        UpgradesBack = back;
        UpgradesPanel = back.Object.AddComponent<GuiUpgradesPanel>();
        Grow = Card(back.Transform, "Grow", "GROW", Palette.Green, UiIcon.Heart, pips);
        Taps = Card(back.Transform, "Taps", "TAPS", Palette.Orange, UiIcon.Star, pips);
        Breed = Card(back.Transform, "Breed", "BREED", Palette.Blue, UiIcon.Gear, pips);
        Taps.Hint.Text = "stronger taps";
        UpgradesPanel.growUpgradeButtonHandler = Grow.Handler;
        UpgradesPanel.tapsUpgradeButtonHandler = Taps.Handler;
        UpgradesPanel.prodUpgradeButtonHandler = Breed.Handler;
        var hints = back.Object.AddComponent<UpgradeHints>();
        hints.grow = Grow.Hint;
        hints.breed = Breed.Hint;
    }

    static UpgradeCard Card(Transform panel, string name, string title, Color color, UiIcon iconKind, int pips)
    {
        var card = new UpgradeCard();
        var face = Image(panel, name, color, radius: 34f);
        face.RaycastTarget = true;
        face.OutlineColor = Parts.Shade(color, 0.65f);
        face.OutlineWidth = 5f;
        face.Place(Middle, Vector2.Zero, HudLayout.CardSize);
        var button = face.Object.AddComponent<UiButton>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(SoundPlayerHook.PlayClick);
        card.Face = face;
        card.Button = button;

        var icon = Image(face.Transform, "Icon", Palette.Panel, UiShape.Icon);
        icon.Icon = iconKind;
        icon.Place(Vector2.Zero, new Vector2(18f, 16f), new Vector2(62f, 62f));
        card.Title = Label(face.Transform, "Title", title, 50f, Palette.Panel, Parts.Shade(color, 0.55f));
        card.Title.Rect.Place(Top, new Vector2(22f, 14f), new Vector2(210f, 66f));
        card.Hint = Label(face.Transform, "Hint", "", 28f, Palette.Panel);
        card.Hint.Rect.Place(Top, new Vector2(0f, 76f), new Vector2(280f, 36f));

        var pill = Image(face.Transform, "PricePill", Palette.Panel, radius: 30f);
        pill.Place(Top, new Vector2(0f, 116f), new Vector2(262f, 62f));
        card.PricePill = pill;
        card.Coin = Image(pill.Transform, "Coin", Palette.Coin, UiShape.Icon);
        card.Coin.Icon = UiIcon.Coin;
        card.Coin.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(50f, 50f));
        card.Lock = Image(pill.Transform, "Lock", Palette.Comb, UiShape.Icon);
        card.Lock.Icon = UiIcon.Lock;
        card.Lock.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(50f, 50f));
        card.Lock.Enabled = false;
        card.Price = Label(pill.Transform, "Price", "", 44f, Palette.Ink);
        card.Price.Rect.Place(new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(186f, 56f));

        var bar = UiFactory.CreateContainer(face.Transform, "Pips");
        bar.Place(Bottom, new Vector2(0f, -12f), new Vector2(250f, 32f));
        var progress = bar.Object.AddComponent<ObjectsProgressbar>();
        progress.innerObjectsTrans = bar.Transform;
        pips = Math.Max(1, pips);
        float w = (250f - 10f * (pips - 1)) / pips;
        card.PipSlots = new UiImage[pips];
        for (int i = 0; i < pips; i++)
        {
            var slot = Image(bar.Transform, "Pip" + i, Parts.Shade(color, 0.55f), radius: 12f);
            slot.Place(new Vector2(0f, 0.5f), new Vector2(i * (w + 10f), 0f), new Vector2(w, 30f));
            var lit = Image(slot.Transform, "Lit", Palette.Coin, radius: 10f);
            lit.Rect.SetStretch(3f);
            slot.Object.AddComponent<ProgressbarInnerObject>().activeStateTrans = lit.Transform;
            card.PipSlots[i] = slot;
        }
        card.Pips = progress;
        card.Handler = new GuiUpgradesPanel.UpgradeButtonHandler { button = button, moneyCostLabel = card.Price, objectsProgressbar = progress };

        var look = face.Object.AddComponent<UpgradeButtonLook>();
        look.card = card;
        look.color = color;
        card.Look = look;
        return card;
    }

    void BuildArrows(Transform root)
    {
        var panel = UiFactory.CreateContainer(root, "Switchers");
        Switchers = panel.Object.AddComponent<GuiSwitchersPanel>();
        LeftArrow = Arrow(panel.Transform, "Left", UiIcon.ArrowLeft, false);
        RightArrow = Arrow(panel.Transform, "Right", UiIcon.ArrowRight, true);
        Switchers.switchLeftButton = LeftArrow;
        Switchers.switchRightButton = RightArrow;
    }

    static UiButton Arrow(Transform parent, string name, UiIcon icon, bool right)
    {
        var image = Image(parent, name, Palette.Panel, UiShape.Circle);
        image.RaycastTarget = true;
        image.OutlineColor = Palette.PanelEdge;
        image.OutlineWidth = 6f;
        image.Shadow = true;
        image.Place(Vector2.Zero, Vector2.Zero, HudLayout.ArrowSize);
        var button = image.Object.AddComponent<UiButton>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(SoundPlayerHook.PlayClick);
        var glyph = Image(image.Transform, "Glyph", Palette.Orange, UiShape.Icon);
        glyph.Icon = icon;
        glyph.Place(Middle, Vector2.Zero, new Vector2(84f, 84f));
        var look = image.Object.AddComponent<ArrowLook>();
        look.button = button;
        look.right = right;
        look.glyph = glyph;
        return button;
    }

    void BuildLocker(Transform root)
    {
        var holder = UiFactory.CreateContainer(root, "Locker");
        Locker = holder.Object.AddComponent<GuiLocker>();
        // The panel dims the locked yard between the bars, so coins and prices stay readable.
        var dim = Image(holder.Transform, "LockerPanel", new Color(0.1f, 0.12f, 0.2f, 0.35f), UiShape.Rectangle);
        dim.Rect.SetStretch();
        LockerDim = dim;
        Locker.rootTrans = dim.Transform;
        var card = Image(dim.Transform, "Card", new Color(0.16f, 0.11f, 0.09f, 0.82f), radius: 48f);
        card.Place(Middle, Vector2.Zero, HudLayout.LockerCardSize);
        LockerCard = card;
        var icon = Image(card.Transform, "LockIcon", Palette.Coin, UiShape.Icon);
        icon.Icon = UiIcon.Lock;
        icon.Place(Top, new Vector2(0f, 36f), new Vector2(150f, 150f));
        Label(card.Transform, "Locked", "LOCKED", 72f, Palette.Panel).Rect.Place(Top, new Vector2(0f, 196f), new Vector2(700f, 90f));
        Label(card.Transform, "Hint", "Fill up the previous yard to open this one", 38f, Palette.Panel).Rect.Place(Top, new Vector2(0f, 290f), new Vector2(720f, 60f));
        LockerProgress = ProgressBar(card.Transform, "PrevProgress", new Vector2(640f, 72f));
        LockerProgress.Object.GetComponent<UiRect>()!.Place(Top, new Vector2(0f, 382f), new Vector2(640f, 72f));
        Locker.prevLevelProgressFillProgressbar = LockerProgress;
        dim.Object.SetActive(false);
    }

    void BuildIncome(Transform root, float speed)
    {
        var holder = new SceneObject("Income");
        holder.Transform.SetParent(root, false);
        Income = holder.AddComponent<GuiIncomeSpawner>();
        var start = new SceneObject("IncomeStart");
        start.Transform.SetParent(holder.Transform, false);
        Income.incomeMoneyStartPosTrans = start.Transform;
        var path = new SceneObject("IncomePath");
        path.Transform.SetParent(holder.Transform, false);
        var points = new Transform[IncomePathTracker.Points];
        for (int i = 0; i < points.Length; i++)
        {
            var point = new SceneObject("Point" + i);
            point.Transform.SetParent(path.Transform, false);
            points[i] = point.Transform;
        }
        Income.incomeMoneyMovePath = path.Transform;

        var template = FarmBuilder.BuildIncomeLabel(speed);
        var text = template.valueLabel!;
        text.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(IncomePathTracker.LabelWidth, IncomePathTracker.LabelHeight));
        text.Rect.Pivot = new Vector2(0.5f, 0.5f);
        text.FontSize = 56f;
        text.Color = Palette.Coin;
        text.OutlineColor = Palette.PanelEdge;
        text.RaycastTarget = false;
        // The coin rides in front of the "+N", as on the counter it flies to.
        text.Alignment = TextAnchor.MiddleLeft;
        var coin = UiFactory.CreateImage(text.Transform, "Coin", Palette.Coin, UiShape.Icon, UiIcon.Coin);
        coin.RaycastTarget = false;
        coin.Place(new Vector2(0f, 0.5f), new Vector2(-70f, 0f), new Vector2(64f, 64f));
        template.Object.AddComponent<IncomeFade>().text = text;
        Income.incomeMoneyPrefab = template;

        var tracker = holder.AddComponent<IncomePathTracker>();
        tracker.spawner = Income;
        tracker.start = start.Transform;
        tracker.points = points;
        tracker.coinTarget = CoinPill.Rect;
        tracker.titleTarget = Title.Rect;
        tracker.progressTarget = Progress.Object.GetComponent<UiRect>();
    }

    /// <summary>Places every part for a canvas of the layout's size.</summary>
    public void ApplyLayout(in HudLayout l)
    {
        Put(CoinPill.Rect, l.Coin, HudLayout.CoinSize);
        Put(Title.Rect, l.Title, new Vector2(l.Title.Width, l.Title.Height));
        Put(Progress.Object.GetComponent<UiRect>()!, l.Progress, new Vector2(l.Progress.Width, l.Progress.Height));
        var panelSize = l.Landscape ? HudLayout.ColumnPanelSize : HudLayout.RowPanelSize;
        Put(UpgradesBack.Rect, l.Panel, panelSize);
        int i = 0;
        foreach (var card in Cards)
        {
            var offset = HudLayout.CardOffset(i++, l.Landscape);
            card.Face.Rect.Place(Middle, offset, HudLayout.CardSize);
        }
        Put(LeftArrow.GetComponent<UiRect>()!, l.LeftArrow, HudLayout.ArrowSize);
        Put(RightArrow.GetComponent<UiRect>()!, l.RightArrow, HudLayout.ArrowSize);
        // The dim covers the yard's side of the screen; the card sits in the yard's area, shrunk to fit.
        Put(LockerDim.Rect, l.Dim, l.Dim.Size);
        float fit = MathF.Min(1f, MathF.Min(l.Free.Width / (HudLayout.LockerCardSize.X + 40f), l.Free.Height / (HudLayout.LockerCardSize.Y + 40f)));
        LockerCard.Rect.Place(Vector2.Zero, l.Free.Center - l.Dim.Min, HudLayout.LockerCardSize);
        LockerCard.Rect.Pivot = Middle;
        LockerCard.Transform.LocalScale = new Vector3(fit, fit, 1f);
    }

    /// <summary>Puts a rect of natural size <paramref name="natural"/> on <paramref name="target"/>, scaled uniformly.</summary>
    static void Put(UiRect rect, UiRectangle target, Vector2 natural)
    {
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Middle;
        rect.AnchoredPosition = target.Center;
        rect.SizeDelta = natural;
        float s = natural.X > 0f ? target.Width / natural.X : 1f;
        rect.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>
/// Where the farm overlay's parts go on a canvas of a given size (canvas pixels, y down), and the area left for
/// the yard. Tall canvases put the upgrades in a row along the bottom, wide ones in a column on the right.
/// </summary>
public readonly record struct HudLayout(
    bool Landscape, UiRectangle Coin, UiRectangle Title, UiRectangle Progress, UiRectangle Panel,
    UiRectangle LeftArrow, UiRectangle RightArrow, UiRectangle Free)
{
    /// <summary>What a locked yard's dim covers: the yard's side of the screen between the bars and the upgrades.</summary>
    public UiRectangle Dim => Landscape
        ? new UiRectangle(0f, Free.Y, Panel.X - Gap, Free.Y + Free.Height + Edge - Free.Y)
        : new UiRectangle(0f, Free.Y, Free.X * 2f + Free.Width, Free.Height);

    public static readonly Vector2 CoinSize = new(380f, 104f);
    public static readonly Vector2 CardSize = new(310f, 236f);
    public static readonly Vector2 RowPanelSize = new(1020f, 276f);
    public static readonly Vector2 ColumnPanelSize = new(360f, 792f);
    public static readonly Vector2 ArrowSize = new(128f, 128f);
    public static readonly Vector2 LockerCardSize = new(820f, 520f);
    const float Edge = 24f, Gap = 14f, TitleWidth = 820f, BarWidth = 760f, TitleHeight = 76f, BarHeight = 68f;

    /// <summary>A card's centre relative to the panel's centre.</summary>
    public static Vector2 CardOffset(int index, bool column) =>
        column ? new Vector2(0f, (index - 1) * (CardSize.Y + 20f)) : new Vector2((index - 1) * 334f, 0f);

    /// <summary>The rects of every overlay part inside the other parts' rects.</summary>
    public IEnumerable<(string Name, UiRectangle Rect)> Parts()
    {
        yield return ("coins", Coin);
        yield return ("title", Title);
        yield return ("progress", Progress);
        yield return ("upgrades", Panel);
        yield return ("left arrow", LeftArrow);
        yield return ("right arrow", RightArrow);
    }

    /// <summary>Width kept free at each side of a tall window's title and progress bar.</summary>
    public const float CoinStrip = 150f;

    public static HudLayout For(Vector2 canvas)
    {
        float w = MathF.Max(canvas.X, 1f), h = MathF.Max(canvas.Y, 1f);
        var coin = new UiRectangle(28f, 30f, CoinSize.X, CoinSize.Y);
        if (w > h * 1.05f) return Wide(w, h, coin);

        float panelScale = MathF.Min(1f, (w - 2f * 16f) / RowPanelSize.X);
        var panelSize = RowPanelSize * panelScale;
        var panel = new UiRectangle((w - panelSize.X) / 2f, h - 30f - panelSize.Y, panelSize.X, panelSize.Y);
        // Narrow windows shrink the title and bar rather than close the strip at the left where coins rise into the counter.
        float titleW = MathF.Min(TitleWidth, w - 2f * CoinStrip), barW = MathF.Min(BarWidth, w - 2f * CoinStrip);
        var title = new UiRectangle((w - titleW) / 2f, 150f, titleW, TitleHeight);
        var bar = new UiRectangle((w - barW) / 2f, 226f, barW, BarHeight);
        float top = bar.Y + bar.Height + Gap, bottom = panel.Y - Gap;
        var free = new UiRectangle(16f, top, w - 32f, bottom - top);
        float arrowY = top + (bottom - top) * 0.3f;
        var left = new UiRectangle(Edge, arrowY, ArrowSize.X, ArrowSize.Y);
        var right = new UiRectangle(w - Edge - ArrowSize.X, arrowY, ArrowSize.X, ArrowSize.Y);
        return new HudLayout(false, coin, title, bar, panel, left, right, free);
    }

    static HudLayout Wide(float w, float h, UiRectangle coin)
    {
        float panelScale = MathF.Min(1f, (h - 2f * Edge) / ColumnPanelSize.Y);
        var panelSize = ColumnPanelSize * panelScale;
        var panel = new UiRectangle(w - Edge - panelSize.X, (h - panelSize.Y) / 2f, panelSize.X, panelSize.Y);
        // Title and progress share the top row with the coins when there is room, else they go below them.
        float spanLeft = coin.X + coin.Width + Edge, spanRight = panel.X - Edge;
        float titleY = 24f;
        if (spanRight - spanLeft < 560f)
        {
            spanLeft = Edge;
            titleY = coin.Y + coin.Height + Gap;
        }
        float span = spanRight - spanLeft, cx = (spanLeft + spanRight) / 2f;
        float titleW = MathF.Min(TitleWidth, span), barW = MathF.Min(BarWidth, span);
        var title = new UiRectangle(cx - titleW / 2f, titleY, titleW, TitleHeight);
        var bar = new UiRectangle(cx - barW / 2f, titleY + TitleHeight + 6f, barW, BarHeight);
        float top = MathF.Max(bar.Y + bar.Height, coin.Y + coin.Height) + Gap, bottom = h - Edge;
        float arrowY = top + (bottom - top) / 2f - ArrowSize.Y / 2f;
        var left = new UiRectangle(Edge, arrowY, ArrowSize.X, ArrowSize.Y);
        var right = new UiRectangle(panel.X - Edge - ArrowSize.X, arrowY, ArrowSize.X, ArrowSize.Y);
        var free = new UiRectangle(left.X + left.Width + Gap, top, right.X - Gap - (left.X + left.Width + Gap), bottom - top);
        return new HudLayout(true, coin, title, bar, panel, left, right, free);
    }
}

/// <summary>Keeps the overlay laid out for the canvas's size; holds the overlay's handles for the scene.</summary>
public sealed class FarmHudView : Behaviour
{
    [NotCloned] public FarmHud? Hud;
    [NotCloned] Vector2 _laidOutFor;

    public HudLayout Layout { get; private set; }

    protected override void OnStart() => Refresh();
    protected override void OnLateTick() => Refresh();

    void Refresh()
    {
        if (Hud == null) return;
        var size = Hud.Canvas.Size;
        if (size == _laidOutFor) return;
        _laidOutFor = size;
        Layout = HudLayout.For(size);
        Hud.ApplyLayout(Layout);
    }
}

/// <summary>Shows the coins, popping the coin when they grow.</summary>
public sealed class CoinCounter : Behaviour
{
    /// <summary>Steps of a roll to a new amount, at the counter's step rate: about a third of a second.</summary>
    public const int RollSteps = 20;

    public UiText? label;
    public Transform? icon;
    /// <summary>Rolls the label to each new amount; without it the label jumps.</summary>
    public Main.UI.Counters.DigitalCounter? roll;
    [NotCloned] int _shown = int.MinValue;
    [NotCloned] float _pop;

    /// <summary>A rolling counter on the label's object that shows amounts as money is shown.</summary>
    public static Main.UI.Counters.DigitalCounter Digits(UiText label)
    {
        var digits = label.Object.AddComponent<Main.UI.Counters.DigitalCounter>();
        digits._target = label;
        digits._compact = true;
        return digits;
    }

    protected override void OnTick()
    {
        var currency = FarmGame.Instance?.currency;
        if (currency == null || label == null) return;
        int count = currency.Count;
        if (count != _shown)
        {
            bool first = _shown == int.MinValue;
            if (count > _shown && !first) _pop = 1f;
            _shown = count;
            if (roll == null) label.Text = Main.Meta.Economic.Currencies.CurrencyFormat.Compact(count);
            else if (first) roll.UpdateValueInstantly(count);
            else roll.UpdateValue(count, RollSteps);
        }
        if (icon == null) return;
        _pop = MathF.Max(0f, _pop - Time.DeltaTime * 5f);
        if (_pop <= 0f && icon.LocalScale.X == 1f) return;
        float s = 1f + 0.3f * MathF.Sin(_pop * MathF.PI);
        icon.LocalScale = new Vector3(s, s, 1f);
        // The number punches too, from its left edge, while it rolls up.
        float n = 1f + 0.18f * MathF.Sin(_pop * MathF.PI);
        label.Transform.LocalScale = new Vector3(n, n, 1f);
    }
}

/// <summary>
/// Greys out an upgrade the player cannot pay for yet, hides the coin beside "MAX", shows as many pips as the
/// track sells levels, and locks the card of a yard that is still locked.
/// </summary>
public sealed class UpgradeButtonLook : Behaviour
{
    [NotCloned] public UpgradeCard? card;
    public Color color;
    [NotCloned] int _look = -1;
    [NotCloned] int _pips = -1;

    protected override void OnTick()
    {
        var track = card?.Handler.AnchoredUpgrades;
        var currency = FarmGame.Instance?.currency;
        if (card == null || track == null) return;
        int level = track.GetCurrentLevel();
        int maxLevel = track.GetMaxLevel();
        bool max = level >= maxLevel;
        bool locked = track.IsLocked;
        int cost = max ? 0 : track.upgradeStates[Math.Max(0, level + 1)].GetMoneyCost();
        bool affordable = !max && !locked && currency != null && currency.Count >= cost;
        if (maxLevel != _pips)
        {
            _pips = maxLevel;
            for (int i = 0; i < card.PipSlots.Length; i++) card.PipSlots[i].Object.SetActive(i < maxLevel);
        }
        // Touch the graphics only when the look changes: every write marks the canvas for a new layout.
        int look = locked ? 3 : max ? 2 : affordable ? 1 : 0;
        if (look == _look) return;
        _look = look;
        card.Button.Interactable = !locked;
        card.Face.Color = locked ? Palette.Grey : max ? Parts.Shade(color, 0.8f) : affordable ? color : Palette.Grey;
        card.Coin.Enabled = !max && !locked;
        card.Lock.Enabled = locked;
        card.Price.Color = max ? Palette.GreenDark : affordable ? Palette.Ink : Palette.Comb;
    }
}

/// <summary>Words the upgrade hints with the young of the yard on screen.</summary>
public sealed class UpgradeHints : Behaviour
{
    public UiText? grow;
    public UiText? breed;
    [NotCloned] Level? _level;

    static readonly (string Grow, string Breed)[] s_byYard = Build();

    static (string, string)[] Build()
    {
        var hints = new (string, string)[YardCatalog.All.Count];
        for (int i = 0; i < hints.Length; i++)
        {
            string young = YardCatalog.All[i].YoungNames();
            hints[i] = (young + " grow faster", "more " + young);
        }
        return hints;
    }

    protected override void OnTick()
    {
        var manager = FarmGame.Instance?.GetCustomLevelsManager();
        var level = manager?.GetCurrentLevel();
        if (manager == null || level == null || level == _level) return;
        _level = level;
        int index = manager.CurrentLevelIndex;
        (string Grow, string Breed) hint = index >= 0 && index < s_byYard.Length ? s_byYard[index] : ("young grow faster", "more young");
        if (grow != null) grow.Text = hint.Grow;
        if (breed != null) breed.Text = hint.Breed;
    }
}

/// <summary>An arrow shows only when there is a yard that way.</summary>
public sealed class ArrowLook : Behaviour
{
    public UiButton? button;
    public UiImage? glyph;
    public bool right;
    [NotCloned] bool? _shown;

    protected override void OnTick()
    {
        var manager = FarmGame.Instance?.GetCustomLevelsManager();
        if (manager == null || button == null) return;
        bool any = (right ? manager.GetNextLevel() : manager.GetPrevLevel()) != null;
        if (any == _shown) return;
        _shown = any;
        button.Interactable = any;
        var g = button.TargetGraphic;
        if (g != null) g.Enabled = any;
        if (glyph != null) glyph.Enabled = any;
    }
}

/// <summary>
/// Keeps the income labels' path from the belt's end on screen to the coin counter: an arc through the yard's
/// side of the screen that comes up under the counter's coin and rises into it, so the coins gather into the
/// counter in one quick sweep instead of climbing the screen's edge past its buttons. The "+N" fades on the way
/// (see <see cref="IncomeFade"/>): by the time a coin passes the title and the progress bar only the coin is left,
/// and it rises in the strip left of them.
/// </summary>
public sealed class IncomePathTracker : Behaviour
{
    /// <summary>Points of the path: the arc's, then the counter.</summary>
    public const int Points = 9;

    public GuiIncomeSpawner? spawner;
    /// <summary>Where labels appear, and the points of their path.</summary>
    public Transform? start;
    [NotCloned] public Transform[] points = Array.Empty<Transform>();
    /// <summary>The coin counter's pill: labels land on its coin.</summary>
    public UiRect? coinTarget;
    /// <summary>The yard's title and progress bar: the arc comes up under the counter, clear of both.</summary>
    public UiRect? titleTarget;
    public UiRect? progressTarget;
    /// <summary>Width of a label's rect; its coin stands just outside the rect's left edge, the "+N" inside it.</summary>
    public const float LabelWidth = 200f;
    const float CoinWidth = 70f;
    /// <summary>From a label's rect centre to its coin's centre.</summary>
    public const float CoinOffset = LabelWidth * 0.5f + 38f;
    [NotCloned] Vector2 _from, _to;

    /// <summary>Where the path ends: a label's rect centre with its coin on the counter's coin.</summary>
    public Vector2 Target => _to;

    protected override void OnLateTick()
    {
        var cam = Camera.Main;
        var level = FarmGame.Instance?.GetCurrentLevel();
        if (start == null || cam == null || level == null || points.Length < 2) return;
        var belt = level.factory?.GetConveyerItemsMovePath();
        var endWorld = belt != null && belt.ChildCount > 0 ? belt.GetChild(belt.ChildCount - 1).Position : level.Transform.Position;
        var screen = cam.WorldToScreenPoint(endWorld + new Vector3(0f, 0.8f, 0f));
        // Positions are the rect's centre; the coin and a short "+N" sit over its left part, so shift by that.
        var from = Canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)) + new Vector2(LabelWidth * 0.5f - CoinWidth * 0.5f, 0f);
        var pill = coinTarget != null ? coinTarget.GetCanvasRect() : new UiRectangle(28f, 30f, 380f, 104f);
        var to = Landing(pill);
        if (from == _from && to == _to) return;
        _from = from;
        _to = to;
        start.Position = new Vector3(from, 0f);
        var arc = Arc(from, Entry(pill, titleTarget?.GetCanvasRect(), progressTarget?.GetCanvasRect()), points.Length - 1);
        for (int i = 0; i < arc.Length; i++) points[i].Position = new Vector3(arc[i], 0f);
        points[^1].Position = new Vector3(to, 0f);
    }

    /// <summary>A label's rect centre with its coin on the counter's coin icon.</summary>
    public static Vector2 Landing(UiRectangle pill) => new(pill.X + 58f + CoinOffset, pill.Y + pill.Height * 0.5f);

    /// <summary>Where the arc ends, straight under the landing: below the counter, the title and the progress bar.</summary>
    public static Vector2 Entry(UiRectangle pill, UiRectangle? title, UiRectangle? progress)
    {
        float bottom = pill.Y + pill.Height;
        if (title is { } t) bottom = MathF.Max(bottom, t.Y + t.Height);
        // The next-goal chip hangs under the progress bar.
        if (progress is { } bar) bottom = MathF.Max(bottom, bar.Y + bar.Height + NextGoalChip.Gap + NextGoalChip.Size.Y);
        return new Vector2(Landing(pill).X, bottom + 40f);
    }

    /// <summary>
    /// <paramref name="count"/> points of a curve from <paramref name="from"/> to <paramref name="entry"/> that
    /// heads up and across first and meets the entry going straight up.
    /// </summary>
    public static Vector2[] Arc(Vector2 from, Vector2 entry, int count)
    {
        var bend = new Vector2(entry.X, entry.Y + (from.Y - entry.Y) * 0.1f);
        var arc = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float t = count == 1 ? 1f : (float)i / (count - 1);
            float u = 1f - t;
            arc[i] = u * u * from + 2f * u * t * bend + t * t * entry;
        }
        return arc;
    }

    public const float LabelHeight = 84f;

    /// <summary>The area a label covers with its centre at <paramref name="centre"/>: its coin and "+N".</summary>
    public static UiRectangle LabelRect(Vector2 centre) =>
        new(centre.X - LabelWidth * 0.5f - CoinWidth, centre.Y - LabelHeight * 0.5f, LabelWidth + CoinWidth, LabelHeight);

}

/// <summary>
/// Fades an income label's "+N" as it nears the counter, so only its coin arrives, and the text never lies over
/// the title or the progress bar it passes beside.
/// </summary>
public sealed class IncomeFade : Behaviour, IPoolable
{
    /// <summary>Canvas distance from the landing at which the text starts to fade, and where it is gone.</summary>
    public const float FadeFrom = 720f, GoneAt = 430f;

    public UiText? text;
    [NotCloned] IncomePathTracker? _tracker;
    [NotCloned] float _alpha = -1f;

    protected override void OnLateTick()
    {
        if (text == null) return;
        _tracker ??= Object.GetComponentInParent<GuiIncomeSpawner>()?.GetComponent<IncomePathTracker>();
        if (_tracker == null) return;
        var p = Transform.Position;
        float d = Vector2.Distance(new Vector2(p.X, p.Y), _tracker.Target);
        float a = Math.Clamp((d - GoneAt) / (FadeFrom - GoneAt), 0f, 1f);
        if (a == _alpha) return;
        _alpha = a;
        text.Color = text.Color.WithAlpha(a);
        if (text.OutlineColor is { } o) text.OutlineColor = o.WithAlpha(a);
    }

    void IPoolable.OnTakenFromPool() => _alpha = -1f;

    void IPoolable.OnReturnedToPool() { }
}
