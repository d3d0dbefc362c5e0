using System.Globalization;
using FarmFactory.Engine;
using Main.Meta.Economic;
using Main.Meta.Economic.Prices;
using Main.Meta.Economic.Products;
using Main.Meta.Shop;
using Main.Meta.Shop.Items;
using Main.UI.Economic;
using Main.UI.Main;

namespace Main.UI.Shop
{
    /// <summary>
    /// A shop cell. Clicking it previews a locked item (selects its cell) and buys an unlocked one, then shows
    /// the next price.
    /// </summary>
    public class ShopItemUI : Behaviour
    {
        public ShopItem? Item;
        public SelectionContext? SelectContext;
        public PriceUI? PriceVisualizer;
        public UIBehaviour? Selection;
        /// <summary>Raised after a purchase, so labels beside the price can follow.</summary>
        public event Action<ShopItemUI>? Bought;
        [NotCloned] UiButton? _button;

        protected override void OnCreated()
        {
            _button = GetComponent<UiButton>();
            _button?.OnClick.AddListener(Select);
        }

        protected override void OnDestroyed() => _button?.OnClick.RemoveListener(Select);

        protected override void OnEnabled() => Refresh();

        // Cells made in code get their item after they were enabled.
        protected override void OnStart() => Refresh();

        public void Refresh()
        {
            if (Item == null || PriceVisualizer == null) return;
            var product = Item.CurrentProduct();
            if (!Item.IsUnlocked())
            {
                PriceVisualizer.SetActive(false);
                return;
            }
            PriceVisualizer.SetActive(true);
            PriceVisualizer.SetPrice(product.Price, Item.CanBuy());
        }

        public void Select()
        {
            if (Item == null) return;
            if (!Item.IsUnlocked())
            {
                SelectContext?.Select(this);
                return;
            }
            if (!ShopHandler.TryBuy(Item)) return;
            Refresh();
            Bought?.Invoke(this);
        }
    }

    /// <summary>The shop's cells, one selected at a time; selecting a cell selects what its item selects.</summary>
    public class SelectionContext : Behaviour
    {
        public List<ShopItemUI> Context = new();
        [NotCloned] ShopItemUI? _previewSelected;

        public ShopItemUI? PreviewSelected => _previewSelected;

        protected override void OnStart()
        {
            foreach (var cell in Context)
            {
                if (cell == null) continue;
                if (cell.Item?.Selected is { } part && part.IsSelected()) Select(cell);
                else cell.Selection?.SetActive(false);
            }
        }

        public void Select(ShopItemUI itemUI)
        {
            ArgumentNullException.ThrowIfNull(itemUI);
            if (_previewSelected != null && _previewSelected.Item?.Selected is { } old)
            {
                old.Deselect();
                _previewSelected.Selection?.SetActive(false);
            }
            itemUI.Item?.Selected?.Select();
            itemUI.Selection?.SetActive(true);
            _previewSelected = itemUI;
        }
    }

    public class UnlockableShopItemUI : Behaviour
    {
        public ShopItem? AttachedItem;
        [NotCloned] IProduct? _product;

        public IProduct? Product => _product;

        protected override void OnStart() => _product = AttachedItem?.CurrentProduct();
    }
}

namespace Main.UI.Shop.PriceVisuals
{
    using global::Main.Meta.Economic.Currencies;

    /// <summary>A currency price: the amount, coloured by whether it can be paid, and the currency's icon.</summary>
    public class CurrencyPriceVisualizer : global::Main.UI.Economic.PriceVisualizerBase
    {
        public UiText? _text;
        public UiImage? _icon;
        public Color _canBuyColor = Color.White;
        public Color _cannotBuyColor = new(1f, 0f, 0f, 1f);

        public override bool CanShowPrice(IPrice? price) => price is CurrencyPrice;

        public override void Show(IPrice? price, bool canBuy)
        {
            if (price is not CurrencyPrice currencyPrice) return;
            if (_text != null)
            {
                _text.Text = currencyPrice.Amount.ToString(CultureInfo.InvariantCulture);
                _text.Color = canBuy ? _canBuyColor : _cannotBuyColor;
            }
            global::Main.UI.Main.CurrencyIcons.Show(_icon, currencyPrice.Currency);
        }
    }

    /// <summary>No price at all, or a free one: the cell's own art says so.</summary>
    public class FreePriceVisualizer : global::Main.UI.Economic.PriceVisualizerBase
    {
        public override bool CanShowPrice(IPrice? price) => price == null || price is Free;

        public override void Show(IPrice? price, bool canBuy) { }
    }
}
