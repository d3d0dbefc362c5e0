/*
 * Keeps a running count of kills that starts at zero with each component, and pushes every change
 * to both the label and the variable tracker.
 */
using System.Globalization;
using FarmFactory.Engine;
using Main.Meta.Analytics;

/// <summary>Counts wolves killed on a label and in the tracker's "wolfs kills".</summary>
public sealed class WolfKiller : Behaviour
{
    [Trackable(WolfsKillsKey)]
    public const string WolfsKillsKey = "wolfs kills";

    public UiText? _KillBar;
    int _wolfsKills;

    public int WolfsKills => _wolfsKills;

    protected override void OnStart()
    {
        Refresh();
        VariableTracker.UpdateValue(WolfsKillsKey, 0);
    }

    public void KillWolf()
    {
        _wolfsKills++;
        Refresh();
        VariableTracker.UpdateValue(WolfsKillsKey, _wolfsKills);
    }

    void Refresh()
    {
        // The label is optional; without it the count and tracker still advance.
        if (_KillBar != null) _KillBar.Text = _wolfsKills.ToString(CultureInfo.InvariantCulture);
    }
}
