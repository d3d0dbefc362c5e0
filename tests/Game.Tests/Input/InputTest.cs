using System.Numerics;
using Configuration;
using Core.Input;
using FarmFactory.Engine;
using Ostra.EventManager;

namespace FarmFactory.Game.Tests.InputKit;

/// <summary>A fresh world with an input asset and a count of pause events; pointer tracks are stepped through the engine's input.</summary>
public abstract class InputTest : IDisposable
{
    protected World W;
    protected readonly CapturingLogSink Logs;
    protected int Pauses;

    protected InputTest(float sensetivity = 1f, ControlType type = ControlType.Taps)
    {
        TestState.Reset();
        Resources.Register("Configs/InputConfig", InputConfig.Create(sensetivity, type));
        W = World.CreateNew();
        W.MakeCurrent();
        Logs = Log.Capture();
        EventManager.Add(MainEnumEvent.Pause, () => Pauses++);
        StartFlow();
    }

    /// <summary>A flow with a game running; its own first frame (which would prepare a level) is kept from running.</summary>
    protected void StartFlow()
    {
        var flow = new SceneObject("GameFlow");
        var states = new SceneObject("States");
        states.Transform.SetParent(flow.Transform, false);
        States = states.AddComponent<Main.Game.GameStateHandler>();
        var logic = flow.AddComponent<Core.Game.GameLogic>();
        logic.Reset();
        logic.Enabled = false;
        EventManager.Invoke(GameStatesEM.StartGame);
    }

    protected Main.Game.GameStateHandler? States { get; private set; }

    /// <summary>One pointer sample: from <paramref name="T"/> seconds on the pointer is at (X, Y), pressed or not.</summary>
    protected readonly record struct P(float T, float X, float Y, bool Down);

    /// <summary>Steps frames of 1/<paramref name="fps"/> s until <paramref name="seconds"/>; each frame sees the track's state at its end time.</summary>
    protected void Play(int fps, float seconds, P[] track, Action<float>? afterFrame = null)
    {
        float dt = 1f / fps;
        int frames = (int)MathF.Round(seconds * fps);
        bool[] held = [false];
        for (int n = 0; n < frames; n++)
        {
            float t = (n + 1) * dt;
            var at = new Vector2(-1f, -1f);
            held[0] = false;
            foreach (var s in track)
            {
                if (s.T > t + 1e-4f) break;
                at = new Vector2(s.X, s.Y);
                held[0] = s.Down;
            }
            FarmFactory.Engine.Input.BeginFrame(at, held);
            W.Step(dt);
            afterFrame?.Invoke(t);
        }
    }

    /// <summary>Presses at <paramref name="t"/> and lets go a little later, in place.</summary>
    protected static P[] Tap(float t, float x = 100f, float y = 100f) => [new(t, x, y, true), new(t + 0.06f, x, y, false)];

    public virtual void Dispose()
    {
        Logs.Dispose();
        TestState.Reset();
    }
}
