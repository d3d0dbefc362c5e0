/*
 * Drives keyframe playback for a tree of transforms, with one independent state machine per
 * controller layer. Assigning a controller builds the layers and parameter values, so it has to
 * come before playing states or setting parameters. Once per Update phase the world's system calls
 * each enabled animator, which first moves every layer's time on, fires the events passed and lets
 * a queued fade or a transition change the state. Only then does it write poses, in layer order,
 * to transforms found by path and cached per track. Game code steers this through parameters,
 * which transition conditions read, or directly through plays and queued fades.
 */
using System.Numerics;
using System.Reflection;

namespace FarmFactory.Engine;

/// <summary>What a layer is playing. Looping states' normalised time keeps growing (its whole part counts loops); others stop at 1.</summary>
public readonly struct AnimatorStateInfo
{
    public string Name { get; init; }
    public float Length { get; init; }
    public float NormalizedTime { get; init; }
    public bool Loop { get; init; }
    public float Speed { get; init; }
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object's parts. Time advances and poses are written in the
/// frame's <see cref="FramePhase.Update"/> phase, by the scaled delta times <see cref="Speed"/> and the state speed.
/// Tracks bind by child path on first use (missing paths are skipped; <see cref="Rebind"/> after changing the tree).
/// A transition switches the reported state at once and cross-fades the pose over its duration.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Playback position of one layer. A non-null From means a fade is running, and the code that
    /// sets From also sets a FadeDuration above zero, so dividing Fade by it is valid for as long
    /// as From is set.
    /// </summary>
    sealed class LayerState
    {
        public AnimatorState? Current;
        public float Time;           // seconds into the state, not wrapped
        public bool Entered;         // events at time 0 of the state have had their chance
        public AnimatorState? From;
        public float FromTime;
        public float Fade, FadeDuration;
        // Cross-fades waiting their turn; the head starts once QueueAfter reaches QueueAt.
        public Queue<(AnimatorState State, float Fade)>? Queued;
        /// <summary>
        /// The state QueueAt was worked out for; null forces it to be worked out again.
        /// </summary>
        public AnimatorState? QueueAfter;
        /// <summary>
        /// Measured in the same unwrapped seconds as Time.
        /// </summary>
        public float QueueAt;
    }

    AnimatorController? _controller;
    LayerState[] _layers = Array.Empty<LayerState>();
    /// <summary>
    /// Parameters of every type are held as floats, with bools and triggers as 1 or 0, so
    /// conditions can test them in one way.
    /// </summary>
    float[] _values = Array.Empty<float>();
    readonly Dictionary<string, int> _parameterIndex = new();
    /// <summary>
    /// A null value records a path that was not found, so it is not searched for again each frame;
    /// Rebind clears that too.
    /// </summary>
    readonly Dictionary<ClipTrack, Transform?> _bindings = new();
    readonly Dictionary<string, Action[]> _functions = new();

    public float Speed = 1f;

    public AnimatorController? Controller
    {
        get => _controller;
        // Even assigning the same controller starts over: layers return to their default states at
        // time 0, parameters to their defaults, and fades and queues are lost.
        set { _controller = value; Reset(); }
    }

    void Reset()
    {
        _bindings.Clear();
        _parameterIndex.Clear();
        var c = _controller;
        // Empty arrays make the layer range checks fail for every index, so queries without a
        // controller return defaults.
        if (c == null) { _layers = Array.Empty<LayerState>(); _values = Array.Empty<float>(); return; }
        _values = new float[c.Parameters.Count];
        for (int i = 0; i < c.Parameters.Count; i++)
        {
            // If two parameters share a name, the later one takes the index.
            _parameterIndex[c.Parameters[i].Name] = i;
            _values[i] = c.Parameters[i].Default;
        }
        _layers = new LayerState[c.Layers.Count];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerState { Current = c.Layers[i].Default };
    }

    /// <summary>Forgets resolved child paths; they are looked up again on the next sample.</summary>
    public void Rebind() => _bindings.Clear();

    protected internal override void OnEnabled()
    {
        AnimatorSystem.For(World.Current).Add(this);
        BindAll();
    }

    // Every state's parts are looked up when the animator is first switched on (a pooled copy made ahead), so the
    // first play of a state makes nothing.
    void BindAll()
    {
        // Existing bindings mean an earlier enable or sample has already done the lookups, so
        // switching on again costs nothing.
        if (_controller == null || _bindings.Count > 0) return;
        foreach (var layer in _controller.Layers)
            foreach (var state in layer.States)
                if (state.Clip is { } clip)
                    foreach (var track in clip.Tracks) Bind(track);
    }
    protected internal override void OnDisabled() => AnimatorSystem.For(World.Current).Remove(this);

    // ---------- states ----------

    public bool HasState(int layer, string name) =>
        _controller != null && layer >= 0 && layer < _controller.Layers.Count && _controller.Layers[layer].Find(name) != null;

    /// <summary>
    /// Switches the layer to the state at once (no fade). Without a normalised time a state already playing keeps
    /// its time and another starts from 0.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        if (_controller == null || layer < 0 || layer >= _layers.Length) { Log.Warning($"Animator on {Name}: no layer {layer}"); return; }
        var state = _controller.Layers[layer].Find(stateName);
        if (state == null) { Log.Warning($"Animator on {Name}: no state \"{stateName}\" in layer {layer}"); return; }
        var ls = _layers[layer];
        // The fade and the queue are dropped before the check for an already playing state, so
        // playing the current state still cancels both while its time runs on.
        ls.From = null;
        ls.FadeDuration = 0f;
        ls.Queued?.Clear();   // an explicit play drops what was waiting
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (ls.Current == state) return;
            normalizedTime = 0f;
        }
        // Any explicit time restarts the state, even the current one: 0.5 on a 2 second clip
        // starts at 1 second. A state without a clip starts at 0.
        Enter(ls, state, normalizedTime * (state.Clip?.Length ?? 0f));
    }

    /// <summary>
    /// Cross-fades the layer to the state over <paramref name="fadeLength"/> seconds once the current state ends
    /// (a looping one at the end of its running cycle). Several calls queue one after another; <see cref="Play"/>
    /// drops the queue.
    /// </summary>
    public void CrossFadeQueued(string stateName, float fadeLength = 0.3f, int layer = 0)
    {
        if (_controller == null || layer < 0 || layer >= _layers.Length) { Log.Warning($"Animator on {Name}: no layer {layer}"); return; }
        var state = _controller.Layers[layer].Find(stateName);
        if (state == null) { Log.Warning($"Animator on {Name}: no state \"{stateName}\" in layer {layer}"); return; }
        var ls = _layers[layer];
        ls.Queued ??= new Queue<(AnimatorState, float)>();
        // Play empties the queue but leaves QueueAfter behind; clearing it here makes the wait
        // count from the current time instead of an old QueueAt.
        if (ls.Queued.Count == 0) ls.QueueAfter = null;
        ls.Queued.Enqueue((state, MathF.Max(0f, fadeLength)));
    }

    /// <summary>The number of cross-fades waiting on a layer.</summary>
    public int QueuedCount(int layer = 0) => layer >= 0 && layer < _layers.Length ? _layers[layer].Queued?.Count ?? 0 : 0;

    /// <summary>
    /// Starts the head of the queue when its time has come. Advance calls this only when no fade is
    /// running, so queued fades never overlap, and a true result skips the transitions for that
    /// frame.
    /// </summary>
    bool TryQueued(LayerState ls)
    {
        if (ls.Queued is not { Count: > 0 } queue || ls.Current is not { } current) return false;
        if (ls.QueueAfter != current)
        {
            // The head waits for whatever state is current now, including one that a transition brought in.
            ls.QueueAfter = current;
            float length = current.Clip?.Length ?? 0f;
            bool loop = current.Clip?.Loop ?? false;
            // Worked out once per awaited state, because for a loop the next cycle end would keep
            // moving ahead as Time grows. With a 2 second loop, Time 4.5 gives ceil(2.25) * 2 = 6,
            // and Time 0 gives 2 thanks to the minimum of one cycle. Without a clip the head may
            // start at once.
            ls.QueueAt = length <= 0f ? 0f : loop ? MathF.Max(1f, MathF.Ceiling(ls.Time / length)) * length : length;
        }
        if (ls.Time < ls.QueueAt) return false;
        var (dest, fade) = queue.Dequeue();
        if (fade > 0f)
        {
            ls.From = current;
            ls.FromTime = ls.Time;
            ls.Fade = 0f;
            ls.FadeDuration = fade;
        }
        Enter(ls, dest, 0f);
        // The next entry must wait for the state just entered, even when that is the same state as
        // before and the comparison with QueueAfter would not notice.
        ls.QueueAfter = null;
        return true;
    }

    /// <summary>
    /// Overwrites Current and Time, so a caller that fades must copy them to From and FromTime
    /// first.
    /// </summary>
    static void Enter(LayerState ls, AnimatorState state, float time)
    {
        ls.Current = state;
        ls.Time = time;
        ls.Entered = false;
    }

    /// <summary>
    /// Reports the destination during a fade. A layer out of range or without a state gives the
    /// default value, whose Name is null.
    /// </summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        if (layer < 0 || layer >= _layers.Length || _layers[layer].Current is not { } s) return default;
        float length = s.Clip?.Length ?? 0f;
        bool loop = s.Clip?.Loop ?? false;
        return new AnimatorStateInfo
        {
            Name = s.Name,
            Length = length,
            Loop = loop,
            Speed = s.Speed,
            NormalizedTime = Normalized(_layers[layer].Time, length, loop),
        };
    }

    public bool IsInTransition(int layer = 0) => layer >= 0 && layer < _layers.Length && _layers[layer].From != null;

    static float Normalized(float time, float length, bool loop)
    {
        // A state with no length counts as finished, which also avoids dividing by zero.
        if (length <= 0f) return 1f;
        float n = time / length;
        return loop ? n : Math.Clamp(n, 0f, 1f);
    }

    // ---------- parameters ----------

    public bool HasParameter(string name) => _parameterIndex.ContainsKey(name);

    /// <summary>
    /// Returns -1 for an unknown name, with a warning on each call; Get then yields 0 and Set does
    /// nothing.
    /// </summary>
    int Index(string name)
    {
        if (_parameterIndex.TryGetValue(name, out int i)) return i;
        Log.Warning($"Animator on {Name}: no parameter \"{name}\"");
        return -1;
    }

    float Get(string name) { int i = Index(name); return i < 0 ? 0f : _values[i]; }
    void Set(string name, float v) { int i = Index(name); if (i >= 0) _values[i] = v; }

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f);
    public bool GetBool(string name) => Get(name) != 0f;
    /// <summary>
    /// Stored as a float, so whole numbers are exact only up to 16,777,216 in size.
    /// </summary>
    public void SetInteger(string name, int value) => Set(name, value);
    /// <summary>
    /// The cast drops the fraction, so 2.9 set as a float reads back as 2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(name);
    public void SetFloat(string name, float value) => Set(name, value);
    public float GetFloat(string name) => Get(name);
    /// <summary>Stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, 1f);
    public void ResetTrigger(string name) => Set(name, 0f);

    // ---------- per frame ----------

    internal void Advance(float dt)
    {
        if (_controller == null) return;
        // The enabled check is repeated for each layer because an event fired by one layer may
        // switch the animator off.
        for (int l = 0; l < _layers.Length && IsActiveAndEnabled; l++)
        {
            var ls = _layers[l];
            if (ls.Current == null) continue;
            var state = ls.Current;
            float step = dt * Speed * state.Speed;
            // FireEvents leaves out its lower bound, so the first step starts a hair earlier:
            // entering at 0 tests from -0.000001, and an event at time 0 fires.
            float before = ls.Entered ? ls.Time : ls.Time - 1e-6f;
            ls.Time += step;
            ls.Entered = true;
            FireEvents(state.Clip, before, ls.Time);
            if (!IsActiveAndEnabled || ls.Current != state) continue;   // an event changed things
            if (ls.From != null)
            {
                // The outgoing state keeps moving at its own speed but fires no events. The fade
                // itself counts plain delta time, so Speed does not stretch or shorten it.
                ls.FromTime += dt * Speed * ls.From.Speed;
                ls.Fade += dt;
                if (ls.Fade >= ls.FadeDuration) ls.From = null;
            }
            else if (!TryQueued(ls)) TryTransitions(_controller.Layers[l], ls);
        }
        if (!IsActiveAndEnabled) return;
        // Poses are written after all layers have advanced. Later layers write over earlier ones
        // wherever their tracks drive the same axis.
        for (int l = 0; l < _layers.Length; l++)
        {
            var ls = _layers[l];
            if (ls.From != null)
            {
                // The old pose is written in full and the new one blended over it: 0.1 seconds
                // into a 0.4 second fade the new pose weighs 0.25.
                Sample(ls.From.Clip, ls.FromTime, 1f);
                Sample(ls.Current?.Clip, ls.Time, ls.Fade / ls.FadeDuration);
            }
            else Sample(ls.Current?.Clip, ls.Time, 1f);
        }
    }

    /// <summary>
    /// Takes at most one transition per frame. Any-state transitions go before the state's own,
    /// each in list order, and one whose destination does not exist is passed over for the next.
    /// </summary>
    void TryTransitions(AnimatorLayer layer, LayerState ls)
    {
        for (int i = 0; i < layer.AnyStateTransitions.Count; i++)
        {
            var t = layer.AnyStateTransitions[i];
            // Without the name check, a condition that stays true would re-enter the same state
            // again and again.
            if (t.Destination != ls.Current!.Name && Passes(t, ls) && Take(layer, ls, t)) return;
        }
        var own = ls.Current!.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i], ls) && Take(layer, ls, own[i])) return;
    }

    bool Passes(AnimatorTransition t, LayerState ls)
    {
        // With neither an exit time nor a condition, nothing could hold the transition back, so it
        // never passes.
        if (!t.HasExitTime && t.Conditions.Count == 0) return false;
        if (t.HasExitTime)
        {
            var clip = ls.Current!.Clip;
            float length = clip?.Length ?? 0f;
            // Not wrapped for loops: with a 2 second clip and ExitTime 0.75 the gate opens at 1.5
            // seconds and stays open in later cycles. A state without length counts as 1.
            float n = length > 0f ? ls.Time / length : 1f;
            if (n < t.ExitTime) return false;
        }
        for (int i = 0; i < t.Conditions.Count; i++)
        {
            var c = t.Conditions[i];
            // An unknown parameter blocks the transition without a warning.
            if (!_parameterIndex.TryGetValue(c.Parameter, out int p)) return false;
            float v = _values[p];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    bool Take(AnimatorLayer layer, LayerState ls, AnimatorTransition t)
    {
        var dest = layer.Find(t.Destination);
        // Leaves before any trigger is cleared, so a transition that cannot be taken does not use
        // one up.
        if (dest == null) return false;
        for (int i = 0; i < t.Conditions.Count; i++)
            if (_parameterIndex.TryGetValue(t.Conditions[i].Parameter, out int p) && _controller!.Parameters[p].Type == AnimatorParameterType.Trigger)
                _values[p] = 0f;
        // With no duration From stays null, since transitions are tried only outside a fade, and
        // the pose cuts over at once.
        if (t.Duration > 0f)
        {
            ls.From = ls.Current;
            ls.FromTime = ls.Time;
            ls.Fade = 0f;
            ls.FadeDuration = t.Duration;
        }
        Enter(ls, dest, 0f);
        return true;
    }

    // Events in (before, after], repeated per loop for looping clips.
    void FireEvents(AnimationClip? clip, float before, float after)
    {
        // Standing still or playing backwards fires nothing.
        if (clip == null || clip.Events.Count == 0 || after <= before) return;
        float length = clip.Length;
        if (!clip.Loop || length <= 0f)
        {
            for (int i = 0; i < clip.Events.Count; i++)
            {
                var e = clip.Events[i];
                if (e.Time > before && e.Time <= after) Fire(e);
            }
            return;
        }
        // The start may be just below 0 on the first step, and flooring that would give cycle -1.
        // For a 1 second loop stepping from 0.9 to 1.1, cycles 0 and 1 are checked, and an event
        // at 0.05 fires once, at 1.05.
        int first = (int)MathF.Floor(MathF.Max(0f, before) / length);
        int last = Math.Min((int)MathF.Floor(after / length), first + 8);   // a huge step does not replay every loop
        for (int k = first; k <= last; k++)
            for (int i = 0; i < clip.Events.Count; i++)
            {
                var e = clip.Events[i];
                float at = k * length + e.Time;
                if (at > before && at <= after) Fire(e);
            }
    }

    /// <summary>
    /// A failing handler is caught here so the layer's update can go on; if Callback throws, the
    /// named method is not called for this event.
    /// </summary>
    void Fire(AnimationEvent e)
    {
        try
        {
            e.Callback?.Invoke();
            if (string.IsNullOrEmpty(e.FunctionName)) return;
            if (!_functions.TryGetValue(e.FunctionName, out var calls))
            {
                // Found by reflection on the first firing only. An empty result is kept as well,
                // so the warning for a missing method comes once per name.
                calls = FindFunctions(e.FunctionName);
                _functions[e.FunctionName] = calls;
            }
            for (int i = 0; i < calls.Length; i++) calls[i]();
        }
        catch (Exception ex) { World.ReportException(ex, $"Animation event {e.FunctionName} on '{Name}'"); }
    }

    Action[] FindFunctions(string name)
    {
        var found = new List<Action>();
        foreach (var c in Object.Components)
        {
            if (c is not Behaviour b) continue;
            // Accepts public and non-public instance methods without parameters, but a private
            // method declared in a base class is not found by this lookup.
            var m = b.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void)) found.Add(m.CreateDelegate<Action>(b));
        }
        if (found.Count == 0) Log.Warning($"Animator on {Name}: no behaviour has a method {name}()");
        return found.ToArray();
    }

    void Sample(AnimationClip? clip, float time, float weight)
    {
        if (clip == null) return;
        float length = clip.Length;
        // A clip that does not loop holds its last pose once time runs past its length.
        float t = clip.Loop && length > 0f ? VectorMath.Repeat(time, length) : Math.Clamp(time, 0f, length);
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            var track = clip.Tracks[i];
            var part = Bind(track);
            if (part == null) continue;
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition:
                    part.LocalPosition = Blend(part.LocalPosition, track.Sample(t, part.LocalPosition), weight);
                    break;
                case AnimatedProperty.LocalScale:
                    part.LocalScale = Blend(part.LocalScale, track.Sample(t, part.LocalScale), weight);
                    break;
                default:
                    var current = part.LocalRotation;
                    // Axes without a curve need the present angle, which means converting the
                    // rotation to Euler angles; with all three curves set that work is skipped, as
                    // the passed value is not used.
                    var target = Rotations.FromEuler(track.Sample(t, track.X != null && track.Y != null && track.Z != null ? Vector3.Zero : Rotations.ToEulerSigned(current)));
                    part.LocalRotation = weight >= 1f ? target : Quaternion.Slerp(current, target, weight);
                    break;
            }
        }
    }

    static Vector3 Blend(Vector3 current, Vector3 target, float w) => w >= 1f ? target : Vector3.Lerp(current, target, w);

    Transform? Bind(ClipTrack track)
    {
        if (_bindings.TryGetValue(track, out var t))
        {
            // A cached miss is returned as it is, while a transform that has since been destroyed
            // is looked up again below.
            if (t == null || t.IsAlive) return t;
            _bindings.Remove(track);
        }
        t = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
        _bindings[track] = t;
        return t;
    }
}

