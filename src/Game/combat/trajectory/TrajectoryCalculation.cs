using System.Numerics;
using FarmFactory.Engine;
using Misc.Trajectory.Physic;

namespace Misc.Trajectory;

/// <summary>Computes a preview path into one reused result.</summary>
public abstract class TrajectoryCalculationBase
{
    public sealed class Result
    {
        public Vector3[] Points { get; }
        public Vector3? FirstCollisionPoint { get; internal set; }
        public int? SecondCollisionPointIndex { get; internal set; }

        internal Result(int count) => Points = new Vector3[count];
    }

    protected readonly Result _result;
    public TrajectoryConfig Config { get; }

    protected TrajectoryCalculationBase(TrajectoryConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        config.Validate();
        Config = config;
        _result = new Result(config._simulationFramesCount);
    }

    protected abstract void UpdateTrajectory(SceneObject template, Vector3 origin, Vector3 speed, Vector3 angularVelocity);

    public Result ShowTrajectory(SceneObject template, Vector3 origin, Vector3 speed, Vector3 angularVelocity)
    {
        UpdateTrajectory(template, origin, speed, angularVelocity);
        return _result;
    }
}

/// <summary>
/// Steps a point under gravity and bounces it off solid colliders (triggers are passed through). The first hit is
/// where the landing marker goes; the path ends at the second hit, and the points after it repeat that last place.
/// </summary>
public sealed class MathCalculation : TrajectoryCalculationBase
{
    public MathCalculation(TrajectoryConfig config) : base(config) { }

    protected override void UpdateTrajectory(SceneObject template, Vector3 origin, Vector3 speed, Vector3 angularVelocity)
    {
        float dt = Config._trajectorySimulationToleraste;
        var points = _result.Points;
        var gravity = Physics.Gravity;
        points[0] = origin;
        var pos = origin;
        var vel = speed;
        Vector3? first = null;
        int? second = null;
        int i = 1;
        for (; i < points.Length; i++)
        {
            vel += gravity * dt;
            var next = pos + vel * dt;
            if (Physics.Linecast(pos, next, out var hit, queryTriggers: QueryTriggers.Ignore))
            {
                vel = Vector3.Reflect(vel, hit.Normal);
                if (first.HasValue) { second = i; break; }
                pos = hit.Point;
                first = hit.Point;
            }
            else pos = next;
            // Each point is the place after its step, so the path covers every step of the run.
            points[i] = pos;
        }
        // No stale points from an earlier, longer run are left behind the end.
        var last = points[Math.Max(0, i - 1)];
        for (; i < points.Length; i++) points[i] = last;
        _result.FirstCollisionPoint = first;
        _result.SecondCollisionPointIndex = second;
    }
}

/// <summary>
/// Runs the solver forward on a copy of the projectile in a private sandbox that holds copies of the scene's
/// static and kinematic colliders, so nothing in the game world moves or sees a contact. Registered
/// <see cref="PhysicCalculatedBody"/> states are saved and put back around the run, and their reactors ignore
/// collisions until the frame ends.
/// </summary>
public sealed class PhysicCalculation : TrajectoryCalculationBase, IDisposable
{
    PhysicsSandbox? _sandbox;

    public PhysicCalculation(TrajectoryConfig config) : base(config) { }

    protected override void UpdateTrajectory(SceneObject template, Vector3 origin, Vector3 speed, Vector3 angularVelocity)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_sandbox == null || _sandbox.IsDisposed) _sandbox = PhysicsSandbox.Create();
        PhysicCalculatedBody.SaveAll();
        _sandbox.SetProjectile(template);
        _sandbox.CopyColliders();
        _sandbox.Launch(origin, Quaternion.Identity, speed, angularVelocity);
        PhysicCalculatedBody.StartSimulation();
        try
        {
            float dt = Config._trajectorySimulationToleraste;
            var points = _result.Points;
            Vector3? first = null;
            for (int j = 0; j < points.Length; j++)
            {
                _sandbox.Step(dt);
                points[j] = _sandbox.ProjectilePosition;
                if (!first.HasValue && _sandbox.TryGetContact(out var contact)) first = contact;
            }
            _result.FirstCollisionPoint = first;
            _result.SecondCollisionPointIndex = null;
        }
        finally
        {
            PhysicCalculatedBody.RestoreAll();
            PhysicCalculatedBody.EndSimulation();
        }
    }

    public void Dispose()
    {
        _sandbox?.Dispose();
        _sandbox = null;
    }
}
