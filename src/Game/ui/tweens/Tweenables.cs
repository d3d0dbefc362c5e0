using FarmFactory.Engine;
using Main.Entity.Motion;

namespace Toolkit.Tweenable
{
    public enum UpdateType
    {
        Normal = 0,
        Late = 1,
        Fixed = 2,
    }

    public enum AutoModeLoopType
    {
        PingPong = 0,
        Repeat = 1,
    }

    /// <summary>Something the shared handler ticks in one of three phases.</summary>
    public interface ITweenable
    {
        UpdateType UpdateType { get; }
        void InvokeUpdate();
    }

    /// <summary>Ticks every tweenable from three shared lists instead of each object's own per-frame hook.</summary>
    public sealed class MainTweenHandler : Behaviour
    {
        public const string ObjectName = "[MainTweenHandler]";
        public const string HookName = "MainTweenHandler.Init";

        public static MainTweenHandler? Instance { get; private set; }
        public static bool Initialized { get; private set; }

        readonly List<ITweenable> _normalSubscribers = new();
        readonly List<ITweenable> _fixedSubscribers = new();
        readonly List<ITweenable> _lateSubscribers = new();

        /// <summary>Once per run after the first scene has loaded: makes the handler if there is none.</summary>
        public static void Init()
        {
            if (Instance == null || !Instance.IsAlive)
            {
                var o = new SceneObject(ObjectName);
                World.Current.KeepAcrossSceneLoads(o);
                o.AddComponent<MainTweenHandler>();
            }
            Initialized = true;
        }

        /// <summary>Back to a fresh run (a new world in the same process).</summary>
        public static void ResetStatics()
        {
            Instance = null;
            Initialized = false;
        }

        protected override void OnCreated() => Instance = this;

        protected override void OnDestroyed()
        {
            if (Instance == this) Instance = null;
        }

        List<ITweenable> ListOf(UpdateType type) => type switch
        {
            UpdateType.Fixed => _fixedSubscribers,
            UpdateType.Late => _lateSubscribers,
            _ => _normalSubscribers,
        };

        public void Register(ITweenable subscriber)
        {
            ArgumentNullException.ThrowIfNull(subscriber);
            ListOf(subscriber.UpdateType).Add(subscriber);
        }

        public void Unregister(ITweenable subscriber)
        {
            ArgumentNullException.ThrowIfNull(subscriber);
            var list = ListOf(subscriber.UpdateType);
            int at = list.IndexOf(subscriber);
            if (at < 0) return;
            list.RemoveAt(at);
            // Leaving mid-tick: the walk's cursor and end follow the shift, so nobody is skipped or ticked twice.
            if (list != _walking) return;
            if (at < _walkEnd) _walkEnd--;
            if (at <= _walkAt) _walkAt--;
        }

        public int Count(UpdateType type) => ListOf(type).Count;

        protected override void OnTick() => Invoke(_normalSubscribers);
        protected override void OnLateTick() => Invoke(_lateSubscribers);
        protected override void OnPhysicsStep() => Invoke(_fixedSubscribers);

        // The list being walked and where: Unregister keeps them in step. One registered during the walk waits for the next tick.
        [NotCloned] List<ITweenable>? _walking;
        [NotCloned] int _walkAt, _walkEnd;

        /// <summary>Ticks the subscribers in registration order.</summary>
        void Invoke(List<ITweenable> list)
        {
            var outer = (_walking, _walkAt, _walkEnd);
            _walking = list;
            try
            {
                for (_walkAt = 0, _walkEnd = list.Count; _walkAt < _walkEnd && _walkAt < list.Count; _walkAt++)
                    list[_walkAt].InvokeUpdate();
            }
            finally { (_walking, _walkAt, _walkEnd) = outer; }
        }
    }

    /// <summary>Takes part in the shared ticks from its first frame until it is destroyed.</summary>
    public abstract class TweenableObserverBase : Behaviour, ITweenable
    {
        public UpdateType _updateType = UpdateType.Normal;
        /// <summary>Moves by itself; otherwise another component starts it.</summary>
        public bool AutoStart = true;

