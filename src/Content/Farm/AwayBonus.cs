using System.Globalization;
using FarmFactory.Engine;
using Main.UI.Popups;

namespace FarmFactory.Content.Farm;

/// <summary>
/// The away payout doubled through the bonus popup: "Double" on the away card offers the bonus (an advertisement
/// stub); taking it pays the waiting coins twice and closes both cards, "No thanks" goes back to the away card.
/// </summary>
public static class AwayBonus
{
    public const string Title = "Double it!";

    /// <summary>Opens the offer for what <paramref name="away"/> shows.</summary>
    public static void Offer(AwayPopup away)
    {
        ArgumentNullException.ThrowIfNull(away);
        if (away.IsClosed || away.Shown <= 0 || GameScreen.Instance is not { } screen) return;
        screen.OpenPopup<BonusLevelPopup>(PopupTemplates.Bonus, bonus => Fill(bonus, away));
    }

    static void Fill(BonusLevelPopup bonus, AwayPopup away)
    {
        var c = CultureInfo.InvariantCulture;
        Set(bonus, "Title", Title);
        Set(bonus, "Hint", "Watch a short ad for +" + away.Shown.ToString(c) + " more coins.");
        if (bonus.SpecialButton is { } special)
        {
            Set(special, "Label", "Watch ad");
            special.OnClick.AddListener(() => Double(away));
        }
        bonus.Initialize(() => { });
    }

    static void Double(AwayPopup away)
    {
        if (away.IsClosed) return;
        int paid = away.Collect();
        if (paid > 0) global::Game.Instance?.currency?.PayReward(paid, scaled: false);
        Log.Info($"farm: away coins doubled, +{paid}");
    }

    static void Set(Component root, string name, string text)
    {
        foreach (var t in root.GetComponentsInChildren<UiText>(true))
            if (t.Object.Name == name) t.Text = text;
    }
}
