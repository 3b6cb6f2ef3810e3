/*
 * Checks curve evaluation at, between and beyond the keys, and reading a curve from JSON. The
 * expected numbers come from cubic Hermite interpolation worked by hand: they are compared to five
 * decimals between keys, and exactly where the curve must hold a key's value. Each test builds its
 * own curves, so none depends on another.
 */
using System.Text.Json;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform;

public sealed class AnimationCurveTests
{
    [Fact]
    public void Hermite_segments_meet_the_keys_and_follow_their_slopes()
    {
        // The slope is (5 - 1) / 2 = 2, so time 1 gives 1 + 2 * 1 = 3.
        var line = AnimationCurve.Linear(0f, 1f, 2f, 5f);
        Assert.Equal(3f, line.Evaluate(1f), 5);
        Assert.Equal(2f, line.Evaluate(0.5f), 5);

        // Flat tangents: a smooth step through the midpoint.
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        // 3 * 0.25² - 2 * 0.25³ = 0.1875 - 0.03125, below the 0.25 of a straight line.
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 5);

        // Three keys, out of order on input: each segment uses its own end keys.
        var peak = new AnimationCurve(new Keyframe(1f, 0f), new Keyframe(0f, 0f), new Keyframe(0.3f, 1f));
        Assert.Equal(1f, peak.Evaluate(0.3f), 5);
        Assert.Equal(0.5f, peak.Evaluate(0.65f), 5);
    }

    [Fact]
    public void Ends_hold_their_values_and_odd_input_is_safe()
    {
        var curve = AnimationCurve.Linear(0f, 1.35f, 1f, 0.3f);
        Assert.Equal(1.35f, curve.Evaluate(-4f));
        Assert.Equal(0.3f, curve.Evaluate(1.008f));
        Assert.Equal(1.35f, curve.Evaluate(float.NaN));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(7f, AnimationCurve.Constant(7f).Evaluate(100f));

        // An infinite out tangent turns the segment into a step: 2 holds until the next key's time
        // is reached.
        var step = new AnimationCurve(new Keyframe(0f, 2f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(2f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));

        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(float.NaN, 0f)));
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(0f, float.PositiveInfinity)));
    }

    [Fact]
    public void Curves_read_from_json_with_optional_tangents()
    {
        const string json = """{ "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": -1, "inTangent": 0, "outTangent": 0 } ] }""";
        var curve = JsonSerializer.Deserialize<AnimationCurve>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
        Assert.Equal(2, curve.Keys.Count);
        // The first key names no tangents; a midpoint of -0.5 needs its missing out tangent to
        // count as 0.
        Assert.Equal(-0.5f, curve.Evaluate(0.5f), 5);
    }
}
