using System.Runtime.InteropServices;
using System.Text.Json.Serialization;

namespace FarmFactory.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time and the slopes (value per time) either side of it.</summary>
public struct Keyframe : IEquatable<Keyframe>
{
    [JsonInclude] public float time;
    [JsonInclude] public float value;
    [JsonInclude] public float inTangent;
    [JsonInclude] public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public readonly bool Equals(Keyframe other) =>
        time == other.time && value == other.value && inTangent == other.inTangent && outTangent == other.outTangent;

    public override readonly bool Equals(object? obj) => obj is Keyframe other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(time, value, inTangent, outTangent);

    public static bool operator ==(Keyframe left, Keyframe right) => left.Equals(right);

    public static bool operator !=(Keyframe left, Keyframe right) => !left.Equals(right);

    public override readonly string ToString() => $"Key({time}, {value}, in {inTangent}, out {outTangent})";
}

/// <summary>
/// A value over time made of cubic Hermite segments between keys. Before the first key and after the last the curve
/// holds their values; an empty curve is 0. Keys are kept sorted by time.
/// </summary>
public sealed class AnimationCurve : IJsonOnDeserialized
{
    /// <summary>
    /// The keys, sorted by time. Public for serialisation; code that edits the list directly must call
    /// <see cref="SortKeys"/> afterwards.
    /// </summary>
    [JsonInclude] public List<Keyframe> keys = new();

    public AnimationCurve()
    {
    }

    public AnimationCurve(params ReadOnlySpan<Keyframe> keys)
    {
        foreach (Keyframe k in keys)
        {
            AddKey(k);
        }
    }

    /// <summary>The keys in time order.</summary>
    [JsonIgnore]
    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>Number of keys.</summary>
    [JsonIgnore]
    public int Count => keys.Count;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    [JsonIgnore]
    public float Length => keys.Count == 0 ? 0f : keys[^1].time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>A flat curve of <paramref name="value"/> from t0 to t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>An S-shaped move from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Adds a key with flat tangents; returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Inserts <paramref name="key"/> in time order, replacing a key at exactly the same time; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int index = FindInsertIndex(key.time);
        if (index > 0 && keys[index - 1].time == key.time)
        {
            keys[index - 1] = key;
            return index - 1;
        }

        keys.Insert(index, key);
        return index;
    }

    /// <summary>Removes the key at <paramref name="index"/>.</summary>
    public void RemoveKey(int index) => keys.RemoveAt(index);

    /// <summary>Restores time order after the key list was edited directly.</summary>
    public void SortKeys() => keys.Sort(static (x, y) => x.time.CompareTo(y.time));

    void IJsonOnDeserialized.OnDeserialized()
    {
        keys ??= new();
        SortKeys();
    }

    /// <summary>The curve's value at <paramref name="time"/>. Does not allocate.</summary>
    public float Evaluate(float time)
    {
        ReadOnlySpan<Keyframe> span = CollectionsMarshal.AsSpan(keys);
        if (span.Length == 0)
        {
            return 0f;
        }

        if (span.Length == 1 || time <= span[0].time)
        {
            return span[0].value;
        }

        if (time >= span[^1].time)
        {
            return span[^1].value;
        }

        // Last key at or before `time`; the range checks above keep it below the final index.
        int lo = 0, hi = span.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (span[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return Segment(in span[lo], in span[lo + 1], time);
    }

    private static float Segment(in Keyframe k0, in Keyframe k1, float time)
    {
        float dt = k1.time - k0.time;
        // An infinite tangent is the usual way to author a step.
        if (float.IsInfinity(k0.outTangent) || float.IsInfinity(k1.inTangent))
        {
            return k0.value;
        }

        float s = (time - k0.time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * k0.value + h10 * dt * k0.outTangent + h01 * k1.value + h11 * dt * k1.inTangent;
    }

    private int FindInsertIndex(float time)
    {
        // First index whose time is greater than `time`.
        int lo = 0, hi = keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
