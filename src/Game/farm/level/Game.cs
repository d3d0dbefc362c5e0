/*
 * Gives farm code one place to reach the coins, the yard row and haptics through Game.Instance,
 * which is set at creation; the references may be null, so callers check them.
 */
using FarmFactory.Engine;
using Main.Meta.Economic.Currencies;

/// <summary>Scene look-up for the farm: coins, the level row and haptics.</summary>
public sealed class Game : Behaviour
{
    public static Game? Instance { get; private set; }

    public Currency? currency;
    public CustomLevelsManager? customLevelsManager;
    public VibrationManager? vibrationManager;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        // Leaves the reference alone if a newer Game has taken it over.
        if (Instance == this) Instance = null;
    }

    public Level? GetCurrentLevel() => customLevelsManager?.GetCurrentLevel();
    public Currency? GetCurrency() => currency;
    public CustomLevelsManager? GetCustomLevelsManager() => customLevelsManager;
    public VibrationManager? GetVibrationManager() => vibrationManager;
}
