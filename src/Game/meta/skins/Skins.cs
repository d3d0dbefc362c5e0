using System.Text.Json.Serialization;
using Configuration;
using FarmFactory.Engine;
using Main.Meta.Analytics;
using Main.Meta.Economic;
using Main.Meta.Economic.Prices;
using Main.Meta.Unlocks;
using Main.Saving;
using Main.Visual;

namespace Main.Meta.Skins
{
    /// <summary>One look of the player's character.</summary>
    public class SkinData : DataAsset
    {
        /// <summary>Resource path of the icon that skin cells show.</summary>
        public string? Icon;
        public IPrice ShopDefaultPrice = new Free();

        /// <summary>
        /// A null price becomes Free, so a skin made here has a price object even when the caller
        /// gives none.
        /// </summary>
        public static SkinData Create(string name, IPrice? price = null, string? icon = null)
        {
            var skin = Create<SkinData>(name);
            skin.ShopDefaultPrice = price ?? new Free();
            skin.Icon = icon;
            return skin;
        }
    }

    /// <summary>The look of one skin under one visual variant. A look that names no variant serves under every variant.</summary>
    public sealed class SkinDataByVisual
    {
        // Named in the asset: the variant of the visual configuration.
        [JsonInclude] string _visual = "";
        /// <summary>
        /// Caches the variant found for _visual. A failed lookup leaves it null, so the next read
        /// of Visual searches the configuration again.
        /// </summary>
        VisualData? _resolved;

        public SkinData? Skin;

        [JsonIgnore]
        public VisualData? Visual
        {
            get => _resolved ?? (_visual.Length == 0 ? null : _resolved = VisualManager.Config.Find(_visual));
            set
            {
                _resolved = value;
                // Name and cached object change together. A null variant leaves an empty name,
                // which LookFor treats as a look for every variant.
                _visual = value?.Name ?? "";
            }
        }

        /// <summary>
        /// Gives the name without resolving it, so LookFor can compare variants without loading the
        /// visual configuration. A null name read from an asset counts as empty.
        /// </summary>
        [JsonIgnore]
        public string VisualName => _visual ?? "";

        public SkinDataByVisual() { }

        public SkinDataByVisual(VisualData? visual, SkinData skin)
        {
            Visual = visual;
            Skin = skin;
        }
    }

    /// <summary>The skins of the game in the order the game opens them, the configuration asset "Configs/SkinsConfig".</summary>
    [DefaultsServe]
    public sealed class SkinsConfig : ObjectConfig<SkinsConfig>
    {
        /// <summary>One skin of the list: its looks per visual variant. Open exactly when the skins state holds its index.</summary>
        public sealed class SkinInfo : IUnlockable
        {
            public SkinDataByVisual[] SkinVariantsByVisual = [];

            /// <summary>
            /// Position in UnlockedSkinsByGameProgress, assigned by OnCreated. Saves hold this
            /// number and not the skin's name, so reordering the array makes existing saves point
            /// at different skins.
            /// </summary>
            internal int _index;

            [JsonIgnore] public IReadOnlyList<IUnlockCondition> UnlockConditions => [];
            /// <summary>
            /// The entries share one key because their open state lives in one common record, not
            /// in a record per skin.
            /// </summary>
            [JsonIgnore] public string SavingKey => SkinsManager.SaveDataKey;
            [JsonIgnore] public bool IsUnlockFromStart { get; set; }
            [JsonIgnore] public bool IsEarnedFromStart { get; set; }

            /// <summary>
            /// Succeeds without a test because UnlockConditions is empty here; opening a skin that
            /// is already open changes nothing.
            /// </summary>
            public bool TryUnlock()
            {
                ForceUnlock();
                return true;
            }

            public void ForceUnlock() => SkinsManager.OpenSkin(_index);

            public bool IsUnlocked() => SkinsManager.IsSkinOpen(_index);

            public void ForceEarnReward() => ForceUnlock();

            /// <summary>
            /// Earning and opening are the same state for a skin, so this returns true just for the
            /// call that opens it and false once it is open.
            /// </summary>
            public bool TryEarnReward()
            {
                if (IsUnlocked()) return false;
                ForceUnlock();
                return true;
            }

