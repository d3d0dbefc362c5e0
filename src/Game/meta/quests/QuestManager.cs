using System.Globalization;
using FarmFactory.Engine;
using Main.Saving;

namespace Main.Meta.Quests;

/// <summary>
/// The active quests, in the order given: saved as "Quests.Count" and "Quests." + index, loaded on first use,
/// their lives ticked by the updater.
/// </summary>
public static class QuestManager
{
    public const string QUESTS_COUNT_KEY = "Quests.Count";
    public const string QUESTS_KEY = "Quests.";

    static List<QuestData>? _questsData;
    static readonly List<QuestData> _expiredScratch = new(10);
    static readonly List<int> _questIndexesForRemove = new(10);

    public static event Action<QuestData, int>? CompletionTimeOut;
    public static event Action<QuestData>? QuestReceived;
    public static event Action<QuestData, int>? QuestRemoved;
    public static event Action? AnyQuestDataChanged;

    public static bool IsAutoSave { get; set; } = true;

    public static List<QuestData> QuestsData => _questsData ??= ReadQuests();

    /// <summary>Drops the list read from the save, so the next use reads the store in use now (another game's).</summary>
    public static void ForgetLoaded() => _questsData = null;

    /// <summary>Forgets the run: the list, the handlers and the auto-save switch.</summary>
    public static void Reset()
    {
        _questsData = null;
        _expiredScratch.Clear();
        _questIndexesForRemove.Clear();
        CompletionTimeOut = null;
        QuestReceived = null;
        QuestRemoved = null;
        AnyQuestDataChanged = null;
        IsAutoSave = true;
    }

    /// <summary>The definition of that name in the configured folder; null (with a warning) when it is missing or broken.</summary>
    public static Quest? FindDefinition(string name)
    {
        string folder = QuestsConfig.Instance.ScriptablesResourcesPath;
        try
        {
            return Quest.Load(folder, name);
        }
        catch (InvalidDataException e)
        {
            Log.Warning(e.Message);
            return null;
        }
    }

    public static void LoadQuests() => _questsData = ReadQuests();

    // A record that is unreadable or names a definition that no longer exists is dropped with a warning; the
    // others keep their places in order, and the next save writes the list without it.
    static List<QuestData> ReadQuests()
    {
        int count = Math.Max(0, SaveSystem.Load(QUESTS_COUNT_KEY, 0));
        var list = new List<QuestData>(Math.Min(count, 64));
        for (int i = 0; i < count; i++)
        {
            string key = Key(i);
            var data = SaveSystem.HasKey(key) ? SaveSystem.Load<QuestData?>(key, null) : null;
            if (data == null)
            {
                Log.Warning($"Saved quest \"{key}\" is missing or unreadable; it is dropped");
                continue;
            }
            if (data.Scriptable == null)
            {
                Log.Warning($"Saved quest \"{key}\" names the quest \"{data.ScriptableName}\", which no longer exists; it is dropped");
                continue;
            }
            // A count read from a clock is not saved on every tick: it is read afresh here.
            if (data.Scriptable.LifeTime is CountedLifeTime { IsCountSaved: false } clock) clock.Tick(data, 0f);
            list.Add(data);
        }
        return list;
    }

    public static QuestData GiveQuest(Quest quest)
    {
        if (quest == null) throw new ArgumentException("quest is null", nameof(quest));
        ulong t = quest.LifeTime is CountedLifeTime counted ? counted.InitStartTime() : 0UL;
        var data = new QuestData(quest, t);
        var list = QuestsData;
        list.Add(data);
        SaveSystem.Save(QUESTS_COUNT_KEY, list.Count);
        SaveSystem.Save(Key(list.Count - 1), data);
        QuestReceived?.Invoke(data);
        AnyQuestDataChanged?.Invoke();
        return data;
    }

    public static void Tick(float dt)
    {
        var list = QuestsData;
        _expiredScratch.Clear();
        _questIndexesForRemove.Clear();
        bool changed = false;
        for (int i = 0; i < list.Count; i++)
        {
            var data = list[i];
            var life = data.Scriptable?.LifeTime;
            if (life is CountedLifeTime counted)
            {
                ulong before = data.Time;
                counted.Tick(data, dt);
                changed |= data.Time != before && counted.IsCountSaved;
            }
            if (life != null && life.Progress(data) >= 1f)
            {
                _expiredScratch.Add(data);
                _questIndexesForRemove.Add(i);
            }
        }
        // Announced after the walk, so a handler that changes the list cannot upset it; removed by identity.
        for (int k = 0; k < _expiredScratch.Count; k++)
        {
            CompletionTimeOut?.Invoke(_expiredScratch[k], _questIndexesForRemove[k]);
            list.Remove(_expiredScratch[k]);
        }
        changed |= _expiredScratch.Count > 0;
        _expiredScratch.Clear();
        // Quests without a running life leave the store alone between changes.
        if (IsAutoSave && changed) SaveQuestsData();
        AnyQuestDataChanged?.Invoke();
    }

    /// <summary>Removes an active quest; one that is not active (already collected or expired) changes nothing.</summary>
    public static bool RemoveQuest(QuestData data)
    {
        var list = QuestsData;
        int i = list.IndexOf(data);
        if (i < 0) return false;
        QuestRemoved?.Invoke(data, i);
        list.RemoveAt(i);
        AnyQuestDataChanged?.Invoke();
        if (IsAutoSave) SaveQuestsData();
        return true;
    }

    public static void SaveQuestsData()
    {
        var list = QuestsData;
        SaveSystem.Save(QUESTS_COUNT_KEY, list.Count);
        for (int i = 0; i < list.Count; i++) SaveSystem.Save(Key(i), list[i]);
    }

    static string Key(int index) => QUESTS_KEY + index.ToString(CultureInfo.InvariantCulture);
}
