/*
 * Keeps three kinds of lock: unlock and reward flags saved under a key, saved counters, and scene
 * locks held only in memory. An UnlockableItem tests its conditions in TryUnlock, and its changes
 * go through the Data setter, which updates the cache and the save together. TryEarnReward pays
 * out only after the unlock, so the unlock has to come first. Two interfaces share the name
 * IUnlockCondition in different namespaces; UnlockableItem takes the one with IsMatch, while the
 * saved counter implements the one with IsMet.
 */
using System.Globalization;
using FarmFactory.Engine;
using Main.Meta.Analytics;
using Main.Saving;
using Utils.Triggers.Actions;

namespace Main.Meta.Unlocks
{
    using System.Text.Json.Serialization;

    /// <summary>A condition that an unlock tests.</summary>
    [JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
    [JsonDerivedType(typeof(CheckTrackingVariable), nameof(CheckTrackingVariable))]
    public interface IUnlockCondition
    {
        bool IsMatch();
    }

    /// <summary>Met once a tracked variable's figure reaches <see cref="Target"/>.</summary>
    public sealed class CheckTrackingVariable : IUnlockCondition
    {
        public TrackingVariable Variable = new();
        public TrackingType TrackingType = TrackingType.Current;
        public float Target;

        /// <summary>
        /// Reads the figure afresh on each call, and the comparison is inclusive: with Target 3, a
        /// figure of 3 passes and 2.5 does not.
        /// </summary>
        public bool IsMatch() => Variable.GetData().GetValue(TrackingType) >= Target;
    }

    public interface IUnlockable
    {
        IReadOnlyList<IUnlockCondition> UnlockConditions { get; }
        bool IsUnlockFromStart { get; set; }
        bool TryUnlock();
        void ForceUnlock();
        bool IsUnlocked();
        bool IsEarnedFromStart { get; set; }
        void ForceEarnReward();
        bool TryEarnReward();
        bool IsEarnedReward();
    }

    /// <summary>Unlock state of one thing, stored as JSON under its key and cached after the first read.</summary>
    public sealed class UnlockableItem : IUnlockable
    {
        /// <summary>
        /// A struct, so callers of Data get a copy; changing a field of that copy reaches neither
        /// the cache nor the save until the whole value is assigned back.
        /// </summary>
        public struct SaveData
        {
            public bool IsUnlocked;
            public bool IsRewardEarned;

            public SaveData(bool isUnlocked, bool isRewardEarned)
            {
                IsUnlocked = isUnlocked;
                IsRewardEarned = isRewardEarned;
            }
        }

        readonly IUnlockCondition[] _conditions;
        readonly Action? _earnRewardCallback;
        SaveData? _data;
        /// <summary>
        /// The store that _data was read from or written to; the cache counts only while this is
        /// still the current store.
        /// </summary>
        IPreferences? _dataStore;

        public UnlockableItem(string savingKey, IUnlockCondition[]? conditions, bool isUnlockFromStart, bool isEarnedFromStart, Action? earnRewardCallback)
        {
            SavingKey = savingKey ?? throw new ArgumentNullException(nameof(savingKey));
            _conditions = conditions ?? [];
            IsUnlockFromStart = isUnlockFromStart;
            IsEarnedFromStart = isEarnedFromStart;
            _earnRewardCallback = earnRewardCallback;
        }

        public IReadOnlyList<IUnlockCondition> UnlockConditions => _conditions;
        public string SavingKey { get; }
        public bool IsUnlockFromStart { get; set; }
        public bool IsEarnedFromStart { get; set; }

        public SaveData Data
        {
            get
            {
                if (_data is { } cached && ReferenceEquals(_dataStore, Preferences.Store)) return cached;
                _dataStore = Preferences.Store;
                if (SaveSystem.HasKey(SavingKey))
                {
                    _data = SaveSystem.Load(SavingKey, new SaveData(false, false));
                }
                else
                {
                    // The start flags are used only when the key has no record. They are saved at
                    // once, so changing them later does nothing while that record exists.
                    _data = new SaveData(IsUnlockFromStart, IsEarnedFromStart);
                    SaveSystem.Save(SavingKey, _data.Value);
                }
                return _data.Value;
            }
            set
            {
                _data = value;
                _dataStore = Preferences.Store;
                SaveSystem.Save(SavingKey, value);
            }
        }

        public bool TryUnlock()
        {
            // Every condition must match; null entries are skipped and an empty list passes. An
            // item that is already open is tested again too, so false here does not mean it is
            // locked.
            foreach (var condition in _conditions)
            {
                if (condition != null && !condition.IsMatch()) return false;
            }
            ForceUnlock();
            return true;
        }

        /// <summary>
        /// The old record is read before the new one is assigned, which keeps the earned flag.
        /// </summary>
        public void ForceUnlock() => Data = new SaveData(true, Data.IsRewardEarned);

        public bool IsUnlocked() => Data.IsUnlocked;

        public bool IsEarnedReward() => Data.IsRewardEarned;

        /// <summary>
        /// Checks neither flag, so each direct call runs the callback again; TryEarnReward is the
        /// guarded way in.
        /// </summary>
        public void ForceEarnReward()
        {
            var data = Data;
            // Runs before the earned flag is stored: if the callback throws, the reward stays
            // unearned and can be tried again.
            _earnRewardCallback?.Invoke();
            Data = new SaveData(data.IsUnlocked, true);
        }

        public bool TryEarnReward()
        {
            if (IsEarnedReward() || !IsUnlocked()) return false;
            ForceEarnReward();
            return true;
        }
    }
}

namespace Main.Meta.Unlocks.Conditions
{
    public interface IUnlockCondition
    {
        bool IsMet();
        void Process();
        void Clear();
    }

