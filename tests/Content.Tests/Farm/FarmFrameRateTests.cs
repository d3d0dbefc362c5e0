/*
 * Autoplays the farm from a fixed seed at four frame rates and checks that coins are credited and
 * the second yard unlocks. One frame counter runs through the whole test, so a failed check can
 * report the simulated time and the summary fields.
 */
using FarmFactory.Content;
using FarmFactory.Engine;
using Main.UI;

namespace FarmFactory.Content.Tests.Farm;

/// <summary>The whole farm loop, autoplayed, on machines that draw 60, 30, 20 or 10 frames a second.</summary>
public sealed class FarmFrameRateTests() : GameAppTest("ff-rate-")
{
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(20)]
    [InlineData(10)]
    public void Coins_arrive_and_the_next_yard_unlocks(int fps)
    {
        var app = StartApp(new GameAppOptions { AcceptTerms = true, Autoplay = true, Seed = 5 });
        float dt = 1f / fps;
        int frame = 0;
        void RunFor(float seconds)
        {
            // Seconds become whole frames of the chosen rate: 3 s is 180 frames at 60 fps and 30
            // at 10 fps.
            for (int end = frame + (int)(seconds * fps); frame < end; frame++) app.Frame(dt);
        }
        RunFor(3f);
        var game = global::Game.Instance ?? throw new Xunit.Sdk.XunitException("no farm in the scene");
        var levels = game.GetCustomLevelsManager()!.CreatedLevels;
        // Most of the first yard already done, so a few swallowed animals unlock the second.
        var progress = levels[0].levelProgress!;
        progress.curPoints = progress.maxPoints - 3;
        int credited = 0;
        // Only gains are added up, so coins spent by the autoplayer cannot hide coins that
        // arrived.
        game.currency!.CountChanged += d => { if (d > 0) credited += d; };

        // Stops as soon as both goals are met, or after 90 simulated seconds, when the asserts
        // below fail.
        for (int left = 90; left > 0 && (credited == 0 || levels[1].levelLocker!.isLocked); left--) RunFor(1f);

        string state = $"at {fps} fps after {frame * dt:0.#} s: {credited} coins credited, " +
            string.Join(", ", app.SummaryFields.Select(kv => kv.Key + "=" + Show(kv.Value)));
        Assert.True(credited > 0, state);
        Assert.False(levels[1].levelLocker!.isLocked, state);
        Assert.Equal(0, Log.ErrorCount);
    }

    static string Show(object value) =>
        value is System.Collections.IEnumerable list and not string ? "[" + string.Join(" ", list.Cast<object>()) + "]" : value.ToString() ?? "";
}
