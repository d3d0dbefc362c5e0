using System.Globalization;
using FarmFactory.Engine;
using Main.Meta.Quests;
using Misc.VariableViews;

namespace Examples.Quests.Scripts;

/// <summary>
/// A plain list of every active quest, one panel each, made from <see cref="Prefab"/> under <see cref="Parent"/>.
/// It only shows the quests: the updater alone advances their lives; the window refreshes on every change and every
/// <see cref="_updateDelay"/> seconds for the countdowns.
/// </summary>
public sealed class QuestsWindow : Behaviour
{
    public QuestPanel? Prefab;
    public Transform? Parent;
    public float _updateDelay = 0.9f;

    [NotCloned] List<QuestPanel> _questPanels = new();
    [NotCloned] float _sinceRefresh;

    public IReadOnlyList<QuestPanel> Panels => _questPanels;

    protected override void OnCreated()
    {
        _questPanels = new List<QuestPanel>(QuestManager.QuestsData.Count);
        Refresh();
    }

    protected override void OnEnabled()
    {
        QuestManager.IsAutoSave = true;
        QuestManager.AnyQuestDataChanged += Refresh;
        _sinceRefresh = 0f;
    }

    protected override void OnDisabled() => QuestManager.AnyQuestDataChanged -= Refresh;

    protected override void OnTick()
    {
        _sinceRefresh += Time.DeltaTime;
        if (_sinceRefresh < _updateDelay) return;
        _sinceRefresh = 0f;
        Refresh();
    }

    public void Refresh()
    {
        var quests = QuestManager.QuestsData;
        while (_questPanels.Count < quests.Count && Prefab != null)
            _questPanels.Add(World.Current.Instantiate(Prefab, Parent ?? Transform));
        for (int i = 0; i < _questPanels.Count; i++)
            _questPanels[i].UpdateData(i < quests.Count ? quests[i] : null);
    }
}

/// <summary>One quest of the window: name, description, a bar, start/current/end values, time left and the earn button.</summary>
public sealed class QuestPanel : Behaviour
{
    public UiText? _questNameText;
    public UiText? _questDescriptionText;
    public Slider? _progressSlider;
    public UiText? _startValueText;
    public UiText? _currentValueText;
    public UiText? _endValueText;
    public UiText? _remainingTimeText;
    public SceneObject? _earnRewardButton;

    [NotCloned] QuestData? _data;

    public QuestData? Data => _data;

    public void UpdateData(QuestData? data)
    {
        _data = data;
        if (data == null)
        {
            if (Object.ActiveSelf) Object.SetActive(false);
            return;
        }
        if (!Object.ActiveSelf) Object.SetActive(true);
        var quest = data.Scriptable;
        Set(_questNameText, quest?.HeaderName ?? "");
        Set(_questDescriptionText, quest?.Description ?? "");
        float progress = data.Progress;
        if (_progressSlider != null) _progressSlider.Value = Math.Clamp(progress, 0f, 1f);
        // All three on one scale: the current value counts from the same start as the end value.
        Set(_startValueText, Number(data.StartValue));
        Set(_currentValueText, Number(data.StartValue + data.Value));
        Set(_endValueText, Number(data.EndValue));
        Set(_remainingTimeText, data.TryGetRemainingTime(out var left) ? RemainingText(left) : "infinity");
        bool earnable = progress >= 1f;
        if (_earnRewardButton != null && _earnRewardButton.ActiveSelf != earnable) _earnRewardButton.SetActive(earnable);
    }

    /// <summary>Whole hours, then zero-padded minutes and seconds.</summary>
    public static string RemainingText(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (long)Math.Floor(left.TotalHours), left.Minutes, left.Seconds);
    }

    /// <summary>Pays the shown quest if it is complete and still active, then removes it.</summary>
    public void CompleteQuest()
    {
        var data = _data;
        if (data == null || !QuestManager.QuestsData.Contains(data) || data.Progress < 1f) return;
        data.Scriptable?.Reward?.TakeReward();
        QuestManager.RemoveQuest(data);
    }

    static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    static void Set(UiText? label, string text)
    {
        if (label != null) label.Text = text;
    }
}

/// <summary>Gives its quest, for a button in a test scene.</summary>
public sealed class AddQuest : Behaviour
{
    public Quest? SO;

    public void Give() => QuestManager.GiveQuest(SO!);
}
