using System.Globalization;
using System.Numerics;
using FarmFactory.Engine;
using Main.UI;
using Misc.VariableViews;
using FarmGame = global::Game;

namespace FarmFactory.Content.Farm;

/// <summary>
/// Gives the farm overlay its look: the gameplay's panels become anchored, rounded, readable controls on a
/// screen canvas, and the coin counter joins them.
/// </summary>
public static class FarmHud
{
    static readonly Vector2 Top = new(0.5f, 0f), Bottom = new(0.5f, 1f), Middle = new(0.5f, 0.5f);
    /// <summary>Canvas pixels the top bar (coins, title, progress) and the upgrade panel take from the screen.</summary>
    const float TopBar = 310f, BottomBar = 320f;

    public static void Dress(FarmBuilder.FarmScene farm)
    {
        var gui = farm.Gui.Object;
        gui.GetOrAddComponent<UiRect>().SetStretch();
        gui.GetOrAddComponent<Canvas>().SortOrder = 1;
        var root = gui.Transform;

        CoinCounter(root);
        Title(farm.Gui.currentLevelDebugLabel!);
        ProgressBar(farm.Gui.levelProgressFillProgressbar!, Top, new Vector2(0f, 226f), new Vector2(760f, 68f));
        Locker(farm.Locker);
        Upgrades(farm.UpgradesPanel);
        Arrow(farm.Switchers.switchLeftButton!, new Vector2(0f, 0.47f), new Vector2(24f, 0f), UiIcon.ArrowLeft);
        Arrow(farm.Switchers.switchRightButton!, new Vector2(1f, 0.47f), new Vector2(-24f, 0f), UiIcon.ArrowRight);
        Income(farm);
        // Panels drawn later sit on top: the locker covers the yard, the income labels fly over everything.
        farm.Locker.Transform.SetAsLastSibling();
        farm.IncomeSpawner.Transform.SetAsLastSibling();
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
        return label;
    }

