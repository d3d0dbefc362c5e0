/*
 * Turns the pickups a fighter holds into one live weapon, plus a second slot for an activated
 * spell. TakePickup, the SetStartSpell overloads and TryCraft choose a spell definition and pass
 * it to the private SelectSpell, which removes the old weapon, builds the new one and listens to
 * its bullet count. When that count falls below one, OnBulletCountChange spends the oldest pickup
 * and, with automatic change on, builds the next weapon from what is left. These paths share
 * _isUsing, which lets a swapped weapon go on firing, and _inventSpellIndex, which recipe matching
 * reads.
 */
using Core.Damagables;
using FarmFactory.Engine;

namespace Quarn.Weapons;

/// <summary>
/// The spell inventory of one fighter: pickups in the order taken, the current weapon built from them, and one
/// activated spell that fires only on request. It owns the weapon instances it creates.
/// </summary>
public class SpellCollector : Behaviour
{
    public event Action? OnWeaponShot;
    /// <summary>
    /// A weapon swapped during use raises true again with no false in between, so subscribers must
    /// accept repeats.
    /// </summary>
    public event Action<bool>? OnShot;
    public event Action<WeaponBase?>? OnWeaponChange;
    public event Action<PickupType>? OnTakePickup;
    public event Action<PickupType>? OnRemovePickup;
    public event Action<WeaponBase?>? OnSetActiveSpell;

    /// <summary>
    /// Index in Config.Spells of the crafted spell in hand; null for a base spell, a spell selected
    /// from outside, or no weapon. FindUsingSpell reads it as the spell that recipes may build on.
    /// </summary>
    [NotCloned] int? _inventSpellIndex;
    /// <summary>
    /// Kept oldest first: entry 0 decides the element of the automatic weapon and is the first one
    /// spent.
    /// </summary>
    [NotCloned] List<PickupType> _spells = new();
    public Transform? _weaponParent;
    public Damageable? damageable;
    [NotCloned] bool _isUsing;
    [NotCloned] bool _isExternalSpell;
    [NotCloned] SpellData? _usingSpell;
    [NotCloned] WeaponBase? _selectedWeaponBase;
    [NotCloned] WeaponBase? _selectedWeaponPrefab;
    [NotCloned] WeaponBase? _activatedSpell;
    [NotCloned] SpellsConfig? _config;
    public bool _isAutoChangeWeapon = true;
    /// <summary>
    /// Both delegates are bound to this collector, so a clone needs its own from OnCreated; one
    /// instance serves to subscribe and unsubscribe.
    /// </summary>
    [NotCloned] Action<int>? _onBulletCountChange;
    [NotCloned] Action<int>? _onActivatedBulletCountChange;

    public WeaponBase? SelectedWeaponBase => _selectedWeaponBase;
    public WeaponBase? ActivatedSpell => _activatedSpell;
    public SpellData? UsingSpell => _usingSpell;
    public IReadOnlyList<PickupType> Pickups => _spells;
    public bool IsUsing => _isUsing;
    public int? InventSpellIndex => _inventSpellIndex;
    public bool IsDefaultSpell => _inventSpellIndex == null;
    /// <summary>The spell the last successful <see cref="TryCraft"/> made.</summary>
    public SpellData? LastCrafted { get; private set; }

    /// <summary>Held pickups beyond the current spell's recipe.</summary>
    public int LocalTear => _usingSpell?.Data == null ? 0 : _spells.Count - _usingSpell.Data.Craft.Length;

    /// <summary>
    /// Assigning true while it is already true rebuilds the weapon. A change from false to true
    /// only stores the flag, which then takes effect at the next pickup or empty weapon.
    /// </summary>
    public bool IsAutoChangeWeapon
    {
        get => _isAutoChangeWeapon;
        set
        {
            if (value && _isAutoChangeWeapon)
            {
                // A crafted weapon falls back to the base spell of its own element; otherwise the
                // oldest pickup decides.
                if (_inventSpellIndex != null && _selectedWeaponBase?.AttachedSpell != null)
                    SetStartSpell(_selectedWeaponBase.AttachedSpell.MainType);
                else if (_inventSpellIndex == null && _spells.Count > 0)
                    SetStartSpell(_spells[0]);
            }
            _isAutoChangeWeapon = value;
        }
    }

    SpellsConfig Config => _config ??= SpellsConfig.Instance;

