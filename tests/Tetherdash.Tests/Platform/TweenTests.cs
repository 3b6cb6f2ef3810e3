/*
 * Checks the easing curves and the tweens that apply them over time. EasingTests calls
 * Easing.Evaluate directly, while TweenTests creates tweens on the engine of a headless host and
 * moves time on by running frames, so the expected values follow from simulated seconds. End
 * values are mostly compared exactly, because a finished tween must land on its target, and values
 * on the way with a small tolerance. The comparers at the bottom supply that tolerance for pairs,
 * colours and vectors.
 */
using System.Collections;
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform;

public class EasingTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_exactly_0_and_ends_at_exactly_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0));
        Assert.Equal(1f, Easing.Evaluate(ease, 1));
        // Progress outside 0..1 (or none at all) is clamped.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        // NaN fails both comparisons of an ordinary clamp and would pass straight through, so it
        // needs handling of its own.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// The points can be worked out by hand: InOutQuad at 0.25 is 2 · 0.25² = 0.125, InOutCubic at
    /// 0.25 is 4 · 0.25³ = 0.0625, OutExpo at 0.1 is 1 - 2^-1 = 0.5, and InOutSine at 0.25 is (1 -
    /// cos 45°) / 2.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]   // dips below the start before leaving
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]   // overshoots the end
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]     // 1 - 2^-5
    [InlineData(Ease.OutExpo, 0.1f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)] // 1 + 2^-5 · sin(150°)
    [InlineData(Ease.OutElastic, 0.075f, 1f)]      // the first zero of the sine
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    public void Eases_pass_through_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);
}

public class TweenTests
{
    readonly HeadlessHost _host = new();

    Engine Engine => _host.Engine;
    GameObject Live(string name = "thing") => Engine.Scene.Create(name);

    /// <summary>
    /// The value must depend on elapsed time alone and not on how it was divided into frames, so
    /// nothing may build up from frame to frame.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.OutElastic)]
    public void A_tween_is_a_function_of_time(Ease ease)
    {
        // NaN marks that the setter has not run yet, which is how the loop notices a call made
        // during the delay.
        float value = float.NaN;
        Tween.Float(Engine, 2, 12, 1f, v => value = v).SetEase(ease).SetDelay(0.25f);
        for (int frame = 1; frame <= 90; frame++)
        {
            // Twelve of the 90 frames last 1/20 s and 78 last 1/60 s, 1.9 s in all, well past the
            // end at 0.25 + 1 s.
            _host.RunFrame(frame % 7 == 0 ? 1 / 20.0 : 1 / 60.0); // uneven frames
            double t = (Engine.Time.TimeAsDouble - 0.25) / 1.0;
            // The small margin allows for rounding when a frame falls on the very end of the
            // delay. Past the end, Evaluate clamps t to 1.
            if (t < -1e-6) Assert.True(float.IsNaN(value), "the setter ran during the delay");
            else Assert.Equal(2 + 10 * Easing.Evaluate(ease, (float)t), value, 1e-4f);
        }
        Assert.Equal(12f, value); // exactly
    }

    /// <summary>
    /// A single 0.5 s frame jumps over the whole 0.1 s tween, which must still update once,
    /// complete once and stop.
    /// </summary>
    [Fact]
    public void Completion_fires_once_on_the_exact_end_value_across_a_long_frame()
    {
        var target = new Vector3(1.1f, -2.3f, 7.7f);
        var go = Live();
        go.Transform.Position = new Vector3(0.3f, 0.3f, 0.3f);
        int completed = 0, updates = 0;
        var tween = go.Transform.TweenPosition(target, 0.1f).SetEase(Ease.InBack)
            .OnUpdate(() => updates++).OnComplete(() => completed++);

        _host.RunFrame(0.5);
        // Compared without tolerance: start + (target - start) · 1 can be off by a rounding error
        // in floats, so the end value has to be the target itself.
        Assert.Equal(target, go.Transform.Position);
        Assert.Equal((1, 1), (completed, updates));
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);

