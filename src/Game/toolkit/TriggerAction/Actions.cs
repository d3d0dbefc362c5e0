using System.Numerics;
using FarmFactory.Engine;

namespace Utils.Triggers.Actions;

public sealed class CallbackAction : ActionBase
{
    Action? _callback;

    public void Init(Action callback) => _callback = callback;

    public override void Fire() => _callback?.Invoke();
}

/// <summary>Fires its action, then ignores fires for <see cref="Delay"/> seconds.</summary>
public sealed class CooldownAction : ActionBase
{
    public float Delay;
    public ActionBase? _action;
    public bool IsInCooldown;
    [NotCloned] readonly List<ActionTimers.Timer> _timers = new(1);

    public override void Fire()
    {
        if (IsInCooldown) return;
        _action?.Fire();
        IsInCooldown = true;
        ActionTimers.Timer? timer = null;
        timer = ActionTimers.After(this, Delay, () =>
        {
            IsInCooldown = false;
            _timers.Remove(timer!);
        });
        _timers.Add(timer);
    }

    /// <summary>Ends the cooldown now; the pending timer is dropped so it can't cut a later cooldown short.</summary>
    public void ClearCooldown()
    {
        IsInCooldown = false;
        foreach (var t in _timers) t.Cancel();
        _timers.Clear();
    }
}

public sealed class DebugAction : ActionBase
{
    public override void Fire() => Log.Info("Action is firing on " + Object);
}

/// <summary>Fires its action <see cref="_delay"/> seconds after each fire; pending fires die with the component.</summary>
public sealed class DelayedAction : ActionBase
{
    public float _delay = 1f;
    public ActionBase? _action;
    [NotCloned] readonly List<ActionTimers.Timer> _timers = new(2);

    public override void Fire()
    {
        ActionTimers.Timer? timer = null;
        timer = ActionTimers.After(this, _delay, () =>
        {
            _timers.Remove(timer!);
            _action?.Fire();
        });
        _timers.Add(timer);
    }

    protected override void OnDestroyed()
    {
        foreach (var t in _timers) t.Cancel();
        _timers.Clear();
    }
}

public sealed class DestroyGameObjectAction : ActionBase
{
    public SceneObject? _target;

    public override void Fire() => Destroy(_target);
}

public sealed class DestroyGameObjectsAction : ActionBase
{
    public SceneObject?[] _targets = [];

    public override void Fire()
    {
        foreach (var target in _targets) Destroy(target);
    }
}

/// <summary>
/// Freezes the game for <see cref="_framesToPause"/> whole frames after the firing frame, then puts back the
/// time scale that was in force before the pause.
/// </summary>
public sealed class HitPauseAction : ActionBase
{
    public int _framesToPause = 5;
    public int _counter;
    [NotCloned] float _scaleBefore = 1f;
    [NotCloned] int _firedFrame = -1;

    public bool IsPausing => _counter > 0;

    public override void Fire()
    {
        // A fire during a pause restarts the count but must not take the frozen scale as the one to restore.
        if (!IsPausing) _scaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        _counter = _framesToPause;
        _firedFrame = Time.FrameCount;
        if (_counter <= 0) Resume();
    }

    protected override void OnTick()
    {
        if (_counter <= 0 || Time.FrameCount == _firedFrame) return;
        if (--_counter == 0) Resume();
    }

    // Nothing would count the frames down any more: don't leave the game frozen.
    protected override void OnDisabled()
    {
        if (!IsPausing) return;
        _counter = 0;
        Resume();
    }

    void Resume() => Time.TimeScale = _scaleBefore;
}

public sealed class OnceAction : ActionBase
{
    public ActionBase? _action;
    public bool IsUsed;

    public override void Fire()
    {
        if (IsUsed) return;
        IsUsed = true;
        _action?.Fire();
    }
}

/// <summary>Fires its action with a chance of <see cref="PercentageChance"/> in 100: 100 always, 0 never.</summary>
public sealed class RandomChanceAction : ActionBase
{
    public int PercentageChance;
    public ActionBase? _action;

    public override void Fire()
    {
        if (GameRandom.Range(0, 100) < PercentageChance) _action?.Fire();
    }
}

public sealed class RandomPositionAction : ActionBase
{
    public Transform? _target;
    public Vector3 _positionMin = Vector3.Zero;
    public Vector3 _positionMax = Vector3.One;

    protected override void OnStart() => _target ??= Transform;

    public override void Fire()
    {
        var target = _target ?? Transform;
        target.LocalPosition = new Vector3(
            GameRandom.Range(_positionMin.X, _positionMax.X),
            GameRandom.Range(_positionMin.Y, _positionMax.Y),
            GameRandom.Range(_positionMin.Z, _positionMax.Z));
    }
}

public sealed class RandomSampleAction : ActionBase
{
    public ActionBase?[] _actions = [];

    public override void Fire()
    {
        // An empty list has nothing to choose from.
        if (_actions.Length == 0) return;
        _actions[GameRandom.Range(0, _actions.Length)]?.Fire();
    }
}

/// <summary>Raises designer-wired callbacks.</summary>
public sealed class SendEventAction : ActionBase
{
    public readonly List<Action> _onFire = new();

    public override void Fire()
    {
        for (int i = 0; i < _onFire.Count; i++) _onFire[i]();
    }
}

public sealed class SeriesAction : ActionBase
{
    public ActionBase?[] _actions = [];

    public override void Fire()
    {
        foreach (var action in _actions) action?.Fire();
    }
}

public sealed class SetActiveAction : ActionBase
{
    public SceneObject? _target;
    public bool _value;

    public override void Fire()
    {
        if (EngineObject.Alive(_target)) _target!.SetActive(_value);
    }
}

public sealed class ShiftSplitterAction : ActionBase
{
    public ActionBase? _shiftAction;
    public ActionBase? _standardAction;

    public override void Fire()
    {
        if (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift)) _shiftAction?.Fire();
        else _standardAction?.Fire();
    }
}

public sealed class SpawnPrefabAction : ActionBase
{
    public SceneObject? _prefab;
    public bool _attachToSelf;
    public bool IsTemporary;
    public float TemporaryLifespan;

    public SceneObject? LastSpawned { get; private set; }

    public override void Fire()
    {
        if (!EngineObject.Alive(_prefab)) return;
        var spawned = World.Current.Instantiate(_prefab!, Transform.Position, Transform.Rotation);
        if (IsTemporary) Destroy(spawned, TemporaryLifespan);
        if (_attachToSelf) spawned.Transform.SetParent(Transform, true);
        LastSpawned = spawned;
    }
}

public sealed class ToggleAction : ActionBase
{
    public bool IsToggled;
    public ActionBase? _enabledAction;
    public ActionBase? _disabledAction;

    public override void Fire()
    {
        bool was = IsToggled;
        IsToggled = !was;
        if (!was) _enabledAction?.Fire();
        else _disabledAction?.Fire();
    }
}

/// <summary>Queues a cross-fade to a named state of an animator, after the state it is playing.</summary>
public sealed class QueueAnimationAction : ActionBase
{
    public Animator? _animation;
    public string _animationName = "";

    public override void Fire()
    {
        if (_animation == null || !_animation.IsAlive) return;
        _animation.CrossFadeQueued(_animationName);
    }
}
