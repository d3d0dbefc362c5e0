using Core.Damagables;
using FarmFactory.Engine;
using Main.SoundSystem;

namespace Quarn.Weapons;

/// <summary>
/// A weapon of one owner and one spell: it counts its ammunition and switches between firing and idle.
/// Its owner (a spell collector or an enemy) creates it, starts its use, and destroys it.
/// </summary>
public abstract class WeaponBase : Behaviour
{
    public const string ShotSound = "Shot";

    public event Action<int>? OnBulletCountChange;
    public event Action? OnShot;

    [NotCloned] int _bulletCount;
    public bool UseCustomTearLevel;
    public int CustomTearLevel;
    [NotCloned] Damageable? _onwerDamage;
    [NotCloned] SpellData? _attachedSpell;
    [NotCloned] bool _isInitBulletCount;
    [NotCloned] bool _isShot;

    public bool IsShot => _isShot;
    public Damageable? AttachedDamageable => _onwerDamage;
    public SpellData? AttachedSpell => _attachedSpell;

    /// <summary>The owner's side; a weapon without an owner hurts everyone.</summary>
    public Damageable.Team CurrentTeam => _onwerDamage != null ? _onwerDamage.CurrentTeam : Damageable.Team.Neitral;

    public abstract StatBase? BaseStats { get; }

    /// <summary>The ammunition of a fresh weapon.</summary>
    protected abstract int SetStartBulletCount { get; }

    public int BulletCount
    {
        get => _bulletCount;
        set
        {
            if (_isInitBulletCount) SoundPlayer.PlaySoundFx(ShotSound);
            if (_attachedSpell is { IsInfinityAmmo: true }) return;
            // Handlers see the new count while the property still holds the old one.
            OnBulletCountChange?.Invoke(value);
            _bulletCount = value;
        }
    }

    public void Init(Damageable? ownedDamageable, SpellData? spell)
    {
        _onwerDamage = ownedDamageable;
        _attachedSpell = spell;
    }

    public void OnStartUse()
    {
        BulletCount = SetStartBulletCount;
        _isInitBulletCount = true;
        OnStartUse_Internal();
    }

    protected virtual void OnStartUse_Internal() { }

    /// <summary>Called by the owner before it destroys the weapon.</summary>
    public virtual void OnEndUse() { }

    public virtual void AddSynergySpell(PickupType type) { }

    public void StartShot()
    {
        if (_isShot) return;
        _isShot = true;
        OnStartShot();
    }

    public void EndShot()
    {
        if (!_isShot) return;
        _isShot = false;
        OnEndShot();
    }

    protected abstract void OnStartShot();
    protected abstract void OnEndShot();

    protected void InvokeShotEvent() => OnShot?.Invoke();
}
