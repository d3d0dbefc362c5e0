/*
 * Shows currency counts, rewards and prices on UI elements, and scales a points bar. Currency
 * presenters are driven by events: the base class ties itself to one currency between creation and
 * destruction, and its subclasses pass the count to a counter or a progress view. Rewards and
 * prices are pushed in by callers through UpdateView. A price is offered to each visualiser in
 * turn, which accepts or rejects it by kind and is shown or hidden to match. The bar stands apart
 * and works from the scale it reads at start.
 */
using System.Globalization;
using FarmFactory.Engine;
using Main.Meta.Economic;
using Main.Meta.Economic.Currencies;
using Main.Meta.Economic.Prices;
using Main.Meta.Economic.Rewards;
using Main.UI.Counters;
using Misc.VariableViews;

namespace Main.UI.Main
{
    /// <summary>A UI element shown and hidden through its object's canvas group.</summary>
    public class UIBehaviour : Behaviour
    {
        [NotCloned] CanvasGroup? _canvasGroup;

        /// <summary>
        /// Reuses the cached group only while it is alive; otherwise finds or adds one and caches
        /// it, so an object without a canvas group gains one on first use.
        /// </summary>
        public CanvasGroup Group => _canvasGroup is { IsAlive: true } g ? g : _canvasGroup = Object.GetOrAddComponent<CanvasGroup>();

        protected override void OnCreated() => _canvasGroup = GetComponent<CanvasGroup>();

        public void SetActive(bool isActive)
        {
            // All three go together: alpha alone would leave an invisible element that still
            // catches taps. The object itself is not deactivated here.
            var g = Group;
            g.Alpha = isActive ? 1f : 0f;
            g.BlocksRaycasts = isActive;
            g.Interactable = isActive;
        }
    }

