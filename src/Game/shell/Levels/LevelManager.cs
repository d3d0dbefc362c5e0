using System.Globalization;
using Configuration;
using FarmFactory.Engine;
using Main.Levels.Configuration;
using Main.Levels.Data;
using Main.Levels.Generators;
using Main.Meta.Analytics;
using Main.Saving;

namespace Main.Levels
{
    /// <summary>
    /// The persistent level index over the tutorial and main level lists, and the generators that build a level.
    /// Tutorial levels are played once in order; main levels repeat in a loop after the last one.
    /// </summary>
    public sealed class LevelManager : Behaviour
    {
        public const string PASSED_LEVELS_KEY = "Level Passed";
        const string LevelIndexKey = "LevelIndex";
        const string LastOpenedKey = "RealLevelIndex";

        public List<LevelGeneratorBase> Generators { get; } = new();
        [NotCloned] Action<int>? _passedRelay;

        static LevelManager? _instance;
        // False until the first level has been generated (the first generation cleans nothing up); false is also
        // what a wholesale reset of the class-wide state gives.
        static bool _generatedOnce;
        static int? _levelIndex;
        static IPreferences? _levelIndexStore;

        public static LevelManager? Instance => _instance != null && _instance.IsAlive ? _instance : null;
        public static LevelDataBase? CurrentLevelData { get; private set; }
        public static int CurrentLevelIndex { get; set; }

        public static event Action? LevelLoaded;
        public static event Action<int>? LevelIndexChanged;

        static LevelsConfig Config =>
            ObjectConfig.GetConfig<LevelsConfig>() ?? throw new InvalidOperationException("Configs/LevelsConfig is not a LevelsConfig");

        public static int LevelIndex
        {
            get
            {
                // The cache belongs to one store; a replaced store (a new run) is read afresh.
                if (_levelIndex is not { } v || !ReferenceEquals(_levelIndexStore, Preferences.Store))
                {
                    _levelIndexStore = Preferences.Store;
                    v = SaveSystem.Load(LevelIndexKey, 0);
                    // Past the lists it loops, but one below them or near the integer limit (where counting on
                    // wraps) follows the level number instead.
                    if (v is < 0 or > MaxLevelIndex)
                    {
                        int fixedIndex = DataIndexOf(LastOpenedLevelIndex);
                        SaveSystem.WarnOnce(LevelIndexKey,
                            $"Saved value \"{LevelIndexKey}\" ({v}) is outside 0 to {MaxLevelIndex}; using {fixedIndex} instead");
                        v = fixedIndex;
                    }
                    _levelIndex = v;
                }
                return v;
            }
            set
            {
                _levelIndexStore = Preferences.Store;
                _levelIndex = value;
                LevelIndexChanged?.Invoke(value);
                SaveSystem.Save(LevelIndexKey, value);
            }
        }

        /// <summary>The highest level number index kept: far beyond play, and far enough from the integer limit that counting on never wraps.</summary>
        public const int MaxLevelIndex = 999_999;

        /// <summary>The index of the level the player has reached, 0 to <see cref="MaxLevelIndex"/>; a stored value outside that reads clamped, with one warning.</summary>
        public static int LastOpenedLevelIndex
        {
            get
            {
                int v = SaveSystem.Load(LastOpenedKey, 0);
                if (v is >= 0 and <= MaxLevelIndex) return v;
                int clamped = Math.Clamp(v, 0, MaxLevelIndex);
                SaveSystem.WarnOnce(LastOpenedKey,
                    $"Saved value \"{LastOpenedKey}\" ({v}) is outside 0 to {MaxLevelIndex}; using {clamped} instead");
                return clamped;
            }
            set => SaveSystem.Save(LastOpenedKey, Math.Clamp(value, 0, MaxLevelIndex));
        }

        /// <summary>Where a level number index falls in the lists: a tutorial level, else a main level in the loop.</summary>
        public static int DataIndexOf(int levelIndex)
        {
            var config = Config;
            int t = config.Tutorial.Length, m = config.Main.Length;
            if (levelIndex < 0) return 0;
            if (levelIndex < t || m == 0) return Math.Min(levelIndex, Math.Max(0, t - 1));
            return t + (levelIndex - t) % m;
        }


        public static LevelDataBase LastLevelPrefab => GetLevelData(LevelIndex);
        public static LevelDataBase PreviewLevelPrefab(int levelIndex) => GetLevelData(levelIndex - 1);
        public static LevelDataBase NextLevelPrefab(int levelIndex) => GetLevelData(levelIndex + 1);

        /// <summary>The level data at a sequence index: a tutorial level, else a main level in the loop.</summary>
        public static LevelDataBase GetLevelData(int index)
        {
            if (index < 0) throw new ArithmeticException($"Level index {index} is before the first level");
            var config = Config;
            var tutorial = config.Tutorial;
            if (index < tutorial.Length) return tutorial[index];
            var main = config.Main;
            if (main.Length == 0)
                throw new InvalidOperationException(
                    $"LevelsConfig holds no main levels: level index {index} is past the {tutorial.Length} tutorial level(s)");
            int i = (int)MathF.Truncate((float)Mod(index - tutorial.Length, main.Length));
            return main[i];
        }

