/// <summary>
/// Running counts of what happened on the farm, for run summaries and balancing. Plain fields, so bumping them
/// from gameplay costs nothing; reset at the start of each run.
/// </summary>
public static class FarmStats
{
    public const int MaxYards = 16;

    public static int Taps;
    public static int Blasts;
    public static int ThrownOut;
    public static int Swallowed;
    public static int ItemsCollected;
    public static int UpgradesBought;
    /// <summary>Coins credited by goods' labels reaching the counter (not what was spent, nor coins from elsewhere).</summary>
    public static long CoinsEarned;

    /// <summary>Game seconds at which each yard (by row index) was unlocked in this run; NaN when it was not.</summary>
    public static readonly float[] UnlockSeconds = NewUnlocks();

    static float[] NewUnlocks()
    {
        var a = new float[MaxYards];
        Array.Fill(a, float.NaN);
        return a;
    }

    public static void RecordUnlock(int yardIndex, float seconds)
    {
        if (yardIndex >= 0 && yardIndex < MaxYards && float.IsNaN(UnlockSeconds[yardIndex])) UnlockSeconds[yardIndex] = seconds;
    }

    public static void Reset()
    {
        Taps = Blasts = ThrownOut = Swallowed = ItemsCollected = UpgradesBought = 0;
        CoinsEarned = 0;
        Array.Fill(UnlockSeconds, float.NaN);
    }
}
