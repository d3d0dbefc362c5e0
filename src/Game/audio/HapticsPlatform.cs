using FarmFactory.Engine;

/// <summary>What the game asks of the device's haptics; knows nothing of scenes or frames.</summary>
public interface IHapticsPlatform
{
    /// <summary>Plays a haptic of a kind: 0 selection, 1 success, 2 warning, 3 failure, 4 light, 5 medium, 6 heavy impact, 7 none.</summary>
    void PlayHaptic(int kind);

    void CancelAndroidVibrations();

    /// <summary>The Android API level ("android.os.Build$VERSION".SDK_INT).</summary>
    int GetSdkLevel();

    void InitVibrationUtility();

    /// <summary>A 100-millisecond pulse on a phone.</summary>
    void VibratePeek();
}

public static class HapticsPlatform
{
    static IHapticsPlatform s_current = new DesktopHaptics();

    public static IHapticsPlatform Current
    {
        get => s_current;
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Reset() => s_current = new DesktopHaptics();
}

/// <summary>
/// Desktops have no vibration service: haptics become camera-shake requests, with the same switch and
/// the same minimum interval as on a phone.
/// </summary>
public sealed class DesktopHaptics : IHapticsPlatform
{
    /// <summary>Answers the level query as a device that supports haptics.</summary>
    public const int ReportedSdkLevel = 34;

    public const float DefaultMinInterval = 0.16f;

    readonly Func<double> _now;
    double _last = double.NegativeInfinity;

    /// <param name="now">Seconds from any fixed point; the running world's unscaled clock when absent, so a
    /// seeded run shakes (and taps through the shaken camera) the same way every time.</param>
    public DesktopHaptics(Func<double>? now = null) => _now = now ?? (static () => Time.UnscaledNow);

    /// <summary>Strength (0..1) and duration in seconds of each shake.</summary>
    public static event Action<float, float>? CameraShakeRequested;

    public float MinInterval { get; set; } = DefaultMinInterval;

    public void PlayHaptic(int kind)
    {
        var (strength, duration) = kind switch
        {
            0 => (0.05f, 0.05f),
            1 => (0.15f, 0.12f),
            2 => (0.25f, 0.15f),
            3 => (0.35f, 0.2f),
            4 => (0.1f, 0.08f),
            5 => (0.2f, 0.1f),
            6 => (0.4f, 0.15f),
            _ => (0f, 0f),
        };
        if (duration > 0f)
            Shake(strength, duration);
    }

    public void CancelAndroidVibrations() { }

    public int GetSdkLevel() => ReportedSdkLevel;

    public void InitVibrationUtility() { }

    public void VibratePeek() => Shake(0.15f, 0.1f);

    void Shake(float strength, float duration)
    {
        if (Preferences.GetInt(VibrationManager.PrefsKey, 1) != 1)
            return;
        double now = _now();
        // A clock that went back belongs to a new world: the old wait does not carry over.
        if (now >= _last && now - _last < MinInterval)
            return;
        _last = now;
        CameraShakeRequested?.Invoke(strength, duration);
    }
}

/// <summary>Remembers every call; the double for tests.</summary>
public sealed class RecordingHaptics : IHapticsPlatform
{
    public List<int> Haptics { get; } = [];

    public int SdkLevel { get; set; } = DesktopHaptics.ReportedSdkLevel;

    public int CancelCount { get; private set; }

    public int InitCount { get; private set; }

    public int PeekCount { get; private set; }

    public void PlayHaptic(int kind) => Haptics.Add(kind);

    public void CancelAndroidVibrations() => CancelCount++;

    public int GetSdkLevel() => SdkLevel;

    public void InitVibrationUtility() => InitCount++;

    public void VibratePeek() => PeekCount++;
}
