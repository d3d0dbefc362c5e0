/*
 * Holds the spell configuration: recipes, weapon templates and stats, plus the checks that find
 * mistakes in them. A SpellsConfig lists spells; each SpellData wraps a SpellDataBase, whose type
 * decides which weapon finds its stats there. A recipe is an array of SpellCraft ingredients,
 * either a pickup or the index of another spell, which GetBasicElements unfolds recursively into a
 * flat list of pickups. Validate runs the same unfolding over the crafted spells, but collects the
 * messages where the default overload logs them. Weapon templates load on first use and stay
 * cached in their spell data.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Configuration;
using FarmFactory.Engine;
using Quarn.Weapons.CirculImpuls;
using Quarn.Weapons.Laser;
using Quarn.Weapons.Lighting;
using Quarn.Weapons.LightingAirStrike;
using Quarn.Weapons.Meteor;
using Quarn.Weapons.Steam;
using Quarn.Weapons.Water;
using Quarn.Weapons.Water_Cascade;

namespace Quarn.Weapons;

public enum PickupType
{
    Water = 0,
    Fire = 1,
    Lighting = 2,
}

/// <summary>One ingredient of a recipe.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(CraftViaPickup), "Pickup")]
[JsonDerivedType(typeof(CraftViaSpell), "Spell")]
public interface ISpellCraft { }

/// <summary>One held pickup of an element.</summary>
public sealed class CraftViaPickup : ISpellCraft
{
    public PickupType PickupType;
}

/// <summary>A crafted spell, by its index in the spells being matched.</summary>
public sealed class CraftViaSpell : ISpellCraft
{
    public int SpellIndex;
}

public sealed class SpellCraft
{
    /// <summary>
    /// Null marks an empty ingredient: at the top level GetBasicElements returns null for it,
    /// inside another spell's recipe it is reported and skipped.
    /// </summary>
    [JsonInclude] public ISpellCraft? _mode;

    [JsonIgnore] public ISpellCraft? Mode => _mode;

    public static SpellCraft Pickup(PickupType type) => new() { _mode = new CraftViaPickup { PickupType = type } };
    public static SpellCraft Spell(int index) => new() { _mode = new CraftViaSpell { SpellIndex = index } };

    /// <summary>The pickups this ingredient stands for, crafted spells unfolded through <see cref="SpellsConfig.Spells"/>.</summary>
    public List<PickupType>? GetBasicElements() => GetBasicElements(SpellsConfig.Instance.Spells);

    public List<PickupType>? GetBasicElements(SpellData[] spells) => GetBasicElements(spells, Log.Error);

    /// <summary>As <see cref="GetBasicElements()"/>, with configuration faults sent to <paramref name="report"/>.</summary>
    public List<PickupType>? GetBasicElements(SpellData[] spells, Action<string> report)
    {
        // Null means only that this ingredient is empty. A faulty index or a loop still gives a
        // list, which may then be empty or lack the pickups of the faulty branch, so a caller that
        // needs to know has to watch the reports.
        if (_mode == null) return null;
        var result = new List<PickupType>();
        Unfold(this, spells, result, new Stack<int>(), report);
        return result;
    }

    // A recipe that reaches itself would recurse for ever: it is reported and not unfolded again.
    static void Unfold(SpellCraft craft, SpellData[] spells, List<PickupType> into, Stack<int> path, Action<string> report)
    {
        switch (craft._mode)
        {
            case CraftViaPickup p:
                into.Add(p.PickupType);
                return;
            case CraftViaSpell s:
                // The casts fold two range checks into one: an index of -1 turns into 4294967295,
                // which is past any array length. A null entry or one without data counts as
                // missing too, so the code below can use Data.
                if ((uint)s.SpellIndex >= (uint)spells.Length || spells[s.SpellIndex]?.Data == null)
                {
                    report($"SpellsConfig: a recipe names spell {s.SpellIndex}, but there are {spells.Length} spells");
                    return;
                }
                // The path holds just the spells being unfolded at this moment, not all those
                // seen. A recipe may therefore use spell 1 twice side by side and get its pickups
                // twice; only a spell met again inside its own recipe is stopped.
                if (path.Contains(s.SpellIndex))
                {
                    // A stack enumerates from its top, so it is reversed to read from the
                    // outermost spell inwards: if 0 needs 1 and 1 needs 0, starting at 0 prints 0
                    // → 1 → 0.
                    report($"SpellsConfig: the recipe of spell {s.SpellIndex} (\"{spells[s.SpellIndex].Name}\") reaches itself: {string.Join(" → ", path.Reverse())} → {s.SpellIndex}");
                    return;
                }
                path.Push(s.SpellIndex);
                foreach (var c in spells[s.SpellIndex].Data!.Craft)
                {
                    if (c?._mode == null)
                    {
                        report($"SpellsConfig: spell {s.SpellIndex} (\"{spells[s.SpellIndex].Name}\") has an empty ingredient");
                        continue;
                    }
                    Unfold(c, spells, into, path, report);
                }
                // Must pair with the push above, or a later sibling that uses this spell would be
                // taken for a loop.
                path.Pop();
                return;
        }
    }
}

/// <summary>Recipe, weapon template and stats of a spell.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(SimpleSpellData), "Simple")]
[JsonDerivedType(typeof(LightingData), "Lighting")]
[JsonDerivedType(typeof(MeteorData), "Meteor")]
[JsonDerivedType(typeof(WaterData), "Water")]
[JsonDerivedType(typeof(SteamData), "Steam")]
[JsonDerivedType(typeof(WaterCascadeData), "WaterCascade")]
[JsonDerivedType(typeof(CirculImpulsData), "CirculImpuls")]
[JsonDerivedType(typeof(LaserData), "Laser")]
[JsonDerivedType(typeof(LightingAirStrikeData), "LightingAirStrike")]
public abstract class SpellDataBase
{
    [JsonInclude] public SpellCraft[] _craft = [];
    /// <summary>Resource path of the weapon template, for assets.</summary>
    [JsonInclude] public string _weapon = "";
    [JsonIgnore] WeaponBase? _weaponBasePrefab;

    [JsonIgnore] public SpellCraft[] Craft => _craft;

    [JsonIgnore]
    public WeaponBase? WeaponBasePrefab
    {
        get
        {
            // A cached template that has since been destroyed fails the IsAlive test and is loaded
            // anew from the path.
            if (_weaponBasePrefab != null && _weaponBasePrefab.IsAlive) return _weaponBasePrefab;
            if (string.IsNullOrEmpty(_weapon)) return null;
            _weaponBasePrefab = Resources.Load(_weapon) switch
            {
                WeaponBase w => w,
                SceneObject o => o.GetComponent<WeaponBase>(),
                _ => null,
            };
            return _weaponBasePrefab;
        }
        // A template set here takes precedence over the resource path for as long as it is alive.
        set => _weaponBasePrefab = value;
    }

    [JsonIgnore] public abstract StatBase BaseStats { get; }
}

public abstract class SpellDataBase<T> : SpellDataBase where T : StatBase, new()
{
    [JsonInclude] public T _stats = new();

    [JsonIgnore] public T Stats => _stats;
    [JsonIgnore] public override StatBase BaseStats => _stats;
}

/// <summary>
/// Adds no members, but its type matters: SimpleProjectileWeapon casts the spell's data to it, so
/// data of another type gives that weapon no stats even where T is the same.
/// </summary>
public sealed class SimpleSpellData : SpellDataBase<StatBase> { }

/// <summary>A spell: display name and icon, element, data, and how its weapon is used.</summary>
public sealed class SpellData
{
    public string name = "";
    [JsonInclude] public string _icon = "";
    [JsonInclude] public PickupType _mainType;
    [JsonInclude] public SpellDataBase? _spellData;
    [JsonInclude] public bool _isInfinityAmmo;
    [JsonInclude] public bool _isActivateSpell;

    [JsonIgnore] public string Name => name;
    [JsonIgnore] public string Icon => _icon;
    [JsonIgnore] public PickupType MainType => _mainType;
    [JsonIgnore] public SpellDataBase? Data => _spellData;
    [JsonIgnore] public bool IsInfinityAmmo => _isInfinityAmmo;
    [JsonIgnore] public bool IsActivateSpell => _isActivateSpell;

    public override string ToString() => string.IsNullOrEmpty(name) ? $"{_mainType} spell" : name;
}

/// <summary>The stats every weapon shares.</summary>
public class StatBase
{
    [JsonInclude] public int _damage;
    [JsonInclude] public float _ragdollVelocity;
    [JsonInclude] public Vector2 _cameraShakePowerMinMax;
    [JsonInclude] public float _cameraShakeDuration;
    [JsonInclude] public float _scaleMultiplay = 1f;
    /// <summary>
    /// Whole milliseconds; ShotDelay turns them into the seconds the weapons add to the combat
    /// clock, so 250 becomes 0.25.
    /// </summary>
    [JsonInclude] public int _shotDelayInMiliSecond;
    [JsonInclude] public float _shotSpeed;
    [JsonInclude] public float _distance = 10f;
    [JsonInclude] public Vector2 _cubicDistanceOffset = new(0f, 2.5f);
    /// <summary>
    /// Full widths of the range box along world X and Z, exposed as Distance, while _distance is
    /// exposed as CircularDistance. A value of (10, 6) centred on the weapon reaches 5 either way
    /// along X and 3 along Z.
    /// </summary>
    [JsonInclude] public Vector2 _cubicDistance;
    [JsonInclude] public int _bulletCount;

    [JsonIgnore] public int Damage => _damage;
    [JsonIgnore] public float RagdollVelocity => _ragdollVelocity;
    [JsonIgnore] public Vector2 CameraShakePowerMinMax => _cameraShakePowerMinMax;
    [JsonIgnore] public float CameraShakeDuration => _cameraShakeDuration;
    [JsonIgnore] public float ScaleMultiplay => _scaleMultiplay;
    [JsonIgnore] public float ShotDelay => _shotDelayInMiliSecond / 1000f;
    [JsonIgnore] public float ShotSpeed => _shotSpeed;
    [JsonIgnore] public float CircularDistance => _distance;
    [JsonIgnore] public Vector2 CubicDistanceOffset => _cubicDistanceOffset;
    [JsonIgnore] public Vector2 Distance => _cubicDistance;
    [JsonIgnore] public int BulletCount => _bulletCount;
}

/// <summary>The base spell of each element and the crafted spells.</summary>
public sealed class SpellsConfig : ObjectConfig<SpellsConfig>
{
    [JsonInclude] public SpellData[] _startSpells = [];
    [JsonInclude] public SpellData[] _spells = [];
    [JsonInclude] public SpellData[] _spellWithOutStart = [];
    [JsonInclude] public bool _isInitStartSpell;

    [JsonIgnore] public SpellData[] StartSpells => _startSpells;
    [JsonIgnore] public SpellData[] Spells => _spells;

    /// <summary>
    /// The first matching entry wins and null entries are passed over. It throws when the element
    /// has none, which Validate reports beforehand.
    /// </summary>
    public SpellData GetStartSpell(PickupType mainType)
    {
        foreach (var s in _startSpells)
            if (s != null && s.MainType == mainType) return s;
        throw new InvalidOperationException("базовый спелл для пикапа " + mainType + $" ({AssetDescription} has none in _startSpells)");
    }

    /// <summary>
    /// Configuration errors a run would otherwise meet mid-fight: an element without a base spell, a spell without
    /// data or weapon template, a recipe that names a missing spell or reaches itself. One message per fault.
    /// </summary>
    public List<string> Validate()
    {
        var faults = new List<string>();
        foreach (var type in Enum.GetValues<PickupType>())
            if (!Array.Exists(_startSpells, s => s != null && s.MainType == type))
                faults.Add($"no base spell for the pickup {type} in _startSpells");
        void Check(SpellData[] list, string where)
        {
            for (int i = 0; i < list.Length; i++)
            {
                var s = list[i];
                if (s?.Data == null) { faults.Add($"{where}[{i}] has no spell data"); continue; }
                // Reading the template loads it, so validating also fills the cache of each spell
                // that has data.
                if (s.Data.WeaponBasePrefab == null) faults.Add($"{where}[{i}] (\"{s.Name}\"): no weapon template at \"{s.Data._weapon}\"");
            }
        }
        Check(_startSpells, "_startSpells");
        Check(_spells, "_spells");
        for (int i = 0; i < _spells.Length; i++)
        {
            // Check has already reported this entry; unfolding it would add a second message that
            // blames a recipe for naming it.
            if (_spells[i]?.Data == null) continue;
            // Only the reports matter here; the unfolded list is dropped. A fault in a shared
            // ingredient is met again from each recipe that uses it, hence the duplicate test. It
            // compares text, so a loop between 0 and 1 gives two messages, one starting from each
            // spell.
            SpellCraft.Spell(i).GetBasicElements(_spells, m => { if (!faults.Contains(m)) faults.Add(m); });
        }
        return faults;
    }
}
