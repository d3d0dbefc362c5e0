namespace FarmFactory.Engine;

/// <summary>
/// The one wall clock: real dates for the few things that need them (file stamps, analytics, daily
/// waits). Game time comes from <see cref="GameTime"/>; tests and headless runs can pin this clock.
/// </summary>
public static class WallClock
{
    static Func<DateTime>? s_utcNow;

    public static DateTime UtcNow => s_utcNow?.Invoke() ?? SystemUtcNow();

    public static DateTime Now => UtcNow.ToLocalTime();

    /// <summary>The system's clock, whatever is set: for a clock that runs at an offset from it.</summary>
    public static Func<DateTime> System { get; } = SystemUtcNow;

    /// <summary>Replaces the clock (null restores the system's).</summary>
    public static void Set(Func<DateTime>? utcNow) => s_utcNow = utcNow;

#pragma warning disable RS0030 // the only reader of the system clock
    static DateTime SystemUtcNow() => DateTime.UtcNow;
#pragma warning restore RS0030
}
