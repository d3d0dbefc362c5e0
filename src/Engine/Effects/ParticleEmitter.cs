using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    public float Age;
    public float Lifetime;
}

public enum EmissionShape
{
    /// <summary>Every particle starts at the emitter's position.</summary>
    Point,
    /// <summary>Particles start anywhere inside a ball of <see cref="ParticleEmitter.ShapeRadius"/>.</summary>
    Sphere,
}

public enum ParticleStopAction
{
    None,
    /// <summary>Destroys the object once emission has ended and the last particle has died.</summary>
    Destroy,
}

/// <summary>
/// Emits and simulates particles in world space, for the renderer to draw from <see cref="Particles"/>.
/// Particles leave in a cone of <see cref="SpreadAngle"/> degrees around the object's up axis and fall with
/// <see cref="GravityMultiplier"/> × <see cref="Gravity"/>. Simulation runs in the frame's Update phase on the
/// scaled delta. The buffer holds <see cref="MaxParticles"/> and is only reallocated when that changes; random draws
/// come from <see cref="GameRandom.Looks"/>, so a seeded run repeats exactly and effects never shift the gameplay sequence.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    public int MaxParticles = 128;
    /// <summary>Particles emitted at once when playing starts (and at the start of every loop).</summary>
    public int BurstCount;
    public float RatePerSecond = 10f;
    public float Lifetime = 1f;
    public float StartSpeedMin = 1f, StartSpeedMax = 2f;
    public float StartSize = 0.1f;
    /// <summary>Size at the end of a particle's life; the size goes linearly from <see cref="StartSize"/> to it.</summary>
    public float EndSize = 0.1f;
    /// <summary>When set, size = <see cref="StartSize"/> × the curve at the particle's age over its lifetime (0..1); overrides <see cref="EndSize"/>.</summary>
    public AnimationCurve? SizeOverLife;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public float GravityMultiplier;
    /// <summary>Half-angle, in degrees, of the cone particles leave in; 0 is straight along the object's up axis.</summary>
    public float SpreadAngle = 25f;
    public EmissionShape Shape = EmissionShape.Point;
    public float ShapeRadius = 0.5f;
    public bool PlayOnEnable = true;
    public bool Loop = true;
    /// <summary>Seconds of emission per play (per loop when looping).</summary>
    public float Duration = 1f;
    public ParticleStopAction StopAction;

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    bool _emitting, _played, _registered;
    float _playTime, _accumulator;

    /// <summary>The live particles, for drawing. Valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);
    public int ParticleCount => _count;
    public bool IsEmitting => _emitting;
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;
    public bool IsVisible => _count > 0 && IsActiveAndEnabled;

    protected internal override void OnEnabled()
    {
        var world = World.Current;
        if (!_registered) { _registered = true; world.particleEmitters.Add(this); }
        EffectsSystem.For(world);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        _emitting = false;
        _count = 0;
    }

    protected internal override void OnDestroyed()
    {
        if (_registered) World.Current.particleEmitters.Remove(this);
    }

    /// <summary>Starts (or restarts) emission, firing the burst.</summary>
    public void Play()
    {
        EnsureBuffer();
        _emitting = true;
        _played = true;
        _playTime = 0f;
        _accumulator = 0f;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; particles alive keep going until they die.</summary>
    public void Stop() => _emitting = false;

    public void Clear() => _count = 0;

    void EnsureBuffer()
    {
        int max = Math.Max(0, MaxParticles);
        if (_particles.Length == max) return;
        var next = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    /// <summary>Emits <paramref name="count"/> particles now, as far as the buffer allows.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureBuffer();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            var pos = origin;
            if (Shape == EmissionShape.Sphere) pos += GameRandom.Looks.InsideUnitSphere() * ShapeRadius;
            var dir = Rotations.Rotate(rotation, ConeDirection(SpreadAngle));
            float speed = GameRandom.Looks.Range(StartSpeedMin, StartSpeedMax);
            _particles[_count++] = new Particle
            {
                Position = pos,
                Velocity = dir * speed,
                Size = StartSize,
                Color = StartColor,
                Age = 0f,
                Lifetime = MathF.Max(1e-4f, Lifetime),
            };
        }
    }

    // Uniform over the spherical cap around +y.
    static Vector3 ConeDirection(float halfAngleDegrees)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * Rotations.Deg2Rad);
        float y = GameRandom.Looks.Range(cosMax, 1f);
        float a = GameRandom.Looks.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }

    internal void Simulate(float dt)
    {
        if (!IsActiveAndEnabled) return;
        var gravity = Gravity * GravityMultiplier * dt;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = SizeOverLife != null ? StartSize * SizeOverLife.Evaluate(t) : StartSize + (EndSize - StartSize) * t;
            p.Color = Color.Lerp(StartColor, EndColor, t);
        }

        if (_emitting)
        {
            float left = MathF.Max(0f, Duration - _playTime);
            float emitTime = MathF.Min(dt, left);
            _playTime += dt;
            _accumulator += RatePerSecond * emitTime;
            int n = (int)_accumulator;
            _accumulator -= n;
            Emit(n);
            if (_playTime >= Duration)
            {
                if (Loop && Duration > 0f)
                {
                    _playTime -= Duration;
                    _accumulator += RatePerSecond * MathF.Min(_playTime, Duration);
                    Emit(BurstCount);
                }
                else _emitting = false;
            }
        }

        if (_played && !_emitting && _count == 0 && StopAction == ParticleStopAction.Destroy) Destroy(Object);
    }
}

/// <summary>Steps every particle emitter of a world in the Update phase.</summary>
internal sealed class EffectsSystem
{
    readonly World _world;

    EffectsSystem(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Update, Run);
    }

    public static EffectsSystem For(World world) => world.GetService(static w => new EffectsSystem(w));

    void Run()
    {
        float dt = _world.Time.DeltaTime;
        var list = _world.particleEmitters;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            try { list[i].Simulate(dt); }
            catch (Exception e) { World.Fault(list[i], "Simulate", e); }
        }
    }
}
