using FarmFactory.Content;
using FarmFactory.Content.Farm;
using FarmFactory.Engine;
using Main.UI;

namespace FarmFactory.Content.Tests.Farm;

/// <summary>Coming back after a while: the open yards' factories have made coins, waiting to be collected.</summary>
public sealed class AwayTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ff-away-" + Guid.NewGuid().ToString("N"));
    DateTime _now = new(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc);
    GameApp? _app;

    public AwayTests()
    {
        Log.Reset();
        Screen.Width = 540;
        Screen.Height = 960;
        WallClock.Set(() => _now);
    }

    public void Dispose()
    {
        _app?.Shutdown();
        WallClock.Set(null);
        SoundPlayerHook.Player = null;
        Preferences.Reset();
        AppServices.Reset();
        Analytics.Reset();
        FarmFactory.Engine.Audio.Reset();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    OfflineIncome Start()
    {
        _app?.Shutdown();
        _app = GameApp.Start(new GameAppOptions { DataDirectory = _dir, AcceptTerms = true, Seed = 3 });
        for (int i = 0; i < 240; i++) _app.Frame(1f / 60f);
        return global::Game.Instance!.GetComponent<OfflineIncome>()!;
    }

    [Fact]
    public void An_hour_away_pays_the_first_yard_an_hour_of_its_rate_once()
    {
        Assert.Equal(0, Start().Pending.Coins);
        _now = _now.AddHours(1);
        var income = Start();
        int expected = (int)(YardCatalog.All[0].OfflinePerMinute * 60);
        Assert.Equal(expected, income.Pending.Coins);
        var coins = global::Game.Instance!.currency!;
        int before = coins.Count;
        Assert.Equal(expected, income.Collect());
        Assert.Equal(before + expected, coins.Count);

        // The same absence is not paid again, and a clock set back pays nothing.
        Assert.Equal(0, Start().Pending.Coins);
        _now = _now.AddHours(-5);
        Assert.Equal(0, Start().Pending.Coins);
    }
}
