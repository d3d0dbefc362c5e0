/*
 * Turns the running totals in FarmStats into increments for the variable tracker. OnStart takes
 * the current totals as a baseline, so counts made before it are not sent; OnTick then sends the
 * change since the last report and moves the baseline along. The number of open yards is sent as
 * an absolute value instead, when it differs from the last one sent.
 */
using FarmFactory.Engine;
using Main.Meta.Analytics;

/// <summary>Reports the farm's taps, blasts and unlocked yards to the variable tracker.</summary>
public sealed class FarmTracker : Behaviour
{
    [Trackable(TapsKey)] public const string TapsKey = "Taps";
    [Trackable(BlastsKey)] public const string BlastsKey = "Blasts";
    [Trackable(YardsKey)] public const string YardsKey = "Yards Unlocked";
    [Trackable(SwallowedKey)] public const string SwallowedKey = "Animals Swallowed";
    [Trackable(UpgradesKey)] public const string UpgradesKey = "Upgrades Bought";

    int _taps;
    int _blasts;
    int _swallowed;
    int _upgrades;
    /// <summary>
    /// No real count is -1, so the first count taken is sent even when no yard is open.
    /// </summary>
    int _yards = -1;

    protected override void OnStart()
    {
        _taps = FarmStats.Taps;
        _blasts = FarmStats.Blasts;
        _swallowed = FarmStats.Swallowed;
        _upgrades = FarmStats.UpgradesBought;
        ReportYards();
    }

    protected override void OnTick()
    {
        if (FarmStats.Taps != _taps)
        {
            VariableTracker.AddValue(TapsKey, FarmStats.Taps - _taps);
            _taps = FarmStats.Taps;
        }
        if (FarmStats.Blasts != _blasts)
        {
            VariableTracker.AddValue(BlastsKey, FarmStats.Blasts - _blasts);
            _blasts = FarmStats.Blasts;
        }
        Report(SwallowedKey, FarmStats.Swallowed, ref _swallowed);
        Report(UpgradesKey, FarmStats.UpgradesBought, ref _upgrades);
        ReportYards();
    }

    /// <summary>
    /// The ref moves the caller's baseline with the report: going from 3 to 5 sends 2 once.
    /// </summary>
    static void Report(string key, int now, ref int reported)
    {
        if (now == reported) return;
        VariableTracker.AddValue(key, now - reported);
        reported = now;
    }

    void ReportYards()
    {
        var levels = Game.Instance?.GetCustomLevelsManager();
        if (levels == null) return;
        var created = levels.CreatedLevels;
        int open = 0;
        for (int i = 0; i < created.Count; i++)
        {
            // A null or dead level, or one without a levelLocker, fails the pattern and is not
            // counted.
            if (created[i] is { IsAlive: true } level && level.levelLocker is { isLocked: false }) open++;
        }
        if (open == _yards) return;
        _yards = open;
        VariableTracker.UpdateValue(YardsKey, open);
    }
}
