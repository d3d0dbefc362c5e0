using FarmFactory.Engine;
using Main.Saving;

namespace Main.Meta;

/// <summary>
/// A persistent wait on the device's local clock: it starts when reset and has timed out once more than its
/// duration has passed since. A timer that was never saved has always timed out.
/// </summary>
public class RealTimeTimer
{
    [Serializable]
    public sealed class SaveData
    {
        /// <summary>The start, as ticks of the local date and time.</summary>
        public long DataForSerializable;
    }

    SaveData _data = new();

    public RealTimeTimer(string prefsKey, uint durationInSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefsKey);
        PrefsKey = prefsKey;
        DurationInSeconds = durationInSeconds;
    }

    public string PrefsKey { get; }

    public uint DurationInSeconds { get; }

    /// <summary>The start of the current period, as last loaded or reset.</summary>
    public DateTime StartedAt => new(StartTicks, DateTimeKind.Local);

    // A stored start outside the calendar (a hand-edited save) reads as the earliest moment, so it has timed out.
    long StartTicks => _data.DataForSerializable is >= 0 and var t && t <= DateTime.MaxValue.Ticks ? t : 0;

    public bool IsTimeOut()
    {
        _data = SaveSystem.HasKey(PrefsKey) ? SaveSystem.Load(PrefsKey, new SaveData()) ?? new SaveData() : new SaveData();
        long elapsed = WallClock.Now.Ticks - StartTicks;
        return elapsed > DurationInSeconds * TimeSpan.TicksPerSecond;
    }

    public void ResetTimerToNow()
    {
        _data = new SaveData { DataForSerializable = WallClock.Now.Ticks };
        SaveSystem.Save(PrefsKey, _data);
    }

    /// <summary>Time left of the period as last loaded or reset; negative once it has passed.</summary>
    public TimeSpan RemainingTime =>
        TimeSpan.FromTicks(StartTicks + DurationInSeconds * TimeSpan.TicksPerSecond - WallClock.Now.Ticks);
}
