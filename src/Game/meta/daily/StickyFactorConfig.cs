using System.Text.Json.Serialization;
using Configuration;
using FarmFactory.Engine;
using Main.Meta.Economic;
using Main.Meta.Economic.Currencies;
using Main.Meta.Economic.Rewards;
using Main.Saving;

namespace Main.Meta.StickyFactor;

/// <summary>The daily reward: the wait between two rewards and the ladder of days that pays them.</summary>
[DefaultsServe]
public sealed class StickyFactorConfig : ObjectConfig<StickyFactorConfig>
{
    [JsonInclude]
    public uint DelayBetweenNextRewardInSeconds { get; private set; } = 86400;

    [JsonInclude]
    public DailyRewardLadder Rewards { get; private set; } = new();

    /// <summary>The title of the reminder scheduled for the next reward; each game words its own.</summary>
    [JsonInclude]
    public string ReminderTitle { get; private set; } = "Your daily reward is ready";

    /// <summary>The reminder's text.</summary>
    [JsonInclude]
    public string ReminderText { get; private set; } = "Come back and collect it.";

    protected override void OnCreated()
    {
        if (Rewards is { Name.Length: > 0 } r && (r.Days.Length > 0 ? Array.TrueForAll(r.Days, d => d != null) : r is { Counts.Length: > 0, Currency.Length: > 0 }))
            return;
        Log.Error($"Configuration asset {AssetDescription} has no days, name or currency in Rewards (or an empty day); using the built-in seven days of coins");
        Rewards = new DailyRewardLadder();
    }

    /// <summary>A configuration for code and tests.</summary>
    public static StickyFactorConfig Create(uint delaySeconds, DailyRewardLadder rewards, string? reminderTitle = null, string? reminderText = null)
    {
        var config = Create<StickyFactorConfig>(nameof(StickyFactorConfig));
        config.DelayBetweenNextRewardInSeconds = delaySeconds;
        config.Rewards = rewards;
        if (reminderTitle != null) config.ReminderTitle = reminderTitle;
        if (reminderText != null) config.ReminderText = reminderText;
        return config;
    }
}

/// <summary>
/// The days of the reward cycle as a ladder of rewards, one step per day, bought in order for free: the coin
/// amounts of <see cref="Counts"/>, or any rewards given in <see cref="Days"/> (a skin, a look, a chest of several).
/// Its position is stored under "shop." + <see cref="Name"/> + ".Upgrades". A looped ladder starts over after the
/// last day; one that is not keeps paying its last day.
/// </summary>
public sealed class DailyRewardLadder
{
    public string Name = "DailyReward";
    /// <summary>The currency asset's name ("Currency." + name holds the amount).</summary>
    public string Currency = "Coins";
    public int[] Counts = [100, 150, 200, 300, 400, 600, 1000];
    /// <summary>Typed rewards, one per day ("$type" first in each); when given they replace <see cref="Counts"/>.</summary>
    public IReward[] Days = [];
    public bool IsLoopedUpgrades = true;

    Currency? _currency;
    IReward[]? _rewards;

    string UpgradesKey => "shop." + Name + ".Upgrades";

    /// <summary>One step per day; the reward of each is what the day's cell shows.</summary>
    [JsonIgnore]
    public IReward[] Upgrades => _rewards ??= Days.Length > 0 ? Days : BuildRewards();

    [JsonIgnore]
    public IReward[] Products => Upgrades;

    /// <summary>The day to be paid next (0 for the first).</summary>
    [JsonIgnore]
    public int CurrentUpgradeIndex
    {
        get => Math.Clamp(SaveSystem.Load(UpgradesKey, 0), 0, Math.Max(0, Upgrades.Length - 1));
        set => SaveSystem.Save(UpgradesKey, Next(value));
    }

    /// <summary>Pays the current day and moves on to the next; false (and nothing paid) when there is nothing to pay.</summary>
    public bool TryBuy()
    {
        if (Upgrades.Length == 0) return false;
        int day = CurrentUpgradeIndex;
        var reward = Upgrades[day];
        if (!CanPay(reward)) return false;
        reward.TakeReward();
        CurrentUpgradeIndex = day + 1;
        return true;
    }

    /// <summary>Test hook: the steps' rewards as given (a missing currency makes a step that cannot pay).</summary>
    internal void UseRewards(IReward[] rewards) => _rewards = rewards;

    // A day that cannot pay is found before anything is paid, so a chest never pays half.
    static bool CanPay(IReward? reward) => reward switch
    {
        null => false,
        CurrencyReward coins => coins.Сurrency != null,
        UnlockSkin skin => skin.CanOpen(),
        UnlockVisual look => look.ID.Length > 0,
        ChestReward chest => Array.TrueForAll(chest.Rewards, CanPay),
        _ => true,
    };

    int Next(int value)
    {
        int n = Upgrades.Length;
        if (n == 0) return 0;
        if (IsLoopedUpgrades) return ((value % n) + n) % n;
        return Math.Clamp(value, 0, n - 1);
    }

    IReward[] BuildRewards()
    {
        _currency ??= Resources.Load<Currency>("Currencies/" + Currency) ?? DataAsset.Create<Currency>(Currency);
        var rewards = new IReward[Counts.Length];
        for (int i = 0; i < rewards.Length; i++) rewards[i] = new CurrencyReward(_currency, Math.Max(0, Counts[i]));
        return rewards;
    }
}
