/*
 * Checks how SpellCollector turns pickups into weapons, crafts spells from recipes and lets go of
 * spent ones, and how a SpellsConfig is validated and read from JSON. The constructor registers a
 * config with three base spells, puts a collector on a player dummy and writes the collector's
 * events as strings to one log. Tests drive the collector by taking pickups and by setting
 * BulletCount, which stands for firing, and then compare the log, so the order of events is part
 * of what they fix. Base and Recipe build the spells, with SynergyProbeWeapon as their weapon.
 */
using System.Numerics;
using Configuration;
using Core.Damagables;
using FarmFactory.Engine;
using Quarn.Weapons;
using Quarn.Weapons.ProjectileEmitWeapon;

namespace FarmFactory.Game.Tests.Combat;

/// <summary>A bullet weapon that notes the synergies it is given.</summary>
public sealed class SynergyProbeWeapon : SimpleProjectileWeapon
{
    public readonly List<PickupType> Synergies = new();
    public override void AddSynergySpell(PickupType type) => Synergies.Add(type);
}

public class SpellCollectorTests : CombatTest
{
    /// <summary>
    /// Shared by the event handlers added in the constructor. Tests clear it after their set-up, so
    /// that an expected list covers just the step under test.
    /// </summary>
    readonly List<string> _log = new();
    readonly SpellsConfig _config;
    readonly SpellCollector _collector;

    public SpellCollectorTests()
    {
        _config = DataAsset.Create<SpellsConfig>();
        // The order matters: one test replaces the Fire spell by its index, 1. The bullet counts
        // of 3, 2 and 1 differ, so a weapon's count also tells which spell it came from.
        _config._startSpells = [Base(PickupType.Water, 3), Base(PickupType.Fire, 2), Base(PickupType.Lighting, 1)];
        // Done before the collector is added, so that the config can be found under this path as
        // soon as the component needs it.
        Resources.Register("Configs/SpellsConfig", _config);

        var owner = Dummy(Vector3.Zero, 10, Damageable.Team.Player, "player");
        _collector = owner.Object.AddComponent<SpellCollector>();
        _collector.damageable = owner;
        _collector.OnWeaponShot += () => _log.Add("WeaponShot");
        _collector.OnShot += v => _log.Add($"Shot {v}");
        // A change to no weapon is also announced, with null, and is logged as "none".
        _collector.OnWeaponChange += w => _log.Add($"Change {w?.AttachedSpell?.Name ?? "none"}");
        _collector.OnTakePickup += p => _log.Add($"Take {p}");
        _collector.OnRemovePickup += p => _log.Add($"Remove {p}");
        _collector.OnSetActiveSpell += w => _log.Add($"Active {w?.AttachedSpell?.Name ?? "none"}");
    }

    /// <summary>
    /// Makes a spell whose recipe is a single pickup of the given type, named after that type,
    /// which is how the log entries identify it.
    /// </summary>
    static SpellData Base(PickupType type, int bullets, bool infinity = false)
    {
        var data = new SimpleSpellData { _craft = [SpellCraft.Pickup(type)] };
        data._stats._bulletCount = bullets;
        data._stats._shotDelayInMiliSecond = 100;
        data.WeaponBasePrefab = WeaponTemplate<SynergyProbeWeapon>(type + " weapon");
        return Spell(data, type, type.ToString(), infinity);
    }

    /// <summary>
    /// Read again at each use, because the collector replaces the weapon object when pickups change
    /// or ammunition runs out. To compare with an earlier weapon, keep a reference first. It throws
    /// if used while no weapon is selected.
    /// </summary>
    WeaponBase Current => _collector.SelectedWeaponBase!;

    [Fact]
    public void Pickups_make_the_base_weapon_of_the_oldest_and_later_ones_add_synergies()
    {
        _collector.IsAutoChangeWeapon = false;
        _collector.TakePickup(PickupType.Fire);
        // With automatic change off, the pickup is stored and announced but no weapon is made.
        Assert.Equal(["Take Fire"], _log);
        Assert.Null(_collector.SelectedWeaponBase);

        // Going from off to on selects nothing by itself; the stored Fire pickup has to wait for
        // the second assignment.
        _collector.IsAutoChangeWeapon = true;
        Assert.Null(_collector.SelectedWeaponBase);
        _collector.IsAutoChangeWeapon = true;          // on again: re-selects the base spell of the oldest pickup
        Assert.Equal("Fire", Current.AttachedSpell!.Name);
        _log.Clear();

        var first = Current;
        // Lowering the count from 2 to 1 acts as a shot. Bullets remain, so WeaponShot is the sole
        // event, with no Shot and no removal.
        first.BulletCount = 1;
        Assert.Equal(["WeaponShot"], _log);
        _log.Clear();
        _collector.TakePickup(PickupType.Water);
        // Fire is still the oldest pickup, so the weapon stays a Fire one, but it is built anew
        // and Change is raised again. Water is added to it as a synergy.
        Assert.Equal(["Take Water", "Change Fire"], _log);
        Assert.NotSame(first, Current);
        Assert.Equal(2, Current.BulletCount);                      // a fresh weapon, full ammunition
        Assert.Equal([PickupType.Water], ((SynergyProbeWeapon)Current).Synergies);
        Assert.Equal(1, _collector.LocalTear);
    }

