/*
 * Shows the coins earned while the game was closed and pays them out when the card goes away.
 * Build lays out the template and fills the label and button fields, OnAwake wires the buttons,
 * and Show hands over the income that holds the coins and writes the texts. Collect pays through
 * that income and then closes, while the Closed callback covers the other ways out. Show has to
 * come before Collect for anything to be paid.
 */
using System.Globalization;
using System.Numerics;
using FarmFactory.Engine;
using Main.UI.Popups;

namespace FarmFactory.Content.Farm;

/// <summary>
/// "While you were away": what the factories made while the game was closed, paid into the coins with Collect.
/// Closing it any other way collects too; the coins stay pending in the save until then.
/// </summary>
public sealed class AwayPopup : Popup
{
    public const string PopupName = "AwayPopup";

    public UiText? amountLabel;
    public UiText? awayLabel;
    public UiButton? collectButton;
    public UiButton? doubleButton;
    /// <summary>
    /// Null until Show; collecting before then pays 0 and just closes.
    /// </summary>
    [NotCloned] OfflineIncome? _income;

    /// <summary>
    /// The amount written on the card, kept after paying. AwayBonus reads it for its offer but pays
    /// the bonus from what Collect returns.
    /// </summary>
    public int Shown { get; private set; }

    protected override void OnAwake()
    {
        collectButton?.OnClick.AddListener(() => Collect());
        doubleButton?.OnClick.AddListener(() => AwayBonus.Offer(this));
        // This also runs when Collect closes the card, after its own payment, so
        // OfflineIncome.Collect must hand out the same coins only once.
        Callbacks.Closed.AddListener(() => _income?.Collect());
    }

    protected override void OnPopupStart() { }

    public void Show(OfflineIncome income, int coins, double seconds)
    {
        _income = income;
        Shown = coins;
        if (amountLabel != null) amountLabel.Text = "+" + Main.Meta.Economic.Currencies.CurrencyFormat.Compact(coins);
        if (awayLabel != null) awayLabel.Text = "Your factories kept working for " + Duration(seconds) + ".";
    }

    /// <summary>Pays the waiting coins and closes; the amount paid.</summary>
    public int Collect()
    {
        // Paid before closing, so the amount is in hand before the Closed callback asks the income
        // again.
        int paid = _income?.Collect() ?? 0;
        Close();
        return paid;
    }

    /// <summary>"3 h", "2 h 14 min", "5 min", "1 min".</summary>
    public static string Duration(double seconds)
    {
        // Whole minutes, rounded down but at least 1: 30 s gives 1 min, and 8040 s gives 134,
        // which splits into 2 h 14 min.
        int minutes = Math.Max(1, (int)(seconds / 60));
        int h = minutes / 60, m = minutes % 60;
        var c = CultureInfo.InvariantCulture;
        if (h == 0) return m.ToString(c) + " min";
        return m == 0 ? h.ToString(c) + " h" : h.ToString(c) + " h " + m.ToString(c) + " min";
    }

    public static AwayPopup Build()
    {
        var root = SceneObject.CreateTemplate(PopupName);
        Ui.Stretch(root.AddComponent<UiRect>());
        root.AddComponent<CanvasGroup>();
        var popup = root.AddComponent<AwayPopup>();
        popup.Root = root.AddComponent<FadeRoot>();

        var card = Ui.Rounded(Ui.Panel(root.Transform, "Card", Ui.Cream), 48f);
        Ui.Place(card, Ui.Centre, Vector2.Zero, new Vector2(860, 760));
        var title = Ui.Text(card.Transform, "Title", "While you were away", 64, Ui.Soil);
        title.Bold = true;
        Ui.Place(title, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(800, 100));
        popup.awayLabel = Ui.Text(card.Transform, "Away", "", 38, Ui.Soil);
        Ui.Place(popup.awayLabel, new Vector2(0.5f, 0f), new Vector2(0, 210), new Vector2(760, 110));

        var coin = UiFactory.CreateImage(card.Transform, "Coin", Palette.Coin, UiShape.Icon, UiIcon.Coin);
        coin.RaycastTarget = false;
        Ui.Place(coin, new Vector2(0.5f, 0f), new Vector2(-190, 370), new Vector2(120, 120));
        popup.amountLabel = Ui.Text(card.Transform, "Amount", "+0", 96, Palette.Coin);
        popup.amountLabel.Bold = true;
        popup.amountLabel.OutlineColor = Palette.PanelEdge;
        popup.amountLabel.AutoShrink = true;
        popup.amountLabel.Alignment = TextAnchor.MiddleLeft;
        Ui.Place(popup.amountLabel, new Vector2(0.5f, 0f), new Vector2(90, 370), new Vector2(420, 130));

        popup.collectButton = Ui.Button(card.Transform, "CollectButton", "Collect", Ui.Meadow);
        // Both buttons are 370 wide with centres 400 apart, which leaves a gap of 30 between them.
        Ui.Place(popup.collectButton, new Vector2(0.5f, 0f), new Vector2(-200, 600), new Vector2(370, 130));
        popup.doubleButton = Ui.Button(card.Transform, "DoubleButton", "Double", Ui.Wheat);
        Ui.Place(popup.doubleButton, new Vector2(0.5f, 0f), new Vector2(200, 600), new Vector2(370, 130));
        return popup;
    }
}
