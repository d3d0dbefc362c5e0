using System.Collections;
using FarmFactory.Engine;

namespace Core;

/// <summary>Component base with delayed and conditional invocation. Both helpers are routines of this component,
/// so destroying it or deactivating its object first cancels the action.</summary>
public abstract class ExtendedMonoBehavior : Behaviour
{
    public void InvokeAtTime(float time, Action? endAction) => StartRoutine(AtTime(time, endAction));

    /// <summary>Tests <paramref name="cond"/> at once, then once per frame; acts the first time it is true.</summary>
    public void InvokeAtCondition(Func<bool> cond, Action? endAction)
    {
        ArgumentNullException.ThrowIfNull(cond);
        StartRoutine(AtCondition(cond, endAction));
    }

    public void GetOrAddComponent<T>() where T : Component, new() => Object.GetOrAddComponent<T>();

    static IEnumerator AtTime(float time, Action? endAction)
    {
        yield return Wait.Seconds(time);
        endAction?.Invoke();
    }

    static IEnumerator AtCondition(Func<bool> cond, Action? endAction)
    {
        while (!cond()) yield return null;
        endAction?.Invoke();
    }
}
