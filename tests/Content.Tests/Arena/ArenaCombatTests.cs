/*
 * Lets the autoplayer fight in the arena from a fixed seed, frame by frame, until eight weapon
 * kinds have fired or the time is up, then checks the run's summary and error log.
 */
using FarmFactory.Content.Arena;
using FarmFactory.Engine;

namespace FarmFactory.Content.Tests.Arena;

public sealed class ArenaCombatTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ff-arena-combat-").FullName;

    /// <summary>
    /// xUnit builds a new instance for each case, so this runs before either frame rate; static
    /// state such as CombatStats outlives the instance.
    /// </summary>
    public ArenaCombatTests() => TestState.Reset();

    public void Dispose()
    {
        TestState.Reset();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Equal play time at both rates: at most 12,000 frames at 20 fps, 36,000 at 60.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    public void Autoplay_crafts_spells_fires_every_weapon_kind_and_fells_dummies(int fps)
    {
        using var log = Log.Capture();
        var app = GameApp.Start(new GameAppOptions { DataDirectory = _dir, StartScene = ArenaContent.SceneName, AcceptTerms = true, Autoplay = true, Seed = 1 });
        // Every kind fires once the autoplayer has met each recipe's pickups, within ten minutes of play.
        for (int i = 0, n = 600 * fps; i < n && CombatStats.KindsFired.Count < 8; i++) app.Frame(1f / fps);
        var summary = app.SummaryFields;
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.True((int)summary["spellsCraftedKinds"] >= 3, $"crafted {string.Join(", ", CombatStats.Crafted)}");
        // Compared as one string, in alphabetical order: a missing, extra or reordered kind fails.
        Assert.Equal(
            "CirculImpulsWeapon,LaserWeapon,LightingAirStrikeWeapon,LightingWeapon,MeteorWeapon,SteamProjectileWeapon,WaterCascadeWeapon,WaterWeapon",
            (string)summary["weaponKindsFired"]);
        Assert.True((int)summary["kills"] > 0);
        Assert.True((int)summary["shots"] > 0);
        app.Shutdown();
    }
}
