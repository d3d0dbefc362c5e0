using System.Collections;

namespace FarmFactory.Engine;

/// <summary>
/// A frame-stepped routine. Yield null for the next frame, or one of the <see cref="Wait"/> instructions,
/// another <see cref="Routine"/> or a nested enumerator to wait for it. It ends for good when its owner is
/// destroyed or the owner's object is deactivated.
/// </summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> _stack = new(2);
    internal object? waitingOn;
    internal float waitUntil;
    internal bool waitRealTime;
    internal int resumeFrame;
    internal bool endOfFrame;

    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    internal void Finish()
    {
        IsRunning = false;
        _stack.Clear();
        waitingOn = null;
    }

    internal bool IsReady(World world, bool endOfFramePhase)
    {
        if (!IsRunning) return false;
        if (endOfFrame) return endOfFramePhase;
        if (endOfFramePhase) return false;
        if (world.Time.FrameCount < resumeFrame) return false;
        switch (waitingOn)
        {
            case null: return true;
            case WaitSeconds:
                return (waitRealTime ? world.Time.UnscaledTime : world.Time.Time) >= waitUntil - 1e-6f;
            case WaitUntil u: return Check(u.Condition) == true;
            case WaitWhile w: return Check(w.Condition) == false;
            case Routine child: return !child.IsRunning;
            default: return true;
        }
    }

    // A throwing condition ends this routine like a throwing step does, without breaking the frame.
    bool? Check(Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            Finish();
            World.ReportException(e, $"Routine of {Owner}");
            return null;
        }
    }

    /// <summary>Runs the routine until its next wait.</summary>
    internal void Advance(World world)
    {
        endOfFrame = false;
        waitingOn = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Finish();
                World.ReportException(e, $"Routine of {Owner}");
                return;
            }
            if (!IsRunning) return;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    resumeFrame = world.Time.FrameCount + 1;
                    return;
                case WaitSeconds ws:
                    waitRealTime = ws.Realtime;
                    waitUntil = (ws.Realtime ? world.Time.UnscaledTime : world.Time.Time) + ws.Seconds;
                    waitingOn = ws;
                    resumeFrame = world.Time.FrameCount + (ws.Seconds <= 0 ? 1 : 0);
                    return;
                case WaitEndOfFrame:
                    endOfFrame = true;
                    return;
                case WaitUntil or WaitWhile:
                    waitingOn = y;
                    resumeFrame = world.Time.FrameCount + 1;
                    return;
                case Routine r:
                    waitingOn = r;
                    resumeFrame = world.Time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    resumeFrame = world.Time.FrameCount + 1;
                    return;
            }
        }
        if (_stack.Count == 0) IsRunning = false;
    }
}

public abstract class WaitInstruction { }

public sealed class WaitSeconds : WaitInstruction
{
    public float Seconds { get; }
    public bool Realtime { get; }
    public WaitSeconds(float seconds, bool realtime = false) { Seconds = seconds; Realtime = realtime; }
}

public sealed class WaitEndOfFrame : WaitInstruction
{
    public static readonly WaitEndOfFrame Instance = new();
}

public sealed class WaitUntil : WaitInstruction
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

public sealed class WaitWhile : WaitInstruction
{
    public Func<bool> Condition { get; }
    public WaitWhile(Func<bool> condition) => Condition = condition;
}

/// <summary>Shorthands for routine waits.</summary>
public static class Wait
{
    public static object? NextFrame => null;
    // Routines wait on the same few durations over and over; a wait is read once when yielded and never
    // changed, so one shared instance per duration keeps loops like "yield return Wait.Seconds(1)" garbage-free.
    const int MaxCachedWaits = 256;
    // Per thread: worlds may step on several threads (parallel tests), and a dictionary is not safe to share.
    [ThreadStatic] static Dictionary<float, WaitSeconds>? s_scaled, s_real;

    public static WaitSeconds Seconds(float s) => Cached(s_scaled ??= new(), s, false);
    public static WaitSeconds RealSeconds(float s) => Cached(s_real ??= new(), s, true);
    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);

    static WaitSeconds Cached(Dictionary<float, WaitSeconds> cache, float seconds, bool realtime)
    {
        if (cache.TryGetValue(seconds, out var wait)) return wait;
        // Durations computed from random or changing values would grow the cache without end.
        if (cache.Count >= MaxCachedWaits) cache.Clear();
        wait = new WaitSeconds(seconds, realtime);
        cache[seconds] = wait;
        return wait;
    }
}
