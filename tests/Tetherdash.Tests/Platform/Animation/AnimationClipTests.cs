/*
 * Checks key curves and animation clips as plain values, without a running game. Curves are
 * evaluated at chosen times, on their keys, between them, outside them and across a loop's seam.
 * Clips are asked for the events in a span of time, and impossible lengths and event times must be
 * refused by the constructor.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Animation;

public class AnimationClipTests
{
    /// <summary>
    /// X rises and falls back while Y keeps rising, so swapped axes or a wrong end value would
    /// show.
    /// </summary>
    static readonly (float, Vector3)[] Keys = [(0f, Vector3.Zero), (0.5f, new Vector3(10, 20, 30)), (1f, new Vector3(0, 40, 0))];

    [Theory]
    [InlineData(KeyInterpolation.Linear)]
    [InlineData(KeyInterpolation.Smooth)]
    [InlineData(KeyInterpolation.Step)]
    public void Curves_pass_through_their_keys_and_hold_outside_them(KeyInterpolation mode)
    {
        var curve = new KeyCurve(Keys, mode);
        foreach (var (t, v) in Keys) Assert.Equal(v, curve.Evaluate(t));
        Assert.Equal(Vector3.Zero, curve.Evaluate(-3f));
        Assert.Equal(new Vector3(0, 40, 0), curve.Evaluate(9f));
    }

    [Fact]
    public void Between_keys_linear_is_halfway_step_holds_and_smooth_eases()
    {
        // A quarter second is halfway to the key at 0.5, giving half of (10, 20, 30).
        Assert.Equal(new Vector3(5, 10, 15), new KeyCurve(Keys, KeyInterpolation.Linear).Evaluate(0.25f));
        Assert.Equal(Vector3.Zero, new KeyCurve(Keys, KeyInterpolation.Step).Evaluate(0.49f));
        // Flat at the clip's start: a smooth curve moves less than the straight line near the first key.
        var smooth = new KeyCurve(Keys, KeyInterpolation.Smooth);
        // The straight line would be at 1 here, a tenth of the way to 10; the eased curve must
        // have covered at most half of that.
        Assert.InRange(smooth.Evaluate(0.05f).X, 0f, 0.5f);
    }

    [Fact]
    public void A_looping_curve_closes_its_cycle_without_a_jump()
    {
        // The key at the loop length repeats time 0 and is dropped; the last key runs into the first.
        var curve = new KeyCurve([(0f, Vector3.Zero), (0.3f, new Vector3(60, 0, 0)), (0.6f, new Vector3(-20, 0, 0)), (1f, Vector3.Zero)], KeyInterpolation.Smooth);
        var end = curve.Evaluate(0.9999f, loopLength: 1f);
        var start = curve.Evaluate(0f, loopLength: 1f);
        Assert.True(Vector3.Distance(end, start) < 0.05f);
        // With a loop length of 1, time 2.3 wraps to 0.3.
        Assert.True(Vector3.Distance(curve.Evaluate(0.3f, 1f), curve.Evaluate(2.3f, 1f)) < 1e-3f);
        // The slope carries over the seam.
        float before = (curve.Evaluate(0.99f, 1f).X - curve.Evaluate(0.98f, 1f).X) / 0.01f;
        // Slopes are in units per second. The straight lines between these keys reach 200 and
        // about -267, so a difference within 20 means no visible kink.
        float after = (curve.Evaluate(0.01f, 1f).X - curve.Evaluate(0f, 1f).X) / 0.01f;
        Assert.InRange(after - before, -20f, 20f);
    }

    [Fact]
    public void Event_collection_counts_every_pass_of_a_loop_once()
    {
        var clip = new AnimationClip("loop", 1f, true, [], [new(0f, "start"), new(0.5f, "mid"), new(1f, "end")]);
        var sink = new List<(double Time, string Name)>();
        // Adjacent intervals: no moment is counted twice or lost at the seams.
        for (double t = 0; t < 3.0 - 1e-9; t += 0.25) clip.CollectEvents(t, t + 0.25, sink);
        // At each whole second the end of one pass comes before the start of the next. A span
        // includes its beginning but not its end, so starts fall at 0, 1 and 2.
        Assert.Equal(["start", "mid", "end", "start", "mid", "end", "start", "mid"], sink.Select(e => e.Name));
        Assert.Equal(3, sink.Count(e => e.Name == "start"));
        Assert.Equal(2, sink.Count(e => e.Name == "end")); // the third end is at 3.0, outside [0, 3)
        sink.Clear();
        // The span from 0.6 to 3.6 holds ends and starts at 1, 2 and 3 and mids at 1.5, 2.5 and
        // 3.5.
        clip.CollectEvents(0.6, 3.6, sink); // one call over three passes
        Assert.Equal(["end", "start", "mid", "end", "start", "mid", "end", "start", "mid"], sink.Select(e => e.Name));
    }

    [Theory]
    [InlineData("loop", -1f, false, "impossible length")]
    [InlineData("loop", 0f, true, "needs a length above zero")]
    public void Impossible_clips_are_refused_with_their_name(string name, float length, bool loop, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => new AnimationClip(name, length, loop, []));
        Assert.Contains(message, e.Message);
        Assert.Contains(name, e.Message);
        // An event may lie exactly at the clip's end, as the loop above has one at 1, but not
        // beyond it.
        Assert.Throws<ArgumentException>(() => new AnimationClip("c", 1f, false, [], [new(1.5f, "late")]));
    }
}