/// <summary>Advances the enabled animators of a world in the Update phase, in the order they were enabled.</summary>
internal sealed class AnimatorSystem
{
    readonly World _world;
    /// <summary>
    /// Null slots are animators removed since the last compaction.
    /// </summary>
    readonly List<Animator?> _animators = new(64);
    bool _dirty;

    AnimatorSystem(World world)
    {
        _world = world;
        // Construction hooks Run into the world's Update phase, so callers obtain the system
        // through For and do not build their own.
        world.AddSystem(FramePhase.Update, Run);
    }

    public static AnimatorSystem For(World world) => world.GetService(static w => new AnimatorSystem(w));

    public void Add(Animator a) => _animators.Add(a);

    public void Remove(Animator a)
    {
        int i = _animators.IndexOf(a);
        // The slot is emptied, not removed, because an event can disable an animator while Run is
        // walking the list and shifting entries would make it skip one.
        if (i >= 0) { _animators[i] = null; _dirty = true; }
    }

    void Run()
    {
        float dt = _world.Time.DeltaTime;
        // Fixed before the loop, so an animator enabled by an event during this pass first
        // advances in the next one.
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            // Caught per animator, so one that throws does not keep the rest from advancing.
            try { a.Advance(dt); }
            catch (Exception e) { World.Fault(a, "Advance", e); }
        }
        if (!_dirty) return;
        _dirty = false;
        // Closes the gaps in place and keeps the order: A, null, B becomes A, B, and the leftover
        // tail is cut off.
        int w = 0;
        for (int i = 0; i < _animators.Count; i++)
            if (_animators[i] != null) _animators[w++] = _animators[i];
        _animators.RemoveRange(w, _animators.Count - w);
    }
}
