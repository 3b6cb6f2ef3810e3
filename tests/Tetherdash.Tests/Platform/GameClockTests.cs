/*
 * Runs a HeadlessHost for a set number of frames of known length and compares the engine's clock
 * with step counts worked out by hand. TimeScale, and in one test FixedDeltaTime, is set before
 * the first frame, so that the whole run counts at that rate. Between them the tests cover the
 * steady rate, a clamped long frame, the cap on steps in one frame and the delta a component
 * reads.
 */
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform;

public class GameClockTests
{
    [Theory]
    // 600 frames at 60 fps, scale 1.35, step 0.02: 13.5 s of game time = 675 steps.
    [InlineData(1.0 / 60, 600, 1.35f, 675)]
    [InlineData(1.0 / 144, 1440, 1.35f, 675)]
    [InlineData(1.0 / 30, 300, 1.35f, 675)]
    [InlineData(1.0 / 60, 600, 1f, 500)]
    public void Fixed_steps_follow_game_time(double frame, int frames, float scale, int expectedSteps)
    {
        var host = new HeadlessHost(frameSeconds: frame);
        host.Engine.Time.TimeScale = scale;
        host.RunFrames(frames);
        Assert.Equal(expectedSteps, host.Engine.Time.FixedStepCount);
    }

    [Fact]
    public void A_long_frame_is_clamped_and_its_debt_dropped()
    {
        var host = new HeadlessHost();
        host.Engine.Time.TimeScale = 1.35f;
        host.RunFrame(0.5); // 0.675 s of game time, clamped to a third of a second
        // A third of a second holds 16.67 steps of 0.02 s, so 16 run.
        Assert.Equal(16, host.Engine.Time.FixedStepCount);
        Assert.InRange(host.Engine.Time.TimeAsDouble, 0.333, 0.334);
        host.RunFrames(60);
        // 60 frames add 1.35 s, or 67.5 steps. If the 0.342 s cut off by the clamp were still
        // owed, about 17 more would run here, far outside the tolerance.
        Assert.Equal(16 + 67, host.Engine.Time.FixedStepCount, tolerance: 1);
    }

    [Fact]
    public void Drawing_keeps_interpolating_after_a_frame_whose_steps_were_capped()
    {
        var host = new HeadlessHost();
        var time = host.Engine.Time;
        time.TimeScale = 1.35f;
        time.FixedDeltaTime = 0.01f; // 0.3 s of play is 33 steps: more than a frame may run
        host.RunFrame(0.3);
        Assert.Equal(20, time.FixedStepCount);
        host.RunFrame(); // 0.0225 s: two steps and a quarter of the next
        // The long frame came to 33.33 steps; carrying that last third over would give about 0.58
        // here instead of 0.25.
        Assert.Equal(0.25f, time.InterpolationFactor, 0.01f);
        host.RunFrame();
        Assert.Equal(0.5f, time.InterpolationFactor, 0.01f);
    }

    [Fact]
    public void Delta_time_inside_a_fixed_step_is_the_step()
    {
        var host = new HeadlessHost();
        var probe = new GameObject("probe");
        var seen = probe.AddComponent<DeltaProbe>();
        host.Engine.Scene.Add(probe);
        // Three frames are 0.05 s, room for two fixed steps, so both lists get entries to check.
        host.RunFrames(3);
        Assert.All(seen.FixedDeltas, d => Assert.Equal(0.02f, d));
        Assert.All(seen.FrameDeltas, d => Assert.Equal(1f / 60f, d, 1e-6f));
    }

    sealed class DeltaProbe : Component, IUpdatable, IFixedUpdatable
    {
        public readonly List<float> FixedDeltas = [];
        public readonly List<float> FrameDeltas = [];
        public void FixedUpdate() => FixedDeltas.Add(Time.DeltaTime);
        public void Update() => FrameDeltas.Add(Time.DeltaTime);
    }
}
