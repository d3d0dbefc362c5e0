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

    /// <summary>The most quest records a save is read for: far more than any game gives at once.</summary>
    public const int MaxSavedQuests = 1000;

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
        int stored = SaveSystem.Load(QUESTS_COUNT_KEY, 0);
        int count = Math.Clamp(stored, 0, MaxSavedQuests);
        // A count past what any game holds is read as the records that are there, up to the last one found.
        if (stored > MaxSavedQuests || stored < 0)
        {
            while (count > 0 && !SaveSystem.HasKey(Key(count - 1))) count--;
            Log.Warning($"Saved value \"{QUESTS_COUNT_KEY}\" ({stored}) is outside 0 to {MaxSavedQuests}; reading the {count} quest record(s) there");
            SaveSystem.Save(QUESTS_COUNT_KEY, count);
        }
        var list = new List<QuestData>(Math.Min(count, 64));
        int dropped = 0, restarted = 0;
        string? firstDropped = null, firstRestarted = null;
        for (int i = 0; i < count; i++)
        {
            string key = Key(i);
            var data = Read(key, out bool salvaged);
            if (salvaged)
            {
                restarted++;
                firstRestarted ??= key;
            }
            if (data == null)
            {
                dropped++;
                firstDropped ??= key;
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
        // One line for all of them: a save may claim many more records than it holds.
        if (dropped > 0)
            Log.Warning(dropped == 1
                ? $"Saved quest \"{firstDropped}\" is missing or unreadable; it is dropped"
                : $"{dropped} saved quests, from \"{firstDropped}\" on, are missing or unreadable; they are dropped");
        if (restarted > 0)
            Log.Warning($"{restarted} saved quest(s), from \"{firstRestarted}\" on, hold a progress record that cannot be read; kept, with their progress counted from now");
        return list;
    }

    // Read here rather than through the typed load, so an unreadable record gets one warning, the one saying what
    // became of it. A record whose progress snapshot cannot be read (a variable of an unknown type) keeps its quest
    // and its clock, and counts progress from now: losing the quest would lose more.
    static QuestData? Read(string key, out bool salvaged)
    {
        salvaged = false;
        if (!SaveSystem.HasKey(key)) return null;
        string text = SaveSystem.LoadRaw(key);
        try
        {
            return JsonRecords.FromJson<QuestData>(text);
        }
        catch (FormatException)
        {
            var kept = Salvage(text);
            salvaged = kept != null;
            return kept;
        }
    }

    static QuestData? Salvage(string text)
    {
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(text) is not System.Text.Json.Nodes.JsonObject record
                || record["ScriptableName"]?.GetValue<string>() is not { Length: > 0 } name
                || FindDefinition(name) is not { } quest)
                return null;
            ulong start = record["StartTime"]?.GetValue<ulong>() ?? 0UL;
            ulong time = record["Time"]?.GetValue<ulong>() ?? start;
            return new QuestData(quest, start, time);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return null;
        }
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