        _host.RunFrames(10);
        Assert.Equal((1, 1), (completed, updates));
        Assert.Equal(0, Engine.Tweens.PlayingCount);
    }

    /// <summary>
    /// The start is read when the delay ends, not when the tween is made. Y is 4 by then, so
    /// halfway to 10 it is 4 + 6 · 0.5 = 7, while X and Z keep the values set during the delay.
    /// </summary>
    [Fact]
    public void A_transform_tween_starts_from_where_the_object_is_when_its_delay_ends()
    {
        var go = Live();
        var tween = go.Transform.TweenLocalPositionY(10, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        _host.RunFor(0.25);
        go.Transform.LocalPosition = new Vector3(3, 4, 5); // moved during the delay
        _host.RunFor(0.75);                               // 0.5 s into the tween
        Assert.Equal(new Vector3(3, 7, 5), go.Transform.LocalPosition);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Transform_tweens_land_exactly_and_axis_tweens_compose()
    {
        var parent = Live("parent");
        // The parent is moved and turned so that the child's world position differs from its local
        // one; a tween that mixed up the two would miss its target.
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Rot.Euler(0, 90, 0);
        var go = Engine.Scene.Create("child", parent.Transform);
        var turn = Rot.Euler(10, 200, -30);
        var localTurn = Rot.Euler(0, 45, 0);

        // Both axis tweens run on one object at the same time with different lengths, so each must
        // write its own axis and leave the others as they are.
        go.Transform.TweenPositionX(-4, 0.5f);
        go.Transform.TweenPositionZ(9, 0.7f).SetEase(Ease.OutElastic);
        go.Transform.TweenScale(2.5f, 0.3f).SetEase(Ease.OutBack);
        var spin = Live("spinner");
        spin.Transform.TweenRotation(turn, 0.4f).SetEase(Ease.InOutSine);
        var local = Live("local");
        local.Transform.LocalScale = new Vector3(1, 2, 3);
        local.Transform.TweenLocalRotation(localTurn, 0.4f);
        local.Transform.TweenScale(new Vector3(3, 2, 1), 0.4f);
        local.Transform.TweenLocalPosition(new Vector3(1, 2, 3), 0.4f).SetEase(Ease.InCubic);

        _host.RunFor(1);

        Assert.Equal(-4, go.Transform.Position.X, 1e-5f);
        Assert.Equal(9, go.Transform.Position.Z, 1e-5f);
        Assert.Equal(0, go.Transform.Position.Y, 1e-5f);
        Assert.Equal(new Vector3(2.5f), go.Transform.LocalScale);
        // The transform keeps rotations normalised; the tween hands over the target itself.
        Assert.Equal(Quaternion.Normalize(turn), spin.Transform.Rotation);
        Assert.Equal(Quaternion.Normalize(localTurn), local.Transform.LocalRotation);
        Assert.Equal(new Vector3(3, 2, 1), local.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), local.Transform.LocalPosition);
    }

    /// <summary>
    /// Rotations follow the arc between two orientations, while Euler angles are tweened as plain
    /// numbers. A 360° turn shows the difference: as orientations its start and end are the same,
    /// so nothing would move.
    /// </summary>
    [Fact]
    public void A_rotation_tween_halfway_is_halfway_along_the_arc()
    {
        var go = Live();
        go.Transform.TweenLocalRotation(Rot.Euler(0, 90, 0), 1f).SetEase(Ease.Linear);
        _host.RunFor(0.5);
        Assert.Equal(45, Rot.Angle(Quaternion.Identity, go.Transform.LocalRotation), 0.01f);

        var spinner = Live("spinner");
        spinner.Transform.TweenLocalEulerAngles(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);
        _host.RunFor(0.75); // three quarters of a full turn: 270 degrees, the long way round
        Assert.Equal(270, spinner.Transform.LocalEulerAngles.Y, 0.01f);
    }

    /// <summary>
    /// A plain Kill leaves the value at 5, where half a second brought it, and skips OnComplete.
    /// With complete: true the value jumps to 10 and OnComplete runs.
    /// </summary>
    [Fact]
    public void Kill_stops_where_it_is_or_jumps_to_the_end()
    {
        float a = 0, b = 0;
        int aDone = 0, bDone = 0;
        var left = Tween.Float(Engine, 0, 10, 1f, v => a = v).SetEase(Ease.Linear).OnComplete(() => aDone++);
        var jumped = Tween.Float(Engine, 0, 10, 1f, v => b = v).SetEase(Ease.Linear).OnComplete(() => bDone++);
        _host.RunFor(0.5);

        left.Kill();
        jumped.Kill(complete: true);
        // The repeated call must do nothing, or bDone would be 2.
        jumped.Kill(complete: true);
        _host.RunFor(1);

        Assert.Equal(5, a, 1e-4f);
        Assert.Equal((0, false, false), (aDone, left.IsPlaying, left.IsComplete));
        Assert.Equal(10f, b);
        Assert.Equal((1, false, true), (bDone, jumped.IsPlaying, jumped.IsComplete));
    }

    /// <summary>
    /// Tweens made through a transform can be found by their game object, and others by whatever
    /// SetTarget was given. KillAll returns how many it stopped, so asking again for the same
    /// object gives 0.
    /// </summary>
    [Fact]
    public void Kill_all_takes_a_targets_tweens_and_leaves_the_rest()
    {
        var go = Live();
        var other = Live("other");
        var marker = new object();
        var a = go.Transform.TweenPositionX(3, 1f);
        var b = go.Transform.TweenScale(2f, 1f);
        var c = other.Transform.TweenPositionX(3, 1f);
        var d = Tween.Float(Engine, 0, 1, 1f, _ => { }).SetTarget(marker);
        _host.RunFrame();

        Assert.Equal(2, Engine.Tweens.KillAll(go, complete: true));
        Assert.Equal(1, Engine.Tweens.KillAll(marker));
        Assert.Equal(0, Engine.Tweens.KillAll(go));
        Assert.True(a.IsComplete && b.IsComplete && !d.IsComplete);
        Assert.Equal(3, go.Transform.Position.X);
        Assert.True(c.IsPlaying);
        Assert.Equal(1, other.Transform.KillTweens());
    }

    /// <summary>
    /// After 60 paused frames, one real second, the unscaled tween has used its 0.5 s delay and
    /// half its length, so the delay ignores the scale too. Thirty more frames finish it, while at
    /// half speed the scaled one reaches 0.5 · 0.5 = 0.25.
    /// </summary>
    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        float scaled = 0, unscaled = 0;
        Tween.Float(Engine, 0, 1, 1f, v => scaled = v).SetEase(Ease.Linear);
        var real = Tween.Float(Engine, 0, 1, 1f, v => unscaled = v).SetEase(Ease.Linear).SetUnscaled().SetDelay(0.5f);
        Engine.Time.TimeScale = 0; // paused
        _host.RunFrames(60);
        Assert.Equal((0f, 0.5f), (scaled, unscaled), new NearPair());

        Engine.Time.TimeScale = 0.5f;
        _host.RunFrames(30);
        Assert.Equal((0.25f, 1f), (scaled, unscaled), new NearPair());
        Assert.True(real.IsComplete);
    }

    [Theory]
    // loops, type, seconds played, expected value (linear 0 → 1 over 1 s), still playing
    [InlineData(3, LoopType.Restart, 1.25, 0.25f, true)]
    [InlineData(3, LoopType.Restart, 2.5, 0.5f, true)]
    [InlineData(3, LoopType.Restart, 3.5, 1f, false)]
    [InlineData(2, LoopType.Yoyo, 0.5, 0.5f, true)]
    [InlineData(2, LoopType.Yoyo, 1.25, 0.75f, true)]
    [InlineData(2, LoopType.Yoyo, 2.5, 0f, false)] // back where it began
    [InlineData(3, LoopType.Yoyo, 3.5, 1f, false)]
    [InlineData(-1, LoopType.Restart, 10.25, 0.25f, true)]
    [InlineData(-1, LoopType.Yoyo, 11.25, 0.75f, true)]
    public void Loops_restart_or_go_back_and_forth(int loops, LoopType type, double seconds, float expected, bool playing)
    {
        // In a yoyo each second pass runs backwards: 1.25 s is a quarter into the second one,
        // giving 1 - 0.25 = 0.75, and two loops end at 0. With -1 loops the tween repeats without
        // end and OnComplete does not run.
        float value = -1;
        int completed = 0;
        var tween = Tween.Float(Engine, 0, 1, 1f, v => value = v).SetEase(Ease.Linear)
            .SetLoops(loops, type).OnComplete(() => completed++);
        _host.RunFor(seconds);
        Assert.Equal(expected, value, 1e-4f);
        Assert.Equal(playing, tween.IsPlaying);
        Assert.Equal(playing ? 0 : 1, completed);
    }

    /// <summary>
    /// Destroying the object ends its tween on neither path: it is no longer playing, does not
    /// count as complete, and OnComplete is not called.
    /// </summary>
    [Fact]
    public void A_tween_on_a_destroyed_object_stops_silently()
    {
        var go = Live();
        int completed = 0;
        var tween = go.Transform.TweenPosition(Vector3.One, 1f).OnComplete(() => completed++);
        _host.RunFor(0.25);
        Engine.Scene.Destroy(go);
        _host.RunFor(1);
        Assert.False(tween.IsPlaying);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completed);

        tween.Kill(complete: true); // nothing to complete on a destroyed object
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Tweening_a_detached_object_or_a_bad_duration_fails_clearly()
    {
        // An object made directly with new belongs to no scene, so there is no engine to run its
        // tween. The exception must name the object.
        var template = new GameObject("template");
        var e = Assert.Throws<InvalidOperationException>(() => template.Transform.TweenScale(2f, 1f));
        Assert.Contains("template", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Float(Engine, 0, 1, float.NaN, _ => { }));
        // An undefined ease is refused when it is set, not later in the middle of a frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Float(Engine, 0, 1, 1, _ => { }).SetEase((Ease)99));
    }

    /// <summary>
    /// Endless loops of no length would never use up any time, so a zero duration must end after
    /// one update despite SetLoops(-1).
    /// </summary>
    [Fact]
    public void A_zero_length_tween_completes_on_its_first_frame()
    {
        float value = 0;
        int completed = 0;
        Tween.Float(Engine, 0, 4, 0, v => value = v).SetLoops(-1).OnComplete(() => completed++);
        _host.RunFrames(3);
        Assert.Equal((4f, 1), (value, completed));
    }

    [Fact]
    public void Colours_and_vectors_tween_channel_by_channel()
    {
        Color colour = default;
        Vector3 vector = default;
        Tween.Color(Engine, Color.White, Color.Clear, 1f, c => colour = c).SetEase(Ease.Linear);
        Tween.Vector3(Engine, Vector3.Zero, new Vector3(2, 4, 8), 1f, v => vector = v).SetEase(Ease.Linear);
        _host.RunFor(0.5);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), colour, new NearColor());
        Assert.Equal(new Vector3(1, 2, 4), vector, new NearVector());
        _host.RunFor(1);
        Assert.Equal(Color.Clear, colour);
        Assert.Equal(new Vector3(2, 4, 8), vector);
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        var owner = Live().AddComponent<Owner>();
        // Stays -1 if the routine never resumes, which falls outside the range checked below.
        double resumedAt = -1;
        owner.StartRoutine(Body());
        _host.RunFor(1);
        // The routine may resume up to two frames after the tween's half second, since starting it
        // and noticing its end can each cost a frame.
        Assert.InRange(resumedAt, 0.5, 0.5 + 2 / 60.0);

        IEnumerator Body()
        {
            yield return owner.Transform.TweenPositionY(3, 0.5f);
            resumedAt = Engine.Time.TimeAsDouble;
        }
    }

    /// <summary>
    /// An empty component, needed because routines are started on one.
    /// </summary>
    sealed class Owner : Component { }

    /// <summary>
    /// Equality within a tolerance cannot agree with a hash of the values, as two near ones could
    /// hash differently. The constant hash keeps the rule that equal items have equal hashes, here
    /// and in the two comparers below.
    /// </summary>
    sealed class NearPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 1e-4f && MathF.Abs(x.Item2 - y.Item2) < 1e-4f;
        public int GetHashCode((float, float) obj) => 0;
    }

    sealed class NearColor : IEqualityComparer<Color>
    {
        /// <summary>
        /// Measures the distance over all four channels together, so a wrong alpha fails as well.
        /// </summary>
        public bool Equals(Color x, Color y) => (x.ToVector4() - y.ToVector4()).Length() < 1e-4f;
        public int GetHashCode(Color obj) => 0;
    }

    sealed class NearVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;
        public int GetHashCode(Vector3 obj) => 0;
    }
}
