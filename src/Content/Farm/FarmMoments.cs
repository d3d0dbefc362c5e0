using FarmFactory.Engine;
using Main.UI.Popups;
using Main.UI.StickyFactor;

namespace FarmFactory.Content.Farm;

/// <summary>
/// One moment at a time: nothing opens by itself while a new player's tap hint runs (the daily reward waits for
/// the first blast, so coins are earned before they are given), then one popup at a time, only while none is
/// open: what the factories made while away first, then the daily reward.
/// </summary>
public sealed class FarmMoments : Behaviour
{
    public BaseScreen? screen;
    public FarmOnboarding? onboarding;
    public DailyRewardOpener? daily;
    public OfflineIncome? away;

    [NotCloned] bool _awayWaiting, _awayOpening, _dailyAsked;
    [NotCloned] int _awayCoins;
    [NotCloned] double _awaySeconds;

    /// <summary>What opened by itself so far, in order ("away", "daily"): tests and summaries.</summary>
    [NotCloned] public readonly List<string> Opened = new();

    [NotCloned] OfflineIncome? _hooked;

    // Hooked at start: the fields are set after the component is added.
    protected override void OnStart() => Hook();

    protected override void OnEnabled() => Hook();

    protected override void OnDisabled()
    {
        if (_hooked != null) _hooked.Waiting -= OnAwayWaiting;
        _hooked = null;
    }

    void Hook()
    {
        if (_hooked != null || away == null) return;
        _hooked = away;
        away.Waiting += OnAwayWaiting;
    }

    void OnAwayWaiting(int coins, double seconds)
    {
        _awayWaiting = true;
        _awayCoins = coins;
        _awaySeconds = seconds;
    }

    /// <summary>True while a popup is open or on its way.</summary>
    public bool Busy =>
        _awayOpening || (daily?.IsOpen ?? false) || (screen is { IsAlive: true } s && s.CurrentPopupsP.Count > 0)
        || GameScreen.Instance?.Top != null;

    protected override void OnLateTick()
    {
        if (_dailyAsked && !_awayWaiting) return;
        // The away payout is worked out on the first frame the yards stand: nothing opens before it is known.
        if (away is { Arrived: false } || onboarding is { Done: false } || Busy) return;
        if (_awayWaiting)
        {
            _awayWaiting = false;
            if (screen == null || away == null) return;
            _awayOpening = true;
            Opened.Add("away");
            var income = away;
            screen.OpenPopup<AwayPopup>(AwayPopup.PopupName, p =>
            {
                _awayOpening = false;
                p.Show(income, _awayCoins, _awaySeconds);
            });
            return;
        }
        // Asked once a start: later rewards light the calendar's badge instead of interrupting play.
        _dailyAsked = true;
        if (daily != null && StickyFactorPopup.CanShow())
        {
            Opened.Add("daily");
            daily.Open();
        }
    }
}
