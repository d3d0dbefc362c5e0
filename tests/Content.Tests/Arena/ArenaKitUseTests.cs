using System.Numerics;
using Core.Damagables;
using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Main.Player;
using Misc.Enemies;
using Misc.StateMachines;
using Quarn.Enemies;
using Quarn.Weapons;

namespace FarmFactory.Content.Tests.Arena;

/// <summary>The template's toolkit pieces as the Arena plays them.</summary>
public sealed class ArenaKitUseTests() : GameAppTest("ff-arena-kit-")
{
    /// <summary>Opens level <paramref name="level"/> (1-based) and closes its start popup.</summary>
    void Play(int level, int fps = 60)
    {
        StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Seed = 5 });
        Run(0.5f, fps);
        Core.DevConsole.DevConsole.Instance!.Execute("level " + level);
        Run(0.5f, fps);
        Assert.IsType<Main.UI.Popups.StartGamePopup>(ArenaScreen.Instance!.Top).PlayButton!.Click();
        Run(0.5f, fps);
    }

    static string? StateName(StateMachineBehaviour m) => (m.CurrentState as Misc.StateMachines.State)?.Name;

    // Guarding while the player is far, firing once it comes near, quiet again once it leaves, down for good once dead.
    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_tower_guards_fires_at_a_near_player_and_stays_down_once_dead(int fps)
    {
        Play(6, fps);
        var battle = ArenaBattle.Current!;
        var tower = battle.Enemies.Single(e => e.Name == nameof(ArenaEnemyKind.Tower));
        var machine = tower.GetComponent<StateMachineBehaviour>()!;
        var weapon = tower.GetComponent<RangeAttackEnemy>()!.Weapon!;
        var player = Player.Instance!;
        player.GetComponent<Damageable>()!.IsImmortal = true;
        var motor = player.GetComponent<PlayerMotor>()!;

        Assert.Equal(ArenaTowerStates.Guard, StateName(machine));
        Assert.False(weapon.IsShot);
        Assert.False(tower.Transform.Find(ArenaTowerStates.Fire)!.Object.ActiveSelf);

        motor.PlaceAt(tower.Transform.Position + new Vector3(0f, 0f, -4f));
        Run(0.2f, fps);
        Assert.Equal(ArenaTowerStates.Fire, StateName(machine));
        Assert.True(weapon.IsShot);
        Assert.True(tower.Transform.Find(ArenaTowerStates.Fire)!.Object.ActiveSelf);

        // Just past the range it keeps firing; past the margin too it goes quiet.
        motor.PlaceAt(tower.Transform.Position + new Vector3(0f, 0f, -(ArenaEnemies.TowerRange + 0.5f)));
        Run(0.2f, fps);
        Assert.Equal(ArenaTowerStates.Fire, StateName(machine));
        motor.PlaceAt(tower.Transform.Position + new Vector3(0f, 0f, -(ArenaEnemies.TowerRange + ArenaTowerStates.Margin + 1f)));
        Run(0.2f, fps);
        Assert.Equal(ArenaTowerStates.Guard, StateName(machine));
        Assert.False(weapon.IsShot);

        motor.PlaceAt(tower.Transform.Position + new Vector3(0f, 0f, -4f));
        Run(0.2f, fps);
        tower.GetComponent<Damageable>()!.ForceKill();
        Run(0.5f, fps);
        Assert.Equal(ArenaTowerStates.Down, StateName(machine));
        Assert.False(weapon.IsAlive && weapon.IsShot);
        Assert.Equal(0, Log.ErrorCount);
    }

    // The health bar is an asset-event listener on a shared variable: it moves when the health does, reset included.
    [Fact]
    public void The_health_bar_follows_the_shared_health_through_its_asset_event()
    {
        Play(2);
        var shared = SharedHealth.Of(World.Current);
        var bar = World.Current.FindObjectOfType<CombatHudView>()!.health!;
        Assert.Equal(1, shared.Changed.ListenerCount);
        Assert.NotNull(bar.Object.GetComponent<Utils.SO.Events.Listeners.IntListener>());
        var d = Player.Instance!.GetComponent<Damageable>()!;
        int heard = -1;
        var probe = new SceneObject("Probe").AddComponent<Utils.SO.Events.Listeners.IntListener>();
        probe.Enabled = false;
        probe.GameEvent = shared.Changed;
        probe.Response = new Utils.Callbacks.CallbackList<int>();
        probe.Response.AddListener(hp => heard = hp);
        probe.Enabled = true;

        d.HP = d.MAXHp / 4;
        Assert.Equal(d.MAXHp / 4, heard);
        Assert.Equal(d.HP / (float)d.MAXHp, shared.Share.Value, 4);
        Assert.Equal(shared.Share.Value, bar.FillAmount, 4);

        // A new game resets the HP without a change event; the bar is full again all the same.
        Core.DevConsole.DevConsole.Instance!.Execute("level 2");
        Run(0.5f);
        Assert.Equal(d.MAXHp, d.HP);
        Assert.Equal(1f, bar.FillAmount, 4);
        Assert.Equal(d.MAXHp, heard);
    }

    // A broken barrel goes off through its trigger and actions: the fuse, then the count, the blast and the barrel gone.
    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_barrel_s_death_trigger_lights_a_fuse_that_fires_the_blast_series(int fps)
    {
        Play(6, fps);
        var barrel = World.Current.FindObjectsOfType<ExplosiveBarrel>().First();
        Assert.IsType<Utils.Triggers.Actions.DelayedAction>(barrel.GetComponent<DeathTrigger>()!.Action);
        int before = PropStats.BarrelBlasts;
        barrel.GetComponent<Damageable>()!.ForceKill();
        // Not before the fuse has burnt.
        Step(Math.Max(1, (int)(BarrelActions.Fuse * fps) - 2), fps);
        Assert.True(barrel.Object.ActiveSelf);
        Assert.Equal(before, PropStats.BarrelBlasts);
        Run(0.1f, fps);
        Assert.False(barrel.Object.ActiveSelf);
        Assert.Equal(before + 1, PropStats.BarrelBlasts);
        Assert.Single(World.Current.FindObjectsOfType<BlastDebris>().Select(d => d.Transform.Root).Distinct());
        Run(BarrelActions.BlastSeconds + 0.2f, fps);
        Assert.Empty(World.Current.FindObjectsOfType<BlastDebris>());
        Assert.Equal(0, Log.ErrorCount);
    }

    // Pickups come from keyed scene pools: a taken one goes back through its marker and is handed out next; one
    // destroyed with its level leaves neither the registry nor the pool's records.
    [Fact]
    public void Pickups_come_from_keyed_scene_pools_and_go_back_when_taken()
    {
        Play(3);
        var fighter = ArenaBattle.Current!.fighter!;
        var lying = SpellPickup.Active.First(p => !p.IsTaken);
        var type = lying.Type;
        Assert.True(Pool.PoolHandler.HasPool(PickupPools.KeyOf(type)));
        Assert.NotNull(lying.Object.GetComponent<Pool.PoolBeacon>()!.ThisBeacon);
        var pool = World.Current.FindObjectsOfType<SpellPickupPool>().Single(p => p.PoolKey == PickupPools.KeyOf(type)).currentPool!;
        Assert.Contains(lying, pool.InGame);

        Assert.True(lying.TryTake(fighter.collector!));
        Assert.False(lying.Object.ActiveInHierarchy);
        Assert.DoesNotContain(lying, SpellPickup.Active);
        Assert.Contains(lying, pool.InPool);

        var again = ArenaPickups.Spawn(type, new Vector3(1f, 0f, 1f), ArenaLevel.Current!.Transform);
        Assert.Same(lying, again);
        Assert.False(again.IsTaken);
        Assert.True(again.Object.ActiveInHierarchy);
        Assert.Equal(new Vector3(1f, 0f, 1f), again.Transform.Position);
        int id = again.Object.InstanceId;

        // The level goes (and the pickup lying in it): nothing of it stays registered.
        Core.DevConsole.DevConsole.Instance!.Execute("level 4");
        Run(0.5f);
        Assert.False(again.IsAlive);
        Assert.Null(Ostra.ComponentStorage.ComponentStorage.GetElement<Pool.PoolBeacon>(id));
        Assert.DoesNotContain(again, pool.InGame);
        Assert.Equal(0, Log.ErrorCount);
        Assert.Equal(0, Log.WarningCount);
    }

    // The player's death lays a bone-by-bone ragdoll where it stood: every bone physical, falling to the floor and
    // not through it; the next game's player stands whole again.
    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_player_falls_bone_by_bone_at_its_death_and_stands_up_for_the_next_game(int fps)
    {
        Play(2, fps);
        var player = Player.Instance!;
        var ragdoll = player.GetComponent<PlayerRagdoll>()!;
        var hips = player.GetComponent<Combat.Characters.PlayerBody>()!.hips!;
        var standing = hips.Position;
        player.GetComponent<Damageable>()!.ForceKill();
        Run(0.1f, fps);
        var fallen = ragdoll.Fallen!;
        Assert.False(hips.Object.ActiveSelf);
        Assert.Equal(7, fallen.bones.Count);
        Assert.All(fallen.bones, b => Assert.False(b.Physics!.attachedRigidbody!.IsKinematic));
        var pelvis = fallen.mainRigidbody!;
        Run(2.5f, fps);
        // Down on the floor: lying, not standing, and not through the tiles.
        Assert.InRange(pelvis.Position.Y, 0f, standing.Y - 0.3f);
        Assert.All(fallen.bones, b => Assert.True(b.Transform.Position.Y > -0.3f, $"{b.Name} at {b.Transform.Position}"));
        Assert.Same(fallen, ragdoll.Fallen);

        Run(Core.Game.Configuration.GameLoopDelaysConfig.Instance.AfterLose, fps);
        var lose = Assert.IsType<Main.UI.Popups.LosePopup>(ArenaScreen.Instance!.Top);
        lose.RestartButton!.Click();
        Run(1f, fps);
        Assert.Null(ragdoll.Fallen);
        Assert.True(hips.Object.ActiveInHierarchy);
        Assert.DoesNotContain(World.Current.FindObjectsOfType<Misc.Entities.Ragdoll.RagdollHandler>(), h => h.Object.Name == PlayerRagdoll.RootName);
        Assert.Equal(0, Log.ErrorCount);
    }
}
