/*
 * Runs the real farm and checks its long-term progress, its framing on screen, the upgrade cards
 * and the animals' movement in the pen. Each test starts the app with a fixed seed, lets simulated
 * time pass and reads the state from the game instance, the level manager or the app's summary
 * fields. Autoplay is used where the farm has to play itself; the other tests leave it off and set
 * up the situation by hand. Positions are compared relative to the current yard, since yards stand
 * at different places in the world.
 */
using System.Numerics;
using FarmFactory.Content;
using FarmFactory.Content.Farm;
using FarmFactory.Engine;
using Main.UI;

namespace FarmFactory.Content.Tests.Farm;

public sealed class FarmRunTests() : GameAppTest("ff-farm-")
{
    /// <summary>
    /// Shared by all but the autoplay pen test, which needs its own seeds.
    /// </summary>
    GameApp Start(bool autoplay) => StartApp(new GameAppOptions { AcceptTerms = true, Autoplay = autoplay, Seed = 3 });

    /// <summary>A yard's animals by kind and growth stage, in a fixed order.</summary>
    static string Pen(Level level) => string.Join(",", level.animalsCreator!.AllAnimals
        .Select(a => a.GetType().Name + a.GetAnimalUpgrades()!.currentUpgradeNumber).Order(StringComparer.Ordinal));

    static global::Game GameOrFail() => global::Game.Instance ?? throw new Xunit.Sdk.XunitException("no farm in the scene");

    [Fact]
    public void Autoplay_unlocks_the_second_yard_within_five_minutes_and_the_next_run_keeps_it()
    {
        var app = Start(autoplay: true);
        // Five simulated minutes in one run; everything below reads the result of this single
        // session.
        Run(300f);
        Assert.Equal(0, Log.ErrorCount);
        var f = app.SummaryFields;
        string all = string.Join(", ", f.Select(kv => kv.Key + "=" + kv.Value));
        Assert.Equal(6, f["yards"]);
        Assert.True((int)f["unlockedYards"] >= 2, all);
        // About four taps a second, less the moments with nothing grown to tap.
        Assert.True((int)f["taps"] > 600, all);
        Assert.True((int)f["blasts"] > 0 && (int)f["swallowed"] > 0 && (int)f["itemsCollected"] > 0, all);
        Assert.True((int)f["upgradesBought"] > 0, all);
        var unlocks = (List<double>)f["secondsToUnlock"];
        // The first unlock must take at least a minute, so a yard that opens almost at once fails
        // as surely as one that opens too late.
        Assert.InRange(unlocks[0], 60.0, 300.0);
        // The player moves on to the newest open yard.
        Assert.Equal(f["unlockedYards"], f["currentYard"]);
        // The state is copied into plain values and lists before shutdown, as the second run
        // builds new levels to compare with.
        int coins = GameOrFail().currency!.Count;
        var levels = GameOrFail().GetCustomLevelsManager()!.CreatedLevels;
        var unlocked = levels.Select(l => !l.levelLocker!.isLocked).ToList();
        var points = levels.Select(l => l.levelProgress!.curPoints).ToList();
        int current = GameOrFail().GetCustomLevelsManager()!.CurrentLevelIndex;
        var pens = levels.Select(Pen).ToList();
        app.Shutdown();

        // Autoplay is off in the second run, so no taps or purchases alter the restored state
        // before it is compared.
        Start(autoplay: false);
        Run(0.2f);
        // Read before any young grows up.
        Assert.Equal(pens, GameOrFail().GetCustomLevelsManager()!.CreatedLevels.Select(Pen));
        Run(2.8f);
        levels = GameOrFail().GetCustomLevelsManager()!.CreatedLevels;
        Assert.Equal(coins, GameOrFail().currency!.Count);
        Assert.Equal(unlocked, levels.Select(l => !l.levelLocker!.isLocked));
        Assert.Equal(points, levels.Select(l => l.levelProgress!.curPoints));
        // The first yard was completed on the way to the second, so its saved points must equal
        // its maximum.
        Assert.Equal(levels[0].levelProgress!.maxPoints, points[0]);
        Assert.Equal(current, GameOrFail().GetCustomLevelsManager()!.CurrentLevelIndex);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(600, 900)]
    public void The_whole_yard_is_on_screen_between_the_top_bar_and_the_upgrades(int width, int height)
    {
        // The window size is set before the app starts, so the scene is built for it from the
        // first frame.
        Screen.Width = width;
        Screen.Height = height;
        Start(autoplay: false);
        Run(2f);
        var cam = Camera.Main!;
        var level = GameOrFail().GetCurrentLevel()!;
        var p = YardLayout.PenCenter;
        // Half the pen's size, with half a unit added on X and Z to take in the fence around it.
        var h = YardLayout.PenSize / 2f + new Vector3(0.5f, 0f, 0.5f);
        var f = YardLayout.FactoryCenter;
        var s = YardLayout.FactorySize;
        var corners = new[]
        {
            new Vector3(p.X - h.X, 0f, p.Z - h.Z), new Vector3(p.X + h.X, 0f, p.Z - h.Z),
            new Vector3(f.X - s.X / 2f, s.Y + 1f, f.Z), new Vector3(f.X + s.X / 2f, s.Y + 1f, f.Z),
            YardLayout.Conveyor[^1], YardLayout.Conveyor[1],
        };
        float canvasScale = Canvas.ScaleFor(width, height);
        // The bars' 300 and 316 are canvas units and are scaled to window pixels, as the projected
        // points are in pixels. Y grows downwards, so a visible point has a Y above the top value
        // and below the bottom one.
        float top = 300f * canvasScale, bottom = height - 316f * canvasScale;
        foreach (var c in corners)
        {
            var sp = cam.WorldToScreenPoint(level.Transform.Position + c);
            // A positive Z means that the point lies in front of the camera; without that check a
            // point behind it could still project into the window.
            Assert.True(sp.Z > 0f && sp.X > 0f && sp.X < width && sp.Y > top && sp.Y < bottom, $"{c} is at {sp} on {width}x{height}");
        }
    }