    static void CoinCounter(Transform root)
    {
        var pill = Image(root, "CoinCounter", Palette.Panel, radius: 50f);
        pill.Shadow = true;
        pill.OutlineColor = Palette.PanelEdge;
        pill.OutlineWidth = 5f;
        pill.Place(Vector2.Zero, new Vector2(28f, 30f), new Vector2(380f, 104f));
        var icon = Image(pill.Transform, "CoinIcon", Palette.Coin, UiShape.Icon);
        icon.Icon = UiIcon.Coin;
        icon.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(96f, 96f));
        var text = Label(pill.Transform, "Count", "0", 64f, Palette.Ink);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Rect.Place(new Vector2(0f, 0.5f), new Vector2(122f, 0f), new Vector2(240f, 90f));
        var counter = pill.Object.AddComponent<CoinCounter>();
        counter.label = text;
        counter.icon = icon.Transform;
    }

    static void Title(UiText title)
    {
        title.Object.GetOrAddComponent<UiRect>().Place(Top, new Vector2(0f, 150f), new Vector2(820f, 76f));
        title.FontSize = 60f;
        title.Color = Palette.Panel;
        title.OutlineColor = Palette.PanelEdge;
        title.Bold = true;
        title.Alignment = TextAnchor.MiddleCenter;
        title.AutoShrink = true;
        title.RaycastTarget = false;
    }

    static void ProgressBar(ImageFillView view, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var back = view.Object.GetOrAddComponent<UiImage>();
        back.Color = Palette.Track;
        back.Shape = UiShape.RoundedRectangle;
        back.CornerRadius = size.Y / 2f;
        back.OutlineColor = Palette.PanelEdge;
        back.OutlineWidth = 5f;
        back.Shadow = true;
        back.RaycastTarget = false;
        view.Object.GetOrAddComponent<UiRect>().Place(anchor, position, size);
        var fill = view.FillingImage ?? (view.FillingImage = Image(view.Transform, "Fill", Palette.Green));
        fill.Color = Palette.Green;
        fill.Shape = UiShape.RoundedRectangle;
        fill.CornerRadius = size.Y / 2f - 6f;
        fill.RaycastTarget = false;
        fill.Rect.SetStretch(6f);
        fill.Type = UiImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var text = view.textLabel ?? (view.textLabel = Label(view.Transform, "Value", "", 10f, Palette.Panel));
        text.Text = "0 / 0";
        text.FontSize = size.Y * 0.62f;
        text.Color = Palette.Panel;
        text.OutlineColor = Palette.PanelEdge;
        text.Bold = true;
        text.AutoShrink = true;
        text.RaycastTarget = false;
        text.Rect.SetStretch();
        // The label draws over the fill.
        text.Transform.SetAsLastSibling();
    }

    static void Locker(GuiLocker locker)
    {
        var panelObj = locker.rootTrans!.Object;
        // The gameplay's panel dims the locked yard between the bars, so coins and prices stay readable.
        var dim = panelObj.GetOrAddComponent<UiImage>();
        dim.Color = new Color(0.1f, 0.12f, 0.2f, 0.35f);
        dim.RaycastTarget = false;
        var dimRect = panelObj.GetOrAddComponent<UiRect>().SetStretch();
        dimRect.SizeDelta = new Vector2(0f, -(TopBar + BottomBar));
        dimRect.AnchoredPosition = new Vector2(0f, (TopBar - BottomBar) / 2f);
        var panel = Image(panelObj.Transform, "Card", new Color(0.16f, 0.11f, 0.09f, 0.82f), radius: 48f);
        panel.Place(Middle, Vector2.Zero, new Vector2(820f, 520f));
        var icon = Image(panel.Transform, "LockIcon", Palette.Coin, UiShape.Icon);
        icon.Icon = UiIcon.Lock;
        icon.Place(Top, new Vector2(0f, 36f), new Vector2(150f, 150f));
        Label(panel.Transform, "Locked", "LOCKED", 72f, Palette.Panel).Rect.Place(Top, new Vector2(0f, 196f), new Vector2(700f, 90f));
        Label(panel.Transform, "Hint", "Fill up the previous yard to open this one", 38f, Palette.Panel).Rect.Place(Top, new Vector2(0f, 290f), new Vector2(720f, 60f));
        var bar = locker.prevLevelProgressFillProgressbar!;
        bar.Transform.SetParent(panel.Transform, false);
        bar.Transform.SetAsLastSibling();
        ProgressBar(bar, Top, new Vector2(0f, 382f), new Vector2(640f, 72f));
        panelObj.SetActive(false);
    }

    static void Upgrades(GuiUpgradesPanel panel)
    {
        var back = panel.Object.GetOrAddComponent<UiImage>();
        back.Color = Palette.Panel;
        back.Shape = UiShape.RoundedRectangle;
        back.CornerRadius = 44f;
        back.OutlineColor = Palette.PanelEdge;
        back.OutlineWidth = 6f;
        back.Shadow = true;
        back.RaycastTarget = false;
        panel.Object.GetOrAddComponent<UiRect>().Place(Bottom, new Vector2(0f, -30f), new Vector2(1020f, 276f));
        UpgradeButton(panel.growUpgradeButtonHandler, -334f, "GROW", "grow faster", Palette.Green, UiIcon.Heart);
        UpgradeButton(panel.tapsUpgradeButtonHandler, 0f, "TAPS", "stronger taps", Palette.Orange, UiIcon.Star);
        UpgradeButton(panel.prodUpgradeButtonHandler, 334f, "BREED", "more young", Palette.Blue, UiIcon.Gear);
        var hints = panel.Object.AddComponent<UpgradeHints>();
        hints.grow = panel.growUpgradeButtonHandler.button!.Transform.Find("Hint")?.GetComponent<UiText>();
        hints.breed = panel.prodUpgradeButtonHandler.button!.Transform.Find("Hint")?.GetComponent<UiText>();
    }

    static void UpgradeButton(GuiUpgradesPanel.UpgradeButtonHandler handler, float x, string name, string hint, Color color, UiIcon iconKind)
    {
        var button = handler.button!;
        var obj = button.Object;
        var image = obj.GetOrAddComponent<UiImage>();
        image.Color = color;
        image.Shape = UiShape.RoundedRectangle;
        image.CornerRadius = 34f;
        image.OutlineColor = Parts.Shade(color, 0.65f);
        image.OutlineWidth = 5f;
        button.TargetGraphic = image;
        button.OnClick.AddListener(SoundPlayerHook.PlayClick);
        obj.GetOrAddComponent<UiRect>().Place(Middle, new Vector2(x, 0f), new Vector2(310f, 236f));

        var icon = Image(obj.Transform, "Icon", Palette.Panel, UiShape.Icon);
        icon.Icon = iconKind;
        icon.Place(new Vector2(0f, 0f), new Vector2(18f, 16f), new Vector2(62f, 62f));
        var title = obj.Transform.Find("Label")?.GetComponent<UiText>() ?? Label(obj.Transform, "Label", "", 50f, Palette.Panel);
        title.Text = name;
        title.FontSize = 50f;
        title.Color = Palette.Panel;
        title.OutlineColor = Parts.Shade(color, 0.55f);
        title.Bold = true;
        title.AutoShrink = true;
        title.Rect.Place(Top, new Vector2(22f, 14f), new Vector2(210f, 66f));
        Label(obj.Transform, "Hint", hint, 28f, Palette.Panel).Rect.Place(Top, new Vector2(0f, 76f), new Vector2(280f, 36f));

        var pricePill = Image(obj.Transform, "PricePill", Palette.Panel, radius: 30f);
        pricePill.Place(Top, new Vector2(0f, 116f), new Vector2(262f, 62f));
        var coin = Image(pricePill.Transform, "Coin", Palette.Coin, UiShape.Icon);
        coin.Icon = UiIcon.Coin;
        coin.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(50f, 50f));
        var price = handler.moneyCostLabel!;
        price.Transform.SetParent(pricePill.Transform, false);
        price.Object.GetOrAddComponent<UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(186f, 56f));
        price.FontSize = 44f;
        price.Bold = true;
        price.Color = Palette.Ink;
        price.Alignment = TextAnchor.MiddleCenter;
        price.AutoShrink = true;
        price.RaycastTarget = false;
        var look = obj.AddComponent<UpgradeButtonLook>();
        look.handler = handler;
        look.image = image;
        look.coin = coin;
        look.price = price;
        look.color = color;

        var bar = handler.objectsProgressbar!;
        var barRect = bar.Object.GetOrAddComponent<UiRect>();
        barRect.Place(Bottom, new Vector2(0f, -12f), new Vector2(250f, 32f));
        int count = bar.Transform.ChildCount;
        float w = (250f - 10f * (count - 1)) / Math.Max(1, count);
        for (int i = 0; i < count; i++)
        {
            var seg = bar.Transform.GetChild(i).Object;
            var slot = seg.GetOrAddComponent<UiImage>();
            slot.Color = Parts.Shade(color, 0.55f);
            slot.Shape = UiShape.RoundedRectangle;
            slot.CornerRadius = 12f;
            slot.RaycastTarget = false;
            seg.GetOrAddComponent<UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(i * (w + 10f), 0f), new Vector2(w, 30f));
            var lit = seg.Transform.Find("Lit")!.Object;
            var litImage = lit.GetOrAddComponent<UiImage>();
            litImage.Color = Palette.Coin;
            litImage.Shape = UiShape.RoundedRectangle;
            litImage.CornerRadius = 10f;
            litImage.RaycastTarget = false;
            lit.GetOrAddComponent<UiRect>().SetStretch(3f);
        }
    }

    static void Arrow(UiButton button, Vector2 anchor, Vector2 position, UiIcon icon)
    {
        var image = button.Object.GetOrAddComponent<UiImage>();
        image.Color = Palette.Panel;
        image.Shape = UiShape.Circle;
        // Our arrow glyph replaces the button's text.
        var text = button.Transform.Find("Label")?.GetComponent<UiText>();
        if (text != null) text.Enabled = false;
        image.OutlineColor = Palette.PanelEdge;
        image.OutlineWidth = 6f;
        image.Shadow = true;
        button.TargetGraphic = image;
        button.OnClick.AddListener(SoundPlayerHook.PlayClick);
        button.Object.GetOrAddComponent<UiRect>().Place(anchor, position, new Vector2(128f, 128f));
        var glyph = Image(button.Transform, "Glyph", Palette.Orange, UiShape.Icon);
        glyph.Icon = icon;
        glyph.Place(Middle, Vector2.Zero, new Vector2(84f, 84f));
        var look = button.Object.AddComponent<ArrowLook>();
        look.button = button;
        look.right = icon == UiIcon.ArrowRight;
        look.glyph = glyph;
    }

    static void Income(FarmBuilder.FarmScene farm)
    {
        var template = farm.IncomeSpawner.incomeMoneyPrefab!;
        var text = template.valueLabel!;
        text.Object.GetOrAddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(260f, 90f));
        text.Rect.Pivot = new Vector2(0.5f, 0.5f);
        text.FontSize = 62f;
        text.Bold = true;
        text.Color = Palette.Coin;
        text.OutlineColor = Palette.PanelEdge;
        text.RaycastTarget = false;
        var tracker = farm.IncomeSpawner.Object.AddComponent<IncomePathTracker>();
        tracker.spawner = farm.IncomeSpawner;
        tracker.coinTarget = farm.Gui.Transform.Find("CoinCounter")?.Find("CoinIcon")?.GetComponent<UiRect>();
        tracker.avoid = farm.Switchers.switchRightButton!.GetComponent<UiRect>();
        tracker.labelHalfWidth = 130f;
    }
}

