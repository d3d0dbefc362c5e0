/*
 * Gives the engine tests a behaviour that logs its lifecycle callbacks and a base class that
 * starts each test on a new world. Recorders on different objects append to one static list, so a
 * test can read the order of callbacks across objects. The base constructor resets state, makes
 * the world and then empties the list, so a test's log starts blank.
 */
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests.Core;

/// <summary>Records every lifecycle callback as "name:callback".</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Calls = new();
    public string Label = "";
    public SceneObject? Other;
    public Recorder? OtherRecorder;
    public List<SceneObject> Items = new();
    public Action? OnTickAction;

    void Rec(string what) => Calls.Add($"{Label}:{what}");
    protected internal override void OnCreated() => Rec("created");
    protected internal override void OnEnabled() => Rec("enabled");
    protected internal override void OnStart() => Rec("start");
    /// <summary>
    /// The tick is logged before the injected action runs, so entries caused by the action come
    /// after it.
    /// </summary>
    protected internal override void OnTick() { Rec("tick"); OnTickAction?.Invoke(); }
    protected internal override void OnLateTick() => Rec("late");
    protected internal override void OnPhysicsStep() => Rec("physics");
    protected internal override void OnDisabled() => Rec("disabled");
    protected internal override void OnDestroyed() => Rec("destroyed");
}

public abstract class WorldTest : IDisposable
{
    protected readonly World W;
    protected WorldTest()
    {
        TestState.Reset();
        W = World.CreateNew();
        Recorder.Calls.Clear();
    }
    protected static SceneObject Make(string name, string label)
    {
        var o = new SceneObject(name);
        o.AddComponent(new Recorder { Label = label });
        return o;
    }
    /// <summary>One frame at 60 Hz.</summary>
    protected void Frame(float dt = 1f / 60f) => W.Step(dt);
    public void Dispose() => Recorder.Calls.Clear();
}
