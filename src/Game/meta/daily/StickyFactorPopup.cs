using System.Globalization;
using FarmFactory.Engine;
using Main.Meta;
using Main.Meta.Economic;
using Main.Meta.Economic.Rewards;
using Main.Meta.StickyFactor;
using Main.Saving;
using Main.UI.Popups;

namespace Main.UI.StickyFactor;

/// <summary>
/// The daily reward: a row of days with the collected ones ticked, and a button that collects the waiting
/// reward or closes the popup. A reward becomes available when the daily timer has run out and somebody asks.
/// </summary>
public class StickyFactorPopup : Popup
{
    public const string PREFS_TIMER_KEY = "Meta.Daily.Timer";
    public const string PREFS_CAN_EARN_KEY = "Meta.Daily.CanTake";
    public const string PREFS_LAST_EARN_COUNT_KEY = "Meta.Daily.LEarnCount";


    public DailyRewardView[] _dailyRewardViews = [];
    public UiText? _collectText;
    public UiImage? _collectTextBg;
    public UiButton? _collectButton;
    public Color _canCollectColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color _collectedColor = new(1f, 1f, 1f, 1f);
    public string _canCollectText = "collect!";
    public string _collectedText = "close";

    static RealTimeTimer? _realTimeTimer;
    static bool? _canEarn;
    // The cached flag belongs to one store: a new run (or a test's fresh store) reads it again.
    static IPreferences? s_canEarnStore;

    [NotCloned] StickyFactorConfig? _config;

    public static bool CanEarn
    {
        get
        {
            if (_canEarn is not { } cached || !ReferenceEquals(s_canEarnStore, Preferences.Store))
            {
                s_canEarnStore = Preferences.Store;
                cached = SaveSystem.Load(PREFS_CAN_EARN_KEY, 1) == 1;
                _canEarn = cached;
            }
            return cached;
        }
        set
        {
            s_canEarnStore = Preferences.Store;
            _canEarn = value;
            SaveSystem.Save(PREFS_CAN_EARN_KEY, value ? 1 : 0);
        }
    }

    /// <summary>Drops the timer and flag read from the save, so the next use reads the store in use now (another game's).</summary>
    public static void ForgetLoaded()
    {
        _realTimeTimer = null;
        _canEarn = null;
        s_canEarnStore = null;
    }

    /// <summary>The number of days ticked off in the current cycle.</summary>
    public static int EarnedCount => SaveSystem.Load(PREFS_LAST_EARN_COUNT_KEY, 0);

    /// <summary>The daily timer (created on first need).</summary>
    public static RealTimeTimer Timer =>
        _realTimeTimer ??= new RealTimeTimer(PREFS_TIMER_KEY, StickyFactorConfig.Instance.DelayBetweenNextRewardInSeconds);

    public static bool CanShow()
    {
        RequestToResetBlocker();
        return CanEarn;
    }

    internal static void RequestToResetBlocker()
    {
        var timer = Timer;
        if (!timer.IsTimeOut()) return;
        CanEarn = true;
        timer.ResetTimerToNow();
        if (EarnedCount >= StickyFactorConfig.Instance.Rewards.Upgrades.Length)
            SaveSystem.Save(PREFS_LAST_EARN_COUNT_KEY, 0);
    }

    /// <summary>Back to the state of a fresh run.</summary>
    public static void ResetState()
    {
        _realTimeTimer = null;
        _canEarn = null;
        s_canEarnStore = null;
    }

    protected override void OnAwake()
    {
        _config = StickyFactorConfig.Instance;
        _collectButton?.OnClick.AddListener(CollectButton);
    }

    protected override void OnEnabled() => RequestToResetBlocker();

    protected override void OnPopupStart()
    {
        RequestToResetBlocker();
        UpdateViews();
    }

    public void CollectButton()
    {
        if (CanEarn) Collect();
        else Close();
    }

