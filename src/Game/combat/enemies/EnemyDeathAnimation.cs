/*
 * Plays the corpse phase between an enemy's two death events. Dead with Die recolours the body,
 * switches the ragdoll on, disables the main collider and shadow, and starts the Corpse routine.
 * That routine waits, lets the body come to rest, turns the ragdoll off and moves the enemy down;
 * the end of the move calls Enemy.Destroy, which raises Dead again with Destroy.
 */
using System.Collections;
using FarmFactory.Engine;
using Misc.Enemies;
using Misc.Physic;

namespace Quarn.Enemies;

/// <summary>
/// The ragdoll death: the corpse takes the death colour, falls along the killing hit, settles, then sinks below the
/// ground and the enemy is destroyed.
/// </summary>
public class EnemyDeathAnimation : Behaviour
{
    public Enemy? _enemy;
    public Collider? _mainEnemyCollider;
    public MeshRenderer? _rendererToChangeMaterial;
    /// <summary>The fake shadow's object, hidden at death.</summary>
    public SceneObject? _disableShadowByDeath;
    [NotCloned] Ragdoll? _ragdoll;
    [NotCloned] AIConfig? _config;
    [NotCloned] Action<Enemy.DeathState>? _onDead;
    [NotCloned] bool _subscribed;
    [NotCloned] bool _corpseStarted;

    protected override void OnCreated()
    {
        _ragdoll = GetComponent<Ragdoll>();
        _config = AIConfig.Instance;
        _onDead = OnDead;
    }

    protected override void OnEnabled()
    {
        if (_enemy == null || _subscribed) return;
        _enemy.Dead += _onDead;
        _subscribed = true;
    }

    protected override void OnDisabled()
    {
        if (_enemy == null || !_subscribed) return;
        _enemy.Dead -= _onDead;
        _subscribed = false;
    }

    void OnDead(Enemy.DeathState state)
    {
        // The same event also reports Destroy, which this sequence itself causes at its end; the
        // flag keeps the corpse to one run.
        if (state != Enemy.DeathState.Die || _corpseStarted || _config == null) return;
        _corpseStarted = true;
        if (_rendererToChangeMaterial != null) _rendererToChangeMaterial.Color = _config.DeathMaterial;
        if (_ragdoll != null)
        {
            // Activated before the velocity is set, since this switches the bodies from kinematic
            // to physical.
            _ragdoll.IsRagdollActive = true;
            if (_ragdoll.CenterBody != null && _enemy != null) _ragdoll.CenterBody.Velocity = _enemy.Damagable.RagdollDir;
        }
        if (_mainEnemyCollider != null) _mainEnemyCollider.Enabled = false;
        _disableShadowByDeath?.SetActive(false);
        if (IsActiveAndEnabled) StartRoutine(Corpse());
    }

    IEnumerator Corpse()
    {
        var config = _config!;
        // The fixed wait comes before the speed test, because a corpse given no push would start
        // below the threshold and count as settled at once.
        yield return Wait.Seconds(config.CorpseTime);
        var center = _ragdoll?.CenterBody;
        // Checked once per frame; a missing or destroyed centre body ends the wait too.
        while (center != null && center.IsAlive && center.Velocity.Length() > config.MINVelocity)
            yield return null;
        // Makes the bodies kinematic and disables their colliders again, so physics does not work
        // against the sinking move.
        if (_ragdoll != null) _ragdoll.IsRagdollActive = false;
        var enemy = _enemy;
        if (enemy == null) yield break;
        // With the default 1500 ms the move takes 1.5 s, and the object lives until it completes.
        enemy.Transform.DoMoveY(config.DisposeYPoint, config.DisposeTime).OnComplete(enemy.Destroy);
    }
}
