using System.Numerics;
using Core.Damagables;
using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Main.Player;
using Misc.Enemies;
using Misc.StateMachines;
using Quarn.Enemies;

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
}
