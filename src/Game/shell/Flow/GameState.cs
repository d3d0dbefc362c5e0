using FarmFactory.Engine;
using Main.Meta.Economic.Currencies;
using Main.Meta.Economic.Rewards;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;
using Utils.SO.Events.Events;

namespace Main.Game
{
    public static class GameConstants
    {
        public const string PlayerTag = "Player";
    }

    /// <summary>Whether a game is running and whether it is paused.</summary>
    public sealed class GameStateHandler : Behaviour
    {
        [NotCloned] readonly EventDisposal _dispose = new();

        public bool IsStarted { get; private set; }
        public bool IsPaused { get; private set; }

        public event Action? Started;
        public event Action? Ended;

        protected override void OnCreated()
        {
            _dispose.Add(EventManager.Add(GameStatesEM.StartGame, OnStartGame));
            _dispose.Add(EventManager.Add(GameStatesEM.EndGame, OnEndGame));
        }

        protected override void OnDestroyed() => _dispose.Dispose();

        void OnStartGame()
        {
            IsStarted = true;
            Started?.Invoke();
        }

        void OnEndGame()
        {
            IsStarted = false;
            Ended?.Invoke();
        }

        public void SetPause(bool isActive) => IsPaused = isActive;
    }

    /// <summary>Coins earned during the current game: the sum of the watched currency's changes since the game started.</summary>
    public sealed class InGameEarnedCurrency : Behaviour
    {
        Currency? _observed;

        /// <summary>The watched currency; a change while enabled moves the listening over to the new one.</summary>
        public Currency? ObservedCurrency
        {
            get => _observed;
            set
            {
                _observed = value;
                if (!_on) return;
                if (_listening != null) _listening.CountChanged -= OnChanged;
                _listening = value;
                if (_listening != null) _listening.CountChanged += OnChanged;
            }
        }

        [NotCloned] int _count;
        [NotCloned] readonly EventDisposal _eventDisposal = new();
        [NotCloned] Currency? _listening;
        [NotCloned] bool _on;

        public int Count => _count;

        protected override void OnEnabled()
        {
            _on = true;
            _listening = ObservedCurrency;
            if (_listening != null) _listening.CountChanged += OnChanged;
            // Cleared when a game starts, so the win reward counts the whole game and not only the win delay.
            _eventDisposal.Add(EventManager.Add(GameStatesEM.StartGame, Clear));
        }

        protected override void OnDisabled()
        {
            _on = false;
            if (_listening != null) _listening.CountChanged -= OnChanged;
            _listening = null;
            _eventDisposal.Dispose();
        }

        void OnChanged(int different) => _count += different;
        void Clear() => _count = 0;

        public CurrencyReward GenerateReward() => new() { Сurrency = ObservedCurrency, Count = _count };
    }
}

namespace Main.Game.Events
{
    /// <summary>Forwards the handler's start and end to two argument-less event assets.</summary>
    public sealed class SoGameEventsProvider : Behaviour
    {
        public VoidEvent? _gameStarted;
        public VoidEvent? _gameEnded;
        [NotCloned] GameStateHandler? _handler;

        protected override void OnCreated() => _handler = GetComponent<GameStateHandler>();

        protected override void OnEnabled()
        {
            if (_handler == null) return;
            _handler.Started += OnStarted;
            _handler.Ended += OnEnded;
        }

        protected override void OnDisabled()
        {
            if (_handler == null) return;
            _handler.Started -= OnStarted;
            _handler.Ended -= OnEnded;
        }

        void OnStarted() => _gameStarted?.Invoke();
        void OnEnded() => _gameEnded?.Invoke();
    }
}
