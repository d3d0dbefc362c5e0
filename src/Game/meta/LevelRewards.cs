using Configuration;
using Main.Meta.Economic;
using Main.Saving;

namespace Main.Meta;

/// <summary>
/// Rewards for passing levels, the configuration asset "Configs/LevelRewardsConfig": each entry names a level number
/// (1 for the first) and a reward. A level's rewards are handed out the first time it is passed; passing it again
/// gives nothing more.
/// </summary>
[DefaultsServe]
public sealed class LevelRewardsConfig : ObjectConfig<LevelRewardsConfig>
{
    public const string TakenPrefix = "Meta.LevelRewards.";

    public sealed class Entry
    {
        public int Level;
        public IReward? Reward;
    }

    public List<Entry> Rewards = new();

    protected override void OnCreated()
    {
        Rewards ??= new List<Entry>();
        Rewards.RemoveAll(e => e?.Reward is null);
    }

    public static LevelRewardsConfig Create(params (int Level, IReward Reward)[] rewards)
    {
        var config = Create<LevelRewardsConfig>();
        foreach (var (level, reward) in rewards) config.Rewards.Add(new Entry { Level = level, Reward = reward });
        return config;
    }

    /// <summary>Hands out the rewards of a passed level, once per level; true when anything was given.</summary>
    public bool TakeFor(int levelNumber)
    {
        string key = TakenPrefix + levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (SaveSystem.Load(key, 0) != 0) return false;
        bool any = false;
        foreach (var entry in Rewards)
        {
            if (entry?.Reward is not { } reward || entry.Level != levelNumber) continue;
            reward.TakeReward();
            any = true;
        }
        // Stored after the rewards: a reward that fails is offered again next time.
        if (any) SaveSystem.Save(key, 1);
        return any;
    }
}
