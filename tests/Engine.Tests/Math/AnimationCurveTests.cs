/*
 * Checks keyframe curves: evaluation on, between and outside the keys, upkeep of the key list, and
 * the JSON form. Between two keys the expected values follow cubic Hermite interpolation, using
 * the left key's outgoing slope and the right key's incoming one. Keys must be in time order after
 * inserts and after deserialising alike.
 */
using System.Text.Json;
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-5f, 10f)]   // before the first key: its value
    [InlineData(1f, 10f)]
    [InlineData(2f, 15f)]
    [InlineData(2.5f, 17.5f)]
    [InlineData(3f, 20f)]
    [InlineData(4f, 10f)]
    [InlineData(5f, 0f)]
    [InlineData(99f, 0f)]    // after the last key: its value
    public void Linear_segments_evaluate_at_between_and_outside_keys(float time, float expected)
    {
        var curve = AnimationCurve.Linear(1f, 10f, 3f, 20f);
        curve.AddKey(new Keyframe(5f, 0f, -10f, -10f));
        // The middle key's outgoing slope must match the line to the last key.
        int i = curve.AddKey(new Keyframe(3f, 20f, 5f, -10f));
        // Index 1 shows that the key at time 3 was replaced in place. Its slopes make both
        // segments straight: (20 - 10) / (3 - 1) = 5 coming in and (0 - 20) / (5 - 3) = -10 going
        // out.
        Assert.Equal(1, i);
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    /// <summary>
    /// The values are 3t² - 2t³; at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    public void EaseInOut_is_a_smoothstep(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 5);

    [Fact]
    public void Hermite_uses_tangents_scaled_by_segment_length()
    {
        // Flat ends at both values, but a steep start slope pushes the curve up early.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(2f, 0f, 0f, 0f));
        // h10(0.5) = 0.125; times dt 2 times slope 4 = 1.
        Assert.Equal(1f, curve.Evaluate(1f), 5);
    }

    [Fact]
    public void Empty_and_single_key_curves()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0f, curve.Evaluate(3f));
        Assert.Equal(0f, curve.Length);
        curve.AddKey(2f, 7f);
        Assert.Equal(7f, curve.Evaluate(-1f));
        Assert.Equal(7f, curve.Evaluate(2f));
        Assert.Equal(7f, curve.Evaluate(10f));
        // Length is the time of the last key, not the span between keys, so one key at 2 gives 2.
        Assert.Equal(2f, curve.Length);
        Assert.Equal(4f, AnimationCurve.Constant(0f, 3f, 4f).Evaluate(1.3f));
    }

    [Fact]
    public void Keys_stay_sorted_and_a_key_at_the_same_time_replaces()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0, curve.AddKey(5f, 1f));
        Assert.Equal(0, curve.AddKey(1f, 2f));
        Assert.Equal(1, curve.AddKey(3f, 3f));
        Assert.Equal(1, curve.AddKey(3f, 9f));
        Assert.Equal(new[] { 1f, 3f, 5f }, curve.Keys.Select(k => k.time));
        Assert.Equal(9f, curve.Keys[1].value);
        Assert.Equal(5f, curve.Length);
    }

    [Fact]
    public void Infinite_tangent_holds_the_value_as_a_step()
    {
        // An infinite slope would turn the Hermite sum into infinity or NaN, so the segment must
        // hold 1 until the next key's time, where 5 takes over.
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void Json_round_trip_keeps_keys_and_sorts_them()
    {
        var curve = AnimationCurve.EaseInOut(0f, 2f, 4f, 6f);
        string json = JsonSerializer.Serialize(curve);
        Assert.Contains("\"keys\"", json);
        Assert.Contains("\"inTangent\"", json);
        AnimationCurve back = JsonSerializer.Deserialize<AnimationCurve>(json)!;
        Assert.Equal(curve.Keys, back.Keys);

        const string unsorted = """{"keys":[{"time":2,"value":4},{"time":0,"value":0}]}""";
        AnimationCurve fixedUp = JsonSerializer.Deserialize<AnimationCurve>(unsorted)!;
        Assert.Equal(0f, fixedUp.Keys[0].time);
        // Equal slopes at both ends cancel out halfway, which leaves the average of 0 and 4.
        Assert.Equal(2f, fixedUp.Evaluate(1f), 5);
    }
}
