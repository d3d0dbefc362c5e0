/*
 * Tests the camera shake played on a player's death, which writes an amplitude curve into a noise
 * component. Rig builds the two together, and the tests start and stop the shake through events or
 * directly, then read the gain after stepping the world.
 */
using FarmFactory.Engine;
using Orsk.Cam;
using Ostra.EventManager;

namespace FarmFactory.Game.Tests.Combat;

public class CameraShakeTests : IDisposable
{
    readonly World _w;

    public CameraShakeTests()
    {
        TestState.Reset();
        _w = World.CreateNew();
    }

    public void Dispose() => _w.Dispose();

    static (PlayerDeathCameraShake shake, CameraNoise noise) Rig()
    {
        var o = new SceneObject("camera");
        o.SetActive(false);
        var noise = o.AddComponent<CameraNoise>();
        var shake = o.AddComponent<PlayerDeathCameraShake>();
        // Falls from 1 to 0.5 over one second. After half a second the gain should be near 0.75,
        // hence the range of 0.7 to 0.8 in the first test.
        shake._ampliduteByRealTime = AnimationCurve.Linear(0f, 1f, 1f, 0.5f);
        o.SetActive(true);
        return (shake, noise);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(144)]
    public void A_death_shake_follows_its_curve_on_real_time_even_while_paused_and_settles_at_zero(int fps)
    {
        var (shake, noise) = Rig();
        Time.TimeScale = 0f;
        EventManager.Invoke(CameraEM.StartShake);
        Assert.True(shake.IsShaking);
        Assert.Equal(1f, noise.AmplitudeGain);

        for (int i = 0; i < fps / 2; i++) _w.Step(1f / fps);
        Assert.InRange(noise.AmplitudeGain, 0.7f, 0.8f);
        // This brings the total to 1.5 s, past the curve's end. The gain must then be 0, not the
        // 0.5 of the last key.
        for (int i = 0; i < fps; i++) _w.Step(1f / fps);
        Assert.False(shake.IsShaking);
        Assert.Equal(0f, noise.AmplitudeGain);
    }

    [Fact]
    public void Stopping_a_shake_or_ending_the_game_sets_the_gain_back_to_zero()
    {
        var (shake, noise) = Rig();
        EventManager.Invoke(CameraEM.StartShake);
        _w.Step(0.1f);
        EventManager.Invoke(CameraEM.StopShake);
        Assert.False(shake.IsShaking);
        Assert.Equal(0f, noise.AmplitudeGain);

        shake.StartShake();
        _w.Step(0.1f);
        EventManager.Invoke(GameStatesEM.EndGame);
        Assert.Equal(0f, noise.AmplitudeGain);

        EngineObject.DestroyImmediate(shake.Object);
        EventManager.Invoke(CameraEM.StartShake);             // no longer listening
        Assert.Equal(0f, noise.AmplitudeGain);
    }
}