    protected override void OnCreated()
    {
        // Overwrites whatever was set before, so UseConfig holds only when called after this.
        _config = SpellsConfig.Instance;
        _onBulletCountChange = OnBulletCountChange;
        _onActivatedBulletCountChange = OnActivatedBulletCountChange;
    }

    /// <summary>Uses this configuration instead of the shared asset (a fighter with its own spell book).</summary>
    public void UseConfig(SpellsConfig config) => _config = config;

    /// <summary>
    /// With automatic change on, the weapon is rebuilt from the oldest pickup, not the new one.
    /// Holding [Fire] and taking Water gives [Fire, Water]: the base Fire spell is selected again
    /// and Water is offered to it as a synergy. A crafted weapon is replaced by the base spell in
    /// the same way.
    /// </summary>
    public void TakePickup(PickupType spell)
    {
        _spells.Add(spell);
        OnTakePickup?.Invoke(spell);
        if (!IsAutoChangeWeapon) return;

        var found = SimpleFindUsingSpell(_spells, Config.StartSpells);
        if (found != null)
        {
            _usingSpell = found;
            if (_selectedWeaponBase != null)
            {
                SelectSpell(found, null);
                if (_selectedWeaponBase != null) AddCombination(found, _selectedWeaponBase, spell);
            }
        }
        // Reached without a weapon, as on the first pickup. GetStartSpell throws if the element
        // has no base spell.
        if (_selectedWeaponBase == null) SetStartSpell(spell);
    }

    public void SetStartSpell()
    {
        var start = Config.StartSpells;
        if (start.Length == 0)
        {
            Log.Error($"{Name}: SpellsConfig has no start spells to choose from");
            return;
        }
        SetStartSpell(start[GameRandom.Range(0, start.Length)]);
    }

    void SetStartSpell(PickupType type) => SetStartSpell(Config.GetStartSpell(type));

    void SetStartSpell(SpellData spell)
    {
        // Set before SelectSpell, so OnWeaponChange subscribers that read UsingSpell or LocalTear
        // see the new spell.
        _usingSpell = spell;
        _inventSpellIndex = null;
        SelectSpell(spell, null);
    }

    /// <summary>Selects a spell from outside; the spell definition in use stays as it was.</summary>
    public void SelectSpell(SpellData spell)
    {
        // Makes a later RemoveSpell announce the null weapon even when that removal is silent.
        _isExternalSpell = true;
        SelectSpell(spell, null);
    }

    /// <summary>
    /// The index is the position in Config.Spells for a crafted spell and null for the rest.
    /// Without a template the method returns before touching anything, so the current weapon stays.
    /// </summary>
    void SelectSpell(SpellData spell, int? indexInDefaultSpellConfig)
    {
        var template = spell.Data?.WeaponBasePrefab;
        if (template == null)
        {
            Log.Error($"{Name}: the spell \"{spell}\" has no weapon template");
            return;
        }
        if (spell.IsActivateSpell)
        {
            SelectActivatedSpell(spell, template);
            return;
        }

        DropCurrentWeapon();
        _selectedWeaponPrefab = template;
        _inventSpellIndex = indexInDefaultSpellConfig;
        var weapon = Create(template);
        _selectedWeaponBase = weapon;
        weapon.Init(damageable, spell);
        weapon.OnStartUse();
        // Subscribed after Init and OnStartUse, so a count change raised during set-up is not
        // taken for a shot or an empty weapon.
        weapon.OnBulletCountChange += _onBulletCountChange;
        // _isUsing outlives the swap, so the new weapon goes on firing without another StartUse.
        if (_isUsing) StartUse_Internal();
        OnWeaponChange?.Invoke(weapon);
    }

    /// <summary>
    /// Fills the activated slot, and also puts the current weapon back to the base spell of its
    /// element, so a crafted weapon is given up for it. That base spell must not be an activated
    /// one, since SetStartSpell would lead straight back here.
    /// </summary>
    void SelectActivatedSpell(SpellData spell, WeaponBase template)
    {
        // Read before the swap below, which destroys the weapon it comes from.
        var element = _selectedWeaponBase?.AttachedSpell?.MainType;
        if (element == null)
        {
            Log.Warning($"{Name}: the activated spell \"{spell}\" needs a current weapon; nothing was selected");
            return;
        }
        SetStartSpell(element.Value);

        if (_activatedSpell != null)
        {
            _activatedSpell.OnEndUse();
            _activatedSpell.OnBulletCountChange -= _onActivatedBulletCountChange;
            Destroy(_activatedSpell.Object);
        }
        var weapon = Create(template);
        _activatedSpell = weapon;
        weapon.Init(damageable, spell);
        weapon.OnStartUse();
        weapon.OnBulletCountChange += _onActivatedBulletCountChange;
        OnSetActiveSpell?.Invoke(weapon);
    }