            public bool IsEarnedReward() => IsUnlocked();

            /// <summary>
            /// An entry naming the given variant wins at once, wherever it stands; otherwise the
            /// first entry without a variant name serves. With entries [no name: A, "X": B],
            /// variant "X" gives B, while another variant or null gives A. Entries without a skin
            /// are skipped, and null is returned when nothing fits.
            /// </summary>
            public SkinData? LookFor(VisualData? visual)
            {
                SkinData? any = null;
                foreach (var entry in SkinVariantsByVisual)
                {
                    if (entry?.Skin == null) continue;
                    if (visual != null && entry.VisualName == visual.Name) return entry.Skin;
                    if (entry.VisualName.Length == 0) any ??= entry.Skin;
                }
                return any;
            }
        }

        /// <summary>
        /// Index that is opened and selected when no record is stored yet. Once a record exists
        /// this value is not consulted, so changing it leaves existing players as they are.
        /// </summary>
        public int UnlockFromStartIndex;
        public SkinInfo[] UnlockedSkinsByGameProgress = [];
        public TrackingVariable LevelPassedVariable = new("Level Passed");

        protected override void OnCreated()
        {
            // An asset can set these members to null explicitly, overriding the initialisers, so
            // they are filled here before the loop and the lookups use them.
            UnlockedSkinsByGameProgress ??= [];
            LevelPassedVariable ??= new TrackingVariable("Level Passed");
            for (int i = 0; i < UnlockedSkinsByGameProgress.Length; i++)
            {
                var info = UnlockedSkinsByGameProgress[i] ??= new SkinInfo();
                info.SkinVariantsByVisual ??= [];
                info._index = i;
            }
        }

        /// <summary>A configuration of one look per skin that serves under every visual variant.</summary>
        public static SkinsConfig Create(int unlockFromStartIndex, params SkinData[] skins)
        {
            var config = Create<SkinsConfig>();
            config.UnlockFromStartIndex = unlockFromStartIndex;
            config.UnlockedSkinsByGameProgress = skins.Select(s => new SkinInfo { SkinVariantsByVisual = [new SkinDataByVisual(null, s)] }).ToArray();
            // Must follow the assignment of the array, since this call numbers the entries.
            // Without it each _index would stay 0 and opening any skin would open the first one.
            config.OnCreated();
            return config;
        }

        public int Count => UnlockedSkinsByGameProgress.Length;

        public SkinData GetSkin(int index) => GetSkin(index, VisualManagerSelectedOrNone());

        /// <summary>
        /// Throws both for an index outside the list and for a skin that has neither a look for
        /// this variant nor one without a variant name; callers get a skin or an exception, not
        /// null.
        /// </summary>
        public SkinData GetSkin(int index, VisualData? visualVariant)
        {
            if (index < 0 || index >= UnlockedSkinsByGameProgress.Length)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"Skin index {index} is outside the {UnlockedSkinsByGameProgress.Length} skins of {AssetDescription}");
            return UnlockedSkinsByGameProgress[index].LookFor(visualVariant)
                ?? throw new ArgumentException("Visual not found: " + (visualVariant?.Name ?? "(none)"), nameof(visualVariant));
        }

        public List<SkinData> GetAllSkins() => GetAllSkins(VisualManagerSelectedOrNone());

        /// <summary>
        /// Position i of the result is skin index i. One skin without a fitting look makes the
        /// whole call throw, which keeps the positions from shifting.
        /// </summary>
        public List<SkinData> GetAllSkins(VisualData? variant)
        {
            var result = new List<SkinData>(UnlockedSkinsByGameProgress.Length);
            for (int i = 0; i < UnlockedSkinsByGameProgress.Length; i++) result.Add(GetSkin(i, variant));
            return result;
        }

