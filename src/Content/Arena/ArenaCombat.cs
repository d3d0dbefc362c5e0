using System.Globalization;
using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;
using Quarn;
using Quarn.Weapons;
using Quarn.Weapons.Laser;
using Quarn.Weapons.ProjectileEmitWeapon;

namespace FarmFactory.Content.Arena;

/// <summary>Combat figures of this run, for the summary.</summary>
public static class CombatStats
{
    // Figures of one run belong to its world: a new run starts from zero.
    sealed class Figures
    {
        public int SpellsCrafted;
        public int Shots;
        public int Kills;
        public int PlayerDeaths;
        public SortedSet<string> KindsFired = new(StringComparer.Ordinal);
        public SortedSet<string> Crafted = new(StringComparer.Ordinal);
    }

    static Figures Now => World.Current.GetService(static _ => new Figures());

    public static int SpellsCrafted { get => Now.SpellsCrafted; set => Now.SpellsCrafted = value; }
    public static int Shots { get => Now.Shots; set => Now.Shots = value; }
    /// <summary>Enemies killed in the Arena's fights (on the range: dummies felled).</summary>
    public static int Kills { get => Now.Kills; set => Now.Kills = value; }
    /// <summary>Fights lost by the player's death.</summary>
    public static int PlayerDeaths { get => Now.PlayerDeaths; set => Now.PlayerDeaths = value; }
    /// <summary>Weapon kinds that fired at least once, by class name.</summary>
    public static SortedSet<string> KindsFired => Now.KindsFired;
    /// <summary>Crafted spells by name.</summary>
    public static SortedSet<string> Crafted => Now.Crafted;

    /// <summary>
    /// The two sets have no setter, so they are emptied in place and whoever holds a reference sees
    /// them empty too.
    /// </summary>
    public static void Reset()
    {
        SpellsCrafted = 0;
        Shots = 0;
        Kills = 0;
        PlayerDeaths = 0;
        KindsFired.Clear();
        Crafted.Clear();
    }

    /// <summary>
    /// Writes through the indexer, so a second call overwrites its keys instead of failing on
    /// duplicates. Crafted spells go in as a count of distinct names, fired kinds as one
    /// comma-joined string in ordinal order.
    /// </summary>
    public static void AddTo(IDictionary<string, object> summary)
    {
        summary["spellsCrafted"] = SpellsCrafted;
        summary["spellsCraftedKinds"] = Crafted.Count;
        summary["shots"] = Shots;
        summary["kills"] = Kills;
        summary["playerDeaths"] = PlayerDeaths;
        summary["weaponKindsFired"] = string.Join(",", KindsFired);
    }
}

/// <summary>
/// The player's fighting: its collector's current weapon fires by itself at the nearest living enemy in range, pickups
/// are crafted into spells by the asset's recipes, and the activated spell fires on the E key or the HUD button.
/// With <see cref="basicShot"/> on, empty hands still throw pebbles that never run out, so the player always has
/// an attack of its own and a pickup is a choice, not a lifeline.
/// </summary>
public sealed class ArenaFighter : Behaviour
{
    public const string BasicName = "Pebbles";

    public SpellCollector? collector;
    public Damageable? damageable;
    /// <summary>Fire the basic shot while the hands hold no spell.</summary>
    public bool basicShot;
    [NotCloned] WeaponBase? _basic;
    /// <summary>Pickups and crates this near (on the ground plane) are taken, whatever the colliders.</summary>
    public float reach = 0.9f;
    /// <summary>Fires the activated spell by itself as soon as an enemy is in its range (autoplay).</summary>
    public bool autoInvoke;
    /// <summary>
    /// The collector's InventSpellIndex as read at the latest pickup; null until the first pickup
    /// after a level reset.
    /// </summary>
    [NotCloned] int? _craftedBefore;
    /// <summary>
    /// The weapons that carry the shot counter now, remembered so that Watch can take it off again.
    /// </summary>
    [NotCloned] WeaponBase? _watchedCurrent, _watchedActivated;
    /// <summary>
    /// Kept in fields because -= needs the delegate that was added; the same lambda written out
    /// again would not match.
    /// </summary>
    [NotCloned] Action<int>? _onCount;
    [NotCloned] Action? _onKill;

    public WeaponBase? Current => collector?.SelectedWeaponBase;
    public WeaponBase? Activated => collector?.ActivatedSpell;

