using System.Globalization;
using FarmFactory.Engine;
using Main.Meta;
using Main.Meta.Quests;
using Main.UI.Economic;
using Main.UI.Popups;

namespace Main.UI.Quests;

/// <summary>The quests popup: a daily and a weekly section, each refreshing its set when its period has passed.</summary>
public class QuestsPopup : Popup
{
    public const string PREFS_KEY_DAILY = "Meta.QuestsRefushTime.Daily";
    public const string PREFS_KEY_WEEKLY = "Meta.QuestsRefushTime.Weekly";

    public QuestsSection? _dailySecton;
    public QuestsSection? _weeklySecton;
    public UiButton? CloseButton;

    /// <summary>
    /// Whose sets the popup shows: a game named in the sets asset (its timers get its name). Empty: the sets named
    /// after the active scene if the asset has them, else the main game's.
    /// </summary>
    public string QuestsGame = "";

    [NotCloned] string _shownGame = "";

    public string ShownGame => _shownGame;

    protected override void OnAwake()
    {
        CloseButton?.OnClick.AddListener(Close);
        QuestsConfig.QuestsTypeInfo daily, weekly;
        var config = QuestsConfig.Instance;
        _shownGame = QuestsGame;
        if (string.IsNullOrEmpty(_shownGame) && World.Current.SceneManager.ActiveScene?.Name is { } scene && config.Games.ContainsKey(scene))
            _shownGame = scene;
        try
        {
            (daily, weekly) = config.SetsOf(_shownGame);
        }
        catch (KeyNotFoundException e)
        {
            // The popup opens empty rather than not at all.
            Log.Error(e.Message);
            daily = weekly = new QuestsConfig.QuestsTypeInfo();
        }
        InitSection(_dailySecton, TimerKey(PREFS_KEY_DAILY, _shownGame), daily);
        InitSection(_weeklySecton, TimerKey(PREFS_KEY_WEEKLY, _shownGame), weekly);
    }

    // A game without a set (no pool, or nothing given from it) shows no empty section for it.
    static void InitSection(QuestsSection? section, string timerKey, QuestsConfig.QuestsTypeInfo info)
    {
        if (section == null) return;
        bool any = info.Quests.Length > 0 && info.AddedQuestCount > 0;
        if (section.Object.ActiveSelf != any) section.Object.SetActive(any);
        if (any) section.Init(timerKey, info);
    }

    protected override void OnPopupStart() { }

    public static string TimerKey(string key, string game) => string.IsNullOrEmpty(game) ? key : key + "." + game;
}

/// <summary>One set's part of the popup: its header with the time to the next refresh, and a fixed row of quest slots.</summary>
public class QuestsSection : Behaviour
{
    public QuestsSectionHeader? _header;
    public QuestPresentor[] _questPresentors = [];

    [NotCloned] RealTimeTimer? _timer;
    [NotCloned] QuestsConfig.QuestsTypeInfo? _info;
    [NotCloned] bool _subscribed;
    [NotCloned] readonly List<QuestData> _scratch = new();

    public RealTimeTimer? Timer => _timer;

    public void Init(string timerKey, QuestsConfig.QuestsTypeInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        _timer = new RealTimeTimer(timerKey, info.RefusedTimeSeconds);
        _info = info;
        UpdateData();
        Subscribe();
    }

    protected override void OnEnabled()
    {
        if (_info == null) return;
        Subscribe();
        UpdateData();
    }

    protected override void OnDisabled()
    {
        if (!_subscribed) return;
        _subscribed = false;
        QuestManager.AnyQuestDataChanged -= UpdateData;
    }

    void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        QuestManager.AnyQuestDataChanged += UpdateData;
    }

    public void UpdateData()
    {
        if (_timer == null || _info == null) return;
        RequestToResetQuests();
        int shown = UpdateQuests();
        _header?.SectionUpdate(_timer, shown > 0, QuestHandout.RefillIn(QuestsKeeper.RefillKey(_timer.PrefsKey), _info));
    }

    void RequestToResetQuests()
    {
        QuestHandout.Refresh(_timer!, _info!);
        QuestHandout.Refill(QuestsKeeper.RefillKey(_timer!.PrefsKey), _info!);
    }

    /// <summary>The number of quests the section shows.</summary>
    public int Shown { get; private set; }

    int UpdateQuests()
    {
        _scratch.Clear();
        foreach (var data in QuestManager.QuestsData)
            if (_info!.Contains(data.Scriptable)) _scratch.Add(data);
        for (int i = 0; i < _questPresentors.Length; i++)
        {
            var slot = _questPresentors[i];
            if (slot == null) continue;
            bool used = i < _scratch.Count;
            if (slot.Object.ActiveSelf != used) slot.Object.SetActive(used);
            if (used) slot.UpdateView(_scratch[i]);
        }
        Shown = Math.Min(_scratch.Count, _questPresentors.Length);
        _scratch.Clear();
        return Shown;
    }
}