    [Fact]
    public void A_spent_weapon_gives_way_to_the_next_pickup_silently_and_the_last_one_ends_the_use()
    {
        _collector.TakePickup(PickupType.Fire);
        _collector.TakePickup(PickupType.Lighting);
        _collector.StartUse();
        _log.Clear();

        // Spending the weapon removes its pickup, and Lighting, the next oldest, takes over. Shot
        // carries True because another weapon follows.
        Current.BulletCount = 0;
        Assert.Equal(["Remove Fire", "WeaponShot", "Shot True", "Change Lighting"], _log);
        // The use begun by StartUse carries over: the new weapon is firing without a second call.
        Assert.True(Current.IsShot);
        _log.Clear();

        // With no pickup left Shot carries False, and the order differs from the case above:
        // WeaponShot now comes last, after the change to none.
        Current.BulletCount = 0;
        Assert.Equal(["Shot False", "Remove Lighting", "Change none", "WeaponShot"], _log);
        Assert.Null(_collector.SelectedWeaponBase);

        // The use ended with the last weapon: a later pickup's weapon does not fire by itself.
        _collector.TakePickup(PickupType.Water);
        Assert.False(_collector.IsUsing);
        Assert.False(Current.IsShot);
    }

    [Fact]
    public void Infinite_ammunition_is_never_counted_and_remove_all_drops_every_pickup_oldest_first()
    {
        // Replaces the Fire entry before any pickup is taken, so the weapon is built from the
        // infinite spell. Its count of 0 would mean empty for an ordinary weapon.
        _config._startSpells[1] = Base(PickupType.Fire, 0, infinity: true);
        _collector.TakePickup(PickupType.Fire);
        _collector.TakePickup(PickupType.Water);
        _collector.TakePickup(PickupType.Lighting);
        _log.Clear();
        Current.BulletCount = 0;
        // Setting the count to 0 neither reports a shot nor removes the pickup, unlike in the test
        // above.
        Assert.Empty(_log);
        Assert.Equal(0, Current.BulletCount);

        _collector.RemoveAllSpells();
        // The weapon change is announced once, after the last removal, not once for each pickup.
        Assert.Equal(["Remove Fire", "Remove Water", "Remove Lighting", "Change none"], _log);
        Assert.Empty(_collector.Pickups);
    }

    [Fact]
    public void An_activated_spell_needs_a_current_weapon_and_empties_its_slot_when_spent()
    {
        var strike = Base(PickupType.Lighting, 1);
        strike.name = "strike";
        strike._isActivateSpell = true;
        // No pickup has been taken yet, so there is no current weapon: the selection is refused
        // with a warning, and nothing is thrown.
        using (var capture = Log.Capture())
        {
            _collector.SelectSpell(strike);
            Assert.True(capture.Contains(LogLevel.Warning, "needs a current weapon"));
        }
        Assert.Null(_collector.ActivatedSpell);

        _collector.TakePickup(PickupType.Water);
        _log.Clear();
        _collector.SelectSpell(strike);
        // The main weapon stays Water but is announced again before the activated spell takes its
        // own slot.
        Assert.Equal(["Change Water", "Active strike"], _log);
        _collector.ActivatedSpell!.BulletCount = 0;
        // Looks at the last entry alone, so the events before it are left open.
        Assert.Equal("Active none", _log[^1]);
        Assert.Null(_collector.ActivatedSpell);
    }

    [Fact]
    public void Whole_recipes_match_the_last_spell_covered_and_crafting_builds_on_a_crafted_spell()
    {
        var fire = Recipe("fire", SpellCraft.Pickup(PickupType.Fire));
        var steam = Recipe("steam", SpellCraft.Pickup(PickupType.Fire), SpellCraft.Pickup(PickupType.Water));
        // Spell(1) refers to a position in _spells, here steam, so reordering the list below would
        // change what storm is made of.
        var storm = Recipe("storm", SpellCraft.Spell(1), SpellCraft.Pickup(PickupType.Lighting));
        _config._spells = [fire, steam, storm];

        // Fire and Water cover both "fire" (index 0) and "steam" (index 1), and the later entry
        // wins. Water alone completes no recipe, so both the result and the index are null.
        var found = _collector.FindUsingSpell([PickupType.Fire, PickupType.Water], _config.Spells, out int? index);
        Assert.Same(steam, found);
        Assert.Equal(1, index);
        Assert.Null(_collector.FindUsingSpell([PickupType.Water], _config.Spells, out index));
        Assert.Null(index);

        _collector.TakePickup(PickupType.Fire);
        _collector.TakePickup(PickupType.Water);
        Assert.True(_collector.TryCraft());
        Assert.Equal("steam", Current.AttachedSpell!.Name);
        Assert.Equal(1, _collector.InventSpellIndex);
        _collector.TakePickup(PickupType.Lighting);
        // Storm needs steam, which was just crafted, and the Lighting pickup taken since.
        Assert.True(_collector.TryCraft(1));
        Assert.Equal("storm", Current.AttachedSpell!.Name);
    }

