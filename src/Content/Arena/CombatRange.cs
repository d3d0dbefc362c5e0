using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;
using Quarn.Weapons;

namespace FarmFactory.Content.Arena;

/// <summary>
/// A training range (<c>--scene CombatRange</c>): a fighter in a ring of dummies tries each spell of the spells asset in
/// turn, a few seconds each, the activated ones fired at once; for looking at the weapons and their sounds.
/// </summary>
public static class CombatRange
{
    public const string SceneName = "CombatRange";

    public static void Build(Scene scene)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 1.05f;

        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        var g = ground.AddComponent<MeshRenderer>();
        g.Shape = PrimitiveShape.Plane;
        g.Color = Color.FromHex("#6E9F4E");

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 17f, -12.5f);
        cam.Transform.EulerAngles = new Vector3(55f, 0f, 0f);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 55f;
        c.ClearColor = Color.FromHex("#BFE3F2");

        var fighter = BuildFighter(Vector3.Zero);
        for (int ring = 0; ring < 2; ring++)
        {
            int n = ring == 0 ? 6 : 10;
            float r = ring == 0 ? 3.2f : 6f;
            for (int i = 0; i < n; i++)
            {
                float a = (i + 0.5f * ring) / n * MathF.PI * 2f;
                var d = ArenaWeapons.Dummy(new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r), 8);
                d.Object.AddComponent<Revive>();
                d.GetComponent<DummyLook>()!.HideWhenDead = false;
            }
        }
        CombatHud.Build(fighter);
        new SceneObject("Director").AddComponent<RangeDirector>().fighter = fighter;
    }

    /// <summary>
    /// A player fighter: a body, a damageable of the player team, a spell collector and its fighting. Given an
    /// object (the arena's player, while its scene is built) it adds the fighting to it and leaves its activity alone.
    /// </summary>
    public static ArenaFighter BuildFighter(Vector3 at, SceneObject? existing = null)
    {
        var o = existing ?? new SceneObject("Fighter");
        // A new object waits inactive until its parts are wired; a scene build holds callbacks back by itself.
        if (existing == null)
        {
            o.SetActive(false);
            o.Transform.Position = at;
        }
        if (o.GetComponent<MeshRenderer>() == null && o.Transform.ChildCount == 0)
        {
            var body = o.AddComponent<MeshRenderer>();
            body.Shape = PrimitiveShape.Capsule;
            body.Color = Color.FromHex("#3A86FF");
            body.MeshOffset = new Vector3(0f, 1f, 0f);
            body.MeshScale = new Vector3(0.8f, 0.5f, 0.8f);
        }
        if (o.GetComponent<Collider>() == null)
        {
            var col = o.AddComponent<CapsuleCollider>();
            col.Center = new Vector3(0f, 0.9f, 0f);
            col.Height = 1.8f;
            col.Radius = 0.4f;
            // Found by shots and blasts, pushes nothing: the fighter's own mover decides where it goes.
            col.IsTrigger = true;
        }
        var weapons = new SceneObject("Weapons");
        weapons.Transform.SetParent(o.Transform, false);
        weapons.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var damageable = o.AddComponent<Damageable>();
        damageable._team = Damageable.Team.Player;
        damageable._maxHp = 100;
        var collector = o.AddComponent<SpellCollector>();
        collector.damageable = damageable;
        collector._weaponParent = weapons.Transform;
        var fighter = o.AddComponent<ArenaFighter>();
        fighter.collector = collector;
        fighter.damageable = damageable;
        if (existing == null) o.SetActive(true);
        return fighter;
    }
}

/// <summary>Stands a range dummy up again a while after it fell.</summary>
public sealed class Revive : Behaviour
{
    [NotCloned] Damageable? _d;
    [NotCloned] float _down;
    [NotCloned] Vector3 _home;

    protected override void OnCreated()
    {
        _d = GetComponent<Damageable>();
        _home = Transform.Position;
    }

    protected override void OnTick()
    {
        if (_d == null || _d.IsAlive) return;
        _down += Time.DeltaTime;
        if (_down < 1.5f) return;
        Restore();
    }

    /// <summary>Standing at home with full HP.</summary>
    public void Restore()
    {
        _down = 0f;
        _d?.ResetHP();
        Transform.LocalEulerAngles = Vector3.Zero;
        Transform.Position = _home;
        if (GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
    }
}

/// <summary>Hands the range's fighter each spell in turn.</summary>
public sealed class RangeDirector : Behaviour
{
    public ArenaFighter? fighter;
    public float SecondsEach = 4f;
    [NotCloned] float _t = float.MaxValue;
    [NotCloned] int _next;

    protected override void OnTick()
    {
        if (fighter?.collector is not { } collector) return;
        _t += Time.DeltaTime;
        if (_t < SecondsEach) return;
        _t = 0f;
        var config = SpellsConfig.Instance;
        var all = config.StartSpells.Concat(config.Spells).ToArray();
        var spell = all[_next++ % all.Length];
        // Each spell meets the whole ring standing.
        foreach (var r in World.Current.FindObjectsOfType<Revive>()) r.Restore();
        if (spell.IsActivateSpell)
        {
            if (collector.SelectedWeaponBase == null) collector.SelectSpell(config.StartSpells[0]);
            collector.SelectSpell(spell);
            fighter.InvokeActivated();
        }
        else collector.SelectSpell(spell);
        Log.Info($"range: {spell.Name}");
    }
}
