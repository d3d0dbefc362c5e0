/*
 * Draws the predicted path of a throw and limits how often it is recomputed.
 * TrajectoryCallOptimazed sits in front of another TrajectoryBase and forwards an update only when
 * the target has moved far enough. TrajectoryDisplay asks either the physics or the math
 * calculator for the path's points, then moves a reusable set of markers onto them. OnCreated must
 * have run before a path is shown, because it picks the configuration and builds both calculators.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace Misc.Trajectory;

public abstract class TrajectoryBase : Behaviour
{
    public abstract void EnableTrajectory();
    public abstract void UpdateTrajectory(Vector3 targetPos);
    public abstract void DisableTrajectory();
}

/// <summary>
/// Shows a throw's path with a row of markers and where it lands with a landing marker. Markers are made once
/// (again after the display was switched off, which destroys them) and reused; they are shown only, so their
/// copies carry no colliders or bodies.
/// </summary>
#pragma warning disable CA1001 // a component: its calculator's sandbox is released in OnDestroyed, and with the world
public sealed class TrajectoryDisplay : TrajectoryBase
{
    public SceneObject? _bulletPrefab;
    public SceneObject? _target;
    public Vector3 _velocity;
    public Vector3 _angularVelocity;
    public bool UsePhysicMode;
    public TrajectoryConfig? _config;

    readonly List<SceneObject> _instances = new();
    SceneObject? _rigballTargetInstance;
    PhysicCalculation? _physicCalculation;
    MathCalculation? _math;
    Vector3 _origin;

    public IReadOnlyList<SceneObject> Markers => _instances;
    public SceneObject? LandingMarker => _rigballTargetInstance;
    public Vector3 Origin => _origin;

    protected override void OnCreated()
    {
        // A configuration assigned beforehand wins over the shared instance. It has to be settled
        // first, since both calculators are built from it.
        _config ??= TrajectoryConfig.Instance;
        _target?.SetActive(false);
        _physicCalculation = new PhysicCalculation(_config);
        _math = new MathCalculation(_config);
    }

    protected override void OnEnabled() => CreateMarkers();

    protected override void OnDisabled()
    {
        foreach (var m in _instances) if (m.IsAlive) EngineObject.Destroy(m);
        // The emptied list is what lets CreateMarkers build a new set; with dead entries left in
        // it, its count check would return early.
        _instances.Clear();
        if (_rigballTargetInstance != null && _rigballTargetInstance.IsAlive) EngineObject.Destroy(_rigballTargetInstance);
        _rigballTargetInstance = null;
    }

    protected override void OnDestroyed()
    {
        _physicCalculation?.Dispose();
        _physicCalculation = null;
    }

    void CreateMarkers()
    {
        // Both OnEnabled and ShowTrajectory call this, so a filled list means the markers exist
        // and no second set is made.
        if (_instances.Count > 0 || _config == null) return;
        if (_bulletPrefab != null)
            for (int i = 0; i < _config._objectsCount; i++) _instances.Add(MakeMarker(_bulletPrefab));
        if (_config._rigballCollisionPrefab != null) _rigballTargetInstance = MakeMarker(_config._rigballCollisionPrefab);
    }

    SceneObject MakeMarker(SceneObject template)
    {
        var m = World.Current.Instantiate(template, Transform);
        m.SetActive(false);
        StripPhysics(m);
        return m;
    }

    void StripPhysics(SceneObject o)
    {
        var comps = o.Components;
        // Walks from the end, so a component that leaves the list shifts only entries already
        // checked.
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Collider or Rigidbody or Joint) EngineObject.DestroyImmediate(comps[i]);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) StripPhysics(children[i].Object);
    }

    public override void EnableTrajectory() => _target?.SetActive(true);

    public override void DisableTrajectory()
    {
        // Markers are only hidden here and stay in the list for the next path; OnDisabled is what
        // destroys them.
        foreach (var m in _instances) m.SetActive(false);
        _rigballTargetInstance?.SetActive(false);
        _target?.SetActive(false);
    }

    public override void UpdateTrajectory(Vector3 targetPos)
    {
        // The target position is not used here: the path depends on this object's position and the
        // two velocity fields, which the caller sets before updating.
        if (_bulletPrefab == null) return;
        ShowTrajectory(_bulletPrefab, Transform.Position, _velocity, _angularVelocity);
    }

    public void ShowTrajectory(SceneObject template, Vector3 origin, Vector3 speed, Vector3 angularVelocity)
    {
        CreateMarkers();
        _origin = origin;
        // Both calculators are null until OnCreated, and the physics one is null again after
        // OnDestroyed.
        TrajectoryCalculationBase calc = UsePhysicMode ? _physicCalculation! : _math!;
        var result = calc.ShowTrajectory(template, origin, speed, angularVelocity);
        var points = result.Points;
        // 0 or less means a marker on every point.
        int every = Math.Max(1, _config!._emitBallEachSimulationStep);
        int used = 0;
        for (int j = 0; j < points.Length && used < _instances.Count; j++)
        {
            // The point at the second collision may still get a marker, later ones may not. With a
            // stop at 12 and a step of 5, points 0, 5 and 10 are marked and the loop ends at 13.
            if (result.SecondCollisionPointIndex is { } stop && stop < j) break;
            if (j % every != 0) continue;
            var m = _instances[used++];
            m.SetActive(true);
            m.Transform.Position = points[j];
            // The curve is read at point index over marker count: with 20 markers, point 5 reads
            // it at 0.25 and point 95 at 4.75. Without a curve the size is 1.
            float size = _config._sizeByDistance?.Evaluate((float)j / _instances.Count) ?? 1f;
            m.Transform.LocalScale = Vector3.One * size;
        }
        // Markers left over from an earlier, longer path would otherwise stay visible.
        for (int k = used; k < _instances.Count; k++) _instances[k].SetActive(false);
        if (_rigballTargetInstance != null)
        {
            if (result.FirstCollisionPoint is { } landing)
            {
                _rigballTargetInstance.Transform.Position = landing;
                _rigballTargetInstance.SetActive(true);
            }
            else _rigballTargetInstance.SetActive(false);
        }
    }
}

#pragma warning restore CA1001

/// <summary>Recomputes another trajectory only once the aimed point has moved far enough.</summary>
public sealed class TrajectoryCallOptimazed : TrajectoryBase
{
    public TrajectoryBase? _attachedTrajectory;
    public TrajectoryConfig? _config;
    Vector3 _xLastPos;
    Vector3 _xyLastPos;

    protected override void OnCreated() => _config ??= TrajectoryConfig.Instance;

    public override void EnableTrajectory()
    {
        // Distance is measured from the world origin after enabling, not from the last aim.
        _xLastPos = Vector3.Zero;
        _xyLastPos = Vector3.Zero;
        _attachedTrajectory?.EnableTrajectory();
    }

    public override void UpdateTrajectory(Vector3 targetPos)
    {
        // The stored position changes only when an update is forwarded, so small moves add up.
        // With a tolerance of 0.1, a move of 0.06 is held back, and a second one in the same
        // direction makes 0.12 and goes through.
        if (Vector3.Distance(targetPos, _xLastPos) <= _config!._startCalculateToleraste) return;
        _xLastPos = targetPos;
        _attachedTrajectory?.UpdateTrajectory(targetPos);
    }

    public override void DisableTrajectory() => _attachedTrajectory?.DisableTrajectory();
}
