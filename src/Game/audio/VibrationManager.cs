using FarmFactory.Engine;

/// <summary>
/// The game's haptics front. Its state is class-wide: the switch, the availability and the wait
/// between two haptics, so bursts of events give one buzz.
/// </summary>
public class VibrationManager : Behaviour
{
    public const string PrefsKey = "Vibration.enabled";

    /// <summary>Minimum seconds between two haptics.</summary>
    public float _vibrationMinTime = 0.16f;

    static Timer? _delayTimer;
    static VibrationManager? s_timerOwner;
    static bool _isActive;
    static bool isVibrationAvailable = true;

    public static event Action<bool>? StateUpdated;

    public static int VibrationEnabledPersistent
    {
        get => Preferences.GetInt(PrefsKey, 1);
        set => Preferences.SetInt(PrefsKey, value);
    }

    /// <summary>Whether haptics are on for this run (read from the switch at start-up).</summary>
    public static bool IsActive => _isActive;

    internal static bool IsVibrationAvailable => isVibrationAvailable;

    protected override void OnCreated()
    {
        _delayTimer = new Timer(_vibrationMinTime);
        s_timerOwner = this;
        if (GetSDKLevel() <= 8)
            isVibrationAvailable = false;
    }

    protected override void OnTick()
    {
        // Only the manager that made the timer runs it down, so two managers don't double its speed.
        if (s_timerOwner == this && _delayTimer is { currentTime: > 0f } timer)
            timer.Update(Time.DeltaTime);
    }

    protected override void OnDestroyed()
    {
        if (s_timerOwner == this)
            s_timerOwner = null;
    }

    /// <summary>Requests one haptic of a kind (4 is a light impact); dropped while off, unavailable or too soon.</summary>
    public static void Vibrate(int type)
    {
        if (!_isActive || !isVibrationAvailable)
            return;
        if (_delayTimer != null && !_delayTimer.IsFinish())
            return;
        HapticsPlatform.Current.PlayHaptic(type);
        _delayTimer?.Reload();
    }

    /// <summary>Reads the stored switch; run once per run after the first scene has loaded.</summary>
    public static void Init() => SetActive(VibrationEnabledPersistent == 1);

    public static void SetActive(bool state)
    {
        VibrationEnabledPersistent = state ? 1 : 0;
        _isActive = state;
        StateUpdated?.Invoke(state);
    }

    /// <summary>New minimum interval; the next haptic waits the whole of it.</summary>
    public static void ChangeTime(float _time)
    {
        if (_delayTimer == null)
            _delayTimer = new Timer(_time);
        else
            _delayTimer.ChangeInitTime(_time);
    }

    public static void CancelAll() => HapticsPlatform.Current.CancelAndroidVibrations();

    public static int GetSDKLevel() => HapticsPlatform.Current.GetSdkLevel();

    /// <summary>Back to the state of a fresh run.</summary>
    internal static void ResetState()
    {
        _delayTimer = null;
        s_timerOwner = null;
        _isActive = false;
        isVibrationAvailable = true;
        StateUpdated = null;
    }
}

public static class VibrationManagerExtensions
{
    /// <summary>Lets scene code ask the manager it holds: <c>Game.GetVibrationManager().Vibrate(4)</c>.</summary>
    public static void Vibrate(this VibrationManager manager, int type) => VibrationManager.Vibrate(type);
}
