using FarmFactory.Engine;
using Main.Saving;

namespace Main.Meta.Quests;

/// <summary>
/// Hands out a set's quests: a fresh set when its period has run out, and, when the set tops itself up
/// (<see cref="QuestsConfig.QuestsTypeInfo.RefillSeconds"/>), one new quest that long after a quest left it. Works
/// without the quests popup, so quests count from the first start, not from the first time somebody looks.
/// </summary>
public static class QuestHandout
{
    /// <summary>The set's active quests, in the manager's order, into <paramref name="into"/>.</summary>
    public static void ActiveOf(QuestsConfig.QuestsTypeInfo info, List<QuestData> into)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var data in QuestManager.QuestsData)
            if (info.Contains(data.Scriptable)) into.Add(data);
    }

    /// <summary>
    /// When the set's period has run out: restarts it, drops the set's old quests and hands out a fresh set.
    /// <paramref name="canGive"/> can hold back quests that cannot be done now. True when it handed out.
    /// </summary>
    public static bool Refresh(RealTimeTimer timer, QuestsConfig.QuestsTypeInfo info, Func<Quest, bool>? canGive = null)
    {
        ArgumentNullException.ThrowIfNull(timer);
        ArgumentNullException.ThrowIfNull(info);
        if (!timer.IsTimeOut()) return false;
        // Restarted first: the change notifications below come back to the callers and find the timer fresh.
        timer.ResetTimerToNow();
        var old = new List<QuestData>();
        ActiveOf(info, old);
        foreach (var data in old) QuestManager.RemoveQuest(data);

        int count = (int)Math.Min(info.AddedQuestCount, (uint)int.MaxValue);
        if (count > info.Quests.Length)
        {
            Log.Warning("массив квестов меньше чем количество добавляемых квестов");
            count = info.Quests.Length;
        }
        var given = new List<QuestData>();
        for (int i = 0; i < count; i++)
        {
            var quest = Pick(info, given, canGive, avoid: null);
            if (quest == null) break;
            given.Add(QuestManager.GiveQuest(quest));
        }
        return true;
    }

    /// <summary>
    /// Tops the set up: while it has fewer than its count, a wait of <see cref="QuestsConfig.QuestsTypeInfo.RefillSeconds"/>
    /// runs (saved under <paramref name="waitKey"/>), and at its end one quest comes. True when one came.
    /// </summary>
    public static bool Refill(string waitKey, QuestsConfig.QuestsTypeInfo info, Func<Quest, bool>? canGive = null, Quest? avoid = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(waitKey);
        ArgumentNullException.ThrowIfNull(info);
        if (info.RefillSeconds == 0) return false;
        var active = new List<QuestData>();
        ActiveOf(info, active);
        if (active.Count >= info.AddedQuestCount)
        {
            if (SaveSystem.HasKey(waitKey)) SaveSystem.DeleteKey(waitKey);
            return false;
        }
        var wait = new RealTimeTimer(waitKey, info.RefillSeconds);
        if (!SaveSystem.HasKey(waitKey))
        {
            wait.ResetTimerToNow();
            return false;
        }
        if (!wait.IsTimeOut()) return false;
        var quest = Pick(info, active, canGive, avoid);
        if (quest == null)
        {
            wait.ResetTimerToNow();
            return false;
        }
        // The wait moves on before the quest is given: the change notification comes back here and must find it fresh.
        if (active.Count + 1 < info.AddedQuestCount) wait.ResetTimerToNow();
        else SaveSystem.DeleteKey(waitKey);
        QuestManager.GiveQuest(quest);
        return true;
    }

    /// <summary>Time left until the set's next quest comes, or null when none is on its way.</summary>
    public static TimeSpan? RefillIn(string waitKey, QuestsConfig.QuestsTypeInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (info.RefillSeconds == 0 || !SaveSystem.HasKey(waitKey)) return null;
        var wait = new RealTimeTimer(waitKey, info.RefillSeconds);
        wait.IsTimeOut();
        var left = wait.RemainingTime;
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    /// <summary>
    /// A random quest of the pool that is not active and not <paramref name="avoid"/>, preferring one that counts
    /// something no active quest counts, so two near-copies ("tap 60", "tap 150") do not sit side by side.
    /// </summary>
    public static Quest? Pick(QuestsConfig.QuestsTypeInfo info, IReadOnlyList<QuestData> active, Func<Quest, bool>? canGive, Quest? avoid)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(active);
        var shuffled = (Quest[])info.Quests.Clone();
        for (int n = shuffled.Length; n >= 2; n--)
        {
            int j = GameRandom.Range(0, n);
            (shuffled[n - 1], shuffled[j]) = (shuffled[j], shuffled[n - 1]);
        }
        Quest? fallback = null, last = null;
        foreach (var quest in shuffled)
        {
            if (quest == null || IsActive(quest, active) || (canGive != null && !canGive(quest))) continue;
            if (quest == avoid)
            {
                last = quest;
                continue;
            }
            if (!CountsSameAs(quest, active)) return quest;
            fallback ??= quest;
        }
        return fallback ?? last;
    }

    static bool IsActive(Quest quest, IReadOnlyList<QuestData> active)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].Scriptable == quest) return true;
        return false;
    }

    static bool CountsSameAs(Quest quest, IReadOnlyList<QuestData> active)
    {
        string key = quest.AttachedVariable?.Key ?? "";
        for (int i = 0; i < active.Count; i++)
            if (active[i].Scriptable?.AttachedVariable?.Key == key) return true;
        return false;
    }
}