    /// <summary>Shows a currency's shop icon on an image: the icon is named by one of the built-in icons.</summary>
    public static class CurrencyIcons
    {
        public static void Show(UiImage? image, Currency? currency)
        {
            if (image == null) return;
            // The name is matched without regard to case. When it is missing or matches no icon,
            // the image keeps the icon it has, and shows it only if there is a currency and that
            // icon is not None.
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

    /// <summary>Keeps something in step with a currency's count.</summary>
    public abstract class CurrencyPresenterBase : Behaviour
    {
        Currency? _observable;
        /// <summary>
        /// The currency that holds our handler. It can differ from _observable until Subscribe
        /// runs, so unsubscribing must go through this field.
        /// </summary>
        [NotCloned] Currency? _subscribed;
        [NotCloned] bool _created;

        /// <summary>The currency followed; set after creation it is followed from then on.</summary>
        public Currency? ObservableCurrency
        {
            get => _observable;
            set
            {
                _observable = value;
                // Before creation the value is only stored, and OnCreated subscribes to it.
                // Assigning does not push the new count to the view.
                if (_created) Subscribe();
            }
        }

        protected override void OnCreated()
        {
            _created = true;
            Subscribe();
        }

        protected override void OnDestroyed()
        {
            // Cleared first, so an assignment after destruction stores the currency without
            // subscribing a dead presenter.
            _created = false;
            if (_subscribed != null) _subscribed.CountChanged -= OnDifference;
            _subscribed = null;
        }

        void Subscribe()
        {
            // Repeated calls for the same currency do nothing. On a change the old handler is
            // removed before the new one is added, so at most one currency drives the view.
            if (ReferenceEquals(_subscribed, _observable)) return;
            if (_subscribed != null) _subscribed.CountChanged -= OnDifference;
            _subscribed = _observable;
            if (_subscribed != null) _subscribed.CountChanged += OnDifference;
        }

        /// <summary>
        /// The event's argument is ignored: subclasses receive the currency's current total, or 0
        /// without a currency.
        /// </summary>
        void OnDifference(int _) => OnCurrencyCountChanged(ObservableCurrency?.Count ?? 0);

        protected abstract void OnCurrencyCountChanged(int count);
    }

    public sealed class CurrencyCounterPresenter : CurrencyPresenterBase
    {
        public CounterViewBase? _counter;

        /// <summary>
        /// The subscription reports only changes, so the first value has to be pushed here.
        /// </summary>
        protected override void OnStart() => OnCurrencyCountChanged(ObservableCurrency?.Count ?? 0);

        protected override void OnCurrencyCountChanged(int count) => _counter?.UpdateValue(count);
    }

    public sealed class CurrencyProgressPresenter : CurrencyPresenterBase
    {
        public FloatView? _progressVisualizer;

        protected override void OnStart() => Refresh();

        protected override void OnCurrencyCountChanged(int count) => Refresh();

        public void Show() => _progressVisualizer?.Enable();
        public void Hide() => _progressVisualizer?.Disable();

        public void OnGameStarted()
        {
            _progressVisualizer?.Enable();
            Refresh();
        }

        /// <summary>
        /// Shows the count as a share of the start count: 30 of 120 gives 0.25. The share is not
        /// clamped, so 150 of 120 passes 1.25 to the view.
        /// </summary>
        void Refresh()
        {
            var c = ObservableCurrency;
            if (c == null || _progressVisualizer == null) return;
            // A start count of 0 has no share to show: the fill is empty rather than NaN or infinite.
            float share = c.StartCount == 0 ? 0f : (float)c.Count / c.StartCount;
            _progressVisualizer.SetValue(share);
        }
    }

    /// <summary>Shows a reward's count and currency icon.</summary>
    public sealed class RewardPresentor : Behaviour
    {
        public UiText? _countText;
        public UiImage? _currencyIcon;
        public string _countTextFormat = "x{0}";

        public void UpdateView(IReward? reward)
        {
            // A null reward fails this test too and takes the clearing path below.
            if (reward is CurrencyReward cr)
            {
                if (_countText != null) _countText.Text = string.Format(CultureInfo.InvariantCulture, _countTextFormat, cr.Amount);
                CurrencyIcons.Show(_currencyIcon, cr.Сurrency);
                return;
            }
            // Anything else has no count: clear the last one instead of showing a stale reward.
            if (_countText != null) _countText.Text = "";
            if (_currencyIcon != null) _currencyIcon.Enabled = false;
        }
    }

    /// <summary>Shows a price on the first of its visualisers that can show it.</summary>
    public class PricePresentor : UIBehaviour
    {
        public PriceVisualizerBase[] _prices = [];

        /// <summary>
        /// A null price counts as affordable, in line with FreePriceVisualizer, which accepts null
        /// as free.
        /// </summary>
        public void UpdateView(IPrice price) => UpdateView(price, price?.IsCanBuy() ?? true);

        /// <summary>
        /// Goes through the whole array without stopping at a match: each visualiser that accepts
        /// the price is shown and filled, and the others are hidden. If none accepts it, nothing is
        /// left visible.
        /// </summary>
        public void UpdateView(IPrice? price, bool canBuy)
        {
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

    /// <summary>
    /// The price shown on a buy button or shop cell: its visualisers (<c>CurrencyPriceVisualizer</c>,
    /// <c>FreePriceVisualizer</c>, …) each show the kinds of price they can.
    /// </summary>
    public sealed class PriceUI : PricePresentor
    {
        public void SetPrice(IPrice? price, bool canBuy) => UpdateView(price, canBuy);
    }

    /// <summary>
    /// PricePresentor calls Show only after CanShowPrice has returned true for the same price.
    /// </summary>
    public abstract class PriceVisualizerBase : UIBehaviour
    {
        public abstract bool CanShowPrice(IPrice? price);
        public abstract void Show(IPrice? price, bool canBuy);
    }

    /// <summary>Shows prices of one kind only.</summary>
    public abstract class PriceVisualizer<T> : PriceVisualizerBase where T : class, IPrice
    {
        /// <summary>
        /// The type test comes first, so null and other kinds are rejected before the typed
        /// overload, which subclasses may override to narrow the choice further.
        /// </summary>
        public override bool CanShowPrice(IPrice? price) => price is T t && CanShowPrice(t);

        public virtual bool CanShowPrice(T price) => true;

        public override void Show(IPrice? price, bool canBuy)
        {
            if (price is T t) Show(t, canBuy);
        }

        public abstract void Show(T price, bool canBuy);
    }
}

namespace Main.UI.Economic.PriceVisuals
{
    using global::Main.UI.Economic;

    public sealed class CurrencyPriceVisualizer : PriceVisualizer<CurrencyPrice>
    {
        public UiText? _text;
        public string _textFormat = "x{0}";
        public UiImage? _icon;
        public Color _canBuyColor = Color.White;
        public Color _cannotBuyColor = new(1f, 0f, 0f, 1f);

        public override void Show(CurrencyPrice price, bool canBuy)
        {
            if (_text != null)
            {
                // The amount is already text when it reaches the format, so a numeric specifier in
                // _textFormat has no effect; 12 with the default gives "x12".
                _text.Text = string.Format(CultureInfo.InvariantCulture, _textFormat, price.Amount.ToString(CultureInfo.InvariantCulture));
                _text.Color = canBuy ? _canBuyColor : _cannotBuyColor;
            }
            // The global prefix is needed: inside Main.UI, plain Main means the nested
            // Main.UI.Main namespace.
            global::Main.UI.Main.CurrencyIcons.Show(_icon, price.Currency);
        }
    }

    /// <summary>Free items: its own art says so.</summary>
    public sealed class FreePriceVisualizer : PriceVisualizerBase
    {
        public override bool CanShowPrice(IPrice? price) => price == null || price is Free;

        /// <summary>
        /// Nothing to fill in: SetActive alone reveals the art.
        /// </summary>
        public override void Show(IPrice? price, bool canBuy) { }
    }
}

namespace Main.UI
{
    /// <summary>A bar scaled along x by points out of a maximum; hidden at 0.</summary>
    public sealed class Progressbar : Behaviour
    {
        public SceneObject? bar;
        public SceneObject? barBg;
        public System.Numerics.Vector3 initBarScale;
        [NotCloned] public float maxPoints;
        [NotCloned] public float curPoints;

        protected override void OnStart()
        {
            // Every later width is a multiple of this scale, so it must be read before the bar is
            // resized.
            if (bar != null) initBarScale = bar.Transform.LocalScale;
            if (maxPoints == 0f || float.IsNaN(maxPoints)) return;
            if (curPoints == 0f) return;
            // -1 stands for a full bar.
            if (curPoints == -1f) curPoints = maxPoints;
            UpdateProgressbar(curPoints);
        }

        public void SetupProgressbar(float _maxPoints, float _curPoints)
        {
            // An unchanged maximum ends the call and ignores _curPoints; to change only the
            // points, call UpdateProgressbar.
            if (_maxPoints == maxPoints) return;
            maxPoints = _maxPoints;
            if (_curPoints == -1f) _curPoints = _maxPoints;
            curPoints = _curPoints;
            UpdateProgressbar(_curPoints);
        }

        public void UpdateProgressbar(float points)
        {
            barBg?.SetActive(points > 0f);
            // Avoids dividing by zero; curPoints keeps its old value, though the background has
            // already been switched.
            if (maxPoints == 0f) return;
            curPoints = points;
            bar?.SetActive(points != 0f && points != -1f);
            // 25 points of 200 give 0.125, so a starting x scale of 2 becomes 0.25. At 0 a tenth
            // of the width is set while the bar is hidden.
            float r = points * 100f / maxPoints / 100f;
            float x = initBarScale.X * (r == 0f ? 0.1f : r);
            // A zero or negative width leaves the scale alone, as when initBarScale is still zero
            // before OnStart; the stored points are then drawn by OnStart.
            if (x > 0f && bar != null)
            {
                var s = bar.Transform.LocalScale;
                bar.Transform.LocalScale = new System.Numerics.Vector3(x, s.Y, s.Z);
            }
        }
    }
}
