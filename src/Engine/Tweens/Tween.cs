namespace FarmFactory.Engine;

/// <summary>Which clock advances a tween.</summary>
public enum UpdateMode
{
    /// <summary>The frame's <see cref="FramePhase.Update"/> phase, by the frame delta.</summary>
    Frame,
    /// <summary>The <see cref="FramePhase.LateUpdate"/> phase, by the frame delta.</summary>
    Late,
    /// <summary>Each fixed step, by the fixed delta.</summary>
    Fixed,
    /// <summary>Only by <see cref="Tween.ManualUpdate"/>.</summary>
    Manual,
}

/// <summary>What happens when a loop ends and another begins.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value.</summary>
    Restart,
    /// <summary>Play back towards the start value, then forwards again.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last one ended, adding the same change again.</summary>
    Incremental,
}

/// <summary>How <c>DoRotate</c> reads its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>Shortest way to the target orientation (never more than 180°).</summary>
    Fast,
    /// <summary>Interpolates the Euler angles themselves, so 0 → 720 spins twice.</summary>
    FastBeyond360,
    /// <summary>Adds the angles about the world axes on top of the start rotation.</summary>
    WorldAxisAdd,
    /// <summary>Adds the angles about the object's own axes on top of the start rotation.</summary>
    LocalAxisAdd,
}

/// <summary>
/// A running interpolation. Made by <see cref="Tweens"/> or the <c>Do…</c> extensions on <see cref="Transform"/>,
/// it starts on its own (see <see cref="TweenRunner"/> for when it first advances) and is configured with the
/// fluent <c>Set…</c>/<c>On…</c> extensions in <see cref="TweenSettings"/>.
/// <para>
/// Defaults: ease <see cref="Ease.Linear"/>, one loop, no delay, <see cref="UpdateMode.Frame"/>, scaled time.
/// Start values are read when the tween first advances past its delay, not when it is made.
/// </para>
/// <para>
/// Callbacks: OnUpdate after each advance, OnStepComplete at the end of every loop, OnComplete once at the natural
/// end (or <see cref="Complete"/> / <c>Kill(true)</c>), OnKill exactly once whenever the tween stops for any reason.
/// A tween whose target is a destroyed engine object stops quietly: only OnKill runs.
/// </para>
/// Handles are not reused: once <see cref="IsActive"/> is false the tween is finished for good.
/// </summary>
public abstract class Tween
{
    internal TweenRunner? runner;
    internal Sequence? parent;
    internal UpdateMode mode = UpdateMode.Frame;

    internal float durationOrSpeed;
    float _duration;
    internal float delay;
    float _delayElapsed;
    float _position;
    int _completedLoops;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.Linear;
    internal AnimationCurve? curve;
    internal bool relative, speedBased, unscaled;
    bool _paused, _started, _active = true;
    bool _atEnd;   // sequence children: showing the end value; a parent passing by again need not touch it
    internal object? target, id;
    internal Action? onComplete, onUpdate, onKill, onStepComplete;

    protected Tween(float duration)
    {
        durationOrSpeed = MathF.Max(0f, duration);
        _duration = durationOrSpeed;
    }

    /// <summary>Length of one loop in seconds. For speed-based tweens it is known once the tween has started.</summary>
    public float Duration => _duration;

    /// <summary>Seconds played into the current loop (delay excluded).</summary>
    public float Elapsed => _position;

    public int CompletedLoops => _completedLoops;
    public object? Target => target;
    public object? Id => id;
    public UpdateMode UpdateMode => mode;

    /// <summary>False once the tween completed or was killed.</summary>
    public bool IsActive() => _active;

