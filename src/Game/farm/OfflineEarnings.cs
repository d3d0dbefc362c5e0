using FarmFactory.Engine;
using Main.Saving;

/// <summary>
/// Coins the factories make while the game is closed. The farm stamps the wall-clock time into the save as it
/// runs; at the next start the time away since that stamp, capped, pays at a modest rate. The coins wait in the
/// save as pending until the player collects them, so closing the game before collecting loses nothing.
/// </summary>
public static class OfflineEarnings
{
    public const string LastSeenKey = FarmSave.Prefix + "lastSeen";
    public const string PendingKey = FarmSave.Prefix + "offlinePending";
    public const string PendingSecondsKey = FarmSave.Prefix + "offlinePendingSeconds";

    /// <summary>Time away beyond this is not paid: a long absence pays the same as three hours.</summary>
    public const double DefaultCapSeconds = 3 * 3600;
    /// <summary>A restart within this is not an absence worth a popup.</summary>
    public const double DefaultMinAwaySeconds = 60;

    public readonly record struct Absence(double CountedSeconds, int Coins);

    /// <summary>
    /// What an absence from <paramref name="lastSeenUnix"/> to <paramref name="nowUnix"/> earns. Nothing without a
    /// stamp, for a short absence, or when the clock now reads earlier than the stamp (set back, or the stamp came
    /// from a clock that ran ahead).
    /// </summary>
    public static Absence Compute(long lastSeenUnix, long nowUnix, double coinsPerSecond,
        double capSeconds = DefaultCapSeconds, double minAwaySeconds = DefaultMinAwaySeconds)
    {
        if (lastSeenUnix <= 0 || !(coinsPerSecond > 0) || !(capSeconds > 0)) return default;
        long away = nowUnix - lastSeenUnix;
        if (away < minAwaySeconds) return default;
        double counted = Math.Min(away, capSeconds);
        double coins = Math.Floor(counted * coinsPerSecond);
        return new Absence(counted, coins >= int.MaxValue ? int.MaxValue : (int)coins);
    }

    public static long NowUnix() => new DateTimeOffset(WallClock.UtcNow).ToUnixTimeSeconds();

    public static long LoadLastSeen() => SaveSystem.Load(LastSeenKey, 0L);
    public static void SaveLastSeen(long unix) => SaveSystem.Save(LastSeenKey, unix);

    /// <summary>Coins earned away and not collected yet; never negative.</summary>
    public static int LoadPending() => Math.Max(0, SaveSystem.Load(PendingKey, 0));
    public static double LoadPendingSeconds() => Math.Max(0, SaveSystem.Load(PendingSecondsKey, 0.0));

    /// <summary>
    /// The stamp to keep when the clock reads <paramref name="nowUnix"/>: never earlier than the saved one, so time
    /// the clock was set back by is not paid again when it is set right; but a saved stamp more than the cap ahead
    /// (a clock that once ran far ahead) gives way to now, or it would hold back every later absence.
    /// </summary>
    public static long NextStamp(long savedUnix, long nowUnix, double capSeconds = DefaultCapSeconds) =>
        savedUnix > nowUnix && savedUnix - nowUnix <= capSeconds ? savedUnix : nowUnix;

    /// <summary>Stamps the clock into the save while the game runs.</summary>
    public static void Stamp(double capSeconds = DefaultCapSeconds) => SaveLastSeen(NextStamp(LoadLastSeen(), NowUnix(), capSeconds));

    /// <summary>
    /// At start: adds what the absence since the saved stamp earned to the pending coins and stamps now, so the same
    /// absence is never paid twice. Returns the pending coins and seconds after the update; the pending coins stay
    /// within what the cap pays at the current rate, however many absences go uncollected.
    /// </summary>
    public static Absence Arrive(double coinsPerSecond, double capSeconds = DefaultCapSeconds, double minAwaySeconds = DefaultMinAwaySeconds)
    {
        long now = NowUnix();
        long saved = LoadLastSeen();
        var earned = Compute(saved, now, coinsPerSecond, capSeconds, minAwaySeconds);
        int pending = LoadPending();
        double seconds = LoadPendingSeconds();
        if (earned.Coins > 0)
        {
            double most = Math.Floor(capSeconds * coinsPerSecond);
            pending = (int)Math.Min(Math.Min(int.MaxValue, most), (long)pending + earned.Coins);
            seconds = Math.Min(capSeconds, seconds + earned.CountedSeconds);
            SaveSystem.Save(PendingKey, pending);
            SaveSystem.Save(PendingSecondsKey, seconds);
        }
        SaveLastSeen(NextStamp(saved, now, capSeconds));
        return new Absence(seconds, pending);
    }

    /// <summary>Hands the pending coins over and clears them; 0 when there were none.</summary>
    public static int TakePending()
    {
        int pending = LoadPending();
        SaveSystem.Save(PendingKey, 0);
        SaveSystem.Save(PendingSecondsKey, 0.0);
        return pending;
    }
}
