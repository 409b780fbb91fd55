/*
 * Checks how AnimationCurve turns keys into values, with expected numbers computed independently
 * of the curve code. The tests build curves by constructor, helper or JSON and then sample
 * Evaluate. They cover points between keys, on keys and outside the key range, so a change to the
 * interpolation or the key order shows up here.
 */
using System.Text.Json;
using CurveKick.Engine.Animation;

namespace CurveKick.Engine.Tests.Tweening;

public class AnimationCurveTests
{
    // Values worked out by hand from the Hermite basis with these keys and tangents.
    private static AnimationCurve Shaped() => new(
        new Keyframe(0f, 0f, 0f, 2f),
        new Keyframe(2f, 1f, -1f, 0f),
        new Keyframe(3f, 5f, 0f, 0f));

    /// <summary>
    /// At 0.5 the segment from 0 to 2 gives s = 0.25: the out tangent adds 0.140625 · 2 · 2 =
    /// 0.5625, the value of the second key 0.15625 and its in tangent 0.09375, together 0.8125.
    /// Tangents are scaled by the segment's length, here 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.8125f)]
    [InlineData(1.5f, 1.3125f)]
    [InlineData(2.5f, 3.0f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(3f, 5f)]
    [InlineData(-4f, 0f)]
    [InlineData(10f, 5f)]
    public void Evaluates_hermite_segments_with_key_tangents_and_clamps_outside(float time, float expected) =>
        Assert.Equal(expected, Shaped().Evaluate(time), 5);

    [Fact]
    public void Helpers_make_lines_flat_ended_eases_and_constants()
    {
        // The slope is (6 − 2) / (3 − 1) = 2, so time 1.5 gives 2 + 0.5 · 2 = 3.
        var line = AnimationCurve.Linear(1f, 2f, 3f, 6f);
        Assert.Equal(4f, line.Evaluate(2f), 5);
        Assert.Equal(3f, line.Evaluate(1.5f), 5);

        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 5); // 3s² − 2s³, flat at both ends

        var constant = AnimationCurve.Constant(0f, 1f, 7f);
        Assert.Equal(7f, constant.Evaluate(0.4f));
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_odd_curves_stay_defined()
    {
        var c = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));
        Assert.Equal(0f, c.Keys[0].Time);
        Assert.Equal(5f, c.Evaluate(0.5f), 5);

        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(2f, 4f)).Evaluate(0f));

        // An infinite out tangent holds the key's value until the next key is reached, where the
        // curve jumps.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
        Assert.Equal(1f, step.Evaluate(0.9f));
        Assert.Equal(3f, step.Evaluate(1f));

        // AddKey returns the index at which the key was sorted in, here 1, between the keys at 0
        // and 1.
        Assert.Equal(1, c.AddKey(0.5f, 2f));
        Assert.Equal(2f, c.Evaluate(0.5f));
    }

    [Fact]
    public void Loads_from_json_keys_and_round_trips()
    {
        // The keys are unsorted and the last leaves out its tangents, yet the curve must equal the
        // one from Shaped at 0.5.
        const string json = """{"keys":[{"time":2,"value":1,"inTangent":-1,"outTangent":0},{"time":0,"value":0,"inTangent":0,"outTangent":2},{"time":3,"value":5}]}""";
        var c = JsonSerializer.Deserialize<AnimationCurve>(json)!;
        Assert.Equal(3, c.Length);
        Assert.Equal(0.8125f, c.Evaluate(0.5f), 5);

        var again = JsonSerializer.Deserialize<AnimationCurve>(JsonSerializer.Serialize(c))!;
        Assert.Equal(c.Keys, again.Keys);

        var loose = JsonSerializer.Deserialize<AnimationCurve>("""{"Keys":[{"Time":0,"Value":1}]}""",
            new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
        Assert.Equal(1f, loose.Evaluate(5f));
    }
}
