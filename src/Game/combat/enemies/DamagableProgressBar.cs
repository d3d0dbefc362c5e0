/*
 * Keeps a progress bar in step with a damageable: OnStart draws the current HP, and the HP event
 * drives Refresh from then on. The subscription follows enable and disable.
 */
using Core.Damagables;
using FarmFactory.Engine;
using Main.UI;

namespace Quarn.Enemies;

/// <summary>Shows a damageable's HP on the object's bar.</summary>
public class DamagableProgressBar : Behaviour
{
    public Damageable? _damagable;
    [NotCloned] Progressbar? _progressbar;
    [NotCloned] Action<int>? _refresh;
    [NotCloned] bool _subscribed;

    protected override void OnCreated()
    {
        _progressbar = GetComponent<Progressbar>();
        _refresh = Refresh;
    }

    protected override void OnStart()
    {
        if (_damagable != null) Refresh(_damagable.HP);
    }

    protected override void OnEnabled()
    {
        // The flag pairs each subscribe with one unsubscribe, so re-enabling cannot leave Refresh
        // attached twice.
        if (_damagable == null || _subscribed) return;
        _damagable.OnHPChange += _refresh;
        _subscribed = true;
    }

    protected override void OnDisabled()
    {
        if (_damagable == null || !_subscribed) return;
        _damagable.OnHPChange -= _refresh;
        _subscribed = false;
    }

    void Refresh(int value)
    {
        if (_progressbar == null || _damagable == null) return;
        // The maximum is passed again on each refresh, so a changed maximum reaches the bar with
        // the next HP change.
        _progressbar.SetupProgressbar(_damagable.MAXHp, _damagable.HP);
        _progressbar.UpdateProgressbar(value);
    }
}
