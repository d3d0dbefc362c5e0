using FarmFactory.Engine;
using FarmGame = global::Game;

namespace FarmFactory.Content.Farm;

/// <summary>
/// The farm's side of earnings while away: once the row of yards stands, works out what the absence since the
/// saved stamp earned at the open yards' rates, keeps it pending until collected, and stamps the clock while
/// the game runs.
/// </summary>
public sealed class OfflineIncome : Behaviour
{
    /// <summary>Real seconds between two stamps while playing; an abrupt end loses at most this much time away.</summary>
    public float stampInterval = 10f;
    public double capSeconds = OfflineEarnings.DefaultCapSeconds;

    [NotCloned] bool _arrived;
    [NotCloned] float _sinceStamp;

    /// <summary>Raised once at start when coins are waiting to be collected: the coins and the time away they pay for.</summary>
    public event Action<int, double>? Waiting;

    public bool Arrived => _arrived;
    public OfflineEarnings.Absence Pending { get; private set; }

    /// <summary>Coins a second that the open yards make while the game is closed.</summary>
    public static double RateOf(IReadOnlyList<Level> levels)
    {
        double perMinute = 0;
        for (int i = 0; i < levels.Count && i < YardCatalog.All.Count; i++)
            if (levels[i].levelLocker is { isLocked: false }) perMinute += YardCatalog.All[i].OfflinePerMinute;
        return perMinute / 60.0;
    }

    protected override void OnTick()
    {
        if (!_arrived)
        {
            var levels = FarmGame.Instance?.GetCustomLevelsManager()?.CreatedLevels;
            if (levels == null || levels.Count == 0) return;
            _arrived = true;
            Pending = OfflineEarnings.Arrive(RateOf(levels), capSeconds);
            if (Pending.Coins > 0) Waiting?.Invoke(Pending.Coins, Pending.CountedSeconds);
            return;
        }
        _sinceStamp += Time.UnscaledDeltaTime;
        if (_sinceStamp < stampInterval) return;
        _sinceStamp = 0f;
        OfflineEarnings.Stamp(capSeconds);
    }

    /// <summary>Pays the pending coins into the coin counter; the amount paid.</summary>
    public int Collect()
    {
        var coins = FarmGame.Instance?.currency;
        if (coins == null) return 0;
        int paid = OfflineEarnings.TakePending();
        // Paid as an unscaled reward: the rates already follow the open yards, and income figures leave it out.
        if (paid > 0) coins.PayReward(paid, scaled: false);
        Pending = default;
        return paid;
    }

    protected override void OnDisabled()
    {
        // Leaving the farm (or the game) stamps the clock, so the absence counts from here.
        if (_arrived) OfflineEarnings.Stamp(capSeconds);
    }
}