    /// <summary>Pays the waiting reward. Only a purchase that went through ticks the day and ends the wait.</summary>
    void Collect()
    {
        SoundPlayerHook.PlayClick();
        var rewards = (_config ?? StickyFactorConfig.Instance).Rewards;
        int day = rewards.CurrentUpgradeIndex;
        if (!rewards.TryBuy())
        {
            Log.Warning("Daily reward: the reward could not be paid; it stays waiting");
            return;
        }
        CanEarn = false;
        SaveSystem.Save(PREFS_LAST_EARN_COUNT_KEY, day + 1);
        ScheduleReminder();
        UpdateViews();
    }

    // One second past the end: the timer counts as run out only once its whole period has passed.
    static void ScheduleReminder()
    {
        var at = WallClock.Now + Timer.RemainingTime + TimeSpan.FromSeconds(1);
        var config = StickyFactorConfig.Instance;
        PushNotifications.SendDefaultNotify(config.ReminderTitle, config.ReminderText, at);
    }

    public void UpdateViews()
    {
        int count = EarnedCount;
        var products = (_config ?? StickyFactorConfig.Instance).Rewards.Products;
        // Today is the day to collect while a reward waits, else the one collected last.
        int today = CanEarn ? count : count - 1;
        for (int i = 0; i < products.Length && i < _dailyRewardViews.Length; i++)
        {
            _dailyRewardViews[i]?.UpdateView(products[i], i, i < count);
            _dailyRewardViews[i]?.MarkToday(i == today);
        }
        UpdateButton();
    }

    void UpdateButton()
    {
        bool canEarn = CanEarn;
        if (_collectText != null) _collectText.Text = canEarn ? _canCollectText : _collectedText;
        if (_collectTextBg != null) _collectTextBg.Color = canEarn ? _canCollectColor : _collectedColor;
    }
}

/// <summary>One day of the row: its number, its reward, and a tick once collected.</summary>
public class DailyRewardView : Behaviour
{
    public UiText? _dayText;
    public string _dayTextFormat = "day {0}";
    public UiText? _header;
    /// <summary>Shows the day's amount (the cell's own binding of its reward).</summary>
    public UiText? _rewardText;
    /// <summary>A coin for coins, a star for anything else (a skin, a look, a chest).</summary>
    public UiImage? _rewardIcon;
    public SceneObject? _earnedToggle;
    /// <summary>Shown on the day that is today.</summary>
    public SceneObject? _todayMark;
    [NotCloned] bool _isEarned;
    [NotCloned] IReward? _reward;

    public bool IsEarned => _isEarned;

    public bool IsToday => _todayMark is { ActiveSelf: true };

    public void MarkToday(bool today)
    {
        if (_todayMark != null && _todayMark.ActiveSelf != today) _todayMark.SetActive(today);
    }
    public IReward? Reward => _reward;

    public void UpdateView(IReward reward, int dayIndex, bool isEarned)
    {
        if (_dayText != null) _dayText.Text = string.Format(CultureInfo.InvariantCulture, _dayTextFormat, dayIndex + 1);
        _earnedToggle?.SetActive(isEarned);
        _reward = reward;
        _isEarned = isEarned;
        if (_rewardText != null) _rewardText.Text = Describe(reward);
        if (_rewardIcon != null) _rewardIcon.Icon = reward is CurrencyReward ? UiIcon.Coin : UiIcon.Star;
    }

    /// <summary>What a day's cell says of its reward: the amount of coins, the skin or look it opens, or both of a chest.</summary>
    public static string Describe(IReward? reward) => reward switch
    {
        CurrencyReward coins => coins.Amount.ToString("N0", CultureInfo.InvariantCulture),
        UnlockSkin skin => skin.SkinName.Length > 0 ? skin.SkinName : "Skin",
        UnlockVisual look => look.Title.Length > 0 ? look.Title : "New look",
        ChestReward chest => chest.Rewards.Length == 0 ? "Chest" : string.Join(" + ", chest.Rewards.Select(Describe)),
        _ => "Gift",
    };
}