    WeaponBase Create(WeaponBase template)
        => _weaponParent != null && _weaponParent.IsAlive
            ? World.Current.Instantiate(template, _weaponParent)
            : World.Current.Instantiate(template, Transform);

    void DropCurrentWeapon()
    {
        var current = _selectedWeaponBase;
        if (current == null) return;
        current.OnEndUse();
        // Unsubscribed before EndShot: a count change raised there would otherwise reach
        // OnBulletCountChange and spend a pickup in the middle of a swap.
        current.OnBulletCountChange -= _onBulletCountChange;
        current.EndShot();
        Destroy(current.Object);
        _selectedWeaponBase = null;
    }

    public void InvokeActivatedSpell() => _activatedSpell?.StartShot();

    /// <summary>
    /// Raises no OnSetActiveSpell, unlike the removal in OnActivatedBulletCountChange.
    /// </summary>
    public void RemoveActivationSpell()
    {
        if (_activatedSpell == null) return;
        _activatedSpell.OnBulletCountChange -= _onActivatedBulletCountChange;
        Destroy(_activatedSpell.Object);
        _activatedSpell = null;
    }

    public void RemoveAllSpells()
    {
        // Subscribers must not add or remove pickups here, as changing the list during the loop
        // throws.
        foreach (var p in _spells) OnRemovePickup?.Invoke(p);
        // Cleared before RemoveSpell, which would otherwise remove the oldest pickup and announce
        // it a second time.
        _spells.Clear();
        RemoveSpell(false);
    }

    /// <summary>
    /// Without a weapon the request is dropped, not remembered: a weapon made later waits for
    /// another call.
    /// </summary>
    public void StartUse()
    {
        if (_selectedWeaponBase == null || _isUsing) return;
        StartUse_Internal();
        _isUsing = true;
    }

    void StartUse_Internal()
    {
        _selectedWeaponBase?.StartShot();
        OnShot?.Invoke(true);
    }

    public void EndUse()
    {
        if (_selectedWeaponBase == null || !_isUsing) return;
        _selectedWeaponBase.EndShot();
        OnShot?.Invoke(false);
        _isUsing = false;
    }

    /// <summary>
    /// Looks only at the oldest pickup: [Water, Fire, Fire] gives the first spell whose element is
    /// Water. Whole recipes are left to FindUsingSpell.
    /// </summary>
    static SpellData? SimpleFindUsingSpell(List<PickupType> has, SpellData[] available)
    {
        if (has.Count == 0) return null;
        foreach (var s in available)
            if (s != null && s.MainType == has[0]) return s;
        return null;
    }

    /// <summary>
    /// Matches whole recipes against the held pickups: the last spell of <paramref name="available"/> whose every
    /// ingredient is covered, with its index.
    /// </summary>
    public SpellData? FindUsingSpell(IReadOnlyList<PickupType> has, SpellData[] available, out int? index)
    {
        index = null;
        SpellData? result = null;
        var work = new List<PickupType>(has.Count);
        for (int a = 0; a < available.Length; a++)
        {
            var data = available[a];
            var craft = data?.Data?.Craft;
            if (craft == null) continue;

            bool eligible = true;
            // While building on a crafted spell, only recipes that name it qualify; otherwise
            // plain pickup recipes would match as well.
            if (_inventSpellIndex is { } invented)
            {
                bool any = false, same = false;
                foreach (var c in craft)
                    if (c?.Mode is CraftViaSpell s)
                    {
                        any = true;
                        same |= s.SpellIndex == invented;
                    }
                eligible = any && same;
            }

            // A fresh copy per recipe lets each held pickup pay for one ingredient only: [Fire,
            // Water] fails Fire + Fire, because the second Remove finds nothing.
            work.Clear();
            work.AddRange(has);
            bool matched = true;
            foreach (var c in craft)
            {
                switch (c?.Mode)
                {
                    case null: continue;
                    case CraftViaPickup p:
                        if (!work.Remove(p.PickupType)) matched = false;
                        break;
                    case CraftViaSpell s:
                        // With no crafted spell the index is null and differs from any number, so
                        // recipes that need a spell fail.
                        if (_inventSpellIndex != s.SpellIndex) matched = false;
                        break;
                }
                if (!matched) break;
            }
            if (matched && eligible)
            {
                // No break here: a later match replaces an earlier one, so the order of the array
                // sets the priority.
                result = data;
                index = a;
            }
        }
        return result;
    }