    /// <summary>
    /// The delegates are made before the collector check, so kills are counted even without a
    /// collector. OnEnabled subscribes whatever _onKill holds at that moment, and a null would add
    /// nothing.
    /// </summary>
    protected override void OnCreated()
    {
        _onCount = _ => CountShot();
        // In the Arena the battle counts its enemies; dummies there are for practice.
        _onKill = () => { if (ArenaBattle.Current == null) CombatStats.Kills++; };
        if (collector == null) return;
        collector.OnTakePickup += _ => _craftedBefore = collector.InventSpellIndex;
        collector.OnWeaponChange += OnWeaponChange;
        collector.OnSetActiveSpell += OnActivatedChange;
    }

    /// <summary>
    /// Both events are static and hold on to this fighter until OnDisabled removes the handlers, so
    /// the two methods must stay in step.
    /// </summary>
    protected override void OnEnabled()
    {
        Damageable.EnemyKilled += _onKill;
        SpellPickup.Taken += OnPickupTaken;
    }

    protected override void OnDisabled()
    {
        Damageable.EnemyKilled -= _onKill;
        SpellPickup.Taken -= OnPickupTaken;
    }

    void OnPickupTaken(SpellPickup pickup, SpellCollector by)
    {
        // The event is raised for whichever collector took the pickup; only this fighter's own may
        // trigger crafting.
        if (by == collector) AfterPickup();
    }

    /// <summary>After a pickup: crafts what the held pickups (and the crafted spell in hand) make.</summary>
    public void AfterPickup()
    {
        if (collector == null) return;
        // First tries with the index recorded at the pickup, then without one, and stops at the
        // first success, so one call counts at most one craft. The pattern tests only for null, so
        // a recorded index of 0 is used as well.
        bool crafted = _craftedBefore is { } before && collector.TryCraft(before);
        if (!crafted) crafted = collector.TryCraft();
        if (!crafted) return;
        CombatStats.SpellsCrafted++;
        var made = collector.LastCrafted;
        if (made != null) CombatStats.Crafted.Add(made.Name);
        Log.Info($"arena: crafted {made?.Name ?? "a spell"}");
    }

    /// <summary>
    /// The counter moves to the new weapon before StartUse, so that a shot fired at once is not
    /// missed. The collector is not null here because this handler is attached only after that
    /// check.
    /// </summary>
    void OnWeaponChange(WeaponBase? weapon)
    {
        Watch(ref _watchedCurrent, weapon);
        if (weapon != null) collector!.StartUse();
    }

    void OnActivatedChange(WeaponBase? weapon) => Watch(ref _watchedActivated, weapon);

    /// <summary>
    /// Works on either slot through the ref. Passing the weapon already in the slot removes the
    /// handler and adds it back, leaving one subscription rather than two.
    /// </summary>
    void Watch(ref WeaponBase? slot, WeaponBase? weapon)
    {
        if (slot != null) slot.OnBulletCountChange -= _onCount;
        slot = weapon;
        if (weapon != null) weapon.OnBulletCountChange += _onCount;
    }

    /// <summary>
    /// The event's argument names no weapon, so the kind is credited to _lastShooter.
    /// </summary>
    void CountShot()
    {
        CombatStats.Shots++;
        if (_lastShooter != null) CombatStats.KindsFired.Add(_lastShooter.GetType().Name);
    }

    /// <summary>
    /// Set to the current weapon on each tick of a living player, and to the activated spell when
    /// that is invoked.
    /// </summary>
    [NotCloned] WeaponBase? _lastShooter;

    /// <summary>
    /// Shared by the E key, the HUD button and autoplay; without an activated spell it does
    /// nothing.
    /// </summary>
    public void InvokeActivated()
    {
        if (collector?.ActivatedSpell is not { } spell) return;
        _lastShooter = spell;
        // Noted here as well as in CountShot, so the kind is listed even if the spell raises no
        // bullet-count event.
        CombatStats.KindsFired.Add(spell.GetType().Name);
        collector.InvokeActivatedSpell();
    }

    protected override void OnTick()
    {
        // The fallen neither aim nor pick things up.
        if (damageable is { IsAlive: false }) return;
        _lastShooter = Current ?? _basic;
        Basic();
        if (Input.GetKeyDown(Key.E)) InvokeActivated();
        if (Current is LaserWeapon laser) Aim(laser);
        TakeNearby();
        if (autoInvoke && Activated is { IsShot: false } act && NearestEnemy(act.Transform.Position, act.BaseStats?.Distance ?? Vector2.Zero, 15f) != null)
            InvokeActivated();
    }

