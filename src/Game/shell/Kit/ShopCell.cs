using System.Numerics;
using FarmFactory.Engine;
using Main.Meta.Shop.Items;
using Main.UI.Economic;
using Main.UI.Shop;
using Main.UI.Shop.PriceVisuals;

namespace Main.Kit;

/// <summary>The colours and sizes of a <see cref="ShopCell"/>.</summary>
public sealed record ShopCellStyle
{
    public Color Back { get; init; } = Color.FromHex("#FFF6E0");
    public Color Edge { get; init; } = Color.FromHex("#D9C7A7");
    public Color Ink { get; init; } = Color.FromHex("#5B3A29");
    public Color Buy { get; init; } = Color.FromHex("#8CC152");
    /// <summary>The buy button and the pips not yet bought, and the button once the ladder is at its top.</summary>
    public Color Off { get; init; } = Color.FromHex("#B8B8B8");
    public Color PipOn { get; init; } = Color.FromHex("#F2B233");
    public Color Coin { get; init; } = Color.FromHex("#F2B233");
    /// <summary>The price's colour on the button when it can be paid, and when it cannot.</summary>
    public Color PriceCanBuy { get; init; } = Color.FromHex("#FFFFFF");
    public Color PriceCannotBuy { get; init; } = Color.FromHex("#E8E8E8");
    public Color IconColor { get; init; } = Color.FromHex("#F2B233");
    public UiIcon Icon { get; init; } = UiIcon.Star;
    /// <summary>The cell's size; its parts keep to the left and right edges.</summary>
    public Vector2 Size { get; init; } = new(860f, 330f);
}

/// <summary>
/// One shop ladder (<see cref="ShopItem.Upgrades"/>): its title, a line of what it gives now and next, one pip per
/// level to buy, and a buy button with the next level's price (a <see cref="PriceUI"/>), "MAX" at the top.
/// </summary>
/// <remarks>
/// Entry 0 of a ladder is the level a player starts with, free and already held: a ladder of five entries sells
/// four levels, so the cell shows four pips and the first price is entry 1's.
/// </remarks>
public sealed class ShopCell : Behaviour
{
    /// <summary>The buy button's view of the item: a click buys the next level.</summary>
    public ShopItemUI? Shop;
    public UiText? Title;
    public UiText? Value;
    public UiText? Max;
    /// <summary>The buy button's back, coloured by whether the next level can be paid.</summary>
    public UiImage? BuyBack;
    /// <summary>One pip per level to buy (the ladder's entries after entry 0).</summary>
    public List<UiImage> Pips = new();
    public ShopCellStyle Style = new();
    /// <summary>The value line for the ladder's held level (null: none is shown).</summary>
    public Func<ShopItem, string>? Describe;

    /// <summary>Raised after a level was bought, so the rest of a shop can follow.</summary>
    public event Action<ShopCell>? Bought;

    /// <summary>
    /// Builds a cell for <paramref name="item"/> under <paramref name="parent"/>, anchored at the parent's top centre
    /// with its own top centre at <paramref name="position"/>.
    /// </summary>
    public static ShopCell Build(Transform parent, ShopItem item, string title, Vector2 position, ShopCellStyle? style = null, Func<ShopItem, string>? describe = null)
    {
        ArgumentNullException.ThrowIfNull(item);
        style ??= new ShopCellStyle();
        var back = Image(parent, "Boost_" + item.Name, style.Back, radius: 36f);
        back.RaycastTarget = true;
        back.OutlineColor = style.Edge;
        back.OutlineWidth = 4f;
        back.Place(new Vector2(0.5f, 0f), position, style.Size);

        var icon = Image(back.Transform, "Icon", style.IconColor, UiShape.Icon);
        icon.Icon = style.Icon;
        icon.Place(new Vector2(0f, 0f), new Vector2(36f, 36f), new Vector2(110f, 110f));
        var titleText = Label(back.Transform, "Title", title, 54f, style.Ink);
        // Title and value run from the icon to short of the right edge.
        float textWidth = style.Size.X - 220f;
        titleText.Place(new Vector2(0f, 0f), new Vector2(176f, 36f), new Vector2(textWidth, 76f));
        var value = Label(back.Transform, "Value", "", 38f, style.Ink);
        value.Bold = false;
        value.Place(new Vector2(0f, 0f), new Vector2(176f, 116f), new Vector2(textWidth, 60f));

        var cell = back.Object.AddComponent<ShopCell>();
        // Entry 0 is held from the start: only the entries after it are sold.
        int levels = Math.Max(0, item.Upgrades.Length - 1);
        for (int i = 0; i < levels; i++)
        {
            var pip = Image(back.Transform, "Pip" + i, style.Off, radius: 12f);
            pip.Place(new Vector2(0f, 1f), new Vector2(40f + i * 96f, -62f), new Vector2(80f, 28f));
            cell.Pips.Add(pip);
        }

        var buy = Image(back.Transform, "Buy", style.Buy, radius: 40f);
        buy.RaycastTarget = true;
        buy.Place(new Vector2(1f, 1f), new Vector2(-36f, -36f), new Vector2(260f, 110f));
        var priceUi = buy.Object.AddComponent<PriceUI>();
        var coinPrice = UiFactory.CreateContainer(buy.Transform, "CoinPrice");
        var coinIcon = Image(coinPrice.Transform, "Coin", style.Coin, UiShape.Icon);
        coinIcon.Icon = UiIcon.Coin;
        coinIcon.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(64f, 64f));
        var amount = Label(buy.Transform, "Amount", "", 46f, style.PriceCanBuy, TextAnchor.MiddleCenter);
        amount.Transform.SetParent(coinPrice.Transform, false);
        amount.Place(new Vector2(0f, 0.5f), new Vector2(96f, 0f), new Vector2(146f, 80f));
        var currencyView = coinPrice.Object.AddComponent<CurrencyPriceVisualizer>();
        currencyView._text = amount;
        currencyView._canBuyColor = style.PriceCanBuy;
        currencyView._cannotBuyColor = style.PriceCannotBuy;
        var freeView = UiFactory.CreateContainer(buy.Transform, "Free").Object.AddComponent<FreePriceVisualizer>();
        priceUi._prices = [currencyView, freeView];
        var max = Label(buy.Transform, "Max", "MAX", 50f, style.PriceCanBuy, TextAnchor.MiddleCenter);
        max.Stretch();

