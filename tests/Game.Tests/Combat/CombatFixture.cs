/*
 * Base for the combat tests: it builds a world with recorded sound and offers helpers that make
 * targets, templates and armed weapons. A test usually places dummies, makes a weapon template and
 * a spell, passes both to Arm, then calls Run to advance the world and reads health, ammunition or
 * the sounds played. World, resources and audio backend are reached through static members, so the
 * state is reset before the setup and again on Dispose. Templates are built once and cloned by
 * Arm, so one template can serve many weapons.
 */
using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;
using Main.SoundSystem;
using Main.SoundSystem.Configuration;
using Quarn.Weapons;
using Quarn.Weapons.ProjectileEmitWeapon;

namespace FarmFactory.Game.Tests.Combat;

/// <summary>A fresh world with the combat sounds recorded, dummies, templates and a clock.</summary>
public abstract class CombatTest : IDisposable
{
    protected readonly World W;
    protected readonly RecordingAudioBackend Rec = new();

    protected CombatTest()
    {
        TestState.Reset();
        W = World.CreateNew();
        // A fixed seed makes the random sequence the same in each run.
        GameRandom.InitState(7);
        Resources.Register("Configs/SaveConfig", new Main.Saving.SaveConfig());
        Resources.Register("Configs/AnalyticsConfig", Main.Meta.Analytics.AnalyticsConfig.Create());
        // The recording backend is in place before the sound system is created, so later plays end
        // up in Rec.
        FarmFactory.Engine.Audio.Backend = Rec;
        var sounds = DataAsset.Create<SoundConfig>();
        // Each clip is named after its sound key, which is why Played can be compared with the key
        // constants directly.
        foreach (var key in new[] { Damageable.EnemyHitSound, Damageable.EnemyDieSound, WeaponBase.ShotSound })
            sounds.Add(new SoundContainer { Key = key, Clips = [new AudioClip(key, 1000, new float[10])] });
        SoundSetup.CreateSoundSystem(sounds);
    }

    /// <summary>
    /// Virtual so that a derived test can add its own cleanup; an override has to call this one to
    /// keep the reset.
    /// </summary>
    public virtual void Dispose()
    {
        TestState.Reset();
    }

    /// <summary>
    /// Built anew from the recorder at each read, in the order of the plays, so a list taken
    /// earlier does not grow.
    /// </summary>
    protected List<string> Played => Rec.Plays.Select(p => p.Clip).ToList();

    protected static Damageable Dummy(Vector3 at, int hp = 100, Damageable.Team team = Damageable.Team.Enemy, string name = "dummy", Action<SceneObject>? before = null)
        => Dummy<Damageable>(at, hp, team, name, before);

    /// <summary>A standing damageable with a unit box; <paramref name="before"/> adds components ahead of it (its effects).</summary>
    protected static T Dummy<T>(Vector3 at, int hp = 100, Damageable.Team team = Damageable.Team.Enemy, string name = "dummy", Action<SceneObject>? before = null) where T : Damageable, new()
    {
        var o = new SceneObject(name);
        // The object stays inactive while it is put together. Health, team and the components from
        // the callback are all in place by the time it is activated.
        o.SetActive(false);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        before?.Invoke(o);
        var d = o.AddComponent<T>();
        d._maxHp = hp;
        d._team = team;
        o.SetActive(true);
        return d;
    }

    protected void Run(float seconds, float dt = 1f / 60f)
    {
        // Rounded, not truncated, since the division can come out just under a whole number. 1.6 s
        // at 144 frames per second is 230.4, so 230 steps; 0.7 s is 100.8, so 101.
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) W.Step(dt);
    }

    /// <summary>A projectile template: a trigger sphere on a kinematic body.</summary>
    protected static T ProjectileTemplate<T>(float radius = 0.25f, SceneObject? hit = null) where T : SimpleProjectile, new()
    {
        var o = SceneObject.CreateTemplate(typeof(T).Name);
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        var p = o.AddComponent<T>();
        p._hitPrefab = hit;
        return p;
    }

    /// <summary>
    /// Defaults to limited ammunition. The data object is stored as given, so a test sets its stats
    /// first.
    /// </summary>
    protected static SpellData Spell(SpellDataBase data, PickupType type = PickupType.Fire, string name = "spell", bool infinity = false, bool activate = false)
        => new() { name = name, _mainType = type, _spellData = data, _isInfinityAmmo = infinity, _isActivateSpell = activate };

    /// <summary>A weapon made from its template, owned by a player damageable at <paramref name="at"/>, in use and firing.</summary>
    protected static TW Arm<TW>(TW template, SpellData spell, Vector3 at = default, bool shoot = true) where TW : WeaponBase
    {
        var owner = Dummy(at, 100, Damageable.Team.Player, "player");
        // Weapon and owner share one position, so without this the owner's own box would sit in
        // the way of shots and overlap tests.
        owner.GetComponent<BoxCollider>()!.Enabled = false;
        var weapon = World.Current.Instantiate(template, owner.Transform);
        weapon.Transform.LocalPosition = Vector3.Zero;
        // The order matters: the weapon gets its owner and spell, is taken into use, and only then
        // may fire. With shoot set to false a test can attach handlers or query targets before the
        // first shot.
        weapon.Init(owner, spell);
        weapon.OnStartUse();
        if (shoot) weapon.StartShot();
        return weapon;
    }

    /// <summary>
    /// Returns the component with no projectile set; weapons that need one get it from the caller
    /// before Arm clones the template.
    /// </summary>
    protected static T WeaponTemplate<T>(string name = "weapon") where T : WeaponBase, new()
        => SceneObject.CreateTemplate(name).AddComponent<T>();
}