    /// <summary>The weapon that fires while the hands are empty, if any.</summary>
    public WeaponBase? BasicWeapon => _basic;

    void Basic()
    {
        bool playing = Core.Game.GameLogic.Instance?.States is not { } states || states is { IsStarted: true, IsPaused: false };
        bool want = basicShot && playing && Current == null && damageable is not { IsAlive: false };
        if (want && (_basic == null || !_basic.IsAlive)) _basic = MakeBasic();
        if (_basic == null || !_basic.IsAlive) return;
        if (want) _basic.StartShot();
        else _basic.EndShot();
    }

    // A weak, slow water jet without an ammunition count.
    WeaponBase? MakeBasic()
    {
        var spell = new SpellData
        {
            name = BasicName,
            _icon = "water",
            _mainType = PickupType.Water,
            _isInfinityAmmo = true,
            _spellData = new Quarn.Weapons.Water.WaterData
            {
                _weapon = ArenaWeapons.Prefix + "WaterJet",
                _stats = new Quarn.Weapons.Water.WaterStat
                {
                    _damage = 1,
                    _ragdollVelocity = 1f,
                    _shotDelayInMiliSecond = 500,
                    _shotSpeed = 14f,
                    _distance = 8f,
                    _cubicDistance = new Vector2(12f, 12f),
                    _bulletCount = 1,
                    _punchForce = 1.5f,
                },
            },
        };
        if (spell.Data?.WeaponBasePrefab is not { } template) return null;
        var parent = collector?._weaponParent is { IsAlive: true } wp ? wp : Transform;
        var weapon = World.Current.Instantiate(template, parent);
        weapon.Init(damageable, spell);
        weapon.OnStartUse();
        // No ammunition count to watch: each shot is counted as it leaves.
        weapon.OnShot += () => CombatStats.Shots++;
        return weapon;
    }

    void TakeNearby()
    {
        if (collector == null) return;
        var at = Transform.Position;
        // Squares are compared to spare the root, and height is ignored. With a reach of 0.9 the
        // limit is 0.81: an offset of 0.6 and 0.6 (0.72) is taken, 0.7 and 0.7 (0.98) is not.
        float r2 = reach * reach;
        var pickups = SpellPickup.Active;
        // Runs backwards because taking a pickup can shorten the list; the check inside covers the
        // case where more than one entry goes at once.
        for (int i = pickups.Count - 1; i >= 0; i--)
        {
            if (i >= pickups.Count) continue;
            var p = pickups[i];
            var d = p.Transform.Position - at;
            if (d.X * d.X + d.Z * d.Z <= r2) p.TryTake(collector);
        }
        var crates = PickupCrate.Active;
        for (int i = crates.Count - 1; i >= 0; i--)
        {
            if (i >= crates.Count) continue;
            var c = crates[i];
            var d = c.Transform.Position - at;
            // Crates give way half a unit further out than pickups, at 1.4 for the default reach.
            // The pickup loop has already run, so what drops waits for a later tick.
            if (d.X * d.X + d.Z * d.Z <= (reach + 0.5f) * (reach + 0.5f)) c.Break();
        }
    }

    /// <summary>The nearest living enemy in a box around <paramref name="from"/> (at least <paramref name="minHalf"/> each way).</summary>
    Damageable? NearestEnemy(Vector3 from, Vector2 size, float minHalf)
    {
        var enemies = Damageable.GetAllEnemysOfTeam(damageable?.CurrentTeam ?? Damageable.Team.Player);
        if (enemies == null) return null;
        // The size is in full widths, and its Y lies along the world's Z. The height of 100
        // reaches 50 up and down, so level differences hardly matter.
        var box = new Bounds(from, new Vector3(MathF.Max(size.X, minHalf * 2f), 100f, MathF.Max(size.Y, minHalf * 2f)));
        Damageable? best = null;
        float bestSq = float.PositiveInfinity;
        foreach (var e in enemies)
        {
            if (!e.IsAlive || !e.IsActiveAndEnabled || !box.Contains(e.Transform.Position)) continue;
            float sq = Vector3.DistanceSquared(e.Transform.Position, from);
            // Strictly less, so of two equally near enemies the first in the list wins.
            if (sq < bestSq) { bestSq = sq; best = e; }
        }
        return best;
    }

