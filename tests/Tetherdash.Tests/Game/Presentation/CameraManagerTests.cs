/*
 * Tests the race camera's lens, kicks, follow offset and shake without running a race. Fixture
 * builds a headless scene with one camera manager, and InGame reads the window's shape to set the
 * base view. Kicks then raise target_a, frames move current_a after it while the target decays,
 * and the lens is derived from current_a. Some tests check the static lens functions alone; others
 * step frames and compare the result with those functions.
 */
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Presentation;

/// <summary>The follow camera's set-up and kicks, on a camera manager of its own (one physics step per frame).</summary>
[Collection("Game")]
public sealed class CameraManagerTests
{
    /// <summary>
    /// One host, camera manager and virtual camera per instance, so two fixtures can be stepped
    /// side by side without sharing a scene. Static settings are still common to both.
    /// </summary>
    sealed class Fixture
    {
        public readonly HeadlessHost Host = new(new EngineOptions { Seed = 2 }, frameSeconds: 0.02);
        public readonly CameraManager Cam;
        public readonly VirtualCamera VCam;
        public readonly CameraFollow Follow;

        public Fixture(int width = 720, int height = 1280)
        {
            Host.Engine.Time.TimeScale = 1f;
            // Matches the host's frame length of 0.02 s, so one RunFrame is one physics step and
            // the tests can count frames as steps.
            Host.Engine.Time.FixedDeltaTime = 0.02f;
            // Set before a test calls InGame, which takes the view's shape from the viewport.
            Host.Engine.Rendering.SetViewport(width, height);
            Cam = Host.Engine.Scene.Create("CameraManager").AddComponent<CameraManager>();
            VCam = Host.Engine.Scene.Create("CM_MainVCam").AddComponent<VirtualCamera>();
            Follow = VCam.GameObject.AddComponent<CameraFollow>();
            Cam.v_cam = VCam;
        }

        public float Fov => VCam.FieldOfView;
    }

    /// <summary>
    /// Between the shapes 0.46 and 0.75 the values are interpolated, and outside them they are
    /// held. At 0.605 the way is (0.605 - 0.46) / 0.29 = 0.5, so the field of view is 92 - 8.5 =
    /// 83.5, rounded to 84, the kick scale 53 and the offset -5.
    /// </summary>
    [Theory]
    // width, height, base field of view, degrees per unit of kick, follow offset's z
    [InlineData(400, 1000, 92, 50f, -4f)]     // 0.40: narrower than a tall phone
    [InlineData(460, 1000, 92, 50f, -4f)]     // 0.46
    [InlineData(605, 1000, 84, 53f, -5f)]     // halfway: 83.5 rounds up
    [InlineData(750, 1000, 75, 56f, -6f)]     // 0.75
    [InlineData(1920, 1080, 75, 56f, -6f)]    // a landscape window
    public void The_window_s_shape_sets_the_field_of_view_the_kick_scale_and_the_follow_offset(int w, int h, int fov, float shift, float offsetZ)
    {
        var f = new Fixture(w, h);
        f.Cam.InGame();
        Assert.Equal(fov, f.Cam.std_fov);
        Assert.Equal(shift, f.Cam.RACE_FOV_SHIFT, 3);
        Assert.Equal(offsetZ, f.Cam.follow_offset.Z, 3);
        Assert.Equal(f.Cam.follow_offset, f.Follow.FollowOffset);
        Assert.Equal(CameraManager.LensFov(fov, (float)w / h), f.Fov, 3);
        Assert.Equal((float)w / h, f.Cam.cam_aspect, 4);
        Assert.Equal(f.Cam.IN_GAME_POS, f.VCam.Transform.Position);
    }

