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
}
