/*
 * Sells and restores levels on a yard's three tracks. EnsureInit picks the currency, lifts the
 * tracks to their saved levels, then has Init replay the reached levels for free; the capitalised
 * properties trigger it, the lower-case fields don't. A purchase runs from Upgrade through
 * SetUpgradeLevel, which checks and takes the coins, to OnPurchased, which saves the new level;
 * only then does the level's unlock action fire. Levels are indexes into a track's list, with -1
 * for nothing bought.
 */
using FarmFactory.Engine;
using Main.Meta.Economic.Currencies;
using Main.SoundSystem;

/// <summary>A yard's three upgrade tracks bought with coins: grow time, tap damage and production.</summary>
public sealed class UpgradesManager : Behaviour
{
    public Currency? currency;
    public Upgrades growUpgrades = new();
    public Upgrades tapsUpgrades = new();
    public Upgrades prodUpgrades = new();

    /// <summary>The yard this manager belongs to; names its saved levels.</summary>
    [NotCloned] public Level? level;
    [NotCloned] bool initialised;

    public Upgrades GrowUpgrades { get { EnsureInit(); return growUpgrades; } }
    public Upgrades TapsUpgrades { get { EnsureInit(); return tapsUpgrades; } }
    public Upgrades ProdUpgrades { get { EnsureInit(); return prodUpgrades; } }

    protected override void OnStart() => EnsureInit();

    /// <summary>
    /// Runs on start, or earlier on first use: animals read the tracks' values when they start,
    /// and a young animal may start before its yard's manager.
    /// </summary>
    public void EnsureInit()
    {
        if (initialised) return;
        // Set before the work, so a call that comes back in during setup returns at once instead
        // of initialising twice.
        initialised = true;
        // A currency assigned beforehand wins over the game's. If both are null, paid upgrades are
        // refused.
        currency ??= Game.Instance?.currency;
        int yard = level?.SaveIndex ?? -1;
        // Saved levels must be in place before Init, which applies whatever currentLevel holds at
        // that moment.
        RestoreSaved(growUpgrades, yard, FarmSave.Grow);
        RestoreSaved(tapsUpgrades, yard, FarmSave.Taps);
        RestoreSaved(prodUpgrades, yard, FarmSave.Prod);
        growUpgrades.Init(this, () => { }, false);
        tapsUpgrades.Init(this, () => Log.Info("Taps upgraded!"), false);
        prodUpgrades.Init(this, () => Log.Info("Prod upgraded!"), false);
        growUpgrades.trackKey = FarmSave.Grow;
        tapsUpgrades.trackKey = FarmSave.Taps;
        prodUpgrades.trackKey = FarmSave.Prod;
    }

    /// <summary>
    /// Only raises a level, so a higher starting level survives a lower save. With three levels the
    /// maximum is 2: a saved 5 becomes 2, and a saved 1 leaves a track already at 2 alone.
    /// </summary>
    static void RestoreSaved(Upgrades track, int yard, string key)
    {
        if (yard < 0) return;
        // An edited or stale save may name a level the track no longer has.
        int saved = System.Math.Min(FarmSave.LoadUpgrade(yard, key), track.GetMaxLevel());
        if (saved > track.currentLevel) track.currentLevel = saved;
    }

    internal void OnPurchased(Upgrades track)
    {
        FarmStats.UpgradesBought++;
        SoundPlayer.PlaySoundFx(FarmSounds.Chime);
        int yard = level?.SaveIndex ?? -1;
        // currentLevel has already moved up when this runs, so the new level is what gets saved.
        // Yard 0 is valid; a missing level gives -1 and skips saving.
        if (yard >= 0 && track.trackKey != null) FarmSave.SaveUpgrade(yard, track.trackKey, track.GetCurrentLevel());
    }

