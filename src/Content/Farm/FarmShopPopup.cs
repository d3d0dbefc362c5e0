/*
 * Builds the farm's shop popup and the cells that fill its two tabs. FarmShopPopup.Build makes the
 * template: the card, the tabs and two empty lists. When a popup starts, OnPopupStart reads
 * FarmShop.Config and adds one LookCell or BoostCell per entry. A tap on a look goes to FarmLooks
 * and a boost is bought through the kit's ShopCell; both then come back to the popup's Refresh,
 * which redraws all cells because they depend on the same coins and the same worn look.
 */
using System.Globalization;
using System.Numerics;
using FarmFactory.Engine;
using Main.Kit;
using Main.Meta.Economic.Prices;
using Main.Meta.Shop.Items;
using Main.UI.Economic;
using Main.UI.Popups;
using Main.UI.Shop;
using Main.UI.Shop.PriceVisuals;
using Main.UI.TabSystem;
using Toolkit.Providers.Root;

namespace FarmFactory.Content.Farm;

/// <summary>The farm's shop: "Looks" to buy once and wear, "Boosts" bought level by level for every yard.</summary>
public sealed class FarmShopPopup : Popup
{
    public const string TemplateName = "FarmShopPopup";

    public TabGroup? Tabs;
    public Transform? LooksList;
    public Transform? BoostsList;
    public UiButton? CloseButton;
    public UiRect? Card;

    /// <summary>
    /// Filled in OnPopupStart in the config's order. The cells belong to one opened popup, so the
    /// lists are kept out of cloning.
    /// </summary>
    [NotCloned] readonly List<LookCell> _looks = new();
    [NotCloned] readonly List<BoostCell> _boosts = new();

    public IReadOnlyList<LookCell> Looks => _looks;
    public IReadOnlyList<BoostCell> Boosts => _boosts;

    /// <summary>
    /// CloseButton must be set by the time this runs; while it is null no listener is added and the
    /// button would do nothing.
    /// </summary>
    protected override void OnAwake() => CloseButton?.OnClick.AddListener(Close);


    protected override void OnPopupStart()
    {
        var config = FarmShop.Config;
        // Without a config the popup keeps its card and tabs but gets no cells.
        if (config == null) return;
        for (int i = 0; i < config.Looks.Count && LooksList != null; i++)
            _looks.Add(LookCell.Build(LooksList, config.Looks[i], i, this));
        for (int i = 0; i < config.Boosts.Count && BoostsList != null; i++)
            _boosts.Add(BoostCell.Build(BoostsList, config.Boosts[i], i, this));
        // The cells are built without their state texts, so this first pass is what fills them in.
        Refresh();
    }

    /// <summary>Every cell again: a purchase changes what the others can afford.</summary>
    public void Refresh()
    {
        foreach (var cell in _looks) cell.Refresh();
        foreach (var cell in _boosts) cell.Refresh();
    }

    /// <summary>
    /// Image and Label pass straight on to the kit's ShopCell helpers. The quests popup and the
    /// shop button build with them too, so a changed default here shows there as well.
    /// </summary>
    internal static UiImage Image(Transform parent, string name, Color color, UiShape shape = UiShape.RoundedRectangle, float radius = 28f) =>
        Main.Kit.ShopCell.Image(parent, name, color, shape, radius);

    internal static UiText Label(Transform parent, string name, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft) =>
        Main.Kit.ShopCell.Label(parent, name, text, size, color, alignment);

