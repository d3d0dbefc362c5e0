/*
 * Checks particle emitters and line renderers by stepping the world in fixed slices and reading
 * counts, positions and registration. A helper builds each emitter and switches its object on
 * last. Two tests cover randomness: the same seed must repeat the particles, and emitting must not
 * shift the numbers that gameplay draws.
 */
using System.Numerics;
using FarmFactory.Engine;
using FarmFactory.Engine.Tests.Core;

namespace FarmFactory.Engine.Tests.Effects;

public class EffectsTests : WorldTest
{
    /// <summary>
    /// A power of two, so adding up steps is exact in float: 16, 32 and 64 steps land precisely on
    /// 0.25, 0.5 and 1 second.
    /// </summary>
    const float Dt = 1f / 64f;

    static ParticleEmitter Emitter(Action<ParticleEmitter> setup)
    {
        var o = new SceneObject("fx");
        // Kept inactive while it is configured; on an active object the emitter could start with
        // its default settings before setup has run.
        o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        setup(e);
        o.SetActive(true);
        return e;
    }

    [Fact]
    public void Burst_lives_for_its_lifetime_fading_and_shrinking_then_the_object_is_destroyed()
    {
        var e = Emitter(p =>
        {
            p.BurstCount = 20; p.RatePerSecond = 0f; p.Loop = false; p.Duration = 0.25f; p.Lifetime = 0.5f;
            p.StartSize = 1f; p.EndSize = 0f; p.StartColor = Color.White; p.EndColor = Color.Clear;
            p.StopAction = ParticleStopAction.Destroy;
        });
        // The burst is already out when the helper returns, before a step has run.
        Assert.Equal(20, e.ParticleCount);
        Assert.Contains(e, W.ParticleEmitters);
        // Sixteen steps reach 0.25 s. The duration is over, so emission has ended, while the
        // particles are halfway through their 0.5 s life, so size and alpha have fallen from 1 to
        // 0.5.
        for (int i = 0; i < 16; i++) W.Step(Dt);
        Assert.Equal(20, e.ParticleCount);
        Assert.False(e.IsEmitting);
        foreach (var p in e.Particles)
        {
            Assert.Equal(0.5f, p.Size, 4);
            Assert.Equal(0.5f, p.Color.a, 4);
        }
        // At 0.5 s the particles expire, and the stop action must take the object and its
        // registration away within these same steps.
        for (int i = 0; i < 16; i++) W.Step(Dt);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.Object.IsAlive);
        Assert.DoesNotContain(e, W.ParticleEmitters);
    }

    [Fact]
    public void Rate_emits_over_the_duration_and_loops()
    {
        var once = Emitter(p => { p.RatePerSecond = 64f; p.Duration = 0.5f; p.Loop = false; p.Lifetime = 10f; p.MaxParticles = 1000; });
        var looping = Emitter(p => { p.RatePerSecond = 64f; p.Duration = 0.5f; p.Loop = true; p.Lifetime = 10f; p.MaxParticles = 1000; p.BurstCount = 5; });
        var capped = Emitter(p => { p.RatePerSecond = 640f; p.MaxParticles = 16; p.Lifetime = 10f; });
        for (int i = 0; i < 64; i++) W.Step(Dt);
        // Lifetimes of 10 s mean nothing expires during this one second, so counts equal
        // emissions: 64 per second for 0.5 s gives 32, while the capped emitter would make 640 but
        // is held at 16.
        Assert.Equal(32, once.ParticleCount);
        Assert.Equal(64 + 5 * 3, looping.ParticleCount);   // burst at play and at each of the two loop restarts
        Assert.Equal(16, capped.ParticleCount);
        // Stop ends emission but keeps the live particles: the count holds at 79, and the emitter
        // still reports playing with them alive.
        looping.Stop();
        W.Step(Dt);
        Assert.Equal(64 + 5 * 3, looping.ParticleCount);
        Assert.True(looping.IsPlaying);
    }

    [Fact]
    public void Motion_follows_the_cone_the_shape_and_gravity()
    {
        var up = Emitter(p => { p.BurstCount = 50; p.RatePerSecond = 0f; p.SpreadAngle = 0f; p.StartSpeedMin = p.StartSpeedMax = 2f; p.Lifetime = 5f; });
        var falling = Emitter(p => { p.BurstCount = 10; p.RatePerSecond = 0f; p.StartSpeedMin = p.StartSpeedMax = 0f; p.GravityMultiplier = 1f; p.Lifetime = 5f; });
        var ball = Emitter(p => { p.BurstCount = 200; p.RatePerSecond = 0f; p.Shape = EmissionShape.Sphere; p.ShapeRadius = 2f; p.StartSpeedMin = p.StartSpeedMax = 0f; p.Lifetime = 5f; });
        for (int i = 0; i < 32; i++) W.Step(Dt);
        // After 0.5 s a speed of 2 has climbed 1 unit. For the falling set, a speed beyond 4.8
        // means a pull of more than 9.6 units per second squared.
        foreach (var p in up.Particles) Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), p.Position) < 1e-4f);
        foreach (var p in falling.Particles) Assert.True(p.Position.Y < -1f && p.Velocity.Y < -4.8f);
        float maxR = 0f;
        foreach (var p in ball.Particles) maxR = MathF.Max(maxR, p.Position.Length());
        // These particles have no speed, so they rest where they spawned. A largest distance above
        // 1.5 shows that they spread out towards the radius of 2, and the upper bound leaves room
        // for rounding.
        Assert.InRange(maxR, 1.5f, 2.0001f);
    }

    [Fact]
    public void Same_seed_same_particles()
    {
        Vector3[] Run()
        {
            // Seeded before the emitter is built, because the burst is emitted while the helper
            // runs.
            GameRandom.InitState(7);
            var e = Emitter(p => { p.BurstCount = 8; p.Shape = EmissionShape.Sphere; p.SpreadAngle = 60f; });
            for (int i = 0; i < 10; i++) W.Step(Dt);
            var result = new Vector3[e.ParticleCount];
            for (int i = 0; i < result.Length; i++) result[i] = e.Particles[i].Position;
            EngineObject.DestroyImmediate(e.Object);
            return result;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Particles_leave_the_gameplay_sequence_alone()
    {
        float[] Draws(bool withEffect)
        {
            GameRandom.InitState(11);
            if (withEffect)
            {
                var e = Emitter(p => { p.BurstCount = 40; p.Shape = EmissionShape.Sphere; p.StartSpeedMin = 1f; p.StartSpeedMax = 3f; });
                for (int i = 0; i < 10; i++) W.Step(Dt);
                Assert.True(e.ParticleCount > 0);
                EngineObject.DestroyImmediate(e.Object);
            }
            return [GameRandom.Value, GameRandom.Value, GameRandom.Range(0f, 10f)];
        }
        // Both runs start from seed 11, so an effect that advanced the shared sequence would shift
        // these three values.
        Assert.Equal(Draws(false), Draws(true));
    }

    [Fact]
    public void Disabled_or_stopped_emitters()
    {
        var e = Emitter(p => { p.PlayOnEnable = false; p.RatePerSecond = 100f; });
        W.Step(Dt);
        Assert.False(e.IsPlaying);
        e.Play();
        W.Step(0.1f);
        Assert.True(e.ParticleCount > 0);
        // Disabling drops the live particles at once, unlike Stop, which lets them live on.
        e.Enabled = false;
        Assert.Equal(0, e.ParticleCount);
        W.Step(0.1f);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Line_renderer_points_and_registration()
    {
        var o = new SceneObject("line");
        o.Transform.Position = new Vector3(10f, 0f, 0f);
        var line = o.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitY });
        Assert.Contains(line, W.LineRenderers);
        Assert.True(line.IsVisible);
        Assert.Equal(Vector3.UnitY, line.GetWorldPosition(1));
        // Points are taken as world coordinates until this is cleared; after that the object's 10
        // on x is added.
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(10f, 1f, 0f), line.GetWorldPosition(1));
        // Growing the line repeats its last point in the new slot instead of leaving a zero there.
        line.PositionCount = 3;
        Assert.Equal(Vector3.UnitY, line.GetPosition(2));
        // A single point makes no segment, so there is nothing to show.
        line.PositionCount = 1;
        Assert.False(line.IsVisible);
        EngineObject.Destroy(o);
        W.Step(Dt);
        Assert.DoesNotContain(line, W.LineRenderers);
    }
}