        static int Mod(int a, int m) => ((a % m) + m) % m;

        public static void LoadNextLevel()
        {
            var data = NextLevelPrefab(CurrentLevelIndex);
            CurrentLevelIndex += 1;
            Generate(data);
        }

        public static void LoadPreviewLevel()
        {
            var data = PreviewLevelPrefab(CurrentLevelIndex);
            CurrentLevelIndex -= 1;
            Generate(data);
        }

        public static void NextLevel()
        {
            if (CurrentLevelIndex != LastOpenedLevelIndex)
            {
                LoadNextLevel();
                return;
            }
            UnlockNextLevel();
            Restart();
        }

        public static void UnlockNextLevel()
        {
            // At the last kept number the player replays it rather than wrap.
            if (LastOpenedLevelIndex >= MaxLevelIndex) return;
            // The count first: a listener to the index change reads the count already raised.
            LastOpenedLevelIndex += 1;
            LevelIndex += 1;
            var config = Config;
            if (LevelIndex - config.Tutorial.Length >= config.Main.Length) LevelIndex = config.Tutorial.Length;
        }

        public static void Restart() => CurrentLevelIndex = LastOpenedLevelIndex;

        public static bool IsTutorialLevelIndex(int index)
        {
            var tutorial = Config.Tutorial;
            return index >= 0 && index < tutorial.Length && ReferenceEquals(CurrentLevelData, tutorial[index]);
        }

        /// <summary>Builds the level at <see cref="CurrentLevelIndex"/>; nothing without a manager in the scene.</summary>
        public static void GenerateCurrent()
        {
            if (Instance == null) return;
            Generate(GetLevelData(CurrentLevelIndex));
        }

        /// <summary>Cleans up the previous level and hands this one to every generator, in list order.</summary>
        public static void Generate(LevelDataBase level)
        {
            ArgumentNullException.ThrowIfNull(level);
            var manager = Instance ?? throw new InvalidOperationException("No LevelManager in the scene to generate a level");
            var generators = manager.Generators;
            // Every generator is asked first, so a level no generator of the scene can build leaves nothing half built.
            foreach (var g in generators)
            {
                if (g == null || g.CanGenerate(level) || g.IgnoreOtherKinds) continue;
                throw new InvalidOperationException(
                    $"{LevelGeneratorBase.WrongKindMessage}: level '{level.Name}' ({level.GetType().Name}), generator '{g.Name}' ({g.GetType().Name})");
            }
            if (_generatedOnce)
                foreach (var g in generators) g?.CleanUp();
            foreach (var g in generators)
            {
                if (g == null) continue;
                if (g.CanGenerate(level)) g.Generate(level);
                else g.SkipLevel(level);
            }
            LevelLoaded?.Invoke();
            CurrentLevelData = level;
            _generatedOnce = true;
        }

        protected override void OnCreated()
        {
            _instance = this;
            var config = Config;
            // Caught at start rather than as a division by zero after the last tutorial level.
            if (config.Main.Length == 0)
                Log.Error("LevelsConfig holds no main levels; the game cannot go past the tutorial levels");
        }

        protected override void OnDestroyed()
        {
            if (_instance == this) _instance = null;
        }

        // "Level Passed" follows the count of levels opened, which never folds: the looping index would read a wrap as
        // levels lost and a start after the loop as levels gained.
        protected override void OnEnabled()
        {
            if (!VariableTracker.IsTracked(PASSED_LEVELS_KEY))
                VariableTracker.StartTrack(PASSED_LEVELS_KEY, LastOpenedLevelIndex, h => LevelIndexChanged += _passedRelay = _ => h(LastOpenedLevelIndex),
                    h => LevelIndexChanged -= _passedRelay);
        }

        protected override void OnDisabled()
        {
            if (VariableTracker.IsTracked(PASSED_LEVELS_KEY)) VariableTracker.EndTrack(PASSED_LEVELS_KEY);
        }

        /// <summary>Reads the stored index afresh next time (the store was changed behind the manager's back).</summary>
        public static void ForgetStoredIndex() => _levelIndex = null;

        /// <summary>Forgets the class-wide state (a new run in the same process).</summary>
        public static void ResetStatics()
        {
            _instance = null;
            _generatedOnce = false;
            _levelIndex = null;
            _levelIndexStore = null;
            CurrentLevelData = null;
            CurrentLevelIndex = 0;
            LevelLoaded = null;
            LevelIndexChanged = null;
        }

        /// <summary>The number shown to the player for a sequence index.</summary>
        public static string DisplayNumber(int index) => (index + 1).ToString(CultureInfo.InvariantCulture);
    }
}

namespace Main.Levels.Configuration
{
    /// <summary>The tutorial and main level lists. Level data points at templates, so games register it in code.</summary>
    public sealed class LevelsConfig : global::Configuration.ObjectConfig<LevelsConfig>
    {
        public LevelDataBase[] Tutorial { get; set; } = [];
        public LevelDataBase[] Main { get; set; } = [];
    }
}
