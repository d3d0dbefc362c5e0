namespace FarmFactory.Engine;

/// <summary>
/// Tweens and callbacks on one timeline, itself a tween (loops, ease, delay, callbacks). Tweens added to a
/// sequence leave the runner and are driven by the sequence; they must have finite loops and not be speed-based.
/// Children are played in the order they were added, so a later one wins where two touch the same value.
/// Restart loops jump every child back to its start; yoyo loops play the timeline backwards, where callbacks
/// do not fire. The sequence's timeline is fixed when it first starts; add everything before then.
/// </summary>
public sealed class Sequence : Tween
{
    struct Entry
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    readonly List<Entry> _entries = new();
    float _end;
    float _lastAppendAt;
    int _lastLoop = -1;

    internal Sequence() : base(0f) { }

    /// <summary>Adds the tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        _lastAppendAt = _end;
        return Insert(_end, tween);
    }

    /// <summary>Adds the tween at the same time as the last appended one.</summary>
    public Sequence Join(Tween tween) => Insert(_lastAppendAt, tween);

    public Sequence AppendInterval(float seconds)
    {
        _lastAppendAt = _end;
        Grow(_end + MathF.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        _lastAppendAt = _end;
        return InsertCallback(_end, callback);
    }

    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfStarted();
        _entries.Add(new Entry { At = MathF.Max(0f, at), Callback = callback });
        Grow(at);
        return this;
    }

    /// <summary>Adds the tween starting <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself", nameof(tween));
        if (tween.parent != null) throw new ArgumentException("The tween already belongs to a sequence", nameof(tween));
        if (tween.IsStarted) throw new ArgumentException("The tween has already started", nameof(tween));
        if (tween.loops < 0) throw new ArgumentException("Endless tweens cannot go into a sequence", nameof(tween));
        if (tween.speedBased) throw new ArgumentException("Speed-based tweens cannot go into a sequence", nameof(tween));
        at = MathF.Max(0f, at);
        tween.runner?.Detach(tween);
        tween.parent = this;
        _entries.Add(new Entry { At = at, Tween = tween });
        Grow(at + tween.TotalLength);
        return this;
    }

    void ThrowIfStarted()
    {
        if (IsStarted) throw new InvalidOperationException("A sequence cannot change once it has started");
    }

    void Grow(float end)
    {
        if (end > _end) _end = end;
        SetDuration(_end);
    }

    protected override float Startup() => _end;

    protected override void Apply(float eased, int loop)
    {
        float time = eased * _end;
        bool backward = loopType == LoopType.Yoyo && (loop & 1) == 1;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        if (loop != _lastLoop)
        {
            if (_lastLoop >= 0 && loopType != LoopType.Yoyo)
                for (int i = span.Length - 1; i >= 0; i--) span[i].Tween?.Rewind();
            for (int i = 0; i < span.Length; i++) span[i].Fired = false;
            _lastLoop = loop;
        }

        if (backward)
        {
            for (int i = _entries.Count - 1; i >= 0 && IsActive(); i--)
            {
                var child = _entries[i].Tween;
                if (child != null && child.IsStarted) child.Seek(time - _entries[i].At, forward: false);
            }
            return;
        }

        // Callbacks may kill this sequence or add tweens elsewhere; re-read the list each step.
        for (int i = 0; i < _entries.Count && IsActive(); i++)
        {
            var e = _entries[i];
            if (e.Callback != null)
            {
                if (!e.Fired && time >= e.At)
                {
                    span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
                    span[i].Fired = true;
                    e.Callback();
                }
            }
            else if (e.Tween != null && (time >= e.At || e.Tween.IsStarted))
                e.Tween.Seek(time - e.At, forward: true);
        }
    }

    private protected override void OnEnded()
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween?.KillQuietly();
    }

    internal int KillChildren(object key, bool complete)
    {
        int n = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var t = _entries[i].Tween;
            if (t == null || !t.IsActive()) continue;
            if (Equals(t.target, key) || Equals(t.id, key)) { t.Kill(complete); n++; }
            else if (t is Sequence s) n += s.KillChildren(key, complete);
        }
        return n;
    }

    internal bool HasChild(object key)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var t = _entries[i].Tween;
            if (t == null || !t.IsActive()) continue;
            if (Equals(t.target, key) || Equals(t.id, key) || (t is Sequence s && s.HasChild(key))) return true;
        }
        return false;
    }
}
