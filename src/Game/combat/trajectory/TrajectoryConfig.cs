/*
 * Carries the preview's tuning values as fields that JSON fills, with properties over them for
 * other code. Validate holds the range rules and throws on the first one broken; ValueProblem
 * turns that exception into a message. TrajectoryCalculationBase also calls Validate in its
 * constructor, then sizes its point array from the frame count. The setters check nothing, so a
 * value assigned after that is not checked again by that calculation.
 */
using System.Text.Json.Serialization;
using Configuration;
using FarmFactory.Engine;

namespace Misc.Trajectory;

/// <summary>The throw preview's settings, the configuration asset "Configs/TrajectoryConfig".</summary>
[DefaultsServe]
public sealed class TrajectoryConfig : ObjectConfig<TrajectoryConfig>
{
    /// <summary>
    /// Left out of the JSON, so code has to assign it through its property.
    /// </summary>
    [JsonIgnore] internal SceneObject? _playerPrefab;
    [JsonIgnore] internal SceneObject? _enemyPrefab;
    [JsonInclude] internal int _objectsCount = 20;
    [JsonInclude] internal float _startCalculateToleraste = 0.1f;
    [JsonInclude] internal float _trajectorySimulationToleraste = 0.02f;
    /// <summary>
    /// Read once per calculation, when its result array is made; a later change needs a new
    /// calculation. With the defaults, PhysicCalculation covers 100 × 0.02 = 2 seconds.
    /// </summary>
    [JsonInclude] internal int _simulationFramesCount = 100;
    [JsonInclude] internal int _emitBallEachSimulationStep = 5;
    [JsonInclude] internal AnimationCurve? _sizeByDistance;
    [JsonInclude] internal float _targetYWorldPos;
    [JsonInclude] internal float _targetCalculationToleraste = 1f;
    [JsonIgnore] internal SceneObject? _rigballCollisionPrefab;

    public SceneObject? PlayerPrefab { get => _playerPrefab; set => _playerPrefab = value; }
    public SceneObject? EnemyPrefab { get => _enemyPrefab; set => _enemyPrefab = value; }
    public int ObjectsCount { get => _objectsCount; set => _objectsCount = value; }
    public float StartCalculateToleraste { get => _startCalculateToleraste; set => _startCalculateToleraste = value; }
    public float TrajectorySimulationToleraste { get => _trajectorySimulationToleraste; set => _trajectorySimulationToleraste = value; }
    public int SimulationFramesCount { get => _simulationFramesCount; set => _simulationFramesCount = value; }
    public int EmitBallEachSimulationStep { get => _emitBallEachSimulationStep; set => _emitBallEachSimulationStep = value; }
    public AnimationCurve? SizeByDistance { get => _sizeByDistance; set => _sizeByDistance = value; }
    public float TargetYWorldPos { get => _targetYWorldPos; set => _targetYWorldPos = value; }
    public float TargetCalculationToleraste { get => _targetCalculationToleraste; set => _targetCalculationToleraste = value; }
    public SceneObject? RigballCollisionPrefab { get => _rigballCollisionPrefab; set => _rigballCollisionPrefab = value; }

    protected override string? ValueProblem()
    {
        try
        {
            Validate();
            return null;
        }
        catch (InvalidDataException e)
        {
            // Only a broken range rule becomes a message; other exceptions pass through.
            return e.Message;
        }
    }

    /// <summary>A count or step that cannot run a preview is named with the asset, before anything is simulated.</summary>
    internal void Validate()
    {
        // MathCalculation writes points[0] unconditionally, so an empty array would throw there.
        if (_simulationFramesCount < 1)
            throw new InvalidDataException($"{AssetDescription}: _simulationFramesCount must be at least 1, not {_simulationFramesCount}");
        // The negated comparison also rejects NaN, which a plain "<= 0" would let through.
        if (!(_trajectorySimulationToleraste > 0f) || float.IsInfinity(_trajectorySimulationToleraste))
            throw new InvalidDataException($"{AssetDescription}: _trajectorySimulationToleraste must be a positive number of seconds, not {_trajectorySimulationToleraste}");
        // Zero is accepted here, unlike the frame count.
        if (_objectsCount < 0)
            throw new InvalidDataException($"{AssetDescription}: _objectsCount cannot be negative ({_objectsCount})");
    }
}
