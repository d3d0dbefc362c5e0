using FarmFactory.Engine;
using Main.Meta.Analytics;

/// <summary>Reports the farm's taps, blasts and unlocked yards to the variable tracker.</summary>
public sealed class FarmTracker : Behaviour
{
    [Trackable(TapsKey)] public const string TapsKey = "Taps";
    [Trackable(BlastsKey)] public const string BlastsKey = "Blasts";
    [Trackable(YardsKey)] public const string YardsKey = "Yards Unlocked";

    int _taps;
    int _blasts;
    int _yards = -1;

    protected override void OnStart()
    {
        _taps = FarmStats.Taps;
        _blasts = FarmStats.Blasts;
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
        ReportYards();
    }

    void ReportYards()
    {
        var levels = Game.Instance?.GetCustomLevelsManager();
        if (levels == null) return;
        var created = levels.CreatedLevels;
        int open = 0;
        for (int i = 0; i < created.Count; i++)
        {
            if (created[i] is { IsAlive: true } level && level.levelLocker is { isLocked: false }) open++;
        }
        if (open == _yards) return;
        _yards = open;
        VariableTracker.UpdateValue(YardsKey, open);
    }
}