        /// <summary>
        /// Searches the looks of every variant, so two looks of one skin give the same index. A
        /// match by name also accepts a separate instance of the same asset; if two skins share a
        /// name, the earlier index wins.
        /// </summary>
        public int GetSkinIndex(SkinData skin)
        {
            ArgumentNullException.ThrowIfNull(skin);
            for (int i = 0; i < UnlockedSkinsByGameProgress.Length; i++)
            {
                foreach (var entry in UnlockedSkinsByGameProgress[i].SkinVariantsByVisual)
                {
                    if (entry?.Skin != null && (ReferenceEquals(entry.Skin, skin) || entry.Skin.Name == skin.Name)) return i;
                }
            }
            throw new ArgumentException("Skin not found: " + skin.Name, nameof(skin));
        }

        /// <summary>The skin of that name, for assets that name one.</summary>
        public SkinData? FindSkin(string name)
        {
            // Takes the first look with that name under whichever variant, and gives null if there
            // is none, unlike GetSkinIndex, which throws.
            foreach (var info in UnlockedSkinsByGameProgress)
            {
                foreach (var entry in info.SkinVariantsByVisual)
                {
                    if (entry?.Skin?.Name == name) return entry.Skin;
                }
            }
            return null;
        }

        // A game without visual variants has no visual configuration: its skins serve under none.
        static VisualData? VisualManagerSelectedOrNone() =>
            Resources.Load("Configs/" + nameof(VisualConfig)) is VisualConfig || File.Exists(FileOf(typeof(VisualConfig)))
                ? VisualManager.SelectedVisual
                : null;
    }

    /// <summary>Which skins are open, which one is selected and the progress towards the next, stored as JSON under "Skins".</summary>
    public static class SkinsManager
    {
        public const string SaveDataKey = "Skins";

        public sealed class SaveData
        {
            public List<int>? OpenedIndexes;
            public float NextItemProgress;
            public int SelectedIndex;
        }

        static SaveData? _data;
        /// <summary>
        /// The store from which _data was read; a different Preferences.Store makes the cached
        /// record stale.
        /// </summary>
        static IPreferences? s_dataStore;

        public static event Action<SkinData>? SelectedSkinChange;

        public static SkinsConfig Config => SkinsConfig.Instance;

        /// <summary>Forgets the cached record and the handlers (a new run in the same process).</summary>
        public static void Reset()
        {
            _data = null;
            s_dataStore = null;
            // Objects that subscribed earlier hear no further changes unless they subscribe again.
            SelectedSkinChange = null;
        }

        public static SaveData Data
        {
            get
            {
                // The cache belongs to one store; a replaced store (a new run) is read afresh.
                if (_data != null && ReferenceEquals(s_dataStore, Preferences.Store)) return _data;
                // Without a stored record, one is written first and then read back through the
                // same path as an old save. With a start index of 2 it holds OpenedIndexes [2] and
                // SelectedIndex 2.
                if (!SaveSystem.HasKey(SaveDataKey))
                {
                    int start = Config.UnlockFromStartIndex;
                    SaveSystem.Save(SaveDataKey, new SaveData { OpenedIndexes = [start], NextItemProgress = 0f, SelectedIndex = start });
                }
                // A record that loads as null becomes an empty one whose OpenedIndexes is null,
                // which is why the members below check that list for null.
                _data = SaveSystem.Load(SaveDataKey, new SaveData()) ?? new SaveData();
                s_dataStore = Preferences.Store;
                return _data;
            }
            set
            {
                _data = value ?? throw new ArgumentNullException(nameof(value));
                s_dataStore = Preferences.Store;
                SaveSystem.Save(SaveDataKey, value);
            }
        }

        public static bool IsSkinOpen(int index) => Data.OpenedIndexes?.Contains(index) == true;

        /// <summary>
        /// Compares counts only, which works because OpenSkin adds no index twice: with 3 skins,
        /// [0, 2] gives false and [0, 2, 1] gives true.
        /// </summary>
        public static bool IsAllSkinOpened(int skinCount) => Data.OpenedIndexes is { } list && list.Count >= skinCount;

        public static void OpenSkin(int index)
        {
            var data = Data;
            data.OpenedIndexes ??= new List<int>();
            if (data.OpenedIndexes.Contains(index)) return;
            data.OpenedIndexes.Add(index);
            // Data returns the cached object, so the list has already changed in memory; this
            // assignment is what writes it to the save. The same pattern is used by the setters
            // below.
            Data = data;
        }

        public static float NextSkinProgress
        {
            get => Data.NextItemProgress;
            set
            {
                var data = Data;
                data.NextItemProgress = value;
                Data = data;
            }
        }

        /// <summary>The selected skin's index; a stored one outside the list reads as the starting skin, with one warning.</summary>
        public static int SelectedSkinIndex
        {
            get
            {
                int index = Data.SelectedIndex;
                int count = Config.Count;
                if (count == 0 || (index >= 0 && index < count)) return index;
                int start = Math.Clamp(Config.UnlockFromStartIndex, 0, count - 1);
                SaveSystem.WarnOnce(SaveDataKey,
                    $"Saved value \"{SaveDataKey}\" selects skin {index}, outside the {count} skins; using skin {start} instead");
                return start;
            }
            set
            {
                var data = Data;
                data.SelectedIndex = value;
                // Saved before the event is raised, so a handler that reads SelectedSkinIndex
                // already sees the new value. The index must be one that Config holds, because
                // GetSkin looks it up for the handlers.
                Data = data;
                SelectedSkinChange?.Invoke(Config.GetSkin(value));
            }
        }

        public static SkinData SelectedSkin => Config.GetSkin(SelectedSkinIndex);
    }

    /// <summary>A scene object bound to one skin: active exactly while that skin is selected.</summary>
    public class SkinVariant : Behaviour
    {
        public SkinData? _attachedSkin;

        /// <summary>
        /// The subscription lasts from creation to destruction, not just while the object is
        /// active, so a variant that OnChange has hidden can still hear the change that shows it
        /// again.
        /// </summary>
        protected override void OnCreated() => SkinsManager.SelectedSkinChange += OnChange;

        protected override void OnDestroyed() => SkinsManager.SelectedSkinChange -= OnChange;

        protected override void OnStart()
        {
            // With an empty list SelectedSkin would throw, so the object keeps the active state it
            // has.
            if (SkinsManager.Config.Count == 0) return;
            OnChange(SkinsManager.SelectedSkin);
        }

        /// <summary>
        /// A variant with no attached skin is switched off on every change. Names are compared as
        /// well as references, so another instance of the same skin also matches.
        /// </summary>
        void OnChange(SkinData skin) =>
            Object.SetActive(_attachedSkin != null && (ReferenceEquals(skin, _attachedSkin) || skin.Name == _attachedSkin.Name));
    }
}

