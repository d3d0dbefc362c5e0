using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>Which local transform value a clip track drives.</summary>
public enum AnimatedProperty { LocalPosition, LocalEulerAngles, LocalScale }

/// <summary>One property of one part: a curve per axis; a null axis is left as it is.</summary>
public sealed class ClipTrack : IShared
{
    /// <summary>Child path from the animator's object ("Body/Head"); empty for the object itself.</summary>
    public string Path = "";
    public AnimatedProperty Property;
    public AnimationCurve? X, Y, Z;

    internal Vector3 Sample(float time, Vector3 current) => new(
        X?.Evaluate(time) ?? current.X,
        Y?.Evaluate(time) ?? current.Y,
        Z?.Evaluate(time) ?? current.Z);

    internal float Length => MathF.Max(X?.Length ?? 0f, MathF.Max(Y?.Length ?? 0f, Z?.Length ?? 0f));
}

/// <summary>
/// Something that happens at a time in a clip: <see cref="Callback"/>, and/or the parameterless method
/// <see cref="FunctionName"/> on every behaviour of the animator's object that has one.
/// </summary>
public sealed class AnimationEvent : IShared
{
    public float Time;
    public Action? Callback;
    public string? FunctionName;
}

/// <summary>Keyframed local transforms of an object's parts, plus timed events.</summary>
public sealed class AnimationClip : IShared
{
    public string Name;
    public bool Loop;
    public readonly List<ClipTrack> Tracks = new();
    public readonly List<AnimationEvent> Events = new();
    float _length = -1f;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    /// <summary>Seconds; unless set, the end of the longest curve.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0f) return _length;
            float l = 0f;
            foreach (var t in Tracks) l = MathF.Max(l, t.Length);
            return l;
        }
        set => _length = MathF.Max(0f, value);
    }

    public AnimationClip AddTrack(string path, AnimatedProperty property, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
    {
        Tracks.Add(new ClipTrack { Path = path, Property = property, X = x, Y = y, Z = z });
        return this;
    }

    public AnimationClip AddEvent(float time, Action callback)
    {
        Events.Add(new AnimationEvent { Time = time, Callback = callback });
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName)
    {
        Events.Add(new AnimationEvent { Time = time, FunctionName = functionName });
        return this;
    }
}
