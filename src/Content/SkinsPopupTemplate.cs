/*
 * Assembles the skins popup in code as a template object, with no asset behind it. Build creates
 * the root and its SkinsPopup component, then adds each visible part to the card and stores the
 * references the popup needs in its fields. Page, Cell and Toggle make three further templates
 * that are handed over as prefabs, not placed under the card. The buy button combines a selection
 * presenter, a price presenter with two visualizers, and a refusal effect; OtherPriceVisualizer,
 * defined at the end, is the second of those visualizers.
 */
using System.Numerics;
using FarmFactory.Content.Farm;
using FarmFactory.Engine;
using Main.UI;
using Main.UI.Economic;
using Main.UI.Main;
using Main.UI.Popups;
using Main.UI.Shop.PriceVisuals;
using Main.UI.Skins;

namespace FarmFactory.Content;

/// <summary>The skins popup's template: pages of four cells, arrows, a page indicator and the wear/buy button.</summary>
public static class SkinsPopupTemplate
{
    public const string TemplateName = "SkinsPopup";

    /// <summary>
    /// Caches nothing: each call makes a new popup template and new page, cell and dot templates.
    /// The component comes back with its references filled in, so a field added to SkinsPopup that
    /// needs a scene part has to be assigned here.
    /// </summary>
    public static SkinsPopup Build()
    {
        var root = SceneObject.CreateTemplate(TemplateName);
        root.AddComponent<UiRect>().SetStretch();
        root.AddComponent<CanvasGroup>();
        var popup = root.AddComponent<SkinsPopup>();
        popup.Root = root.AddComponent<FadeRoot>();

        var card = FarmShopPopup.Image(root.Transform, "Card", Palette.Panel, radius: 48f);
        card.OutlineColor = Palette.PanelEdge;
        card.OutlineWidth = 6f;
        card.Shadow = true;
        card.RaycastTarget = true;
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 1400f));
        card.Object.AddComponent<FitInParent>();

        FarmShopPopup.Label(card.Transform, "Title", "Skins", 76f, Palette.Ink, TextAnchor.MiddleCenter)
            .Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(600f, 100f));
        var close = FarmShopPopup.Image(card.Transform, "CloseButton", Palette.Wall, UiShape.Circle);
        close.RaycastTarget = true;
        // Anchored to the card's top right corner; the negative X and positive Y offsets both move
        // the button inwards.
        close.Place(new Vector2(1f, 0f), new Vector2(-28f, 28f), new Vector2(96f, 96f));
        FarmShopPopup.Image(close.Transform, "Cross", Palette.Panel, UiShape.Icon).Stretch(18f).Icon = UiIcon.Cross;
        var closeButton = close.Object.AddComponent<UiButton>();
        closeButton.TargetGraphic = close;
        popup._closeButton = closeButton;

        var pages = UiFactory.CreateContainer(card.Transform, "Pages");
        // The page area ends at 170 + 820 = 990 below the card's top, 20 short of the page dots at
        // 1010. Making it taller means moving the dots too.
        pages.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(820f, 820f));
        popup._pageParent = pages.Transform;
        popup._scrollSnap = pages.Object.AddComponent<PageScroll>();
        // The PageScroll has to exist before the arrows, because its Previous and Next methods are
        // bound to this very instance here. The offsets of 8 and -8 mirror each other, insetting
        // the arrows equally from the card's left and right edges.
        Arrow(card.Transform, "Previous", UiIcon.ArrowLeft, new Vector2(0f, 0f), new Vector2(8f, 520f), popup._scrollSnap.Previous);
        Arrow(card.Transform, "Next", UiIcon.ArrowRight, new Vector2(1f, 0f), new Vector2(-8f, 520f), popup._scrollSnap.Next);

        var dots = UiFactory.CreateContainer(card.Transform, "Pagination");
        dots.Place(new Vector2(0.5f, 0f), new Vector2(0f, 1010f), new Vector2(600f, 50f));
        popup._pagination = dots.Object.AddComponent<PageIndicator>();

        var buy = FarmShopPopup.Image(card.Transform, "BuyButton", Palette.Green, radius: 50f);
        buy.RaycastTarget = true;
        // Anchored to the bottom edge, so the offset of -60 lifts the button into the card.
        buy.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(560f, 140f));
        var buyButton = buy.Object.AddComponent<UiButton>();
        buyButton.TargetGraphic = buy;
        popup._buyButton = buyButton;
        // Created empty; the presenter below receives this label together with the words "Wear"
        // and "Worn".
        var label = FarmShopPopup.Label(buy.Transform, "Label", "", 60f, Palette.Panel, TextAnchor.MiddleCenter);
        label.Stretch();
        var view = buy.Object.AddComponent<SkinSelectionButtonPresentor>();
        view._text = label;
        view._selectText = "Wear";
        view._selectedText = "Worn";
        var price = UiFactory.CreateContainer(buy.Transform, "Price");
        var presentor = price.Object.AddComponent<PricePresentor>();
        var coin = FarmShopPopup.Image(price.Transform, "Coin", Palette.Coin, UiShape.Icon);
        coin.Icon = UiIcon.Coin;
        // Coin and amount share the centre anchor. The coin covers -192 to -108 and the amount -90
        // to 210, which leaves a gap of 18 between them; a wider coin or text box must keep that
        // gap.
        coin.Place(new Vector2(0.5f, 0.5f), new Vector2(-150f, 0f), new Vector2(84f, 84f));
        var amount = FarmShopPopup.Label(price.Transform, "Amount", "", 64f, Palette.Panel, TextAnchor.MiddleLeft);
        amount.Place(new Vector2(0.5f, 0.5f), new Vector2(60f, 0f), new Vector2(300f, 100f));
        var currencyView = price.Object.AddComponent<CurrencyPriceVisualizer>();
        currencyView._text = amount;
        currencyView._canBuyColor = Palette.Panel;
        currencyView._cannotBuyColor = Palette.Track;
        var other = UiFactory.CreateContainer(price.Transform, "Other");
        // This wording is only the initial text: OtherPriceVisualizer.Show replaces it with one of
        // its own two strings.
        var otherLabel = FarmShopPopup.Label(other.Transform, "Label", "Win more games", 48f, Palette.Panel, TextAnchor.MiddleCenter);
        otherLabel.Stretch();
        var otherView = other.Object.AddComponent<OtherPriceVisualizer>();
        otherView._text = otherLabel;
        // The second visualizer turns down every CurrencyPrice, so a coin price is never claimed
        // by both. A new kind of price is accepted by the second one unless its CanShowPrice is
        // told to exclude it.
        presentor._prices = [currencyView, otherView];
        // A price out of reach: the button shakes and its price flashes red, as the farm's cards do.
        var refusal = buy.Object.AddComponent<Main.UI.Motion.RefusalShake>();
        refusal.target = buy.Rect;
        // Tints the coin and its amount only; the label for other prices is not in the list and
        // keeps its colour.
        refusal.tint = [amount, coin];
        popup._refusal = refusal;
        view._price = presentor;
        popup._buttonView = view;

        popup._pagePrefab = Page();
        popup._skinsPrefab = Cell();
        popup._pageTogglePrefab = Toggle();
        return popup;
    }

    /// <summary>
    /// Builds a round button under the given parent. The anchor picks the card edge, the position
    /// is the offset from it, and the click action is attached at once, so its target must already
    /// exist.
    /// </summary>
    static void Arrow(Transform parent, string name, UiIcon icon, Vector2 anchor, Vector2 position, Action click)
    {
        var back = FarmShopPopup.Image(parent, name, Palette.Orange, UiShape.Circle);
        back.RaycastTarget = true;
        back.Place(anchor, position, new Vector2(90f, 90f));
        FarmShopPopup.Image(back.Transform, "Icon", Palette.Panel, UiShape.Icon).Stretch(16f).Icon = icon;
        var button = back.Object.AddComponent<UiButton>();
        button.TargetGraphic = back;
        button.OnClick.AddListener(click);
    }

    /// <summary>
    /// Stretches to its parent, so a page placed under the "Pages" container takes that container's
    /// size. It holds no cells yet.
    /// </summary>
    static SceneObject Page()
    {
        var page = SceneObject.CreateTemplate("Page");
        page.AddComponent<UiRect>().SetStretch();
        page.AddComponent<SelectionContext>();
        page.AddComponent<PageGrid>();
        return page;
    }

    /// <summary>
    /// Sets no size for the cell itself, so that must come from whatever lays it out. The icon and
    /// lock hang from the top edge and the name from the bottom, so they keep their distances to
    /// those edges when the cell's height changes.
    /// </summary>
    static SkinElement Cell()
    {
        var cell = SceneObject.CreateTemplate("SkinCell");
        cell.AddComponent<UiRect>();
        var back = cell.AddComponent<UiImage>();
        back.Color = Color.FromHex("#F3E6C8");
        back.Shape = UiShape.RoundedRectangle;
        back.CornerRadius = 36f;
        back.OutlineWidth = 10f;
        var button = cell.AddComponent<UiButton>();
        button.TargetGraphic = back;
        cell.AddComponent<SelectionItem>();
        var element = cell.AddComponent<SkinElement>();
        var icon = FarmShopPopup.Image(cell.Transform, "Icon", Color.White, UiShape.Circle);
        icon.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(200f, 200f));
        element._icon = icon;
        // Left empty here; SkinElement gets the label, the icon and the lock through its fields.
        var name = FarmShopPopup.Label(cell.Transform, "Name", "", 50f, Palette.Ink, TextAnchor.MiddleCenter);
        name.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(340f, 70f));
        element._name = name;
        var lockIcon = FarmShopPopup.Image(cell.Transform, "Lock", Palette.PanelEdge, UiShape.Icon);
        lockIcon.Icon = UiIcon.Lock;
        lockIcon.Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(80f, 80f));
        element._lock = lockIcon;
        return element;
    }

    static SceneObject Toggle()
    {
        var o = SceneObject.CreateTemplate("PageDot");
        o.AddComponent<UiRect>().SizeDelta = new Vector2(36f, 36f);
        var back = o.AddComponent<UiImage>();
        back.Shape = UiShape.Circle;
        back.Color = Palette.Grey;
        // The grey back takes no pointer hits.
        back.RaycastTarget = false;
        var dot = FarmShopPopup.Image(o.Transform, "On", Palette.Orange, UiShape.Circle);
        dot.Stretch();
        // The orange dot stretches over the whole grey one, so showing or hiding it as the
        // checkmark turns the indicator orange or grey.
        o.AddComponent<UiToggle>().Checkmark = dot;
        return o;
    }
}

/// <summary>A price that is not coins (games won): the button says whether it is earned yet.</summary>
public sealed class OtherPriceVisualizer : PriceVisualizerBase
{
    public UiText? _text;
    public string _earnedText = "Unlock";
    public string _notYetText = "Win more games";

    /// <summary>
    /// Accepts by exclusion: null, coin prices and free items are refused, and any other price type
    /// passes.
    /// </summary>
    public override bool CanShowPrice(Main.Meta.Economic.IPrice? price) => price is not null and not Main.Meta.Economic.Prices.CurrencyPrice and not Main.Meta.Economic.Prices.Free;

    public override void Show(Main.Meta.Economic.IPrice? price, bool canBuy)
    {
        // A missing label is tolerated and nothing is shown. With canBuy true the text reads
        // "Unlock", otherwise "Win more games"; the price itself is not read.
        if (_text != null) _text.Text = canBuy ? _earnedText : _notYetText;
    }
}
