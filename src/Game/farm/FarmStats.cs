using FarmFactory.Engine;

/// <summary>
/// Running counts of what happened on the farm, for run summaries and balancing. They belong to the world (one run),
/// so a new run starts from zero without a reset; bumping one costs a look-up, no allocation.
/// </summary>
public static class FarmStats
{
    public const int MaxYards = 16;

    sealed class Counts
    {
        public int Taps, Blasts, ThrownOut, Swallowed, ItemsCollected, UpgradesBought;
        public long CoinsEarned;
        public readonly float[] UnlockSeconds = NewUnlocks();
    }

    static Counts Now => World.Current.GetService(static _ => new Counts());

    public static int Taps { get => Now.Taps; set => Now.Taps = value; }
    public static int Blasts { get => Now.Blasts; set => Now.Blasts = value; }
    public static int ThrownOut { get => Now.ThrownOut; set => Now.ThrownOut = value; }
    public static int Swallowed { get => Now.Swallowed; set => Now.Swallowed = value; }
    public static int ItemsCollected { get => Now.ItemsCollected; set => Now.ItemsCollected = value; }
    public static int UpgradesBought { get => Now.UpgradesBought; set => Now.UpgradesBought = value; }
    /// <summary>Coins credited by goods' labels reaching the counter (not what was spent, nor coins from elsewhere).</summary>
    public static long CoinsEarned { get => Now.CoinsEarned; set => Now.CoinsEarned = value; }

    /// <summary>Game seconds at which each yard (by row index) was unlocked in this run; NaN when it was not.</summary>
    public static float[] UnlockSeconds => Now.UnlockSeconds;

    static float[] NewUnlocks()
    {
        var a = new float[MaxYards];
        Array.Fill(a, float.NaN);
        return a;
    }

    public static void RecordUnlock(int yardIndex, float seconds)
    {
        var unlocks = UnlockSeconds;
        if (yardIndex >= 0 && yardIndex < MaxYards && float.IsNaN(unlocks[yardIndex])) unlocks[yardIndex] = seconds;
    }

    /// <summary>Starts the current world's counts afresh.</summary>
    public static void Reset()
    {
        var now = Now;
        now.Taps = now.Blasts = now.ThrownOut = now.Swallowed = now.ItemsCollected = now.UpgradesBought = 0;
        now.CoinsEarned = 0;
        Array.Fill(now.UnlockSeconds, float.NaN);
    }
}