/// <summary>
/// A section's header: hours and minutes to the set's next refresh, or minutes and seconds to its next quest while
/// one is on its way; and, once every quest of the set is done, a line that says so.
/// </summary>
public class QuestsSectionHeader : Behaviour
{
    public UiText? _time;
    public string _sectionHeaderTextFormat = "{0}:{1}";
    /// <summary>While a quest is on its way: {0} minutes, {1} seconds.</summary>
    public string _refillTextFormat = "Next in {0}:{1}";
    /// <summary>Shown while the section has no quest left.</summary>
    public UiText? _doneText;
    /// <summary>{0}: when the next quest comes ("1:30", or "23 h 05 min" until the set's refresh).</summary>
    public string _doneTextFormat = "All done! More quests soon.";

    public void SectionUpdate(RealTimeTimer timer, bool isAnyQuestReceived, TimeSpan? refillIn = null)
    {
        ArgumentNullException.ThrowIfNull(timer);
        if (_time != null)
            _time.Text = refillIn is { } r ? FormatShort(_refillTextFormat, r) : Format(_sectionHeaderTextFormat, timer.RemainingTime);
        if (_doneText != null)
        {
            if (_doneText.Enabled == isAnyQuestReceived) _doneText.Enabled = !isAnyQuestReceived;
            if (!isAnyQuestReceived)
            {
                string when = refillIn is { } soon ? FormatShort("{0}:{1}", soon) : Format("{0} h {1} min", timer.RemainingTime);
                _doneText.Text = string.Format(CultureInfo.InvariantCulture, _doneTextFormat, when);
            }
        }
    }

    /// <summary>Whole minutes and zero-padded seconds, rounded up so the label never reads 0:00 before the end.</summary>
    public static string FormatShort(string format, TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        long seconds = (long)Math.Ceiling(remaining.TotalSeconds);
        return string.Format(CultureInfo.InvariantCulture, format, seconds / 60, (seconds % 60).ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>Whole hours and zero-padded minutes; a period already over reads 0:00.</summary>
    public static string Format(string format, TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        long hours = (long)Math.Floor(remaining.TotalHours);
        return string.Format(CultureInfo.InvariantCulture, format, hours, remaining.Minutes.ToString("00", CultureInfo.InvariantCulture));
    }
}

/// <summary>One quest slot: title, progress bar, reward, and the button that collects a completed quest.</summary>
public class QuestPresentor : Behaviour
{
    public UiText? _headerText;
    public UiImage? _icon;
    public QuestProgressBar? _progressBar;
    public RewardPresentor? pricePresentor;
    public UiButton? _collectButton;

    [NotCloned] QuestData? _data;

    public QuestData? Data => _data;

    protected override void OnCreated() => _collectButton?.OnClick.AddListener(EarnRewardButton);

    public void UpdateView(QuestData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        var quest = data.Scriptable;
        if (_headerText != null) _headerText.Text = quest?.HeaderName ?? "";
        var (current, target) = BarFigures(data);
        _progressBar?.UpdateView(current, target);
        pricePresentor?.UpdateView(quest?.Reward);
    }

    /// <summary>What the bar shows: the quest's own count against its target, so it fills exactly when the quest completes.</summary>
    public static (int Current, int Target) BarFigures(QuestData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return (Whole(data.Value), Whole(data.TargetScore));
    }

    static int Whole(float v) => v >= int.MaxValue ? int.MaxValue : v > 0f ? (int)MathF.Floor(v) : 0;

    /// <summary>Pays a completed quest and removes it. A quest no longer active (collected, expired, refreshed) pays nothing.</summary>
    public void EarnRewardButton()
    {
        var data = _data;
        if (data == null || !QuestManager.QuestsData.Contains(data) || data.Progress < 1f) return;
        SoundPlayerHook.PlayClick();
        data.Scriptable?.Reward?.TakeReward();
        QuestManager.RemoveQuest(data);
    }
}

/// <summary>A quest's bar: a fill, "current/target" or the collect text, and a mark shown once complete.</summary>
public class QuestProgressBar : Behaviour
{
    public UiText? _progressText;
    public string _progressTextFormat = "{0}/{1}";
    public string _completedText = "Collect!";
    public SceneObject? _completed;
    public UiImage? _filling;

    public void UpdateView(int currentValue, int targetValue)
    {
        bool done = currentValue >= targetValue;
        if (_completed != null && _completed.ActiveSelf != done) _completed.SetActive(done);
        if (_progressText != null)
            _progressText.Text = done ? _completedText : string.Format(CultureInfo.InvariantCulture, _progressTextFormat, currentValue, targetValue);
        // Nothing to reach is full.
        if (_filling != null) _filling.FillAmount = targetValue > 0 ? Math.Clamp((float)currentValue / targetValue, 0f, 1f) : 1f;
    }
}