/// <summary>
/// Keeps a game's quests going while it runs: hands the sets out at the first start, refreshes and tops them up
/// every second, popup open or not, and takes out a quest that <see cref="CanGive"/> says can no longer be done. <see cref="Game"/> picks whose sets, as <c>QuestsPopup.QuestsGame</c> does.
/// </summary>
public sealed class QuestsKeeper : Behaviour
{
    public const float IntervalSeconds = 1f;

    /// <summary>Whose sets: a game named in the sets asset, or empty for the main game's.</summary>
    public string Game = "";

    /// <summary>Holds back quests that cannot be done now (a yard to unlock when every yard is open).</summary>
    [NotCloned] public Func<Quest, bool>? CanGive;

    [NotCloned] float _since = IntervalSeconds;
    [NotCloned] readonly Quest?[] _lastCollected = new Quest?[2];
    [NotCloned] readonly List<QuestData> _scratch = new();

    protected override void OnEnabled() => QuestManager.QuestRemoved += Remember;

    protected override void OnDisabled() => QuestManager.QuestRemoved -= Remember;

    void Remember(QuestData data, int index)
    {
        var (daily, weekly) = QuestsConfig.Instance.SetsOf(Game);
        if (daily.Contains(data.Scriptable)) _lastCollected[0] = data.Scriptable;
        else if (weekly.Contains(data.Scriptable)) _lastCollected[1] = data.Scriptable;
    }

    protected override void OnTick()
    {
        _since += Time.UnscaledDeltaTime;
        if (_since < IntervalSeconds) return;
        _since = 0f;
        KeepUp();
    }

    /// <summary>Refreshes and tops up both sets now.</summary>
    public void KeepUp()
    {
        QuestsConfig.QuestsTypeInfo daily, weekly;
        try
        {
            (daily, weekly) = QuestsConfig.Instance.SetsOf(Game);
        }
        catch (KeyNotFoundException e)
        {
            Log.Error(e.Message);
            Enabled = false;
            return;
        }
        Keep(daily, Main.UI.Quests.QuestsPopup.PREFS_KEY_DAILY, 0);
        Keep(weekly, Main.UI.Quests.QuestsPopup.PREFS_KEY_WEEKLY, 1);
    }

    void Keep(QuestsConfig.QuestsTypeInfo info, string key, int set)
    {
        string timerKey = Main.UI.Quests.QuestsPopup.TimerKey(key, Game);
        QuestHandout.Refresh(new RealTimeTimer(timerKey, info.RefusedTimeSeconds), info, CanGive);
        DropUndoable(info);
        QuestHandout.Refill(RefillKey(timerKey), info, CanGive, _lastCollected[set]);
    }

    // A quest that can no longer be done (the last yard opened while it waited) leaves its slot to one that can.
    void DropUndoable(QuestsConfig.QuestsTypeInfo info)
    {
        if (CanGive == null) return;
        _scratch.Clear();
        QuestHandout.ActiveOf(info, _scratch);
        foreach (var data in _scratch)
            if (!data.IsCompleted && data.Scriptable is { } quest && !CanGive(quest)) QuestManager.RemoveQuest(data);
        _scratch.Clear();
    }

    /// <summary>Where a set's wait for its next quest is saved, beside its refresh timer.</summary>
    public static string RefillKey(string timerKey) => timerKey + ".Refill";
}