    /// <summary>The template in the popup catalogue.</summary>
    public static FarmShopPopup Build()
    {
        // FarmShop.Open asks for the popup by this name, so the template has to carry it.
        var root = SceneObject.CreateTemplate(TemplateName);
        root.AddComponent<UiRect>().SetStretch();
        root.AddComponent<CanvasGroup>();
        var popup = root.AddComponent<FarmShopPopup>();
        popup.Root = root.AddComponent<FadeRoot>();

        var card = Image(root.Transform, "Card", Palette.Panel, radius: 48f);
        card.OutlineColor = Palette.PanelEdge;
        card.OutlineWidth = 6f;
        card.Shadow = true;
        card.RaycastTarget = true;
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 1360f));
        popup.Card = card.Rect;
        // A card drawn for a tall window shrinks to stay whole in a short one.
        card.Object.AddComponent<Main.UI.FitInParent>();

        Label(card.Transform, "Title", "Shop", 76f, Palette.Ink, TextAnchor.MiddleCenter)
            .Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(600f, 100f));

        var close = Image(card.Transform, "CloseButton", Palette.Wall, UiShape.Circle);
        close.RaycastTarget = true;
        close.Place(new Vector2(1f, 0f), new Vector2(-28f, 28f), new Vector2(96f, 96f));
        var cross = Image(close.Transform, "Cross", Palette.Panel, UiShape.Icon);
        cross.Icon = UiIcon.Cross;
        cross.Stretch(18f);
        popup.CloseButton = close.Object.AddComponent<UiButton>();
        popup.CloseButton.TargetGraphic = close;

        var tabsRow = UiFactory.CreateContainer(card.Transform, "Tabs");
        tabsRow.Place(new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(860f, 110f));
        var group = tabsRow.Object.AddComponent<TabGroup>();
        group._tabIdleColor = Palette.Grey;
        group._tabActiveColor = Palette.Orange;
        var looksTab = Tab(tabsRow.Transform, "LooksTab", "Looks", -220f);
        var boostsTab = Tab(tabsRow.Transform, "BoostsTab", "Boosts", 220f);

        popup.LooksList = Panel(card.Transform, "LooksPanel", out var looksElement);
        popup.BoostsList = Panel(card.Transform, "BoostsPanel", out var boostsElement);
        // Both arrays keep the same order, looks then boosts, so that a tab and its panel share an
        // index. A new tab needs an entry at the same place in each.
        group._tabButtons = [looksTab, boostsTab];
        group._elements = [looksElement, boostsElement];
        popup.Tabs = group;
        return popup;
    }

    /// <summary>
    /// Makes one tab, with x counted from the middle of the row. At -220 and 220 the 400 wide tabs
    /// leave 40 between them and reach 420 to each side, inside the row's half width of 430.
    /// </summary>
    static TabButton Tab(Transform parent, string name, string text, float x)
    {
        var back = Image(parent, name, Palette.Grey, radius: 40f);
        back.RaycastTarget = true;
        back.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(400f, 100f));
        Label(back.Transform, "Label", text, 50f, Palette.Panel, TextAnchor.MiddleCenter).Stretch();
        var button = back.Object.AddComponent<UiButton>();
        button.TargetGraphic = back;
        return back.Object.AddComponent<TabButton>();
    }

    /// <summary>
    /// Makes the container for one tab's cells and returns its transform as the list. It starts 40
    /// below the tabs, which end at 160 + 110 = 270, and ends at 310 + 1020 = 1330, 30 above the
    /// card's lower edge.
    /// </summary>
    static Transform Panel(Transform parent, string name, out TabGroupElement element)
    {
        var panel = UiFactory.CreateContainer(parent, name);
        panel.Place(new Vector2(0.5f, 0f), new Vector2(0f, 310f), new Vector2(880f, 1020f));
        element = panel.Object.AddComponent<TabGroupElement>();
        element._root = new TransformRoot { _root = panel.Transform };
        // Both panels start hidden, so the two lists, which share the same spot, do not show on
        // top of each other.
        panel.Object.SetActive(false);
        return panel.Transform;
    }
}

/// <summary>One look of the farm: a swatch of its sky and grass, its name, and its price or whether it is worn.</summary>
public sealed class LookCell : Behaviour
{
    public FarmLook? Look;
    public UiImage? Back;
    public UiText? State;
    public UiImage? Coin;
    [NotCloned] FarmShopPopup? _popup;