    [Fact]
    public void The_cards_of_a_locked_yard_show_a_lock_and_every_card_one_pip_per_level_sold()
    {
        Start(autoplay: false);
        Run(2f);
        var hud = global::Gui.Instance!.GetComponent<FarmHudView>()!.Hud!;
        var levels = GameOrFail().GetCustomLevelsManager()!;
        foreach (var card in hud.Cards)
        {
            // The highest level on sale decides the pips, so a card with three levels shows three
            // active slots, whatever its pool of slots holds.
            int sold = card.Handler.AnchoredUpgrades!.GetMaxLevel();
            Assert.Equal(sold, card.PipSlots.Count(p => p.Object.ActiveSelf));
            Assert.True(card.Button.Interactable);
            Assert.False(card.Lock.Enabled);
        }

        hud.RightArrow.OnClick.Invoke();
        Run(1f);
        Assert.Same(levels.CreatedLevels[1], levels.GetCurrentLevel());
        Assert.True(hud.Locker.rootTrans!.Object.ActiveSelf);
        // Plenty of coins, so that only the yard's lock can be the reason for a refused purchase.
        GameOrFail().currency!.Count = 100_000;
        foreach (var card in hud.Cards)
        {
            Run(0.1f);
            Assert.False(card.Button.Interactable);
            Assert.True(card.Lock.Enabled && !card.Coin.Enabled);
            // Calls the handler directly, past the disabled button, so the handler itself must
            // refuse to sell.
            card.Handler.Click();
        }
        Assert.Equal(100_000, GameOrFail().currency!.Count);
    }

    [Fact]
    public void A_young_animal_knocked_hard_towards_the_fence_stays_in_the_pen()
    {
        Start(autoplay: false);
        Run(2f);
        var level = GameOrFail().GetCurrentLevel()!;
        var chick = level.animalsCreator!.AllAnimals[0];
        // Stage 0 is the youngest; the short run lets the change take effect before the chick is
        // moved.
        chick.GetAnimalUpgrades()!.SetUpgradeByNumber(0);
        Run(0.2f);
        var yard = level.Transform.Position;
        var p = YardLayout.PenCenter;
        // The X of the pen's right edge, measured from the yard's origin. The chick is put 0.8
        // inside it.
        float inner = p.X + YardLayout.PenSize.X / 2f;
        chick.Transform.Position = yard + new Vector3(inner - 0.8f, 0f, p.Z);
        Run(0.05f);
        // The throw's origin is one unit to the left of the chick, so the push goes right, towards
        // the fence.
        chick.GetExplosiveBounceAffector()!.ThrowWithPhysics(chick.Transform.Position - Vector3.UnitX, 0f);
        Run(0.02f);
        // Far faster than a blast alone: several pushes may add up within one step.
        chick.GetPhysicsSwitcher()!.GetRigidbody()!.Velocity = new Vector3(60f, 0f, 0f);
        Run(1f);
        float x = chick.Transform.Position.X - yard.X;
        // The fence stands 0.45 beyond the pen's edge. At 60 units a second the chick covers a
        // full unit in a sixtieth of a second, so it could skip over the fence line between two
        // checks.
        Assert.True(x < inner + 0.45f, $"the chick got out to x = {x}");
    }

