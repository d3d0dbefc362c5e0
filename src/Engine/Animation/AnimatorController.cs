namespace FarmFactory.Engine;

public enum AnimatorParameterType { Bool, Int, Float, Trigger }

public sealed class AnimatorParameter : IShared
{
    public string Name = "";
    public AnimatorParameterType Type;
    /// <summary>Default value; bools and triggers read it as non-zero.</summary>
    public float Default;
}

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorCondition : IShared
{
    public string Parameter = "";
    public ConditionMode Mode;
    public float Threshold;
}

/// <summary>
/// Moves a layer to <see cref="Destination"/> when all conditions hold and, with an exit time, once the source
/// state's normalised time has reached <see cref="ExitTime"/>. A transition with neither is never taken.
/// Triggers it tests are consumed when it is taken.
/// </summary>
public sealed class AnimatorTransition : IShared
{
    public string Destination = "";
    public readonly List<AnimatorCondition> Conditions = new();
    public bool HasExitTime;
    public float ExitTime = 1f;
    /// <summary>Cross-fade seconds; 0 switches at once.</summary>
    public float Duration;

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition { Parameter = parameter, Mode = mode, Threshold = threshold });
        return this;
    }
}

public sealed class AnimatorState : IShared
{
    public string Name = "";
    public AnimationClip? Clip;
    public float Speed = 1f;
    public readonly List<AnimatorTransition> Transitions = new();

    public AnimatorTransition AddTransition(string destination, bool hasExitTime = false, float exitTime = 1f, float duration = 0f)
    {
        var t = new AnimatorTransition { Destination = destination, HasExitTime = hasExitTime, ExitTime = exitTime, Duration = duration };
        Transitions.Add(t);
        return t;
    }
}

public sealed class AnimatorLayer : IShared
{
    public string Name = "";
    public readonly List<AnimatorState> States = new();
    /// <summary>Checked before the current state's own transitions; never re-enter the state already playing.</summary>
    public readonly List<AnimatorTransition> AnyStateTransitions = new();
    /// <summary>Where the layer starts; the first state when empty.</summary>
    public string DefaultState = "";

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var s = new AnimatorState { Name = name, Clip = clip, Speed = speed };
        States.Add(s);
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination, float duration = 0f)
    {
        var t = new AnimatorTransition { Destination = destination, Duration = duration };
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? Find(string name)
    {
        foreach (var s in States)
            if (s.Name == name) return s;
        return null;
    }

    internal AnimatorState? Default => (DefaultState.Length > 0 ? Find(DefaultState) : null) ?? (States.Count > 0 ? States[0] : null);
}

/// <summary>Shared state machine data; each <see cref="Animator"/> keeps its own runtime state and parameter values. Instantiate shares it (and its states and clips) with the copies.</summary>
public sealed class AnimatorController : IShared
{
    public readonly List<AnimatorLayer> Layers = new();
    public readonly List<AnimatorParameter> Parameters = new();

    public AnimatorLayer AddLayer(string name)
    {
        var l = new AnimatorLayer { Name = name };
        Layers.Add(l);
        return l;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Parameters.Add(new AnimatorParameter { Name = name, Type = type, Default = defaultValue });
        return this;
    }
}
