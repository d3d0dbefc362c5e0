using Core.Damagables;
using FarmFactory.Engine;
using Misc.Entities;
using Utils.TriggerAction.Triggers.Base;
using Utils.Triggers.Actions;

namespace FarmFactory.Content.Arena;

/// <summary>Fires its action when the damageable on its object dies.</summary>
public sealed class DeathTrigger : MonoTrigger
{
    [NotCloned] Damageable? _d;
    [NotCloned] Action? _onDeath;

    protected override void OnCreated()
    {
        _d = GetComponent<Damageable>();
        _onDeath = FireAction;
        if (_d != null) _d.OnDeath += _onDeath;
    }

    protected override void OnDestroyed()
    {
        if (_d != null) _d.OnDeath -= _onDeath;
    }
}

/// <summary>
/// A barrel's blast wired from trigger actions: its death lights the fuse (a delayed action), then in series the
/// blast is counted, its effect spawned for a while, the explosion hurts and throws, and the barrel is gone.
/// </summary>
public static class BarrelActions
{
    public const float Fuse = 0.15f;
    public const float BlastSeconds = 1.4f;

    public static ExplosiveBarrel Wire(SceneObject barrel, SceneObject blast)
    {
        ArgumentNullException.ThrowIfNull(barrel);
        var count = barrel.AddComponent<CallbackAction>();
        count.Init(() => PropStats.BarrelBlasts++);
        var fx = barrel.AddComponent<SpawnPrefabAction>();
        fx._prefab = blast;
        fx.IsTemporary = true;
        fx.TemporaryLifespan = BlastSeconds;
        var boom = barrel.AddComponent<CallbackAction>();
        var explosion = barrel.GetComponent<Explosion>();
        boom.Init(() => explosion?.Boom());
        var gone = barrel.AddComponent<SetActiveAction>();
        gone._target = barrel;
        gone._value = false;
        var series = barrel.AddComponent<SeriesAction>();
        series._actions = [count, fx, boom, gone];
        var fuse = barrel.AddComponent<DelayedAction>();
        fuse._delay = Fuse;
        fuse._action = series;
        barrel.AddComponent<DeathTrigger>().Action = fuse;
        var marker = barrel.AddComponent<ExplosiveBarrel>();
        marker.goOff = series;
        marker.fuse = fuse;
        return marker;
    }
}

/// <summary>An explosive barrel; its blast is the trigger actions <see cref="BarrelActions"/> wires.</summary>
public sealed class ExplosiveBarrel : Behaviour
{
    /// <summary>The blast's actions in order; fired by the fuse, or at once by <see cref="GoOff"/>.</summary>
    public ActionBase? goOff;
    public DelayedAction? fuse;

    public void GoOff() => goOff?.Fire();
}