        // The button is there before the shop item's view, which takes its clicks.
        var button = buy.Object.AddComponent<UiButton>();
        button.TargetGraphic = buy;
        var shop = buy.Object.AddComponent<ShopItemUI>();
        shop.Item = item;
        shop.PriceVisualizer = priceUi;

        cell.Shop = shop;
        cell.Title = titleText;
        cell.Value = value;
        cell.Max = max;
        cell.BuyBack = buy;
        cell.Style = style;
        cell.Describe = describe;
        shop.Bought += _ => cell.OnBought();
        return cell;
    }

    void OnBought()
    {
        Refresh();
        Bought?.Invoke(this);
    }

    protected override void OnStart() => Refresh();

    /// <summary>Pips, value line, price or "MAX", and the button's colour for what can be afforded now.</summary>
    public void Refresh()
    {
        if (Shop?.Item is not { } item) return;
        int level = item.HeldUpgradeIndex;
        bool top = item.IsTopReached();
        for (int i = 0; i < Pips.Count; i++) Pips[i].Color = i < level ? Style.PipOn : Style.Off;
        if (Value != null) Value.Text = Describe?.Invoke(item) ?? "";
        Shop.Refresh();
        if (Max != null) Max.Object.SetActive(top);
        Shop.PriceVisualizer?.SetActive(!top);
        if (BuyBack != null) BuyBack.Color = !top && item.CanBuy() ? Style.Buy : Style.Off;
    }

    /// <summary>A rounded panel that lets presses through (a card's face, a button's back).</summary>
    public static UiImage Image(Transform parent, string name, Color color, UiShape shape = UiShape.RoundedRectangle, float radius = 28f)
    {
        var image = UiFactory.CreateImage(parent, name, color, shape);
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A bold label that shrinks to fit and lets presses through.</summary>
    public static UiText Label(Transform parent, string name, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = UiFactory.CreateText(parent, name, text, size, color, alignment);
        label.Bold = true;
        label.AutoShrink = true;
        label.RaycastTarget = false;
        return label;
    }
}

/// <summary>One ladder a <see cref="ShopPopup"/> sells: the item, its title, and its value line.</summary>
public sealed class ShopEntry
{
    /// <summary>An upgradable item (a ladder).</summary>
    public required ShopItem Item { get; init; }
    public required string Title { get; init; }
    /// <summary>The value line for the held level (null: none).</summary>
    public Func<ShopItem, string>? Describe { get; init; }
}

/// <summary>
/// A shop of ladders: one <see cref="ShopCell"/> per entry in a column, all refreshed after any purchase (a
/// purchase changes what the others can afford), and a close button. Build its template with
/// <c>PopupTemplates.BuildShop</c> and open it from a start-card button.
/// </summary>
public sealed class ShopPopup : Main.UI.Popups.Popup
{
    /// <summary>Gap between two cells.</summary>
    public const float Gap = 30f;

    public List<ShopEntry> Entries = new();
    public Transform? List;
    public UiButton? CloseButton;
    public ShopCellStyle Style = new() { Size = new Vector2(740f, 330f) };

    [NotCloned] readonly List<ShopCell> _cells = new();

    public IReadOnlyList<ShopCell> Cells => _cells;

    protected override void OnAwake() => CloseButton?.OnClick.AddListener(Close);

    protected override void OnPopupStart()
    {
        if (List == null) return;
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            var cell = ShopCell.Build(List, e.Item, e.Title, new Vector2(0f, i * (Style.Size.Y + Gap)), Style, e.Describe);
            cell.Bought += _ => Refresh();
            _cells.Add(cell);
        }
        Refresh();
    }

    public void Refresh()
    {
        foreach (var cell in _cells) cell.Refresh();
    }
}