    const float Height = 300f;

    internal static LookCell Build(Transform list, FarmLook look, int index, FarmShopPopup popup)
    {
        var back = FarmShopPopup.Image(list, "Look_" + look.ID, Palette.Panel, radius: 36f);
        back.RaycastTarget = true;
        back.OutlineColor = Palette.PanelEdge;
        back.OutlineWidth = 4f;
        // Cells are 330 apart, at 0, 330 and 660. Three end at 960, within the panel's 1020, while
        // a fourth would start at 990 and run past its end.
        back.Place(new Vector2(0.5f, 0f), new Vector2(0f, index * (Height + 30f)), new Vector2(860f, Height));

        var swatch = FarmShopPopup.Image(back.Transform, "Swatch", FarmLook.Parse(look.Ground, Color.White), radius: 24f);
        swatch.Place(new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(230f, 230f));
        FarmShopPopup.Image(swatch.Transform, "Sky", FarmLook.Parse(look.Sky, Color.White), radius: 24f)
            .Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(230f, 140f));
        // The fence covers 132 to 148 and so hides the edge at 140 where the sky meets the ground.
        FarmShopPopup.Image(swatch.Transform, "Fence", FarmLook.Parse(look.Fence, Color.White), radius: 4f)
            .Place(new Vector2(0.5f, 0f), new Vector2(0f, 132f), new Vector2(210f, 16f));
        FarmShopPopup.Image(swatch.Transform, "Tree", FarmLook.Parse(look.Leaf, Color.White), UiShape.Circle)
            .Place(new Vector2(0f, 0f), new Vector2(26f, 70f), new Vector2(70f, 70f));

        FarmShopPopup.Label(back.Transform, "Title", string.IsNullOrEmpty(look.Title) ? look.Name : look.Title, 54f, Palette.Ink)
            .Place(new Vector2(0f, 0.5f), new Vector2(300f, -50f), new Vector2(520f, 80f));
        var state = FarmShopPopup.Label(back.Transform, "State", "", 46f, Palette.Ink);
        state.Place(new Vector2(0f, 0.5f), new Vector2(300f, 50f), new Vector2(520f, 70f));
        var coin = FarmShopPopup.Image(back.Transform, "Coin", Palette.Coin, UiShape.Icon);
        coin.Icon = UiIcon.Coin;
        // The coin shares its spot with the state text. Refresh moves the text to 380 while the
        // coin shows, 16 past the coin's right edge at 364.
        coin.Place(new Vector2(0f, 0.5f), new Vector2(300f, 50f), new Vector2(64f, 64f));

        var cell = back.Object.AddComponent<LookCell>();
        cell.Look = look;
        cell.Back = back;
        cell.State = state;
        cell.Coin = coin;
        cell._popup = popup;
        var button = back.Object.AddComponent<UiButton>();
        button.TargetGraphic = back;
        button.PressedScale = 0.97f;
        button.OnClick.AddListener(cell.Click);
        return cell;
    }

    /// <summary>
    /// Compared by ID, not by reference. False while there is no FarmLooks or nothing is selected.
    /// </summary>
    public bool IsWorn => FarmLooks.Instance?.Selected is { } s && Look != null && s.ID == Look.ID;

    public void Click()
    {
        if (Look == null || FarmLooks.Instance == null) return;
        // The same tap buys or selects, and FarmLooks decides which. The result is not looked at:
        // all cells are refreshed in either case, so the look worn before loses its mark and the
        // other prices get their new colours.
        FarmLooks.Instance.TryBuyOrSelect(Look);
        _popup?.Refresh();
    }

    public void Refresh()
    {
        if (Look == null || State == null) return;
        bool worn = IsWorn;
        if (Back != null)
        {
            Back.OutlineColor = worn ? Palette.Orange : Palette.PanelEdge;
            Back.OutlineWidth = worn ? 10f : 4f;
        }
        // Only a locked look with a currency price shows the coin and an amount, such as 1,500 for
        // 1500, green when it can be bought. A locked look with another kind of price, or none,
        // falls through to "Free" below.
        if (Look.IsLocked && Look.Price is CurrencyPrice price)
        {
            State.Text = price.Amount.ToString("N0", CultureInfo.InvariantCulture);
            State.Color = price.IsCanBuy() ? Palette.GreenDark : Palette.Wall;
            State.Place(new Vector2(0f, 0.5f), new Vector2(380f, 50f), new Vector2(440f, 70f));
            if (Coin != null) Coin.Enabled = true;
            return;
        }
        // Undoes the price layout, since the same cell goes from price to "In use" once the look
        // is bought.
        if (Coin != null) Coin.Enabled = false;
        State.Text = Look.IsLocked ? "Free" : worn ? "In use" : "Tap to use";
        State.Color = worn ? Palette.Orange : Palette.Ink;
        State.Place(new Vector2(0f, 0.5f), new Vector2(300f, 50f), new Vector2(520f, 70f));
    }
}