namespace Main.Meta.Economic.Rewards
{
    using Main.Meta.Skins;

    /// <summary>Opens a skin. Assets name the skin; it is looked up in the skins configuration when first needed.</summary>
    public sealed class UnlockSkin : IReward
    {
        [JsonInclude] string _skin = "";
        SkinData? _skinData;

        [JsonIgnore]
        public SkinData? SkinData
        {
            // An empty name gives null without touching the configuration. A name that is not
            // found is not cached, so it is searched for again on the next read.
            get => _skinData ??= _skin.Length == 0 ? null : SkinsManager.Config.FindSkin(_skin);
            set
            {
                _skinData = value;
                _skin = value?.Name ?? "";
            }
        }

        public UnlockSkin() { }

        public UnlockSkin(SkinData skin) => SkinData = skin;

        /// <summary>The skin's name as the asset gives it, looked up nowhere.</summary>
        [JsonIgnore]
        public string SkinName => _skinData?.Name ?? _skin;

        /// <summary>Whether the named skin is in the skins configuration, so taking the reward would open it.</summary>
        public bool CanOpen()
        {
            try
            {
                return SkinData != null;
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
            {
                return false;
            }
        }

        public void TakeReward()
        {
            // Stops with the skin's name in the message before anything is saved; opening a skin
            // that is already open has no further effect.
            var skin = SkinData ?? throw new InvalidOperationException($"UnlockSkin names the skin \"{_skin}\", which the skins configuration does not hold");
            SkinsManager.OpenSkin(SkinsManager.Config.GetSkinIndex(skin));
        }

        /// <summary>True while the skin is still locked.</summary>
        public bool IsLocked => SkinData is not { } skin || !SkinsManager.IsSkinOpen(SkinsManager.Config.GetSkinIndex(skin));
    }
}
