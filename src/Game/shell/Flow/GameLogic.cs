using System.Globalization;
using Core.Game.Configuration;
using FarmFactory.Engine;
using Main.Game;
using Main.Levels;
using Main.Levels.Data;
using Main.Player;
using Main.SoundSystem;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;

namespace Core.Game
{
    /// <summary>
    /// The game flow: prepare the level and the player, open the start popup, play, then win or fail and open the
    /// matching popup after the configured delay. Driven entirely by the main events on the bus.
    /// </summary>
    public sealed class GameLogic : ExtendedMonoBehavior
    {
        public static GameLogic? Instance { get; private set; }

        public GameStateHandler? States { get; set; }
        public InGameEarnedCurrency? _earned;

        [NotCloned] readonly EventDisposal _dispose = new();
        // The game being played, for its "level_finish": when it began (scaled seconds) and which level it is.
        [NotCloned] bool _playing;
        [NotCloned] float _startedAt;
        [NotCloned] int _playingNumber;
        [NotCloned] string _playingName = "";

        /// <summary>Fills the handler and the earned counter from the controller's children.</summary>
        public void Reset()
        {
            States = GetComponentInChildren<GameStateHandler>();
            _earned = GetComponentInChildren<InGameEarnedCurrency>();
        }

        protected override void OnCreated()
        {
            Instance = this;
            _dispose.Add(EventManager.Add(MainEnumEvent.NextLevel, NextLevel));
            _dispose.Add(EventManager.Add(MainEnumEvent.Restart, Restart));
            _dispose.Add(EventManager.Add(MainEnumEvent.Win, Win));
            _dispose.Add(EventManager.Add(MainEnumEvent.Fail, Fail));
            // The pause is set, never flipped, here: the argument-less pause command belongs to the game's pause
            // menu (Main.UI.Popups.GamePause), which sets this state for as long as it is open.
            _dispose.Add(EventManager.Add<bool>(MainEnumEvent.Pause, SetPause));
            _dispose.Add(EventManager.Add(GameStatesEM.StartGame, ReportStart));
        }

        protected override void OnStart() => EventManager.Invoke(MainEnumEvent.Restart);

        protected override void OnDestroyed()
        {
            _dispose.Dispose();
            if (Instance == this) Instance = null;
        }

        void Restart()
        {
            // A restart from inside a game (the pause menu's Home) ends it first: nothing keeps running behind
            // the start card, and an outcome held by the pause is dropped with it.
            _held = Held.None;
            if (States is { IsPaused: true }) Main.UI.Popups.PauseRequest.Set(false);
            if (States is { IsStarted: true }) EventManager.Invoke(GameStatesEM.EndGame);
            PrepareGame();
            StartGame();
        }

        void PrepareGame()
        {
            // A game left for another (restart, home) still ends in the analytics.
            ReportFinish("restart");
            EventManager.Invoke(MainEnumEvent.Clear);
            // The level is chosen and built first, so listeners of the prepare events see the level about to be played.
            LevelManager.Restart();
            LevelManager.GenerateCurrent();
            LevelDataBase? data = LevelManager.CurrentLevelData;
            EventManager.Invoke(MainEnumEvent.PrepareLevel, data);
            EventManager.Invoke(MainEnumEvent.PreparePlayer, data);
            EventManager.Invoke(MainEnumEvent.PrepareGame);
        }

        void StartGame()
        {
            PlayerStats.PlaysCount += 1;
            GlobalParameters.AttemptCount += 1;
            EventManager.Invoke(PopupsEnum.OpenStartGame);
        }

        void NextLevel()
        {
            LevelManager.UnlockNextLevel();
            EventManager.Invoke(MainEnumEvent.Restart);
        }

        void Win()
        {
            if (States == null || !States.IsStarted) return;
            if (States.IsPaused) { Hold(Held.Win); return; }
            PlayerStats.WinsCount += 1;
            ReportFinish("win");
            EventManager.Invoke(GameStatesEM.EndGame);
            EventManager.Invoke(GameStatesEM.OnWin);
            InvokeAtTime(GameLoopDelaysConfig.Instance.AfterWin, () =>
            {
                SoundPlayer.PlaySoundFx("Win");
                var reward = _earned != null ? _earned.GenerateReward() : new Main.Meta.Economic.Rewards.CurrencyReward();
                EventManager.Invoke(PopupsEnum.OpenWinPopup, reward);
            });
        }