    public bool IsPlaying() => _active && !_paused;

    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> OnComplete never runs; with it the tween first jumps to
    /// its end value and runs OnComplete. OnKill runs in both cases. Safe from inside any callback.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!_active) return;
        if (complete)
        {
            JumpToEnd();
            if (!_active) return;
            _active = false;
            Invoke(onComplete);
        }
        else _active = false;
        Ended();
    }

    /// <summary>Jumps to the end value (the end of the last loop; of the current one when loops are endless) and completes.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Advances a <see cref="UpdateMode.Manual"/> tween by <paramref name="deltaSeconds"/>.</summary>
    public void ManualUpdate(float deltaSeconds)
    {
        if (mode != UpdateMode.Manual) throw new InvalidOperationException("Only tweens set to UpdateMode.Manual are advanced by hand");
        if (parent != null) throw new InvalidOperationException("A tween inside a sequence is driven by the sequence");
        TweenRunner.SafeAdvance(this, deltaSeconds);
    }

    // ---------- for subclasses ----------

    /// <summary>Reads start values; returns the distance a speed-based tween covers per loop.</summary>
    protected abstract float Startup();

    /// <summary>
    /// Writes the value for <paramref name="eased"/> (0 start, 1 end, beyond for overshooting eases) in loop
    /// <paramref name="loop"/> (0-based; only incremental tweens need it).
    /// </summary>
    protected abstract void Apply(float eased, int loop);

    protected bool IsRelative => relative;
    protected bool IsIncremental => loopType == LoopType.Incremental;

    /// <summary>Called once when the tween stops, before OnKill.</summary>
    private protected virtual void OnEnded() { }

    // ---------- timing ----------

    internal bool IsStarted => _started;
    internal bool IsPaused => _paused;

    /// <summary>Whole length including delay and loops; infinite for endless loops.</summary>
    internal float TotalLength => loops < 0 ? float.PositiveInfinity : delay + _duration * Math.Max(1, loops);

    internal void SetDuration(float seconds)
    {
        durationOrSpeed = seconds;
        _duration = seconds;
    }

    internal bool TargetGone() => target is EngineObject e && !e.IsAlive;

    void Begin()
    {
        _started = true;
        float distance = Startup();
        if (speedBased) _duration = durationOrSpeed > 0f ? distance / durationOrSpeed : 0f;
    }

    float EaseAt(float f, int loop)
    {
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) f = 1f - f;
        if (curve != null) return curve.Evaluate(f);
        return Easing.Evaluate(ease, f);
    }

    internal void Advance(float dt)
    {
        if (!_active || _paused) return;
        if (TargetGone()) { KillQuietly(); return; }
        if (_delayElapsed < delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < delay) return;
            dt = _delayElapsed - delay;
            _delayElapsed = delay;
        }
        if (!_started)
        {
            Begin();
            if (!_active) return;
        }

        _position += dt;
        while (_position >= _duration)
        {
            int loop = _completedLoops++;
            bool last = loops >= 0 && _completedLoops >= Math.Max(1, loops);
            Apply(EaseAt(1f, loop), loop);
            if (last)
            {
                _position = _duration;
                Invoke(onUpdate);
                if (!_active) return;
                Invoke(onStepComplete);
                if (!_active) return;
                _active = false;
                Invoke(onComplete);
                Ended();
                return;
            }
            Invoke(onStepComplete);
            if (!_active || _paused) return;
            if (_duration <= 0f) { _position = 0f; break; }   // endless zero-length loops: one per advance
            _position -= _duration;
        }
        Apply(EaseAt(_duration > 0f ? _position / _duration : 0f, _completedLoops), _completedLoops);
        Invoke(onUpdate);
    }

    void JumpToEnd()
    {
        if (!_started) Begin();
        if (!_active) return;
        int last = loops < 0 ? _completedLoops : Math.Max(1, loops) - 1;
        _completedLoops = last + 1;
        _position = _duration;
        _delayElapsed = delay;
        Apply(EaseAt(1f, last), last);
    }

    /// <summary>Sequence children: shows the state <paramref name="time"/> seconds after the child's slot began.</summary>
    internal void Seek(float time, bool forward)
    {
        if (!_active) return;
        if (TargetGone()) { KillQuietly(); return; }
        float t = time - delay;
        int count = Math.Max(1, loops);
        float total = _duration * count;
        if (t < 0f)
        {
            if (_started && (_position > 0f || _completedLoops > 0)) Rewind();
            return;
        }
        if (_atEnd && t >= total) return;
        if (!_started) { Begin(); if (!_active) return; total = _duration * count; }

        int loop;
        float f;
        if (_duration <= 0f || t >= total) { loop = count - 1; f = 1f; }
        else
        {
            loop = Math.Min((int)(t / _duration), count - 1);
            f = Math.Clamp((t - loop * _duration) / _duration, 0f, 1f);
        }
        int done = t >= total ? count : loop;
        Apply(EaseAt(f, loop), loop);
        _position = f * _duration;
        Invoke(onUpdate);
        if (!_active) return;
        int before = _completedLoops;
        _completedLoops = done;
        _atEnd = done == count;
        if (forward)
        {
            for (int i = before; i < done && _active; i++) Invoke(onStepComplete);
            if (_atEnd && _active) Invoke(onComplete);
        }
    }

    /// <summary>Sequence children: back to the start of the first loop, keeping the captured start values.</summary>
    internal void Rewind()
    {
        _completedLoops = 0;
        _position = 0f;
        _atEnd = false;
        if (_started && _active) Apply(EaseAt(0f, 0), 0);
    }

    internal void KillQuietly()
    {
        if (!_active) return;
        _active = false;
        Ended();
    }

    void Ended()
    {
        OnEnded();
        Invoke(onKill);
    }

    static void Invoke(Action? a) => a?.Invoke();
}