    /// <summary>
    /// Width of view is tan(fov / 2) times the aspect. For 75 degrees at 16:9, keeping the 4:3
    /// width means tan(37.5°) × 1.333 / 1.778 ≈ 0.575, a lens of about 59.8 degrees. Up to and
    /// including 4:3 the angle must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(92f, 0.46f)]
    [InlineData(75f, 1f)]
    [InlineData(75f, 4f / 3f)]
    [InlineData(75f, 16f / 9f)]
    [InlineData(130f, 21f / 9f)]
    public void Windows_wider_than_4_by_3_keep_the_width_of_view_of_a_4_by_3_one(float fov, float aspect)
    {
        float lens = CameraManager.LensFov(fov, aspect);
        float HalfWidth(float vertical, float a) => MathF.Tan(vertical * 0.5f * MathX.Deg2Rad) * a;
        if (aspect <= 4f / 3f) Assert.Equal(fov, lens);
        else
        {
            Assert.True(lens < fov);
            Assert.Equal(HalfWidth(fov, 4f / 3f), HalfWidth(lens, aspect), 4);
        }
    }

    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(21f / 9f)]
    [InlineData(4f / 3f)]
    public void A_landscape_kick_eases_towards_the_width_cap_keeping_the_order_of_kicks(float aspect)
    {
        const float rest = 75f, shift = 56f;
        // Turns a vertical lens angle into the horizontal one in degrees, the measure in which the
        // cap is given.
        float Across(float lens) => 2f * MathF.Atan(MathF.Tan(lens * 0.5f * MathX.Deg2Rad) * aspect) * MathX.Rad2Deg;
        Assert.Equal(CameraManager.LensFov(rest, aspect), CameraManager.KickedLensFov(rest, rest, aspect), 4);
        // A small kick keeps most of its size; each stronger kick is wider, and none reaches the cap.
        float last = CameraManager.LensFov(rest, aspect);
        float small = CameraManager.KickedLensFov(rest + 0.05f * shift, rest, aspect) - last;
        // Compares the eased kick with the same kick left uneased: 0.05 × 56 = 2.8 degrees must
        // keep at least 85 % of its effect.
        Assert.InRange(small / (CameraManager.LensFov(rest + 0.05f * shift, aspect) - last), 0.85f, 1f);
        foreach (float kick in new[] { 0.25f, 0.5f, 1f, 1.32f, 1.5f })
        {
            float lens = CameraManager.KickedLensFov(rest + kick * shift, rest, aspect);
            Assert.True(lens > last, $"kick {kick}: {lens} after {last}");
            Assert.True(Across(lens) < CameraManager.LANDSCAPE_KICK_WIDTH_CAP);
            last = lens;
        }
    }

    /// <summary>
    /// At 0.46 no easing applies, so the lens is the plain sum 92 + 66 = 158 degrees.
    /// </summary>
    [Fact]
    public void A_tall_window_keeps_the_full_kick()
    {
        Assert.Equal(92f + 1.32f * 50f, CameraManager.KickedLensFov(92f + 1.32f * 50f, 92f, 0.46f));
    }

    /// <summary>
    /// The first InGame runs in a landscape window and the second in a tall one. The base field of
    /// view moves to 92, while follow_offset and cam_aspect keep the values of the first set-up.
    /// </summary>
    [Fact]
    public void The_follow_offset_is_fixed_at_the_first_race_while_the_field_of_view_follows_the_shape()
    {
        var f = new Fixture(1280, 720);
        f.Cam.InGame();
        var offset = f.Cam.follow_offset;
        f.Cam.OnEndGame();
        f.Host.Engine.Rendering.SetViewport(720, 1560);
        f.Cam.InGame();
        Assert.Equal(92, f.Cam.std_fov);
        Assert.Equal(offset, f.Cam.follow_offset);
        Assert.Equal(offset, f.Follow.FollowOffset);
        Assert.Equal(1280f / 720f, f.Cam.cam_aspect, 4);
    }

    [Fact]
    public void A_kick_widens_the_view_slowly_then_gives_way_back_to_the_base_view()
    {
        var f = new Fixture();
        f.Cam.InGame();
        int std = f.Cam.std_fov;
        f.Cam.UpdateFOV(1f, 0f);
        f.Host.RunFrame();
        Assert.InRange(f.Fov - std, 0.5f, 2f); // 2 % of the way in the first step

        float peak = 0f;
        int steps = 1;
        // The limit of 1000 steps turns a kick that never ends into a failed assertion instead of
        // a hanging test.
        while (f.Cam.isAccel && steps < 1000) { f.Host.RunFrame(); steps++; peak = MathF.Max(peak, f.Fov - std); }
        Assert.False(f.Cam.isAccel);
        Assert.Equal(std, f.Fov);
        Assert.Equal(0f, f.Cam.current_a);
        // At 0.02 s a step, a target of 1 falling by 1 a second needs 50 steps to reach zero,
        // hence the lower bound of 51.
        Assert.Equal(0f, f.Cam.target_a);
        // The target falls by 1 a second, so the kick lasts a little over a second and peaks well below its full width.
        Assert.InRange(steps, 51, 150);
        Assert.InRange(peak, 5f, 0.5f * f.Cam.RACE_FOV_SHIFT);

        // A faster decay ends it sooner.
        f.Cam.UpdateTAccel(5f);
        Assert.Equal(1.06f, f.Cam.t_accel);
        f.Cam.UpdateFOV(1f, 0f);
        int faster = 0;
        while (f.Cam.isAccel && faster < 1000) { f.Host.RunFrame(); faster++; }
        Assert.True(faster < steps);
        // The decay rate does not take the argument as given: 5 yields 1.06 above, and 0.2 yields
        // 1 here.
        f.Cam.UpdateTAccel(0.2f);
        Assert.Equal(1f, f.Cam.t_accel);
    }

    /// <summary>
    /// No frame runs between the calls, so the target does not decay and the sums stay exact. From
    /// 1, adding 0.6 stops at the limit of 1.3; adding 0.6 again with an extra of 0.2 gives 1.5.
    /// </summary>
    [Fact]
    public void Held_kicks_never_lower_a_running_one_and_added_kicks_pass_the_limit_only_by_their_extra()
    {
        var f = new Fixture();
        f.Cam.InGame();
        f.Cam.UpdateFOV(1f, 0f);
        f.Cam.SetTargetFOV(0.5f);
        Assert.Equal(1f, f.Cam.target_a);
        f.Cam.UpdateFOV(0.6f, 0f);
        Assert.Equal(1.3f, f.Cam.target_a, 5);
        f.Cam.UpdateFOV(0.6f, 0.2f);
        Assert.Equal(1.5f, f.Cam.target_a, 5);
        f.Cam.SetTargetFOV(1.6f);
        Assert.Equal(1.5f, f.Cam.target_a, 5); // clamped to 1.32 would lower it: left alone
        Assert.True(f.Cam.isAccel);

        // Needs a fresh camera, since the first already stands at 1.5. From rest, a held kick of
        // 1.45 is cut to 1.32, and a negative one changes nothing.
        var g = new Fixture();
        g.Cam.InGame();
        g.Cam.SetTargetFOV(1.45f);
        Assert.Equal(1.32f, g.Cam.target_a, 5);
        g.Cam.SetTargetFOV(-1f);
        Assert.Equal(1.32f, g.Cam.target_a, 5);
    }

    /// <summary>
    /// The kick is started after the fixed view is switched on, and the lens must read exactly 70
    /// from the first frame onwards.
    /// </summary>
    [Fact]
    public void A_fixed_field_of_view_ignores_the_kicks()
    {
        var f = new Fixture();
        f.Cam.InGame();
        f.Cam.CTA_is_FixedFOV = true;
        f.Cam.CTA_FOV_Fixed = 70;
        f.Cam.UpdateFOV(1.3f, 0.2f);
        for (int i = 0; i < 30; i++)
        {
            f.Host.RunFrame();
            Assert.Equal(70f, f.Fov);
        }
    }

    /// <summary>
    /// The end of a race clears isActive but leaves the brain enabled. The next InGame switches the
    /// brain off, and it must be on again after one frame.
    /// </summary>
    [Fact]
    public void The_director_runs_on_through_the_end_of_a_race_and_the_next_set_up_cuts_to_its_views_after_the_frame()
    {
        var f = new Fixture();
        var brain = f.Host.Engine.Scene.Create("Main Camera").AddComponent<CameraBrain>();
        f.Cam.brain = brain;
        f.Cam.InGame();
        f.Host.RunFrame();
        f.Cam.OnEndGame();
        Assert.True(brain.Enabled);
        Assert.False(f.Cam.isActive);
        f.Cam.InGame();
        Assert.False(brain.Enabled);
        f.Host.RunFrame();
        Assert.True(brain.Enabled);
    }

    [Fact]
    public void Reduced_motion_scales_the_lens_and_the_shake_and_leaves_the_kicks_timing_alone()
    {
        // The same kicks, full and reduced, step by step: one tall window (the full kick) and one wide (the eased one).
        foreach (var (w, h) in new[] { (720, 1280), (1280, 720) })
        {
            // The motion setting is static, so the finally block restores it even when an
            // assertion fails; otherwise it would leak into later tests.
            try
            {
                var full = new Fixture(w, h);
                var reduced = new Fixture(w, h);
                full.Cam.cm_noise = full.VCam.GameObject.AddComponent<CameraNoise>();
                reduced.Cam.cm_noise = reduced.VCam.GameObject.AddComponent<CameraNoise>();
                AccessibilitySettings.reduced_motion = false;
                full.Cam.InGame();
                AccessibilitySettings.reduced_motion = true;
                reduced.Cam.InGame();
                Assert.Equal(CameraManager.SHAKE_GAIN * AccessibilitySettings.REDUCED_MOTION_SCALE, reduced.Cam.cm_noise.AmplitudeGain, 5);

                float rest = full.Fov;
                Assert.Equal(rest, reduced.Fov);
                // 200 steps are 4 seconds, enough for the first kick and the one added at step 30
                // to run out, as the check after the loop requires.
                for (int step = 0; step < 200; step++)
                {
                    foreach (var f in new[] { full, reduced })
                    {
                        if (step == 0) f.Cam.UpdateFOV(1.2f, 0.2f);
                        if (step == 30) f.Cam.SetTargetFOV(1.32f);
                        // Switched just before each camera's own frame, because both cameras read
                        // the same static setting.
                        AccessibilitySettings.reduced_motion = f == reduced;
                        f.Host.RunFrame();
                    }
                    // Compared without tolerance: the reduction must touch only what is shown,
                    // never the kick's state.
                    Assert.Equal((full.Cam.isAccel, full.Cam.current_a, full.Cam.target_a), (reduced.Cam.isAccel, reduced.Cam.current_a, reduced.Cam.target_a));
                    float fullLens = CameraManager.KickedLensFov(full.Cam.RACE_FOV_SHIFT * full.Cam.current_a + full.Cam.std_fov, full.Cam.std_fov, (float)w / h);
                    // The quarter is applied to the kick before the easing, not to the finished
                    // lens angle.
                    float reducedLens = CameraManager.KickedLensFov(full.Cam.RACE_FOV_SHIFT * full.Cam.current_a * 0.25f + full.Cam.std_fov, full.Cam.std_fov, (float)w / h);
                    Assert.Equal(full.Cam.isAccel ? fullLens : rest, full.Fov, 3);
                    Assert.Equal(full.Cam.isAccel ? reducedLens : rest, reduced.Fov, 3);
                    // The bound is half rather than a quarter because easing shrinks a full kick
                    // more than a small one in a wide window. Kicks of a degree or less are left
                    // out.
                    if (full.Fov > rest + 1f) Assert.InRange(reduced.Fov - rest, 0f, 0.5f * (full.Fov - rest));
                }
                Assert.False(full.Cam.isAccel);

                // Switched on in the middle of a race, the shake follows at once.
                AccessibilitySettings.reduced_motion = false;
                // Brings the shake back to full gain without another InGame, which had set this
                // camera up at the reduced gain.
                reduced.Cam.ApplyMotionSetting();
                Assert.Equal(CameraManager.SHAKE_GAIN, reduced.Cam.cm_noise.AmplitudeGain, 5);
            }
            finally { AccessibilitySettings.Reset(); }
        }
    }
}
