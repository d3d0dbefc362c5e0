/*
 * Holds the tuning values that enemy behaviours read through the shared AIConfig.Instance, which
 * Enemy, EnemyDeathAnimation and RangeAttackEnemy fetch when they are created. The public fields
 * are the JSON side; the properties are the read side and stay out of the JSON, so no value is
 * written twice. Durations stored as whole milliseconds leave through the properties as float
 * seconds.
 */
using System.Text.Json.Serialization;
using Configuration;
using FarmFactory.Engine;
using Quarn.Weapons;

namespace Quarn.Enemies;

/// <summary>Shared enemy tuning: path cadence, attack reach and cadence, the ranged spell, and the corpse's timing.</summary>
[DefaultsServe]
public sealed class AIConfig : ObjectConfig<AIConfig>
{
    [JsonInclude] public float updatePathTime = 0.5f;
    [JsonInclude] public float _nextPathToleraste = 0.1f;
    [JsonIgnore] public SceneObject? _bloodPrefab;
    [JsonInclude] public float _distanceToAttack = 2f;
    [JsonInclude] public int _delayBetweenAttacksImMiliceconds = 1000;
    [JsonInclude] public SpellData? _rangeEnemySpell;
    /// <summary>The colour a corpse takes (the engine draws colours, not materials).</summary>
    [JsonInclude] public Color _deathMaterial = new(0.35f, 0.35f, 0.38f, 1f);
    /// <summary>
    /// Already in seconds, unlike the millisecond fields. Both Enemy's scheduled destroy and the
    /// ragdoll corpse's first wait use it, so a change shifts both.
    /// </summary>
    [JsonInclude] public float _corpseTime = 2f;
    [JsonInclude] public float _disposeYPoint = -2f;
    /// <summary>
    /// A corpse counts as settled once its speed is at or below this.
    /// </summary>
    [JsonInclude] public float _minVelocity = 0.1f;
    [JsonInclude] public int _disposeTimeInMilisecond = 1500;
    [JsonInclude] public int _startSkillVFXDelayInMilisecond = 300;

    [JsonIgnore] public float UpdatePathTime => updatePathTime;
    [JsonIgnore] public float NextPathToleraste => _nextPathToleraste;
    [JsonIgnore] public SceneObject? BloodPrefab => _bloodPrefab;
    [JsonIgnore] public float DistanceToAttack => _distanceToAttack;
    /// <summary>
    /// The float divisor keeps fractions: 1000 gives 1 s, and the 300 of the skill effect delay
    /// gives 0.3 s where integer division would give 0.
    /// </summary>
    [JsonIgnore] public float DelayBetweenAttacks => _delayBetweenAttacksImMiliceconds / 1000f;
    [JsonIgnore] public SpellData? RangeEnemySpell => _rangeEnemySpell;
    [JsonIgnore] public Color DeathMaterial => _deathMaterial;
    [JsonIgnore] public float CorpseTime => _corpseTime;
    [JsonIgnore] public float DisposeYPoint => _disposeYPoint;
    [JsonIgnore] public float MINVelocity => _minVelocity;
    [JsonIgnore] public float DisposeTime => _disposeTimeInMilisecond / 1000f;
    [JsonIgnore] public float StartSkillVFXDelay => _startSkillVFXDelayInMilisecond / 1000f;
}
