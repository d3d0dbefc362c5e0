/*
 * Checks how haptic requests are gated by an on/off switch, a minimum interval and the device's
 * SDK level. The tests send requests to a recording device or to the desktop version, advance a
 * world frame by frame, and compare what got through. The manager, the platform device and the
 * preferences are static state shared between tests, so the constructor installs a fresh set and
 * Dispose clears it again. Most tests create a manager component in the current world before
 * calling its static methods.
 */
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Audio;

public class VibrationManagerTests : IDisposable
{
    readonly RecordingHaptics _device = new();
    readonly World _world;

    public VibrationManagerTests()
    {
        TestState.Reset();
        _world = World.CreateNew();
        HapticsPlatform.Current = _device;
    }

    /// <summary>
    /// The test framework runs this after each test and each theory row, so a stored switch or a
    /// recording device does not leak into the next one.
    /// </summary>
    public void Dispose()
    {
        VibrationManager.ResetState();
        HapticsPlatform.Reset();
        Preferences.Reset();
    }

    VibrationManager CreateManager() => new SceneObject("Haptics").AddComponent<VibrationManager>();

    /// <summary>
    /// Advances the world by count × seconds; 9 frames of 0.02 are 0.18 s. Both calls belong to one
    /// frame, so keep them paired.
    /// </summary>
    void Frames(int count, float seconds)
    {
        for (int i = 0; i < count; i++)
        {
            _world.Update(seconds);
            _world.EndFrame();
        }
    }

    [Fact]
    public void A_burst_within_the_interval_gives_one_haptic()
    {
        var manager = CreateManager();
        VibrationManager.Init();

        manager.Vibrate(4);                  // right after creation the first haptic waits too
        Frames(9, 0.02f);
        Assert.Empty(_device.Haptics);

        // This frame brings the total to 0.20 s. The ten requests that follow span only about 0.09
        // s, less than one interval, so just one of them may reach the device.
        Frames(1, 0.02f);
        for (int i = 0; i < 10; i++)
        {
            VibrationManager.Vibrate(4);
            Frames(1, 0.01f);
        }
        Assert.Equal([4], _device.Haptics);

        // Another 0.2 s pass with no requests, enough for the next one to go through at once.
        Frames(10, 0.02f);
        VibrationManager.Vibrate(6);
        Assert.Equal([4, 6], _device.Haptics);
    }

    [Fact]
    public void The_wait_runs_in_scaled_time()
    {
        CreateManager();
        VibrationManager.Init();
        // With the scale at zero the 30 frames would be 0.6 s of unscaled time, three times what
        // the burst test needs, yet the first request must still be held back.
        Time.TimeScale = 0f;
        Frames(30, 0.02f);
        VibrationManager.Vibrate(4);
        Assert.Empty(_device.Haptics);
    }

    [Fact]
    public void Zero_interval_lets_every_request_through()
    {
        CreateManager();
        VibrationManager.Init();
        VibrationManager.ChangeTime(0f);

        // Two requests in the same frame, with no time between them, and both must pass.
        VibrationManager.Vibrate(1);
        VibrationManager.Vibrate(2);
        Frames(1, 0.02f);
        VibrationManager.Vibrate(3);

        Assert.Equal([1, 2, 3], _device.Haptics);
    }

    /// <summary>
    /// A missing key counts as on. Otherwise only 1 means on, so 2 is off just like 0.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Init_follows_the_stored_switch_and_announces_it(int? stored, bool expected)
    {
        if (stored is int value)
            Preferences.SetInt("Vibration.enabled", value);
        var states = new List<bool>();
        // Subscribed before Init, because the announcement is made during that call.
        VibrationManager.StateUpdated += states.Add;
        CreateManager();
        // Without a zero interval the request below would be held back by the wait after creation,
        // and the rows that expect a haptic would fail.
        VibrationManager.ChangeTime(0f);

        VibrationManager.Init();
        VibrationManager.Vibrate(4);

        Assert.Equal([expected], states);
        Assert.Equal(expected ? [4] : [], _device.Haptics);
        // Init writes the state back in normal form: a missing key becomes 1 and a stored 2
        // becomes 0. The default of -1 would show up if nothing had been written.
        Assert.Equal(expected ? 1 : 0, Preferences.GetInt("Vibration.enabled", -1));
    }

    [Fact]
    public void An_old_device_never_vibrates()
    {
        _device.SdkLevel = 8;
        CreateManager();
        // Switch on and interval zero, so the SDK level is the only thing left that can stop the
        // request. Cancelling is not held back by it and still reaches the device once.
        VibrationManager.SetActive(true);
        VibrationManager.ChangeTime(0f);

        VibrationManager.Vibrate(4);
        VibrationManager.CancelAll();

        Assert.Empty(_device.Haptics);
        Assert.Equal(1, _device.CancelCount);
    }

    [Fact]
    public void Desktop_haptics_shake_the_camera_within_the_switch_and_interval()
    {
        // The test owns this clock, and the lambda reads the variable anew at each call, so
        // assigning it moves time for the desktop device.
        double now = 0;
        var desktop = new DesktopHaptics(() => now);
        var shakes = new List<(float, float)>();
        void OnShake(float strength, float duration) => shakes.Add((strength, duration));
        DesktopHaptics.CameraShakeRequested += OnShake;
        try
        {
            Assert.True(desktop.GetSdkLevel() > 8);
            desktop.PlayHaptic(4);
            desktop.PlayHaptic(6);              // too soon
            now = 0.2;
            desktop.PlayHaptic(7);              // "none" shakes nothing
            // Runs at the same 0.2 as the "none" haptic and still shakes, so a haptic that shakes
            // nothing does not use up the interval.
            desktop.VibratePeek();
            now = 0.4;
            // The clock is already another 0.2 on, so only the switch can stop the next haptic.
            // The two shakes counted are the first haptic and the peek.
            Preferences.SetInt("Vibration.enabled", 0);
            desktop.PlayHaptic(6);

            Assert.Equal(2, shakes.Count);
            Assert.Equal(0.1f, shakes[1].Item2);  // the 100 ms peek
        }
        finally
        {
            // The event is static: a handler left on it would outlive this test.
            DesktopHaptics.CameraShakeRequested -= OnShake;
        }
    }

    [Fact]
    public void Desktop_haptics_wait_by_the_game_clock_and_start_over_in_a_new_world()
    {
        var desktop = new DesktopHaptics();
        int shakes = 0;
        void OnShake(float strength, float duration) => shakes++;
        DesktopHaptics.CameraShakeRequested += OnShake;
        try
        {
            _world.MakeCurrent();
            desktop.PlayHaptic(4);
            // Game time, not wall time: a fast headless run must shake as often as a real-time one.
            for (int i = 0; i < 12; i++) _world.Step(1f / 60f);
            desktop.PlayHaptic(4);
            Assert.Equal(2, shakes);

            // No step is taken in the new world, so this shake passes only if the wait measured in
            // the old world is forgotten.
            World.CreateNew().MakeCurrent();
            desktop.PlayHaptic(4);
            Assert.Equal(3, shakes);
        }
        finally
        {
            DesktopHaptics.CameraShakeRequested -= OnShake;
            // The test made another world current, so the fixture's own is put back before Dispose
            // runs.
            _world.MakeCurrent();
        }
    }
}
