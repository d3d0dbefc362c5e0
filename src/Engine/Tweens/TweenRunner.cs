namespace FarmFactory.Engine;

/// <summary>
/// Advances the tweens of one world. Frame tweens run in <see cref="FramePhase.Update"/>, late ones in
/// <see cref="FramePhase.LateUpdate"/>, fixed ones in each <see cref="FramePhase.FixedStep"/>; manual ones only
/// through <see cref="Tween.ManualUpdate"/>.
/// <para>
/// When a new tween first advances: every pass walks only the tweens that existed when the pass began. A tween
/// made before its phase runs in a frame (before the frame, in a fixed step, in a behaviour's tick or a routine for
/// frame tweens) advances in that same frame's pass by the whole frame delta, so a tween of duration
/// <c>k × dt</c> made during the tick covers 1/k of the way in that frame. One made during or after its pass (in
/// another tween's callback, in a late tick) first advances in the next frame's pass.
/// </para>
/// Steady state allocates nothing: lists are walked by index, and finished tweens are compacted out after each pass.
/// </summary>
public sealed class TweenRunner
{
    readonly World _world;
    readonly List<Tween?> _frame = new(256);
    readonly List<Tween?> _late = new(32);
    readonly List<Tween?> _fixed = new(32);
    readonly List<Tween?> _manual = new(16);

    TweenRunner(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.FixedStep, RunFixed);
        world.AddSystem(FramePhase.Update, RunFrame);
        world.AddSystem(FramePhase.LateUpdate, RunLate);
    }

    /// <summary>The runner of <paramref name="world"/>, made and hooked into its frame on first use.</summary>
    public static TweenRunner For(World world) => world.GetService(static w => new TweenRunner(w));

    /// <summary>Tweens still running, sequence children not counted.</summary>
    public int ActiveCount => CountActive(_frame) + CountActive(_late) + CountActive(_fixed) + CountActive(_manual);

    internal void Add(Tween t)
    {
        t.runner = this;
        ListFor(t.mode).Add(t);
    }

    internal void Move(Tween t, UpdateMode from)
    {
        Remove(ListFor(from), t);
        ListFor(t.mode).Add(t);
    }

    /// <summary>A tween joining a sequence is driven by it from now on.</summary>
    internal void Detach(Tween t) => Remove(ListFor(t.mode), t);

    static void Remove(List<Tween?> list, Tween t)
    {
        // Slots are nulled rather than removed so a pass in progress keeps its indices.
        int i = list.LastIndexOf(t);
        if (i >= 0) list[i] = null;
    }

    List<Tween?> ListFor(UpdateMode mode) => mode switch
    {
        UpdateMode.Late => _late,
        UpdateMode.Fixed => _fixed,
        UpdateMode.Manual => _manual,
        _ => _frame,
    };

    void RunFrame()
    {
        var t = _world.Time;
        Run(_frame, t.DeltaTime, t.UnscaledDeltaTime);
        Compact(_manual);
    }

    void RunLate()
    {
        var t = _world.Time;
        Run(_late, t.DeltaTime, t.UnscaledDeltaTime);
    }

    void RunFixed()
    {
        float dt = _world.Time.FixedDeltaTime;
        Run(_fixed, dt, dt);
    }

    static void Run(List<Tween?> list, float scaled, float unscaled)
    {
        int count = list.Count;   // tweens added during the pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var tw = list[i];
            if (tw == null || !tw.IsActive()) continue;
            SafeAdvance(tw, tw.unscaled ? unscaled : scaled);
        }
        Compact(list);
    }

    internal static void SafeAdvance(Tween tw, float dt)
    {
        try { tw.Advance(dt); }
        catch (Exception e)
        {
            // The tween ends either way; then the fault is reported (or rethrown in tests).
            try { tw.KillQuietly(); } catch (Exception e2) { Log.Exception(e2); }
            World.ReportException(e, "Tween callback");
        }
    }

    static void Compact(List<Tween?> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } t && t.IsActive()) list[w++] = t;
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    static int CountActive(List<Tween?> list)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } t && t.IsActive()) n++;
        return n;
    }

    static bool Matches(Tween t, object key) => Equals(t.target, key) || Equals(t.id, key);

    /// <summary>Kills every tween (sequence children included) whose target or id is <paramref name="key"/>; returns how many.</summary>
    public int Kill(object key, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        return KillIn(_frame, key, complete) + KillIn(_late, key, complete) + KillIn(_fixed, key, complete) + KillIn(_manual, key, complete);
    }

    static int KillIn(List<Tween?> list, object key, bool complete)
    {
        int n = 0;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (t == null || !t.IsActive()) continue;
            if (Matches(t, key)) { t.Kill(complete); n++; }
            else if (t is Sequence s) n += s.KillChildren(key, complete);
        }
        return n;
    }

    public bool IsTweening(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return AnyIn(_frame, key) || AnyIn(_late, key) || AnyIn(_fixed, key) || AnyIn(_manual, key);
    }

    static bool AnyIn(List<Tween?> list, object key)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t == null || !t.IsActive()) continue;
            if (Matches(t, key) || (t is Sequence s && s.HasChild(key))) return true;
        }
        return false;
    }

    /// <summary>Kills every tween of this world; returns how many.</summary>
    public int KillAll(bool complete = false) =>
        KillAllIn(_frame, complete) + KillAllIn(_late, complete) + KillAllIn(_fixed, complete) + KillAllIn(_manual, complete);

    static int KillAllIn(List<Tween?> list, bool complete)
    {
        int n = 0;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (t == null || !t.IsActive()) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }
}
