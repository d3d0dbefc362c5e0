// Stand-ins for the UI kit's views until it lands on main; removed at that merge.
using FarmFactory.Engine;
using Main.Meta.Economic;
using Main.Meta.Economic.Currencies;

namespace Main.UI.Main
{
    /// <summary>
    /// Hiding only changes the CanvasGroup, so the object itself stays active while hidden.
    /// </summary>
    public class UIBehaviour : Behaviour
    {
        [NotCloned] CanvasGroup? _canvasGroup;

        /// <summary>
        /// Looked up again, or added, when the cached group is missing or no longer alive, so
        /// SetActive works even if OnCreated found none.
        /// </summary>
        public CanvasGroup Group => _canvasGroup is { IsAlive: true } g ? g : _canvasGroup = Object.GetOrAddComponent<CanvasGroup>();

        protected override void OnCreated() => _canvasGroup = GetComponent<CanvasGroup>();

        public void SetActive(bool isActive)
        {
            var g = Group;
            g.Alpha = isActive ? 1f : 0f;
            g.BlocksRaycasts = isActive;
            g.Interactable = isActive;
        }
    }

    public static class CurrencyIcons
    {
        public static void Show(UiImage? image, Currency? currency)
        {
            if (image == null) return;
            // The name is matched ignoring case. A null or unknown name keeps the image's own
            // icon, which then shows only if there is a currency and that icon is not None.
            if (currency?.ShopIcon is { } name && Enum.TryParse<UiIcon>(name, true, out var icon))
            {
                image.Shape = UiShape.Icon;
                image.Icon = icon;
                image.Enabled = true;
            }
            else image.Enabled = currency != null && image.Icon != UiIcon.None;
        }
    }
}

namespace Main.UI.Economic
{
    using global::Main.UI.Main;

    public class PricePresentor : UIBehaviour
    {
        public PriceVisualizerBase[] _prices = [];

        /// <summary>
        /// A null price counts as affordable.
        /// </summary>
        public void UpdateView(IPrice price) => UpdateView(price, price?.IsCanBuy() ?? true);

        public void UpdateView(IPrice? price, bool canBuy)
        {
            // The loop does not stop at a match: each visualiser that accepts the price is shown,
            // so their CanShowPrice tests must exclude one another if only one is to appear.
            foreach (var v in _prices)
            {
                if (v == null) continue;
                if (v.CanShowPrice(price))
                {
                    v.SetActive(true);
                    v.Show(price, canBuy);
                }
                else v.SetActive(false);
            }
        }
    }

    public abstract class PriceVisualizerBase : UIBehaviour
    {
        public abstract bool CanShowPrice(IPrice? price);
        public abstract void Show(IPrice? price, bool canBuy);
    }
}