    /// <summary>A counter kept as invariant text under its key; met from <c>RequiredCount - 1</c> counts on.</summary>
    public sealed class SavedCounterCondition : IUnlockCondition
    {
        public string _prefsKey = "";
        /// <summary>
        /// With 5, IsMet asks for a Counter above 3, so counting from 0 the fourth Process call
        /// meets it. With 1 the bound is -1, and a counter of 0 already passes.
        /// </summary>
        public int RequiredCount = 5;

        public SavedCounterCondition() { }

        public SavedCounterCondition(string prefsKey, int requiredCount = 5)
        {
            _prefsKey = prefsKey;
            RequiredCount = Math.Max(0, requiredCount);
        }

        public double Counter
        {
            get => SaveSystem.LoadCounter(_prefsKey, 0d);
            set => SaveSystem.Save(_prefsKey, value.ToString(CultureInfo.InvariantCulture));
        }

        // Minus two, as the designers' data expects.
        public bool IsMet() => Counter > RequiredCount - 2;

        /// <summary>
        /// Loads the saved count, adds one and saves it again; no copy is kept in memory.
        /// </summary>
        public void Process() => Counter += 1;

        public void Clear() => Counter = 0;
    }
}

namespace Main.Meta.Unlocks.SceneInteraction
{
    public sealed class UnlockableCallbacks
    {
        public ActionBase? _locked;
        public ActionBase? _unlocked;
    }

    /// <summary>A scene lock that fires an action when it locks and when it unlocks; not saved.</summary>
    public class MonoUnlock : Behaviour
    {
        public bool IsLockedAtStart;
        public UnlockableCallbacks callbacks = new();
        /// <summary>
        /// Writing this directly from a subclass fires no action; Lock and Unlock change it and
        /// fire.
        /// </summary>
        protected bool IsLockedInternal;

        protected override void OnCreated()
        {
            // The starting state fires its action too, so the scene matches the flag from the
            // beginning.
            IsLockedInternal = IsLockedAtStart;
            if (IsLockedInternal) OnLock();
            else OnUnlock();
        }

        public virtual void Unlock()
        {
            if (!IsLockedInternal) return;
            // The flag changes before the action fires, so an action that asks IsLocked sees the
            // new state.
            IsLockedInternal = false;
            OnUnlock();
        }

        public virtual void Lock()
        {
            if (IsLockedInternal) return;
            IsLockedInternal = true;
            OnLock();
        }

        public virtual bool IsLocked() => IsLockedInternal;

        protected void OnUnlock() => callbacks._unlocked?.Fire();

        protected void OnLock() => callbacks._locked?.Fire();
    }
}
