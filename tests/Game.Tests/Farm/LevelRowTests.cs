/*
 * Covers the row of six yards: where they stand, what a switch shows and reports, how progress
 * unlocks the next yard, and how the camera travels. Tests build a FarmFixture and step at least
 * one frame before they read the created yards. Most then drive the Switchers and check the
 * current level, locker, analytics or camera. Switching changes the current yard at once, while
 * the camera trip and the hiding of the yard left behind take further frames, hence the Run calls
 * of chosen length.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Farm;

public class LevelRowTests : FarmTest
{
    [Fact]
    public void Six_yards_stand_32_apart_and_the_first_is_current_with_its_analytics()
    {
        var farm = new FarmFixture();
        farm.Build();
        Frame();

        var xs = farm.Scene.Levels.CreatedLevels.Select(l => l.Transform.Position.X).ToArray();
        Assert.Equal(new[] { 0f, 32f, 64f, 96f, 128f, 160f }, xs);
        Assert.Same(farm.Yard(0), farm.Scene.Game.GetCurrentLevel());
        // Start-up reports a start and a finish for the same yard, with zero seconds, and both are
        // expected under a single send.
        Assert.Equal(
            new[]
            {
                ("level_start", "{level_number:1,level_name:Yard1}"),
                ("level_finish", "{level_number:1,level_name:Yard1,result:level_switched,time:0,}"),
            },
            Analytics.Events);
        Assert.Equal(1, Analytics.SendCount);
        Assert.Equal("Yard1", farm.Scene.Gui.currentLevelDebugLabel!.Text);
    }

    [Fact]
    public void Fewer_than_six_templates_stop_start_up_naming_the_count()
    {
        using var caught = new CaughtExceptions();
        var farm = new FarmFixture();
        // Must come before Build, which passes the list of templates to the scene.
        farm.Yards.RemoveRange(4, 2);
        farm.Build();
        Frame();
        // Start-up creates no yards at all rather than a row of four.
        Assert.Empty(farm.Scene.Levels.CreatedLevels);
        Assert.True(Logs.Contains(LogLevel.Error, "needs 6 level templates, 4 given"));
    }

    [Fact]
    public void Switching_to_a_locked_yard_shows_the_locker_and_reports_nothing()
    {
        var farm = new FarmFixture();
        farm.Build();
        Frame();
        Run(0.5f);
        // Drops the start-up events, so whatever is recorded afterwards comes from the switch.
        Analytics.Events.Clear();

        farm.Scene.Switchers.SwitchRight();
        // A lock does not prevent the switch: the locked yard still becomes the current one.
        Assert.Same(farm.Yard(1), farm.Scene.Game.GetCurrentLevel());
        Assert.True(farm.Scene.Locker.rootTrans!.Object.ActiveSelf);
        Assert.Empty(Analytics.Events);
        // Locked yards keep their animals hidden.
        Assert.All(farm.Animals(1), a => Assert.False(a.Object.ActiveSelf));
    }

    [Fact]
    public void Switching_to_an_unlocked_yard_reports_its_number_name_and_seconds_then_resets_them()
    {
        var farm = new FarmFixture((o, i) => o.Locked = false);
        farm.Build();
        Frame();
        // Steps of 0.05 s keep the frame count low; the roughly 41 seconds passed here appear in
        // the event as the whole number 41.
        Run(41.05f, 0.05f);
        Analytics.Events.Clear();

        farm.Scene.Switchers.SwitchRight();
        // Both events name the yard being entered, while the time is what had been counted before
        // the switch.
        Assert.Equal(
            new[]
            {
                ("level_start", "{level_number:2,level_name:Yard2}"),
                ("level_finish", "{level_number:2,level_name:Yard2,result:level_switched,time:41,}"),
            },
            Analytics.Events);
        // No frame has run since the switch, so the counter is reset by the switch itself.
        Assert.Equal(0f, farm.Scene.Levels.LevelTimeSeconds);
        Assert.False(farm.Scene.Locker.rootTrans!.Object.ActiveSelf);
        Assert.All(farm.Animals(1), a => Assert.True(a.Object.ActiveSelf));
    }

    [Fact]
    public void Progress_unlocks_the_yard_after_its_own_yard_even_while_another_is_on_screen()
    {
        var farm = new FarmFixture((o, i) => { o.MaxPoints = 3; o.Locked = i > 1; });
        farm.Build();
        Frame();
        farm.Scene.Switchers.SwitchRight();   // yard 2 on screen
        Run(0.5f);

        var first = farm.Yard(0).levelProgress!;
        // Four points against a maximum of 3: the surplus is dropped and curPoints stops at 3.
        for (int i = 0; i < 4; i++) first.AddPoints(1);

        Assert.Equal(3, first.curPoints);
        Assert.True(first.GetIsFull());
        // Yard 2 was already open; yard 3 stays locked because it follows yard 2, not yard 1.
        Assert.False(farm.Yard(1).levelLocker!.isLocked);
        Assert.True(farm.Yard(2).levelLocker!.isLocked);

        // Lowering the maximum to 1 lets a single point fill yard 2, which must open yard 3.
        farm.Yard(1).levelProgress!.MaxPoints = 1;
        farm.Yard(1).levelProgress!.AddPoints(1);
        Assert.False(farm.Yard(2).levelLocker!.isLocked);
    }

    [Fact]
    public void The_locker_hides_again_when_the_previous_yard_is_already_full()
    {
        var farm = new FarmFixture((o, i) => o.MaxPoints = 2);
        farm.Build();
        Frame();
        farm.Yard(0).levelProgress!.curPoints = 2;
        farm.Yard(0).levelProgress!.AddPoints(0);   // full, opens yard 2
        // Locks yard 2 again while yard 1 stays at 2 of 2, so the switch meets a locked yard whose
        // predecessor is already full.
        farm.Yard(1).levelLocker!.Lock();
        farm.Scene.Switchers.SwitchRight();
        Assert.False(farm.Scene.Locker.rootTrans!.Object.ActiveSelf);
    }

    [Fact]
    public void A_yard_shown_again_within_the_hide_delay_stays_visible()
    {
        var farm = new FarmFixture((o, i) => o.Locked = false);
        farm.Build();
        Frame();
        Run(0.5f);
        var first = farm.Yard(0);

        farm.Scene.Switchers.SwitchRight();
        // The wait has to exceed the 0.2 s camera move, or the switch back would be ignored, yet
        // end before the hide takes effect.
        Run(0.25f);   // the camera trip is over, the hide of yard 1 still pending
        farm.Scene.Switchers.SwitchLeft();
        Run(0.5f);

        Assert.Same(first, farm.Scene.Game.GetCurrentLevel());
        Assert.True(first.Object.ActiveSelf);
        // Yard 2 was the one left last, so its own hide still goes through.
        Assert.False(farm.Yard(1).Object.ActiveSelf);
        Assert.False(farm.Yard(5).Object.ActiveSelf);
    }

    [Fact]
    public void The_camera_keeps_its_height_and_depth_and_ignores_switches_during_a_trip()
    {
        var farm = new FarmFixture((o, i) => o.Locked = false);
        farm.Build();
        Frame();
        Run(0.5f);
        var cam = farm.Scene.CameraManager.Transform;
        Assert.Equal(new Vector3(0f, 14f, -9f), cam.Position);

        farm.Scene.Switchers.SwitchRight();
        Frame();
        farm.Scene.Switchers.SwitchRight();   // within the 0.2 s move: ignored
        Assert.False(farm.Scene.Levels.IsCanReplaceCamera);
        Run(0.3f);

        // The second switch is dropped, not queued: the trip ends at yard 2, x = 32, and not at
        // yard 3, x = 64.
        Assert.Same(farm.Yard(1), farm.Scene.Game.GetCurrentLevel());
        Assert.True(farm.Scene.Levels.IsCanReplaceCamera);
        Assert.Equal(32f, cam.Position.X, 3);
        Assert.Equal(14f, cam.Position.Y, 3);
        Assert.Equal(-9f, cam.Position.Z, 3);
    }
}
