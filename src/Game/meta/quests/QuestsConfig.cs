using System.Text.Json.Serialization;
using Configuration;

namespace Main.Meta.Quests;

/// <summary>
/// The quest sets, the configuration asset "Configs/QuestsConfig". The sets name their quests; each name is a
/// definition under <see cref="ScriptablesResourcesPath"/>. Besides the daily and weekly sets of the main game,
/// <see cref="Games"/> holds the two sets of each further game by its name.
/// </summary>
[DefaultsServe]
public sealed class QuestsConfig : ObjectConfig<QuestsConfig>
{
    public sealed class QuestsTypeInfo
    {
        [JsonIgnore] public Quest[] Quests = [];
        /// <summary>The pool by definition name, as the asset stores it.</summary>
        [JsonPropertyName("Quests")] public string[] QuestNames = [];
        public uint RefusedTimeSeconds = 86400;
        public uint AddedQuestCount;
        /// <summary>
        /// Seconds after a quest leaves the set (collected or expired) until a new one takes its place; 0: the set
        /// waits for its next refresh.
        /// </summary>
        public uint RefillSeconds;

        public bool Contains(Quest? quest) => quest != null && Array.IndexOf(Quests, quest) >= 0;

        public static QuestsTypeInfo Of(uint refreshSeconds, uint addedCount, params Quest[] quests) => new()
        {
            Quests = quests,
            QuestNames = Array.ConvertAll(quests, q => q.Name),
            RefusedTimeSeconds = refreshSeconds,
            AddedQuestCount = addedCount,
        };
    }

    public sealed class GameSets
    {
        public QuestsTypeInfo DailyQuests = new();
        public QuestsTypeInfo WeeklyQuests = new();
    }

    public QuestsTypeInfo DailyQuests = new();
    public QuestsTypeInfo WeeklyQuests = new();
    public Dictionary<string, GameSets> Games = new(StringComparer.Ordinal);
    public float UpdateQuestsTime = 0.9f;
    public string ScriptablesResourcesPath = "Quests";

    /// <summary>The daily and weekly sets of a game: the main ones for an empty name.</summary>
    public (QuestsTypeInfo Daily, QuestsTypeInfo Weekly) SetsOf(string game)
    {
        if (string.IsNullOrEmpty(game)) return (DailyQuests, WeeklyQuests);
        if (Games.TryGetValue(game, out var sets)) return (sets.DailyQuests, sets.WeeklyQuests);
        throw new KeyNotFoundException($"{AssetDescription} has no quests of the game \"{game}\"");
    }

    public static QuestsConfig Create(QuestsTypeInfo daily, QuestsTypeInfo weekly, float updateQuestsTime = 0.9f)
    {
        var config = Create<QuestsConfig>();
        config.DailyQuests = daily;
        config.WeeklyQuests = weekly;
        config.UpdateQuestsTime = updateQuestsTime;
        return config;
    }

    // Names are resolved once, here, so a missing or broken definition is reported with the asset that names it.
    protected override void OnCreated()
    {
        DailyQuests ??= new QuestsTypeInfo();
        WeeklyQuests ??= new QuestsTypeInfo();
        Games ??= new Dictionary<string, GameSets>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(ScriptablesResourcesPath)) ScriptablesResourcesPath = "Quests";
        if (!(UpdateQuestsTime > 0f))
            throw new InvalidDataException($"{AssetDescription}: \"UpdateQuestsTime\" must be above 0, not {UpdateQuestsTime}");
        Resolve(DailyQuests, "DailyQuests");
        Resolve(WeeklyQuests, "WeeklyQuests");
        foreach (var (game, sets) in Games)
        {
            if (sets == null) throw new InvalidDataException($"{AssetDescription}: the quests of the game \"{game}\" are null");
            sets.DailyQuests ??= new QuestsTypeInfo();
            sets.WeeklyQuests ??= new QuestsTypeInfo();
            Resolve(sets.DailyQuests, game + ".DailyQuests");
            Resolve(sets.WeeklyQuests, game + ".WeeklyQuests");
        }
    }

    void Resolve(QuestsTypeInfo info, string where)
    {
        if (info.Quests.Length > 0) return;
        info.QuestNames ??= [];
        var quests = new Quest[info.QuestNames.Length];
        for (int i = 0; i < quests.Length; i++)
        {
            string name = info.QuestNames[i];
            Quest? quest;
            try
            {
                quest = Quest.Load(ScriptablesResourcesPath, name);
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"{AssetDescription}, {where}: {e.Message}", e);
            }
            quests[i] = quest ?? throw new InvalidDataException(
                $"{AssetDescription}, {where}: no quest \"{name}\" under \"{ScriptablesResourcesPath}/\"");
        }
        info.Quests = quests;
    }
}
