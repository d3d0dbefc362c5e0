/*
 * Hides an effect object at creation and listens to one enemy's death event; a Die state starts a
 * routine that waits for the configured delay, then activates the object.
 */
using System.Collections;
using FarmFactory.Engine;
using Misc.Enemies;

namespace Quarn.Enemies;

/// <summary>Shows an effect a moment after its enemy dies.</summary>
public class SkillVFX : Behaviour
{
    public Enemy? _enemy;
    public SceneObject? _vfx;
    [NotCloned] AIConfig? _config;
    [NotCloned] Action<Enemy.DeathState>? _onDead;

    protected override void OnCreated()
    {
        _config = AIConfig.Instance;
        _onDead = OnDead;
        if (_enemy != null) _enemy.Dead += _onDead;
        _vfx?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_enemy != null) _enemy.Dead -= _onDead;
    }

    void OnDead(Enemy.DeathState state)
    {
        // With no config the delay is 0, but the effect still passes through the wait.
        if (state != Enemy.DeathState.Die || !IsActiveAndEnabled) return;
        StartRoutine(Show(_config?.StartSkillVFXDelay ?? 0f));
    }

    IEnumerator Show(float delay)
    {
        yield return Wait.Seconds(delay);
        _vfx?.SetActive(true);
    }
}