    /// <summary>The beam turns to the nearest living enemy in range and shines only while there is one.</summary>
    void Aim(LaserWeapon laser)
    {
        var stats = laser.Stats;
        if (stats == null) return;
        var from = laser.Transform.Position;
        // With a minimum of 0, the laser's own Distance alone sets the box.
        var best = NearestEnemy(from, stats.Distance, 0f);
        if (best == null)
        {
            laser.EndShot();
            return;
        }
        // Aims 0.9 above the enemy's position; direction and beam length both come from this
        // raised point.
        var to = best.Transform.Position + new Vector3(0f, 0.9f, 0f);
        var dir = to - from;
        laser.Direction = Vector3.Normalize(dir);
        laser.UpdateLaserSettings(dir.Length());
        // The beam is aimed in any case but starts only while the collector is in use.
        if (collector is { IsUsing: true }) laser.StartShot();
    }

    /// <summary>Back to empty hands at the start of a level.</summary>
    public void ResetForLevel()
    {
        collector?.RemoveActivationSpell();
        _watchedActivated = null;
        collector?.RemoveAllSpells();
        collector?.EndUse();
        if (damageable != null) damageable.ResetHP();
        // An index from the last level must not reach the next craft; with null, AfterPickup goes
        // straight to the plain TryCraft.
        _craftedBefore = null;
    }
}

/// <summary>Pickups and crates of the arena.</summary>
public static class ArenaPickups
{
    // The pickup templates built for this world.
    sealed class Templates
    {
        public readonly Dictionary<PickupType, SceneObject> ByType = new();
    }

    static Dictionary<PickupType, SceneObject> TemplatesByType => World.Current.GetService(static _ => new Templates()).ByType;

    public static Color ColorOf(PickupType type) => type switch
    {
        PickupType.Water => ArenaWeapons.Water,
        PickupType.Fire => ArenaWeapons.Fire,
        _ => new Color(1f, 0.85f, 0.2f),
    };

    public static void Reset()
    {
        TemplatesByType.Clear();
    }

    static SceneObject Template(PickupType type)
    {
        if (TemplatesByType.TryGetValue(type, out var t) && t.IsAlive) return t;
        t = SceneObject.CreateTemplate(type + " Pickup");
        var col = t.AddComponent<SphereCollider>();
        col.Radius = 0.7f;
        col.Center = new Vector3(0f, 0.6f, 0f);
        col.IsTrigger = true;
        var gem = SceneObject.CreateTemplate("Gem");
        gem.Transform.SetParent(t.Transform, false);
        gem.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        var mesh = gem.AddComponent<MeshRenderer>();
        mesh.Shape = type == PickupType.Lighting ? PrimitiveShape.Cone : type == PickupType.Fire ? PrimitiveShape.Sphere : PrimitiveShape.Capsule;
        mesh.Color = ColorOf(type);
        mesh.MeshScale = type == PickupType.Water ? new Vector3(0.35f, 0.25f, 0.35f) : new Vector3(0.5f);
        gem.AddComponent<Bob>();
        var glow = SceneObject.CreateTemplate("Glow");
        glow.Transform.SetParent(t.Transform, false);
        glow.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var ring = glow.AddComponent<MeshRenderer>();
        ring.Shape = PrimitiveShape.Cylinder;
        ring.Unlit = true;
        var c = ColorOf(type);
        ring.Color = new Color(c.r, c.g, c.b, 0.45f);
        ring.MeshScale = new Vector3(1.1f, 0.02f, 1.1f);
        t.AddComponent<SpellPickup>().Type = type;
        TemplatesByType[type] = t;
        return t;
    }

    public static SpellPickup Spawn(PickupType type, Vector3 at, Transform? parent = null)
    {
        return PickupPools.Of(World.Current).Spawn(type, Template(type), at, parent);
    }

    /// <summary>A crate that breaks when the player bumps it or a blast catches it, and leaves a pickup.</summary>
    public static PickupCrate Crate(PickupType type, Vector3 at, Transform? parent = null)
    {
        var o = new SceneObject("Crate");
        // Stays inactive until team, health and Drop are set, so the crate does not go live with
        // default values.
        o.SetActive(false);
        if (parent != null) o.Transform.SetParent(parent, false);
        // Set after the parent, so that it is a world position whatever the parent's own place.
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.IsTrigger = true;
        var mesh = o.AddComponent<MeshRenderer>();
        mesh.Color = Color.FromHex("#B07A45");
        mesh.MeshOffset = new Vector3(0f, 0.5f, 0f);
        var band = new SceneObject("Band");
        band.Transform.SetParent(o.Transform, false);
        var bandMesh = band.AddComponent<MeshRenderer>();
        bandMesh.Color = ColorOf(type);
        bandMesh.MeshOffset = new Vector3(0f, 0.5f, 0f);
        bandMesh.MeshScale = new Vector3(1.04f, 0.2f, 1.04f);
        // Added before PickupCrate, whose OnCreated looks it up to hear of the crate's death.
        var d = o.AddComponent<Damageable>();
        d._team = Damageable.Team.Neitral;
        d._maxHp = 1;
        var crate = o.AddComponent<PickupCrate>();
        crate.Drop = type;
        o.SetActive(true);
        return crate;
    }
}