    /// <summary>One track: a list of levels, each with a value and a price.</summary>
    [Serializable]
    public sealed class Upgrades
    {
        public string header = "Unknown Upgrade";
        [NonSerialized] UpgradesManager? upgradesManager;
        public int currentLevel = -1;
        public List<UpgradeState> upgradeStates = new();
        [NonSerialized] UpgradeState? currentUpgradeState;
        bool isCanInfinityUpgrade;
        [NonSerialized] internal string? trackKey;

        /// <summary>
        /// Actions are attached first, since the closing SetUpgradeLevel call fires those of levels
        /// already reached, without charging or saving. At -1 that call does nothing.
        /// </summary>
        public void Init(UpgradesManager _upgradesManager, Action? _statesOnUnlockAction, bool _isCanInfinityUpgrade)
        {
            upgradesManager = _upgradesManager;
            for (int i = 0; i < upgradeStates.Count; i++)
            {
                upgradeStates[i].SetNumber(i);
                upgradeStates[i].SetOnUpgradeAction(_statesOnUnlockAction);
            }
            isCanInfinityUpgrade = _isCanInfinityUpgrade;
            SetUpgradeLevel(currentLevel, true, true);
        }

        public void Upgrade()
        {
            // With three levels, a track at 2 asks for 3 and stops here. With the infinite flag it
            // goes on, is clamped back to 2 and pays level 2's price again.
            if (currentLevel + 1 > GetMaxLevel() && !isCanInfinityUpgrade)
            {
                Log.Info("Upgrade already on max level");
                return;
            }
            SetUpgradeLevel(currentLevel + 1, false, false);
        }

        public void SetUpgradeLevel(int _level, bool _upgradeAllPrevious, bool _isFree)
        {
            if (_level == -1 || upgradeStates.Count == 0) return;
            // The level moves before the price check, so a refusal has to put this one back.
            int oldLevel = currentLevel;
            currentLevel = System.Math.Min(_level, GetMaxLevel());
            var state = upgradeStates[currentLevel];
            var currency = upgradesManager?.currency;
            if (!_isFree && (currency == null || currency.Count < state.GetMoneyCost()))
            {
                Log.Info("Not enough money!");
                currentLevel = oldLevel;
                return;
            }
            currentUpgradeState = state;
            if (!_isFree)
            {
                currency!.Count = CurrencyMath.Subtract(currency.Count, state.GetMoneyCost());
                upgradesManager?.OnPurchased(this);
            }
            if (_upgradeAllPrevious)
            {
                // Fires the lower levels in list order and stops at the target, which fires once
                // below: for level 2 the order is 0, 1, 2.
                foreach (var s in upgradeStates)
                {
                    if (s == state) break;
                    s.LaunchUnlock();
                }
            }
            state.LaunchUnlock();
        }

        /// <summary>The track's yard is still locked: nothing of it can be bought.</summary>
        public bool IsLocked => upgradesManager?.level?.levelLocker?.GetIsLocked() == true;

        public UpgradeState? GetFirstUpgradeState() => upgradeStates.Count > 0 ? upgradeStates[0] : null;
        /// <summary>
        /// Null until a level has been applied, as on a track still at -1.
        /// </summary>
        public UpgradeState? GetCurrentUpgradeState() => currentUpgradeState;
        public int GetCurrentLevel() => currentLevel;
        public int GetMaxLevel() => upgradeStates.Count - 1;
    }

    /// <summary>One level of a track.</summary>
    [Serializable]
    public sealed class UpgradeState
    {
        public string header = "Upgrade State";
        public float value;
        public int moneyCost = 10;
        int number;
        [NonSerialized] public Action? onUnlock;

        public UpgradeState() { }
        public UpgradeState(float value, int moneyCost)
        {
            this.value = value;
            this.moneyCost = moneyCost;
        }

        public void LaunchUnlock() => onUnlock?.Invoke();
        public void SetNumber(int n) => number = n;
        public int GetNumber() => number;
        public void SetOnUpgradeAction(Action? action) => onUnlock = action;
        public float GetValue() => value;
        public int GetMoneyCost() => moneyCost;
    }
}