        void Fail()
        {
            if (States == null || !States.IsStarted) return;
            if (States.IsPaused) { Hold(Held.Fail); return; }
            ReportFinish("fail");
            EventManager.Invoke(GameStatesEM.EndGame);
            EventManager.Invoke(GameStatesEM.OnFail);
            InvokeAtTime(GameLoopDelaysConfig.Instance.AfterLose, () =>
            {
                SoundPlayer.PlaySoundFx("Lose");
                EventManager.Invoke(PopupsEnum.OpenLosePopup);
            });
        }

        // The same events and parameter layout as the farm's yards, so one reader serves every game.
        void ReportStart()
        {
            ReportFinish("restart");
            _playing = true;
            _startedAt = Time.Now;
            _playingNumber = LevelManager.CurrentLevelIndex + 1;
            _playingName = LevelManager.CurrentLevelData?.Name ?? "";
            Analytics.ReportEvent("level_start", string.Create(CultureInfo.InvariantCulture,
                $"{{level_number:{_playingNumber},level_name:{_playingName}}}"));
        }

        void ReportFinish(string result)
        {
            if (!_playing) return;
            _playing = false;
            int seconds = (int)MathF.Max(0f, Time.Now - _startedAt);
            Analytics.ReportEvent("level_finish", string.Create(CultureInfo.InvariantCulture,
                $"{{level_number:{_playingNumber},level_name:{_playingName},result:{result},time:{seconds},}}"));
            Analytics.SendBufferedEvents();
        }

        // Nothing ends a paused game: an outcome raised meanwhile waits for the pause to end (the first one counts).
        void Hold(Held outcome)
        {
            if (_held == Held.None) _held = outcome;
        }

        void SetPause(bool paused)
        {
            if (States == null) return;
            States.SetPause(paused);
            if (paused || _held == Held.None) return;
            var held = _held;
            _held = Held.None;
            if (held == Held.Win) Win();
            else Fail();
        }

        enum Held { None, Win, Fail }
        [NotCloned] Held _held;

        public static void ResetStatics() => Instance = null;
    }
}

namespace Core.Game.Configuration
{
    using System.Text.Json.Serialization;
    /// <summary>Seconds between the end of a game and its win or lose popup.</summary>
    [global::Configuration.DefaultsServe]
    public sealed class GameLoopDelaysConfig : global::Configuration.ObjectConfig<GameLoopDelaysConfig>
    {
        float _afterWin = 3f;
        float _afterLose = 3f;

        [JsonInclude]
        public float AfterWin { get => _afterWin; private set => _afterWin = Sanitize(value); }
        [JsonInclude]
        public float AfterLose { get => _afterLose; private set => _afterLose = Sanitize(value); }

        public static GameLoopDelaysConfig Create(float afterWin, float afterLose)
        {
            var c = DataAsset.Create<GameLoopDelaysConfig>();
            c.AfterWin = afterWin;
            c.AfterLose = afterLose;
            return c;
        }

        static float Sanitize(float v) => float.IsFinite(v) ? Math.Max(0f, v) : 0f;
    }

    [Serializable]
    public sealed class SkyParameters
    {
        public bool enabled;
        /// <summary>The sky colour the camera clears to.</summary>
        public Color material = new(0.53f, 0.78f, 0.93f, 1f);
        public List<Color> colors = new();
    }

    [Serializable]
    public sealed class FogParameters
    {
        public bool enabled;
        public Color color = new(0.8f, 0.9f, 1f, 1f);
        public float startDistance = 40f;
        public float endDistance = 120f;
    }

    [Serializable]
    public sealed class GameViewParameters
    {
        public SkyParameters Sky { get; set; } = new();
        public FogParameters Fog { get; set; } = new();
    }
}
