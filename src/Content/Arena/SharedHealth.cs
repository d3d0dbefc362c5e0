using Core.Damagables;
using FarmFactory.Engine;
using Utils.ScriptableVariables;
using Utils.SO.Events.Events;
using Utils.SO.Events.Listeners;

namespace FarmFactory.Content.Arena;

/// <summary>
/// The fighter's health as shared assets of this world: <see cref="Share"/> holds its part of full health (0 to 1),
/// <see cref="Changed"/> is raised with the new HP at each change. The HUD listens instead of reading the body.
/// </summary>
public sealed class SharedHealth
{
    public readonly FloatVariable Share = DataAsset.Create<FloatVariable>("PlayerHealthShare");
    public readonly IntEvent Changed = DataAsset.Create<IntEvent>("PlayerHealthChanged");

    public static SharedHealth Of(World world) => world.GetService(static _ => new SharedHealth());

    /// <summary>An <see cref="IntListener"/> on <paramref name="bar"/> that shows <see cref="Share"/> as its fill.</summary>
    public IntListener Show(UiImage bar)
    {
        ArgumentNullException.ThrowIfNull(bar);
        var listener = bar.Object.AddComponent<IntListener>();
        var share = Share;
        listener.Response = new Utils.Callbacks.CallbackList<int>();
        listener.Response.AddListener(_ => bar.FillAmount = share.Value);
        // Registering happens on enable; the bar was enabled before the event was set.
        listener.Enabled = false;
        listener.GameEvent = Changed;
        listener.Enabled = true;
        bar.FillAmount = share.Value;
        return listener;
    }
}

/// <summary>Publishes its damageable's health to the world's <see cref="SharedHealth"/>.</summary>
public sealed class HealthPublisher : Behaviour
{
    [NotCloned] Damageable? _d;
    [NotCloned] Action<int>? _onChange;
    [NotCloned] int _hp = int.MinValue, _max = int.MinValue;

    protected override void OnCreated()
    {
        _d = GetComponent<Damageable>();
        _onChange = _ => Publish();
        Publish();
    }

    protected override void OnEnabled()
    {
        if (_d == null) return;
        _d.OnHPChange += _onChange;
        _d.MaxHPChanged += _onChange;
    }

    protected override void OnDisabled()
    {
        if (_d == null) return;
        _d.OnHPChange -= _onChange;
        _d.MaxHPChanged -= _onChange;
    }

    // A reset for the next level sets the HP without a change event.
    protected override void OnLateTick()
    {
        if (_d != null && (_d.HP != _hp || _d.MAXHp != _max)) Publish();
    }

    void Publish()
    {
        if (_d == null) return;
        _hp = _d.HP;
        _max = _d.MAXHp;
        var shared = SharedHealth.Of(World.Current);
        shared.Share.Value = _max > 0 ? Math.Clamp(_hp / (float)_max, 0f, 1f) : 0f;
        shared.Changed.Invoke(_hp);
    }
}