    /// <summary>
    /// The main type is Fire whatever the recipe holds, so tests must tell these spells apart by
    /// name.
    /// </summary>
    static SpellData Recipe(string name, params SpellCraft[] craft)
    {
        var data = new SimpleSpellData { _craft = craft };
        data._stats._bulletCount = 2;
        data.WeaponBasePrefab = WeaponTemplate<SynergyProbeWeapon>(name);
        return Spell(data, PickupType.Fire, name);
    }

    [Fact]
    public void Basic_elements_unfold_crafted_spells_and_a_recipe_that_reaches_itself_is_reported()
    {
        var twoFires = Recipe("two fires", SpellCraft.Pickup(PickupType.Fire), SpellCraft.Pickup(PickupType.Fire));
        // Loop (index 1) leads to loop back (index 2), which leads to index 1 again.
        var loop = Recipe("loop", SpellCraft.Pickup(PickupType.Lighting), SpellCraft.Spell(2));
        var loopBack = Recipe("loop back", SpellCraft.Spell(1));
        _config._spells = [twoFires, loop, loopBack];

        var craft = new SpellCraft[] { SpellCraft.Pickup(PickupType.Water), SpellCraft.Spell(0) };
        // Spell(0) is replaced by its own two Fire pickups, in place and with the duplicate kept.
        // The call is not handed a config, so it depends on the one registered in the constructor.
        Assert.Equal([PickupType.Water, PickupType.Fire, PickupType.Fire], craft.SelectMany(c => c.GetBasicElements()!));
        Assert.Null(new SpellCraft().GetBasicElements());

        using var capture = Log.Capture();
        // Lighting is collected first; the way through Spell(2) then returns to Spell(1), where it
        // is cut off with an error and adds nothing. The call still ends and gives the elements
        // found so far.
        Assert.Equal([PickupType.Lighting], SpellCraft.Spell(1).GetBasicElements());
        Assert.True(capture.Contains(LogLevel.Error, "reaches itself"));
        Assert.Contains(_config.Validate(), f => f.Contains("reaches itself", StringComparison.Ordinal));
    }

    [Fact]
    public void A_spells_asset_reads_polymorphic_recipes_and_data_from_json()
    {
        // Drops the config registered by the constructor, and cached ones, so that they cannot mix
        // with the asset read here.
        Resources.Clear();
        ObjectConfig.ClearCache();
        // Each "$type" picks the concrete class to create, for spell data as well as for recipe
        // modes: "Lighting" becomes LightingData and "Pickup" becomes CraftViaPickup. Pickup types
        // are written as numbers, 2 being Lighting.
        const string json = """
        {
          "_startSpells": [
            { "name": "Bolt", "_mainType": 2, "_spellData": { "$type": "Lighting", "_craft": [ { "_mode": { "$type": "Pickup", "PickupType": 2 } } ],
              "_weapon": "Weapons/Bolt", "_stats": { "_damage": 4, "_ricochetCount": 2 }, "_maxDistanceToRicochet": 5 } }
          ],
          "_spells": [
            { "name": "Storm", "_spellData": { "$type": "LightingAirStrike", "_craft": [ { "_mode": { "$type": "Spell", "SpellIndex": 0 } } ], "_shotsCount": 3 } }
          ]
        }
        """;
        var config = (SpellsConfig)FarmFactory.Engine.JsonRecords.FromJson(json, typeof(SpellsConfig))!;
        var bolt = Assert.IsType<Quarn.Weapons.Lighting.LightingData>(config.StartSpells[0].Data);
        Assert.Equal(2, bolt.Stats.RicochetCount);
        Assert.Equal(5f, bolt.MAXDistanceToRicochet);
        Assert.Equal(PickupType.Lighting, Assert.IsType<CraftViaPickup>(bolt.Craft[0].Mode).PickupType);
        var storm = Assert.IsType<Quarn.Weapons.LightingAirStrike.LightingAirStrikeData>(config.Spells[0].Data);
        Assert.Equal(3, storm.ShotsCount);
        Assert.Equal(0, Assert.IsType<CraftViaSpell>(storm.Craft[0].Mode).SpellIndex);
        // The asset has one base spell, for Lighting, so validation must name Water as missing.
        Assert.Contains(config.Validate(), f => f.Contains("no base spell for the pickup Water", StringComparison.Ordinal));
    }
}