        [NotCloned] MainTweenHandler? _registeredWith;

        public UpdateType UpdateType => _updateType;

        public abstract void InvokeUpdate();
        public abstract void StartMotion();
        public abstract void StopMotion();

        protected override void OnStart()
        {
            _registeredWith = MainTweenHandler.Instance;
            _registeredWith?.Register(this);
            if (AutoStart) StartMotion();
        }

        protected override void OnDestroyed()
        {
            if (_registeredWith != null && _registeredWith.IsAlive) _registeredWith.Unregister(this);
            _registeredWith = null;
        }
    }

    public sealed class MonoTweenableObject : TweenableObserverBase
    {
        public TweenableEntity _dynamic = new();

        public TweenableEntity Dynamic => _dynamic;

        public override void InvokeUpdate() => _dynamic.InvokeUpdate();
        public override void StartMotion() => _dynamic.Start();
        public override void StopMotion() => _dynamic.Stop();
    }

    public sealed class MultipleTweenableObject : TweenableObserverBase
    {
        public TweenableEntity[] _dynamics = [];

        public override void InvokeUpdate()
        {
            foreach (var d in _dynamics) d.InvokeUpdate();
        }

        public override void StartMotion()
        {
            foreach (var d in _dynamics) d.Start();
        }

        public override void StopMotion()
        {
            foreach (var d in _dynamics) d.Stop();
        }
    }

    /// <summary>Drives a motion type along a normalised value, ping-pong or repeating, <see cref="Speed"/> cycles per second.</summary>
    public sealed class TweenableEntity : IMovable
    {
        public const string NoMotionTypeMessage = "Тип передвижения не задан";
        public const string PhysicsForbiddenMessage = "Динамическим препядствиям запрещено иметь физику";
        public const string NoStartPositionMessage = "Этот тип передвижение не умеет начинать движение с стартовой позиции";

        public MotionTypeBase? MotionType;
        public MotionHandle? Handle;
        public float Speed = 1f;
        public bool IsStarted;
        public AutoModeLoopType AutoLoopType;
        public bool StartMoveFromThisPosition { get; set; } = true;
        public float ElapsedTime;
        float _value;
        [NotCloned] bool _physicsWarned;

        bool IMovable.StartMoveFromThisPosition => StartMoveFromThisPosition;

        public void Start() => IsStarted = true;
        public void Stop() => IsStarted = false;

        /// <summary>
        /// One tick. The value follows the elapsed time, which then advances by the delta of the phase ticking it
        /// (frame, late or fixed), so the motion runs at the same speed at any frame rate.
        /// </summary>
        public void InvokeUpdate()
        {
            if (!IsStarted) return;
            Value = AutoLoopType == AutoModeLoopType.PingPong
                ? VectorMath.PingPong(ElapsedTime, 1f)
                : ElapsedTime - MathF.Floor(ElapsedTime);
            ElapsedTime += Time.DeltaTime * Speed;
        }

        public float Value
        {
            get => _value;
            set
            {
                if (MotionType == null) throw new InvalidOperationException(NoMotionTypeMessage);
                _value = Math.Clamp(value, 0f, 1f);
                Validate();
                MotionType.Update(_value);
            }
        }

        void Validate()
        {
            if (Handle is RigidbodyHandle rb)
            {
                // Warned once: this runs on every write, and the body stays kinematic after the first.
                if (!_physicsWarned)
                {
                    Log.Warning(PhysicsForbiddenMessage);
                    _physicsWarned = true;
                }
                var body = rb.Rigidbody ?? rb.GetComponent<Rigidbody>();
                if (body != null && !body.IsKinematic) body.IsKinematic = true;
            }
            if (MotionType!.Handle == Handle || Handle == null) return;
            MotionType.Init(Handle, this);
            if (!StartMoveFromThisPosition) return;
            if (MotionType is IInverseValue inverse)
            {
                ElapsedTime = inverse.GetValue;
                _value = inverse.GetValue;
            }
            else Log.Warning(NoStartPositionMessage);
        }
    }
}