/// <summary>Leaves a pickup where it broke.</summary>
public sealed class PickupCrate : Behaviour
{
    public PickupType Drop;
    [NotCloned] Damageable? _d;
    [NotCloned] Action? _onDeath;

    /// <summary>Crates standing in the world now.</summary>
    public static List<PickupCrate> Active => World.Current.GetService(static _ => new Standing()).Crates;

    sealed class Standing
    {
        public readonly List<PickupCrate> Crates = new();
    }

    protected override void OnCreated()
    {
        _d = GetComponent<Damageable>();
        _onDeath = Dropped;
        if (_d != null) _d.OnDeath += _onDeath;
    }

    protected override void OnEnabled() => Active.Add(this);
    protected override void OnDisabled() => Active.Remove(this);

    /// <summary>Bumped by the player: the crate gives way.</summary>
    public void Break()
    {
        // Deals exactly the health left, so the crate dies by the same OnDeath path as from a
        // blast. The IsAlive check keeps a dead crate from being hit again.
        if (_d != null && _d.IsAlive) _d.DealDamage(_d.HP, Damageable.Team.Player, null);
    }

    // Blasts break it too (a neutral crate takes every side's damage); either way its pickup lies where it stood.
    void Dropped()
    {
        Main.SoundSystem.SoundPlayer.PlaySoundFx("Pop");
        // Spawned under the crate's own parent, so the pickup belongs to the same part of the
        // scene. The crate is then only deactivated, which takes it off Active.
        ArenaPickups.Spawn(Drop, Transform.Position, Transform.Parent);
        Object.SetActive(false);
    }
}

/// <summary>Bobs and spins its object (pickup gems).</summary>
public sealed class Bob : Behaviour
{
    [NotCloned] float _t;
    [NotCloned] Vector3 _base;
    [NotCloned] bool _hasBase;

    protected override void OnTick()
    {
        if (!_hasBase)
        {
            // The resting place is read on the first tick, once the object has been placed, and
            // each offset is added to it, so the motion cannot drift.
            _base = Transform.LocalPosition;
            _hasBase = true;
        }
        _t += Time.DeltaTime;
        // Swings 0.15 either way about every 2.1 seconds: a gem resting at 0.7 moves between 0.55
        // and 0.85. The spin makes one turn in 3 seconds.
        Transform.LocalPosition = _base + new Vector3(0f, 0.15f * MathF.Sin(_t * 3f), 0f);
        Transform.LocalEulerAngles = new Vector3(0f, _t * 120f % 360f, 0f);
    }
}

/// <summary>The fighting HUD: health, held pickups, the current spell with its ammunition and the activated spell's button.</summary>
public static class CombatHud
{
    /// <summary>
    /// Held pickups beyond this number get no pip.
    /// </summary>
    public const int MaxPips = 8;

