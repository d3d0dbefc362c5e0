using System.Numerics;
using FarmFactory.Engine;
using Main.SoundSystem;
using FarmGame = global::Game;

namespace FarmFactory.Content.Farm;

/// <summary>Shakes the camera a little when the haptics ask for it (desktops have no vibration).</summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>Offset of a full-strength shake; weak ones (a blast asks for a light one) still show, by the square root.</summary>
    public float MaxOffset = 0.7f;
    /// <summary>Phones buzz shorter than a camera needs to be seen shaking.</summary>
    public float DurationScale = 2.5f;
    [NotCloned] float _strength, _left, _duration;
    [NotCloned] Vector3 _applied;
    [NotCloned] Action<float, float>? _handler;

    /// <summary>The shake's offset on the camera this frame.</summary>
    public Vector3 Offset => _applied;

    protected override void OnEnabled()
    {
        _handler ??= Request;
        DesktopHaptics.CameraShakeRequested += _handler;
    }

    protected override void OnDisabled()
    {
        if (_handler != null) DesktopHaptics.CameraShakeRequested -= _handler;
        Transform.Position -= _applied;
        _applied = Vector3.Zero;
    }

    public void Request(float strength, float duration)
    {
        _strength = MathF.Max(_strength * (_left > 0f ? 1f : 0f), MathF.Sqrt(MathF.Max(0f, strength)));
        _duration = _left = MathF.Max(_left, duration * DurationScale);
    }

    // The offset is taken off before anything else moves the camera this frame, and put back on for drawing.
    protected override void OnTick()
    {
        Transform.Position -= _applied;
        _applied = Vector3.Zero;
    }

    protected override void OnLateTick()
    {
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        float fade = _duration > 0f ? MathF.Max(0f, _left / _duration) : 0f;
        float a = _strength * MaxOffset * fade;
        // A wobble from the clock, not the game's random numbers: a shake must not shift what a seeded run draws next.
        float t = Time.UnscaledNow * 60f;
        _applied = new Vector3(MathF.Sin(t * 1.7f) * a, MathF.Sin(t * 2.3f + 1f) * a * 0.5f, 0f);
        Transform.Position += _applied;
    }
}

/// <summary>Sounds of the farm as a whole: the glide between yards and the unlocking of one.</summary>
public sealed class FarmFeel : Behaviour
{
    [NotCloned] int _lastYard = -1;
    [NotCloned] int _unlocked = -1;

    protected override void OnTick()
    {
        var manager = FarmGame.Instance?.GetCustomLevelsManager();
        if (manager == null || manager.CreatedLevels.Count == 0) return;
        int yard = manager.CurrentLevelIndex;
        if (_lastYard >= 0 && yard != _lastYard) SoundPlayer.PlaySoundFx("Whoosh");
        _lastYard = yard;
        int unlocked = 0;
        var levels = manager.CreatedLevels;
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].levelLocker is { isLocked: false }) unlocked++;
        if (_unlocked >= 0 && unlocked > _unlocked) SoundPlayer.PlaySoundFx(FarmLoopSounds.Unlock);
        _unlocked = unlocked;
    }
}

/// <summary>Walks when the animal moves and stands when it stops, unless a tap or the swallow is showing.</summary>
public sealed class AnimalGait : Behaviour
{
    [NotCloned] AnimalBase? _animal;
    [NotCloned] MoveByPositionsPath? _mover;
    [NotCloned] Vector3 _last;

    protected override void OnStart()
    {
        _animal = GetComponent<AnimalBase>();
        _mover = GetComponent<MoveByPositionsPath>();
        _last = Transform.Position;
    }

    protected override void OnTick()
    {
        if (_animal == null) return;
        var anims = _animal.GetAnimalAnimations();
        var pos = Transform.Position;
        float moved = Vector3.DistanceSquared(pos, _last);
        _last = pos;
        if (anims == null || _animal.GetIsBlasted()) return;
        var current = anims.GetCurrentState();
        var setup = _animal.statesSetup;
        if (current != null && current != setup.idle && current != setup.walk) return;
        bool walking = (_mover != null && _mover.GetIsMoving()) || moved > 1e-5f;
        var want = walking ? setup.walk : setup.idle;
        if (current != want && anims.CanPlay(want)) anims.SetAnimationByState(want, null, false);
    }
}

/// <summary>The factory's funnel gulps each time an animal goes in.</summary>
public sealed class FactoryMouth : Behaviour
{
    public Transform? mouth;
    [NotCloned] LevelFactory? _factory;
    [NotCloned] int _queued;
    [NotCloned] float _gulp;
    [NotCloned] Vector3 _rest;

    protected override void OnStart()
    {
        _factory = GetComponent<LevelFactory>();
        if (mouth != null) _rest = mouth.LocalScale;
    }

    protected override void OnTick()
    {
        if (_factory == null || mouth == null) return;
        int queued = _factory.itemsQueues.Count;
        if (queued > _queued) _gulp = 1f;
        _queued = queued;
        if (_gulp <= 0f) return;
        _gulp = MathF.Max(0f, _gulp - Time.DeltaTime * 3f);
        float k = MathF.Sin(_gulp * MathF.PI) * 0.35f;
        mouth.LocalScale = new Vector3(_rest.X * (1f + k), _rest.Y * (1f - k * 0.5f), _rest.Z * (1f + k));
    }
}
