using Main.Saving;
/// <summary>
/// Keys of what a player earns per yard: progress, unlocks and the three upgrade levels.
/// One set of keys per yard index in the row, so re-authoring a yard's contents keeps the save valid.
/// </summary>
public static class FarmSave
{
    public const string Prefix = "Farm.";

    public static string PointsKey(int yard) => Prefix + yard + ".points";
    public static string UnlockedKey(int yard) => Prefix + yard + ".unlocked";
    public static string UpgradeKey(int yard, string track) => Prefix + yard + ".upgrade." + track;

    public const string Grow = "grow";
    public const string Taps = "taps";
    public const string Prod = "prod";

    public static int LoadPoints(int yard, int fallback) => SaveSystem.Load(PointsKey(yard), fallback);
    public static void SavePoints(int yard, int points) => SaveSystem.Save(PointsKey(yard), points);

    public static bool LoadUnlocked(int yard) => SaveSystem.Load(UnlockedKey(yard), false);
    public static void SaveUnlocked(int yard) => SaveSystem.Save(UnlockedKey(yard), true);

    /// <summary>-1 when the track was never bought in this yard.</summary>
    public static int LoadUpgrade(int yard, string track) => SaveSystem.Load(UpgradeKey(yard, track), -1);
    public static void SaveUpgrade(int yard, string track, int level) => SaveSystem.Save(UpgradeKey(yard, track), level);
}