    /// <summary>
    /// Crafts the last recipe of <see cref="SpellsConfig.Spells"/> that the held pickups cover, building on the crafted
    /// spell <paramref name="basedOn"/> when given (recipes that name it); false when nothing new matches.
    /// </summary>
    public bool TryCraft(int? basedOn = null)
    {
        var before = _inventSpellIndex;
        // Lent to FindUsingSpell, which takes the base spell from this field, and restored before
        // anything is selected.
        _inventSpellIndex = basedOn;
        var found = FindUsingSpell(_spells, Config.Spells, out int? index);
        _inventSpellIndex = before;
        // A spell already in either slot counts as nothing new, so repeated calls do not rebuild
        // it.
        if (found == null || found == _selectedWeaponBase?.AttachedSpell || found == _activatedSpell?.AttachedSpell) return false;
        bool made;
        if (found.IsActivateSpell)
        {
            SelectSpell(found, index);
            // SelectSpell reports no result and can refuse, for a missing template or no current
            // weapon, so success is read from the slot.
            made = _activatedSpell != null && _activatedSpell.AttachedSpell == found;
        }
        else
        {
            _usingSpell = found;
            SelectSpell(found, index);
            made = _selectedWeaponBase?.AttachedSpell == found;
        }
        if (made) LastCrafted = found;
        return made;
    }

    void AddCombination(SpellData spell, WeaponBase weapon, PickupType type)
    {
        // With a one-ingredient recipe, one held pickup adds nothing (1 < 1 fails) and a second
        // one does (1 < 2).
        if (spell.Data != null && spell.Data.Craft.Length < _spells.Count) weapon.AddSynergySpell(type);
    }

    void OnBulletCountChange(int value)
    {
        if (value >= 1)
        {
            OnWeaponShot?.Invoke();
            return;
        }
        // Loud only for the last pickup. With [Fire, Water], Fire is spent silently, _isUsing
        // stays true, and the Water weapon made below fires on at once. With [Fire] alone, the use
        // ends and subscribers get a null weapon.
        RemoveSpell(_spells.Count != 1);
        OnWeaponShot?.Invoke();
        if (_spells.Count > 0 && IsAutoChangeWeapon) SetStartSpell(_spells[0]);
    }

    void OnActivatedBulletCountChange(int value)
    {
        if (value > 0) return;
        if (_activatedSpell != null)
        {
            _activatedSpell.OnBulletCountChange -= _onActivatedBulletCountChange;
            Destroy(_activatedSpell.Object);
        }
        _activatedSpell = null;
        OnSetActiveSpell?.Invoke(null);
    }

    /// <summary>
    /// Destroys the weapon and spends the oldest pickup with it. Without a weapon it returns at
    /// once, leaving the pickups and raising nothing.
    /// </summary>
    void RemoveSpell(bool isSilentRemove)
    {
        if (_selectedWeaponBase == null) return;
        _selectedWeaponBase.OnBulletCountChange -= _onBulletCountChange;
        _selectedWeaponBase.EndShot();
        Destroy(_selectedWeaponBase.Object);
        if (_isUsing && !isSilentRemove)
        {
            OnShot?.Invoke(false);
            // The use ends with its announcement: a weapon made later does not start firing by itself.
            _isUsing = false;
        }
        _usingSpell = null;
        _selectedWeaponBase = null;
        _selectedWeaponPrefab = null;
        _inventSpellIndex = null;
        if (_spells.Count > 0)
        {
            var oldest = _spells[0];
            _spells.RemoveAt(0);
            OnRemovePickup?.Invoke(oldest);
        }
        // A silent removal skips the null, since a replacement normally follows; a weapon selected
        // from outside is announced anyway.
        if (!isSilentRemove || _isExternalSpell) OnWeaponChange?.Invoke(null);
        _isExternalSpell = false;
    }

    protected override void OnDestroyed()
    {
        // Weapons may hang under _weaponParent instead of this object, so they are removed
        // explicitly.
        DropCurrentWeapon();
        RemoveActivationSpell();
    }
}
