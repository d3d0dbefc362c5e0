using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Main.Player;
using Orsk.Cam;
using Quarn.Weapons;

namespace FarmFactory.Content.Tests.Arena;

public sealed class ArenaFightTests() : GameAppTest("ff-arena-fight-")
{
    /// <summary>The second level (two runners) with its pickups taken away, its start popup closed: the fight is on.</summary>
    ArenaBattle StartFight(int fps)
    {
        StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Seed = 3 });
        Run(0.5f, fps);
        Core.DevConsole.DevConsole.Instance!.Execute("level 2");
        Run(0.5f, fps);
        var battle = ArenaBattle.Current!;
        Assert.Equal(2, battle.Living);
        var before = battle.Enemies.Select(e => e.Transform.Position).ToList();
        Run(1f, fps);
        // Nobody moves while the start popup is up.
        Assert.Equal(before, battle.Enemies.Select(e => e.Transform.Position).ToList());
        // Unarmed, the player kills nothing by itself.
        foreach (var p in SpellPickup.Active.ToList()) p.Object.SetActive(false);
        foreach (var c in PickupCrate.Active.ToList()) c.Object.SetActive(false);
        battle.fighter!.ResetForLevel();
        Assert.IsType<Main.UI.Popups.StartGamePopup>(ArenaScreen.Instance!.Top).PlayButton!.Click();
        Run(1f, fps);
        Assert.NotEqual(before, battle.Enemies.Select(e => e.Transform.Position).ToList());
        return battle;
    }

    // Whichever comes first decides the game; the other, a moment later, changes nothing.
    [Theory]
    [InlineData(true, 20)]
    [InlineData(true, 60)]
    [InlineData(false, 20)]
    [InlineData(false, 60)]
    public void Killing_every_enemy_wins_and_the_players_death_fails_but_never_both(bool enemiesFirst, int fps)
    {
        var battle = StartFight(fps);
        var player = battle.fighter!.damageable!;
        void KillEnemies()
        {
            foreach (var e in battle.Enemies) e.Damagable.ForceKill();
        }

        if (enemiesFirst) KillEnemies();
        else player.ForceKill();
        Run(0.2f, fps);
        var shake = Camera.Main!.GetComponent<PlayerDeathCameraShake>()!;
        Assert.Equal(!enemiesFirst, shake.IsShaking);
        if (enemiesFirst) player.ForceKill();
        else KillEnemies();
        Run(4f, fps);

        var summary = _app!.SummaryFields;
        Assert.Equal(enemiesFirst ? 1 : 0, (int)summary["levelsWon"]);
        Assert.Equal(enemiesFirst ? 0 : 1, (int)summary["levelsFailed"]);
        Assert.Equal(enemiesFirst ? 0 : 1, (int)summary["playerDeaths"]);
        Assert.Equal(2, (int)summary["kills"]);
        Assert.Equal(enemiesFirst ? 1d : 0d, PlayerStats.WinsCount);
        Assert.False(shake.IsShaking);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    public void A_killed_enemy_falls_as_a_ragdoll_then_sinks_and_is_gone(int fps)
    {
        var battle = StartFight(fps);
        var enemy = battle.Enemies[0];
        var ragdoll = enemy.GetComponent<Misc.Physic.Ragdoll>()!;
        var hips = ragdoll.CenterBody!;
        float standing = hips.Position.Y;
        enemy.Damagable.ForceKill();
        Step(1, fps);
        Assert.False(hips.IsKinematic);
        // A corpse may lean on the runner behind it for a moment; it is down within a few seconds all the same.
        int frames = 1;
        for (; frames < 3 * fps && hips.Position.Y >= standing - 0.4f; frames++) Step(1, fps);
        Assert.True(hips.Position.Y < standing - 0.4f, $"hips at {hips.Position.Y}, standing {standing}");
        Assert.False(enemy.GetComponentInChildren<UprightBar>(includeInactive: true)!.Object.ActiveSelf);
        // Gone by seven and a half seconds after the kill, however soon it was down.
        Step(Math.Max(0, (int)(1.5f * fps) - frames), fps);
        Run(6f, fps);
        Assert.False(enemy.IsAlive);
        Assert.Equal(1, battle.Living);
    }
}