/// <summary>Shows the coins, popping the coin when they grow.</summary>
public sealed class CoinCounter : Behaviour
{
    public UiText? label;
    public Transform? icon;
    [NotCloned] int _shown = int.MinValue;
    [NotCloned] float _pop;

    protected override void OnTick()
    {
        var currency = FarmGame.Instance?.currency;
        if (currency == null || label == null) return;
        int count = currency.Count;
        if (count != _shown)
        {
            if (count > _shown && _shown != int.MinValue) _pop = 1f;
            _shown = count;
            label.Text = Main.Meta.Economic.Currencies.CurrencyFormat.Compact(count);
        }
        if (icon == null) return;
        _pop = MathF.Max(0f, _pop - Time.DeltaTime * 5f);
        if (_pop <= 0f && icon.LocalScale.X == 1f) return;
        float s = 1f + 0.3f * MathF.Sin(_pop * MathF.PI);
        icon.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>Greys out an upgrade the player cannot pay for yet, and hides the coin beside "MAX".</summary>
public sealed class UpgradeButtonLook : Behaviour
{
    [NotCloned] public GuiUpgradesPanel.UpgradeButtonHandler? handler;
    public UiImage? image;
    public UiImage? coin;
    public UiText? price;
    public Color color;
    [NotCloned] int _look = -1;

    protected override void OnTick()
    {
        var track = handler?.AnchoredUpgrades;
        var currency = FarmGame.Instance?.currency;
        if (track == null || image == null) return;
        int level = track.GetCurrentLevel();
        bool max = level >= track.GetMaxLevel();
        int cost = max ? 0 : track.upgradeStates[Math.Max(0, level + 1)].GetMoneyCost();
        bool affordable = !max && currency != null && currency.Count >= cost;
        // Touch the graphics only when the look changes: every write marks the canvas for a new layout.
        int look = max ? 2 : affordable ? 1 : 0;
        if (look == _look) return;
        _look = look;
        image.Color = max ? Parts.Shade(color, 0.8f) : affordable ? color : Palette.Grey;
        if (coin != null) coin.Enabled = !max;
        if (price != null) price.Color = max ? Palette.GreenDark : affordable ? Palette.Ink : Palette.Comb;
    }
}

/// <summary>Words the upgrade hints with the young of the yard on screen.</summary>
public sealed class UpgradeHints : Behaviour
{
    public UiText? grow;
    public UiText? breed;
    [NotCloned] Level? _level;

    static readonly Dictionary<string, (string Grow, string Breed)> s_byTitle = Build();

    static Dictionary<string, (string, string)> Build()
    {
        var map = new Dictionary<string, (string, string)>();
        foreach (var d in YardCatalog.All)
        {
            var breed = d.Animals.Length > 0 ? d.Animals[0].Breed : Breed.Chicken;
            bool one = Array.TrueForAll(d.Animals, a => a.Breed == breed);
            string young = !one ? "young" : breed switch { Breed.Sheep => "lambs", Breed.Cow => "calves", _ => "chicks" };
            map[d.Title] = (young + " grow faster", "more " + young);
        }
        return map;
    }

    protected override void OnTick()
    {
        var level = FarmGame.Instance?.GetCurrentLevel();
        if (level == null || level == _level) return;
        _level = level;
        var name = level.Object.Name;
        if (name.EndsWith("(Clone)", StringComparison.Ordinal)) name = name[..^"(Clone)".Length];
        if (!s_byTitle.TryGetValue(name.Trim(), out var hint)) hint = ("young grow faster", "more young");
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

/// <summary>Keeps the income labels' path from the belt's end on screen to the coin counter.</summary>
public sealed class IncomePathTracker : Behaviour
{
    public GuiIncomeSpawner? spawner;
    public UiRect? coinTarget;
    /// <summary>The right arrow: the labels turn inwards before they climb past it.</summary>
    public UiRect? avoid;
    public float labelHalfWidth = 130f;
    [NotCloned] Vector2 _from, _to;
    [NotCloned] UiRectangle _avoid;

    protected override void OnLateTick()
    {
        var path = spawner?.incomeMoneyMovePath;
        var start = spawner?.incomeMoneyStartPosTrans;
        var cam = Camera.Main;
        var level = FarmGame.Instance?.GetCurrentLevel();
        if (path == null || start == null || cam == null || level == null || path.ChildCount < 3) return;
        var belt = level.factory?.GetConveyerItemsMovePath();
        var endWorld = belt != null && belt.ChildCount > 0 ? belt.GetChild(belt.ChildCount - 1).Position : level.Transform.Position;
        var screen = cam.WorldToScreenPoint(endWorld + new Vector3(0f, 0.8f, 0f));
        var from = Canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        var to = coinTarget != null ? coinTarget.GetCanvasRect().Center : new Vector2(120f, 90f);
        var arrow = avoid != null ? avoid.GetCanvasRect() : default;
        if (from == _from && to == _to && arrow.Equals(_avoid)) return;
        _from = from;
        _to = to;
        _avoid = arrow;
        var turn = new Vector2(from.X, (from.Y + to.Y) * 0.5f);
        if (arrow.Width > 0f)
        {
            // Turn below the arrow and far enough left that the climb to the counter clears it.
            float clearX = arrow.X - labelHalfWidth - 20f;
            float belowY = arrow.Y + arrow.Height + 80f;
            turn = new Vector2(MathF.Min(from.X, clearX), MathF.Max(MathF.Min(from.Y, belowY), to.Y));
        }
        start.Position = new Vector3(from, 0f);
        path.GetChild(0).Position = new Vector3(from, 0f);
        path.GetChild(1).Position = new Vector3(turn, 0f);
        path.GetChild(2).Position = new Vector3(to, 0f);
    }
}
