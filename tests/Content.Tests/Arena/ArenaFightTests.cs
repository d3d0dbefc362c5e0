using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Main.Player;
using Orsk.Cam;
using Quarn.Weapons;

namespace FarmFactory.Content.Tests.Arena;

public sealed class ArenaFightTests() : GameAppTest("ff-arena-fight-")
{
    /// <summary>The second level (two runners) with its pickups and pebbles taken away, its start popup closed: the fight is on.</summary>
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
        // Unarmed (no pickups, no pebbles), the player kills nothing by itself.
        battle.fighter!.basicShot = false;
        foreach (var p in SpellPickup.Active.ToList()) p.Object.SetActive(false);
        foreach (var c in PickupCrate.Active.ToList()) c.Object.SetActive(false);
        battle.fighter!.ResetForLevel();
        Assert.IsType<Main.UI.Popups.StartGamePopup>(ArenaScreen.Instance!.Top).PlayButton!.Click();
        // Round the corner, out of the player's sight: woken at once, they wind up, then come.
        foreach (var e in battle.Enemies) e.GetComponent<RunnerWake>()!.Wake();
        Run(1f, fps);
        Assert.NotEqual(before, battle.Enemies.Select(e => e.Transform.Position).ToList());
        return battle;
    }

    /// <summary>One press of a key through the engine's input: down for a frame, then up.</summary>
    void Press(Key key, int fps)
    {
        FarmFactory.Engine.Input.BeginFrame(default, []);
        FarmFactory.Engine.Input.SetKey(key, true);
        Step(1, fps);
        FarmFactory.Engine.Input.BeginFrame(default, []);
        FarmFactory.Engine.Input.SetKey(key, false);
        Step(1, fps);
        FarmFactory.Engine.Input.BeginFrame(default, []);
    }

    static Main.UI.Popups.Popup? Top => ArenaScreen.Instance!.Top;

    // Escape and the key reader's pause (Space) are the same menu and the same stop.
    [Theory]
    [InlineData(Key.Escape, 20)]
    [InlineData(Key.Escape, 60)]
    [InlineData(Key.Space, 20)]
    [InlineData(Key.Space, 60)]
    public void A_paused_fight_stands_still_ends_nothing_and_goes_on_where_it_stopped(Key key, int fps)
    {
        var battle = StartFight(fps);
        var player = battle.fighter!.damageable!;
        var states = Core.Game.GameLogic.Instance!.States!;
        // In the thick of it: the runners are at the player and hitting.
        for (int i = 0; i < 20 * fps && player.HP == player.MAXHp; i++) Step(1, fps);
        Assert.True(player.HP < player.MAXHp && player.HP > 0, $"hp {player.HP}/{player.MAXHp}");

        Press(key, fps);
        int hp = player.HP;
        var enemiesAt = battle.Enemies.Select(e => e.Transform.Position).ToList();
        var playerAt = battle.fighter.Transform.Position;
        Run(0.5f, fps);
        Assert.IsType<Main.UI.Popups.PausePopup>(Top);
        Run(5f, fps);
        Assert.Equal(hp, player.HP);
        Assert.Equal(enemiesAt, battle.Enemies.Select(e => e.Transform.Position).ToList());
        Assert.Equal(playerAt, battle.fighter.Transform.Position);
        Assert.True(states.IsStarted);

        // Closed, the fight goes on from where it stood: no jump, and the runners hit again.
        Press(key, fps);
        for (int i = 0; i < 2 * fps && battle.Enemies.Select(e => e.Transform.Position).SequenceEqual(enemiesAt); i++) Step(1, fps);
        Assert.Null(Top);
        Assert.False(states.IsPaused);
        Assert.All(battle.Enemies.Zip(enemiesAt), p => Assert.InRange(System.Numerics.Vector3.Distance(p.First.Transform.Position, p.Second), 1e-4f, 0.5f));
        for (int i = 0; i < 20 * fps && player.HP == hp; i++) Step(1, fps);
        Assert.True(player.HP < hp, $"hp {player.HP} after {hp}");

        Press(key, fps);
        Run(0.5f, fps);
        Assert.IsType<Main.UI.Popups.PausePopup>(Top);
        // A kill that lands while paused (the console's) ends nothing until the game goes on.
        player.ForceKill();
        Run(4f, fps);
        Assert.True(states.IsStarted);
        Assert.IsType<Main.UI.Popups.PausePopup>(Top);
        Assert.Equal(0, (int)_app!.SummaryFields["levelsFailed"]);

        Press(key, fps);
        Run(5f, fps);
        Assert.False(states.IsStarted);
        Assert.Equal(1, (int)_app.SummaryFields["levelsFailed"]);
        Assert.Equal(0, Log.ErrorCount);
    }

    // Home and Try again leave no pause behind: nothing runs behind the start card, and the next game pauses again.
    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    public void Home_ends_the_paused_game_and_after_try_again_escape_pauses_again(int fps)
    {
        var battle = StartFight(fps);
        var states = Core.Game.GameLogic.Instance!.States!;
        Press(Key.Escape, fps);
        Run(0.5f, fps);
        // A death held by the pause goes with the game Home leaves: no lose card comes after the start card.
        battle.fighter!.damageable!.ForceKill();
        Run(0.5f, fps);
        Assert.IsType<Main.UI.Popups.PausePopup>(Top).HomeButton!.Click();
        Run(4f, fps);
        Assert.IsType<Main.UI.Popups.StartGamePopup>(Top);
        Assert.Equal(0, (int)_app!.SummaryFields["levelsFailed"]);
        Assert.Equal((false, false, 1f), (states.IsStarted, states.IsPaused, Time.TimeScale));
        Assert.Empty(World.Current.FindObjectsOfType<Main.UI.Popups.PausePopup>());
        var player = Player.Instance!.Transform;
        var standing = player.Position;
        FarmFactory.Engine.Input.SetKey(Key.W, true);
        Run(1f, fps);
        FarmFactory.Engine.Input.SetKey(Key.W, false);
        Assert.Equal(standing, player.Position);

        Assert.IsType<Main.UI.Popups.StartGamePopup>(Top).PlayButton!.Click();
        Run(1f, fps);
        ArenaBattle.Current!.fighter!.damageable!.ForceKill();
        Run(5f, fps);
        Assert.IsType<Main.UI.Popups.LosePopup>(Top).RestartButton!.Click();
        Run(1f, fps);
        Assert.IsType<Main.UI.Popups.StartGamePopup>(Top).PlayButton!.Click();
        Run(1f, fps);
        Press(Key.Escape, fps);
        Run(0.5f, fps);
        Assert.IsType<Main.UI.Popups.PausePopup>(Top);
        Assert.Equal((true, true, 0f), (states.IsStarted, states.IsPaused, Time.TimeScale));
        Assert.Equal(0, Log.ErrorCount);
    }

    // With empty hands the player still fights: the pebbles hurt, and firing them costs nothing.
    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    public void Empty_hands_throw_pebbles_that_never_run_out(int fps)
    {
        var battle = StartFight(fps);
        var fighter = battle.fighter!;
        fighter.basicShot = true;
        int shots = CombatStats.Shots;
        for (int i = 0; i < 15 * fps && battle.Living == 2; i++) Step(1, fps);
        Assert.Null(fighter.Current);
        Assert.True(battle.Living < 2, $"living {battle.Living}, hp {string.Join(",", battle.Enemies.Select(e => e.Damagable.HP))}");
        Assert.True(CombatStats.Shots > shots + 5, $"shots {CombatStats.Shots - shots}");
        Assert.True(fighter.BasicWeapon!.IsShot);
        Assert.Equal(0, Log.ErrorCount);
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
        // Per level: the first was started (the console's jump closes its card, which starts it) and left undecided,
        // the second started once and decided once.
        var levels = (List<Dictionary<string, object>>)summary["levels"];
        Assert.Equal(Main.Levels.Configuration.LevelsConfig.Instance.Tutorial.Length + Main.Levels.Configuration.LevelsConfig.Instance.Main.Length, levels.Count);
        Assert.Equal(("First Steps", 1, 0, 0), ((string)levels[0]["name"], (int)levels[0]["attempts"], (int)levels[0]["wins"], (int)levels[0]["fails"]));
        Assert.Equal(("Corner", 1, enemiesFirst ? 1 : 0, enemiesFirst ? 0 : 1), ((string)levels[1]["name"], (int)levels[1]["attempts"], (int)levels[1]["wins"], (int)levels[1]["fails"]));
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