    public static CombatHudView Build(ArenaFighter fighter)
    {
        // Made before the game's own HUD, so its popups (same order, later) dim the fight along with the rest.
        var canvas = UiFactory.CreateCanvas("CombatHud", 0);
        var root = canvas.Transform;
        var view = canvas.Object.AddComponent<CombatHudView>();
        view.fighter = fighter;

        var panel = Ui.Rounded(Ui.Panel(root, "Status", new Color(0f, 0f, 0f, 0.38f)), 30f);
        // Below the top row of pills, whatever the window's shape.
        Ui.Place(panel, new Vector2(0f, 0f), new Vector2(230f, 280f), new Vector2(420f, 200f));
        panel.RaycastTarget = false;

        var heart = UiFactory.CreateImage(panel.Transform, "Heart", Color.FromHex("#E63946"), UiShape.Icon, UiIcon.Heart);
        Ui.Place(heart, new Vector2(0f, 0f), new Vector2(44f, 40f), new Vector2(52f, 52f));
        var barBack = Ui.Rounded(Ui.Panel(panel.Transform, "HealthBack", new Color(0f, 0f, 0f, 0.45f)), 14f);
        Ui.Place(barBack, new Vector2(0f, 0f), new Vector2(230f, 40f), new Vector2(300f, 30f));
        var bar = Ui.Rounded(Ui.Panel(barBack.Transform, "Health", Color.FromHex("#7BD389")), 14f);
        Ui.Stretch(bar);
        bar.Type = UiImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        view.health = bar;
        fighter.damageable?.Object.GetOrAddComponent<HealthPublisher>();
        SharedHealth.Of(World.Current).Show(bar);

        var spell = Ui.Text(panel.Transform, "Spell", "No spell", 40, Color.FromHex("#FFF8EC"));
        spell.Bold = true;
        spell.Alignment = TextAnchor.MiddleLeft;
        Ui.Place(spell, new Vector2(0f, 0f), new Vector2(210f, 98f), new Vector2(380f, 56f));
        view.spell = spell;

        view.pips = new UiImage[MaxPips];
        for (int i = 0; i < MaxPips; i++)
        {
            var pip = UiFactory.CreateImage(panel.Transform, "Pickup " + i, Color.White, UiShape.Circle);
            Ui.Place(pip, new Vector2(0f, 0f), new Vector2(40f + i * 46f, 158f), new Vector2(38f, 38f));
            pip.RaycastTarget = false;
            pip.OutlineColor = new Color(0f, 0f, 0f, 0.5f);
            pip.OutlineWidth = 3f;
            pip.Object.SetActive(false);
            view.pips[i] = pip;
        }

        var button = Ui.Button(root, "ActivatedSpell", "Air Strike (E)", Color.FromHex("#8E7DFF"));
        Ui.Place(button, new Vector2(1f, 1f), new Vector2(-230f, -200f), new Vector2(380f, 130f));
        button.OnClick.AddListener(fighter.InvokeActivated);
        button.Object.SetActive(false);
        view.activated = button;
        view.activatedLabel = button.Object.GetComponentInChildren<UiText>();
        return view;
    }
}

public sealed class CombatHudView : Behaviour
{
    public ArenaFighter? fighter;
    public UiImage? health;
    public UiText? spell;
    public UiImage[] pips = [];
    public UiButton? activated;
    public UiText? activatedLabel;
    [NotCloned] WeaponBase? _shownWeapon, _shownActivated;
    /// <summary>
    /// Starts at a value no real ammunition count should have, so the first late tick writes the
    /// text; the -1 below does the same for the pips.
    /// </summary>
    [NotCloned] int _shownAmmo = int.MinValue;
    [NotCloned] int _shownPickups = -1;
    [NotCloned] int _pickupStamp = -1;

    protected override void OnLateTick()
    {
        if (fighter == null) return;
        var weapon = fighter.Current;
        int ammo = weapon?.BulletCount ?? 0;
        if (spell != null && (weapon != _shownWeapon || ammo != _shownAmmo))
        {
            _shownWeapon = weapon;
            _shownAmmo = ammo;
            spell.Text = weapon?.AttachedSpell is { } s
                ? (s.IsInfinityAmmo ? s.Name : s.Name + "  ×" + ammo.ToString(CultureInfo.InvariantCulture))
                : fighter.basicShot ? ArenaFighter.BasicName : "No spell";
        }

        var held = fighter.collector?.Pickups;
        int count = held?.Count ?? 0;
        int stamp = Stamp(held);
        if (count != _shownPickups || stamp != _pickupStamp)
        {
            _shownPickups = count;
            _pickupStamp = stamp;
            for (int i = 0; i < pips.Length; i++)
            {
                bool on = held != null && i < count;
                if (pips[i].Object.ActiveSelf != on) pips[i].Object.SetActive(on);
                if (on) pips[i].Color = ArenaPickups.ColorOf(held![i]);
            }
        }

        var act = fighter.Activated;
        if (activated != null && act != _shownActivated)
        {
            _shownActivated = act;
            activated.Object.SetActive(act != null);
            if (act != null && activatedLabel != null) activatedLabel.Text = act.AttachedSpell?.Name + " (E)";
        }
    }

    /// <summary>
    /// Depends on order as well as content: values 1, 2 give 16370 and 2, 1 give 16400. No list
    /// gives 0, an empty one 17.
    /// </summary>
    static int Stamp(IReadOnlyList<PickupType>? held)
    {
        if (held == null) return 0;
        int h = 17;
        for (int i = 0; i < held.Count; i++) h = h * 31 + (int)held[i];
        return h;
    }
}