/// <summary>One boost ladder on the kit's shop cell: what it does now and next, its level pips, and the next level's price.</summary>
public sealed class BoostCell : Behaviour
{
    public FarmBoost? Boost;
    public ShopCell? Cell;

    const float Height = 330f;

    /// <summary>
    /// Makes a new style on each read. Build adds the icon and its colour, which depend on the
    /// boost's kind.
    /// </summary>
    static ShopCellStyle Style => new()
    {
        Back = Palette.Panel,
        Edge = Palette.PanelEdge,
        Ink = Palette.Ink,
        Buy = Palette.Green,
        Off = Palette.Grey,
        PipOn = Palette.Orange,
        Coin = Palette.Coin,
        PriceCanBuy = Palette.Panel,
        PriceCannotBuy = Palette.Track,
        Size = new Vector2(860f, Height),
    };

    public ShopItemUI? Shop => Cell?.Shop;
    public UiText? Value => Cell?.Value;
    public UiText? Max => Cell?.Max;

    /// <summary>
    /// The boost must have an Item, since the kit's cell is built around it and Describe reads it
    /// as well.
    /// </summary>
    internal static BoostCell Build(Transform list, FarmBoost boost, int index, FarmShopPopup popup)
    {
        bool coins = boost.Kind == FarmBoostKind.CoinsPerGood;
        var style = Style with { IconColor = coins ? Palette.Coin : Palette.Green, Icon = coins ? UiIcon.Coin : UiIcon.Heart };
        // The text is passed as a function, so the cell can ask for it again after a purchase and
        // get the new level's values.
        var shopCell = ShopCell.Build(list, boost.Item!, boost.Title, new Vector2(0f, index * (Height + 30f)), style, _ => Describe(boost));
        var cell = shopCell.Object.AddComponent<BoostCell>();
        cell.Boost = boost;
        cell.Cell = shopCell;
        // Refreshes the whole popup, not just this cell, because the coins spent also count for
        // the looks and the other boosts.
        shopCell.Bought += _ => popup.Refresh();
        return cell;
    }

    public void Refresh() => Cell?.Refresh();

    static string Describe(FarmBoost boost)
    {
        string now = Format(boost, boost.Value);
        // Below the top it shows the present and the next value, such as "+1 coin a good  →  +2
        // coins a good". At the top there is no next level, so only the present value is left.
        return boost.Item!.IsTopReached() ? now : now + "  →  " + Format(boost, boost.NextValue);
    }

    // {1} is the plural ending: "+1 coin a good", "+2 coins a good".
    static string Format(FarmBoost boost, float value) =>
        string.Format(CultureInfo.InvariantCulture, boost.ValueFormat, value.ToString("0.##", CultureInfo.InvariantCulture), value == 1f ? "" : "s");
}
