/*
 * Checks the shipped spells twice: once as configuration, and once by letting the combat range run
 * by itself and reading what CombatStats gathered. Each test starts its own app on a temporary
 * folder and shuts it down, while the constructor and Dispose reset the shared state around it.
 */
using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Quarn.Weapons;

namespace FarmFactory.Content.Tests.Arena;

public sealed class CombatContentTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ff-combat-").FullName;

    public CombatContentTests() => TestState.Reset();

    public void Dispose()
    {
        TestState.Reset();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void The_shipped_spells_have_their_weapons_and_sound_recipes_and_cover_the_eight_kinds()
    {
        var app = GameApp.Start(new GameAppOptions { DataDirectory = _dir, StartScene = CombatRange.SceneName });
        var config = SpellsConfig.Instance;
        Assert.Empty(config.Validate());
        // Kinds are told apart by the weapon prefab's runtime type, and the set drops repeats, so
        // two spells sharing a weapon type count once.
        var kinds = config.StartSpells.Concat(config.Spells).Select(s => s.Data!.WeaponBasePrefab!.GetType().Name).ToHashSet();
        Assert.Equal(8, kinds.Count);
        app.Shutdown();
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    public void On_the_range_every_weapon_fires_and_dummies_fall_without_errors(int fps)
    {
        using var log = Log.Capture();
        var app = GameApp.Start(new GameAppOptions { DataDirectory = _dir, StartScene = CombatRange.SceneName, Seed = 3 });
        // 38 seconds of game time: 760 frames at 20 fps, 2280 at 60.
        int frames = 38 * fps;
        for (int i = 0; i < frames; i++) app.Frame(1f / fps);
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Equal(0, log.Count(LogLevel.Warning));
        // Compared as one exact text, so a missing, extra or reordered kind fails. The names stand
        // in alphabetical order.
        Assert.Equal(
            "CirculImpulsWeapon,LaserWeapon,LightingAirStrikeWeapon,LightingWeapon,MeteorWeapon,SteamProjectileWeapon,WaterCascadeWeapon,WaterWeapon",
            string.Join(",", CombatStats.KindsFired));
        Assert.True(CombatStats.Kills > 0);
        Assert.True(CombatStats.Shots > 50, $"{CombatStats.Shots} shots");
        app.Shutdown();
    }
}