    [Theory]
    [InlineData(1, 60)]
    [InlineData(2, 20)]
    public void In_autoplay_pen_animals_stay_inside_the_fence_apart_from_each_other_and_every_throw_finds_the_factory(int seed, int fps)
    {
        // Collects the log for the whole run, so that a single failed path search anywhere in it
        // can be found at the end.
        using var capture = Log.Capture();
        var app = StartApp(new GameAppOptions { AcceptTerms = true, Autoplay = true, Seed = seed });
        int samples = 0, outside = 0, overlaps = 0;
        var where = new List<string>();
        for (int f = 0, n = 90 * fps; f < n; f++)
        {
            app.Frame(1f / fps);
            // Samples about ten times a second, every 6th frame at 60 fps and every 2nd at 20,
            // after the first two seconds. The Max keeps the divisor from becoming zero below 10
            // fps.
            if (f % Math.Max(1, fps / 10) != 0 || f < 2 * fps) continue;
            var level = GameOrFail().GetCurrentLevel()!;
            var all = level.animalsCreator!.AllAnimals;
            var pen = level.Transform.Position + YardLayout.PenCenter;
            // On the fence line or past it; the fence stands 0.45 outside the pen.
            float hx = YardLayout.PenSize.X / 2f + 0.2f, hz = YardLayout.PenSize.Z / 2f + 0.2f;
            for (int i = 0; i < all.Count; i++)
            {
                var a = all[i];
                if (!a.GetIsInYard() || !a.Object.ActiveInHierarchy) continue;
                samples++;
                var p = a.Transform.Position;
                if (MathF.Abs(p.X - pen.X) > hx || MathF.Abs(p.Z - pen.Z) > hz)
                {
                    outside++;
                    // Only the first five strays are described, to keep the failure message
                    // readable; all of them are counted.
                    if (where.Count < 5) where.Add($"{a.Name} at {p - level.Transform.Position}, {a.GetAnimalAI()!.currentBehaviourType}");
                }
                // Comes after the fence check on purpose: an animal moved by script must still be
                // inside the pen, but may pass over others.
                if (a.GetAnimalAI()!.currentBehaviourType == AnimalAI.BEHAVIOUR_TYPE.SCRIPT_CONTROLLED) continue;
                // Starting at i + 1 compares each pair once and no animal with itself.
                for (int j = i + 1; j < all.Count; j++)
                {
                    var b = all[j];
                    // Young in flight start where their parent stood; only animals on their own feet count.
                    if (!b.GetIsInYard() || b.GetAnimalAI()!.currentBehaviourType == AnimalAI.BEHAVIOUR_TYPE.SCRIPT_CONTROLLED) continue;
                    var d = b.Transform.Position - p;
                    // Compares squared distances on the ground, so 0.5 becomes 0.25 and height
                    // plays no part.
                    if (d.X * d.X + d.Z * d.Z < 0.5f * 0.5f) overlaps++;
                }
            }
        }
        // Makes sure the run gave enough data; with no samples the checks on strays would pass
        // without proving anything.
        Assert.True(samples > 1000, $"{samples} samples");
        Assert.True(outside == 0, $"{outside} of {samples} outside the pen: " + string.Join("; ", where));
        Assert.DoesNotContain("No path found!", capture.Messages);
        // A bump may leave two animals touching; standing inside each other is the fault.
        Assert.True(overlaps < samples / 100, $"{overlaps} overlapping pairs in {samples} samples");
        // Enough animals must have been thrown for the missing path message above to mean
        // something.
        Assert.True((int)app.SummaryFields["thrownOut"] > 50);
        Assert.Equal(0, Log.ErrorCount);
    }
}
