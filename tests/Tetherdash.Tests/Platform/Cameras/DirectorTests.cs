/*
 * Checks how the director picks a virtual camera and carries the picture from one to the next.
 * Tests change priorities or switch cameras on and off, then run a frame, since the choice is made
 * only when the director runs. The fixture cuts by default, so tests about blending set their own
 * default blend first. Blend progress is compared with positions on a 10 unit line, where the
 * distance covered shows the progress directly.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Cameras;

public sealed class DirectorTests
{
    [Fact]
    public void The_active_camera_of_highest_priority_is_shown_and_ties_go_to_the_latest()
    {
        var f = new CameraFixture();
        var low = f.Still("low", new Vector3(1, 0, 0), priority: 5);
        var high = f.Still("high", new Vector3(2, 0, 0), priority: 11, fov: 80f);
        f.Host.RunFrame();
        Assert.Same(high, f.Brain.ActiveCamera);
        Assert.Equal(new Vector3(2, 0, 0), f.Shown);
        Assert.Equal(80f, f.Camera.FieldOfView);

        // Equal priorities: the camera given its priority last wins, then the one enabled last.
        low.Priority = 11;
        f.Host.RunFrame();
        Assert.Same(low, f.Brain.ActiveCamera);
        // Switching the object off and on again makes this camera the latest one enabled, which
        // wins the tie although no frame ran in between.
        high.GameObject.SetActive(false);
        high.GameObject.SetActive(true);
        f.Host.RunFrame();
        Assert.Same(high, f.Brain.ActiveCamera);

        // An inactive object or a disabled camera is never shown.
        high.GameObject.SetActive(false);
        f.Host.RunFrame();
        Assert.Same(low, f.Brain.ActiveCamera);
        low.Enabled = false;
        f.Host.RunFrame();
        Assert.Null(f.Brain.ActiveCamera);
        Assert.Equal(new Vector3(1, 0, 0), f.Shown); // nothing to show: the picture stays
    }

    [Fact]
    public void An_ease_in_out_blend_moves_the_picture_over_its_time_and_a_cut_jumps()
    {
        var f = new CameraFixture();
        f.Brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 2f);
        var a = f.Still("a", new Vector3(0, 0, 0), priority: 10, fov: 60f);
        var b = f.Still("b", new Vector3(10, 0, 0), priority: 5, fov: 80f);
        // This frame makes a the shown camera. Without it there would be nothing to blend from,
        // and b would be cut to.
        f.Host.RunFrame();

        b.Priority = 20;
        f.Host.RunFrame();
        Assert.True(f.Brain.IsBlending);
        Assert.Same(b, f.Brain.ActiveCamera);
        Assert.Equal(0f, f.Shown.X, 3); // the first frame of a blend still shows where it came from

        f.RunReal(0.5);
        // 0.5 s of 2 s is 0.25 of the time; Smooth gives 0.15625, so the picture is at about 1.56
        // and not at the linear 2.5.
        Assert.Equal(10f * Smooth(0.25f), f.Shown.X, 2);
        f.RunReal(0.5);
        Assert.Equal(5f, f.Shown.X, 2);
        Assert.Equal(70f, f.Camera.FieldOfView, 1);
        f.RunReal(1.0);
        Assert.False(f.Brain.IsBlending);
        Assert.Equal(10f, f.Shown.X, 4);

        f.Brain.DefaultBlend = CameraBlendDefinition.Cut;
        a.Priority = 30;
        f.Host.RunFrame();
        // The change back to a uses the default blend as it is now, a cut, so it is complete
        // within a single frame.
        Assert.False(f.Brain.IsBlending);
        Assert.Equal(0f, f.Shown.X, 4);
    }

    [Theory]
    // Time scale 0.2: a blend of 1 s in game time takes 5 s of real time, in real time 1 s.
    [InlineData(false, 0.2f)]
    [InlineData(true, 1f)]
    public void Blends_in_slow_motion_follow_the_time_scale_unless_told_to_ignore_it(bool ignoreTimeScale, float progressAfterOneRealSecond)
    {
        var f = new CameraFixture();
        f.Brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.Linear, 1f);
        f.Brain.IgnoreTimeScale = ignoreTimeScale;
        f.Still("a", Vector3.Zero, priority: 10);
        var b = f.Still("b", new Vector3(10, 0, 0), priority: 5);
        f.Host.RunFrame();
        // Slowed only after the first camera is shown, so the whole blend runs in slow motion.
        f.Engine.Time.TimeScale = 0.2f;

        b.Priority = 20;
        f.Host.RunFrame();
        f.RunReal(1.0);
        // With the time scale followed, 1 real second is 0.2 s of the 1 s blend, so x = 2; with it
        // ignored, the blend is over and x = 10.
        Assert.Equal(10f * progressAfterOneRealSecond, f.Shown.X, 2);
    }

    [Fact]
    public void Turning_back_mid_blend_returns_in_the_time_already_blended()
    {
        var f = new CameraFixture();
        f.Brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.Linear, 2f);
        var a = f.Still("a", Vector3.Zero, priority: 10);
        var b = f.Still("b", new Vector3(10, 0, 0), priority: 5);
        f.Host.RunFrame();
        b.Priority = 20;
        f.Host.RunFrame();
        f.RunReal(0.5); // a quarter of the way
        float reached = f.Shown.X;
        Assert.Equal(2.5f, reached, 1);

        b.Priority = 5;
        f.Host.RunFrame();
        var back = f.Brain.ActiveBlend!;
        Assert.Same(a, back.To);
        // The way back takes about the 0.5 s already blended and not the full 2 s, so the picture
        // returns at the speed it came. The range leaves room for a frame or two.
        Assert.InRange(back.Duration, 0.5f, 0.54f);
        f.RunReal(0.55);
        Assert.False(f.Brain.IsBlending);
        Assert.Equal(0f, f.Shown.X, 3);
    }

    [Fact]
    public void A_disabled_director_leaves_the_picture_and_cuts_when_enabled_again()
    {
        var f = new CameraFixture();
        f.Brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 2f);
        var a = f.Still("a", Vector3.Zero, priority: 10);
        f.Host.RunFrame();
        f.Brain.Enabled = false;
        // Neither this move nor the new camera of higher priority may show while the director is
        // off.
        a.Transform.Position = new Vector3(0, 5, 0);
        var b = f.Still("b", new Vector3(10, 0, 0), priority: 20);
        f.RunReal(0.5);
        Assert.Equal(Vector3.Zero, f.Shown);

        f.Brain.Enabled = true;
        f.Host.RunFrame();
        Assert.Same(b, f.Brain.ActiveCamera);
        // The default blend is 2 s long, yet the first frame after enabling must cut, because the
        // old picture no longer matches any camera.
        Assert.False(f.Brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), f.Shown);
    }

    [Fact]
    public void The_director_films_after_the_late_updates_have_moved_things()
    {
        var f = new CameraFixture();
        var target = f.Target(Vector3.Zero);
        var mover = target.GameObject.AddComponent<LateMover>();
        f.Follower(target, new Vector3(0, 2, -5), Vector3.Zero);
        f.Host.RunFrames(3);
        // The target moves one unit in each late update. A director that ran before them would
        // trail by one unit, and this exact comparison would fail.
        Assert.Equal(target.Position + new Vector3(0, 2, -5), f.Shown);
        Assert.Equal(3, mover.Moves);
    }

    /// <summary>
    /// The expected ease-in-out curve, written out here so that the test does not rely on the blend
    /// it checks. It runs from 0 to 1 with flat ends and gives 0.5 at the middle.
    /// </summary>
    static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>
    /// Moves its object in the late update and counts the calls, so the test can also tell that it
    /// ran once a frame.
    /// </summary>
    sealed class LateMover : Component, ILateUpdatable
    {
        public int Moves;
        public void LateUpdate() { Transform.Position += new Vector3(0, 0, 1); Moves++; }
    }
}
