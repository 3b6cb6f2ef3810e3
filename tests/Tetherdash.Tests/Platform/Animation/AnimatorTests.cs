/*
 * Checks the Animator on a small rig in a headless host: playing clips, firing their events,
 * following transitions and blending poses. Rig, Clip and Machine build the objects, a test then
 * sets parameters and steps the host by frames or seconds, and Recorder notes which events
 * arrived. Much of it concerns long or uneven frames, where one step can cross several events, a
 * clip's end or a state change and must still give the result that short frames would. Expected
 * values follow from clip length, playing speed and the host's frame length, so changing one of
 * them means working out the others again.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Animation;

public class AnimatorTests
{
    // A rig: root object with the animator and an event recorder, one bone "arm" below it.
    static (HeadlessHost Host, Animator Animator, Recorder Events, Transform Arm) Rig(AnimatorController controller, double frameSeconds = 1.0 / 60)
    {
        var host = new HeadlessHost(frameSeconds: frameSeconds);
        var root = new GameObject("rig");
        // The bone tracks in these tests name their target "arm", so this child has to keep that
        // name to be moved by them.
        var arm = new GameObject("arm", root.Transform);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var recorder = root.AddComponent<Recorder>();
        recorder.Clock = () => host.Engine.Time.TimeAsDouble;
        // The rig enters the scene last, when the bone, the controller and the recorder are all in
        // place.
        host.Engine.Scene.Add(root);
        return (host, animator, recorder, arm.Transform);
    }

    /// <summary>
    /// Stands in for a game component that reacts to animation events. Each instance keeps its own
    /// lists, which lets the template test tell which copy received what.
    /// </summary>
    sealed class Recorder : Component, IAnimationEventReceiver
    {
        public readonly List<string> Names = [];
        public Func<double> Clock = () => 0;
        /// <summary>
        /// Grows in step with Names: the entry at an index is the clock's reading when the event of
        /// that index fired.
        /// </summary>
        public readonly List<double> Times = [];
        /// <summary>
        /// Runs inside the event call, after the event is recorded, so a test can change the
        /// animator's state in the middle of its update.
        /// </summary>
        public Action<string>? OnEvent;

        public void RegisterAnimationEvents(AnimationEventTable events)
        {
            // Only names listed here are recorded, so a clip in a new test must use one of them or
            // add its own.
            foreach (var name in new[] { "A", "B", "C", "Tick", "ShootRope", "StartSwing", "ReadyToSwing" })
                events.Add(name, () => { Names.Add(name); Times.Add(Clock()); OnEvent?.Invoke(name); });
        }
    }

    /// <summary>
    /// The arm turns in a straight line from 0 to 90 degrees at half the length and back. In a 1 s
    /// clip it stands at 45 degrees at 0.25 s, and both ends match, so a loop has no jump.
    /// </summary>
    static AnimationClip Clip(string name, float length, bool loop, params AnimationEvent[] events) =>
        new(name, length, loop,
            [new BoneTrack("arm", rotation: new KeyCurve([(0f, Vector3.Zero), (length / 2, new Vector3(90, 0, 0)), (length, Vector3.Zero)], KeyInterpolation.Linear))],
            events);

    /// <summary>
    /// No default state is named, and the tests rely on the first state in the list being the one
    /// that plays at the start.
    /// </summary>
    static AnimatorController Machine(IEnumerable<AnimatorState> states, IEnumerable<AnimatorTransition>? transitions = null, params AnimatorParameter[] parameters) =>
        new("test", parameters, states, transitions ?? []);

    [Theory]
    // frame length (real s), time scale: ordinary frames, odd frames, the longest frame the clock allows,
    // and deep slow motion.
    [InlineData(1.0 / 60, 1.0f)]
    [InlineData(1.0 / 7, 1.35f)]
    [InlineData(0.5, 1.0f)]
    [InlineData(1.0 / 60, 0.05f)]
    public void Looping_events_fire_once_per_pass_whatever_the_frames(double frame, float scale)
    {
        var clip = Clip("loop", 0.4f, true, new(0f, "A"), new(0.1f, "B"), new(0.4f, "C"));
        var (host, _, events, _) = Rig(Machine([new AnimatorState("loop", clip)]), frame);
        host.Engine.Time.TimeScale = scale;

        host.RunFor(6.05); // about 15 passes
        // Read from the clock rather than taken as 6.05, because the run stops on a whole frame;
        // frames of 0.5 s, for instance, cannot end there.
        double t = host.Engine.Time.TimeAsDouble;
        // The rounding up leaves out a moment exactly at t. For t = 6.05 it gives 16 for A at 0,
        // 15 for B at 0.1 and 15 for C at 0.4.
        int Passes(double at) => (int)Math.Ceiling((t - at) / 0.4); // moments at + 0.4k before t
        Assert.Equal(Passes(0), events.Names.Count(n => n == "A"));
        Assert.Equal(Passes(0.1), events.Names.Count(n => n == "B"));
        Assert.Equal(Passes(0.4), events.Names.Count(n => n == "C"));
        // Always in clip order, even when one frame covers several passes.
        var order = string.Concat(events.Names);
        // Only the start is compared, since a pass may be under way at the end. C at 0.4 shares
        // its moment with the next A and must come first.
        Assert.StartsWith(string.Concat(Enumerable.Repeat("ABC", 15)), order);
    }

    [Fact]
    public void A_frame_spanning_several_grab_events_fires_each_once_and_in_order_then_moves_on_at_clip_end()
    {
        var grab = Clip("grab", 0.5f, false, new(0.1f, "ShootRope"), new(0.2f, "StartSwing"), new(0.45f, "ReadyToSwing"));
        var swing = Clip("swing", 1f, true, new AnimationEvent(0.05f, "Tick"));
        var (host, animator, events, _) = Rig(Machine(
            [new AnimatorState("idle", null), new AnimatorState("grab", grab), new AnimatorState("swing", swing)],
            [new AnimatorTransition(null, "grab", [new("isRightSwing", ConditionMode.If)], duration: 0),
             new AnimatorTransition("grab", "swing", hasExitTime: true, exitTime: 1f, duration: 0)],
            new AnimatorParameter("isRightSwing", AnimatorParameterType.Trigger)));

        // Lets the idle state play one frame, so the trigger starts the grab from a machine
        // already running.
        host.RunFrame();
        animator.SetTrigger("isRightSwing");
        // Covers the events at 0.1 and 0.2 but not the one at 0.45.
        host.RunFrame(0.3); // 0.3 s of grab in one frame: throw and catch
        Assert.Equal(["ShootRope", "StartSwing"], events.Names);
        Assert.False(animator.IsTriggerSet("isRightSwing")); // consumed by the transition
        host.RunFrame(0.3); // passes the grab's end: ready, then 0.1 s into the swing, its tick at 0.05
        Assert.Equal(["ShootRope", "StartSwing", "ReadyToSwing", "Tick"], events.Names);
        Assert.Equal("swing", animator.CurrentStateName);
        // Two frames of 0.3 s make 0.6 s, and the grab ends at 0.5. The 0.1 s left over is carried
        // into the swing, whose length of 1 s makes that 0.1 of a pass.
        Assert.Equal(0.1, animator.NormalizedTime, 1e-4);
        // Goes on playing for a while to show that the finished grab does not fire its throw
        // again.
        host.RunFrames(30);
        Assert.Single(events.Names, "ShootRope");
    }

    [Fact]
    public void Transitions_follow_bools_integers_and_triggers()
    {
        // The four states share one clip, so the outcome depends on the conditions alone.
        var clip = Clip("c", 1f, true);
        var (host, animator, _, _) = Rig(Machine(
            [new AnimatorState("fly", clip), new AnimatorState("swing", clip), new AnimatorState("flip", clip), new AnimatorState("reset", clip)],
            [new AnimatorTransition(null, "reset", [new("isReset", ConditionMode.If)], duration: 0),
             new AnimatorTransition("fly", "swing", [new("isSwinging", ConditionMode.If)], duration: 0),
             new AnimatorTransition("swing", "flip", [new("isSwinging", ConditionMode.IfNot), new("pose", ConditionMode.Equals, 1)], duration: 0),
             new AnimatorTransition("swing", "fly", [new("isSwinging", ConditionMode.IfNot), new("pose", ConditionMode.Equals, 0)], duration: 0)],
            new AnimatorParameter("isSwinging", AnimatorParameterType.Bool),
            new AnimatorParameter("pose", AnimatorParameterType.Int),
            new AnimatorParameter("isReset", AnimatorParameterType.Trigger)));

        animator.SetBool("isSwinging", true);
        host.RunFrame();
        Assert.Equal("swing", animator.CurrentStateName);
        // The pose is set before the bool is cleared, and both before the next frame. With pose
        // still at 0, the same false bool would lead to "fly" instead.
        animator.SetInteger("pose", 1);
        animator.SetBool("isSwinging", false);
        host.RunFrame();
        Assert.Equal("flip", animator.CurrentStateName);

        animator.SetTrigger("isReset");
        host.RunFrame();
        Assert.Equal("reset", animator.CurrentStateName);
        host.RunFrames(5); // a consumed trigger does not restart the state, and any-state does not loop on itself
        // Five more frames of 1/60 s are about 0.08 s. A state restarted in each frame would stay
        // near 0.02.
        Assert.True(animator.NormalizedTime > 0.05);

        animator.SetBool("nope", true);
        animator.SetInteger("isSwinging", 3); // wrong type
        animator.CrossFade("no_such_state", 0.1f);
        // An unknown parameter, a wrong type and an unknown state are each counted and skipped
        // without throwing.
        Assert.Equal(3, animator.IgnoredRequests);
        // The rejected integer must not leak into the bool, which keeps the false it was given
        // earlier.
        Assert.False(animator.GetBool("isSwinging"));
    }

    [Fact]
    public void A_trigger_waits_while_a_fade_runs_and_is_taken_afterwards()
    {
        var clip = Clip("c", 1f, true);
        var (host, animator, _, _) = Rig(Machine(
            [new AnimatorState("a", clip), new AnimatorState("b", clip), new AnimatorState("c", clip)],
            [new AnimatorTransition("a", "b", [new("go", ConditionMode.If)], duration: 0.5f),
             new AnimatorTransition("b", "c", [new("go", ConditionMode.If)], duration: 0.5f)],
            new AnimatorParameter("go", AnimatorParameterType.Trigger)));

        animator.SetTrigger("go");
        // This frame starts the fade to "b" and uses up the first trigger, so the one set next is
        // a new request.
        host.RunFrame();
        animator.SetTrigger("go");
        // Still inside the 0.5 s fade, so "b" is the next state and not yet the current one.
        host.RunFor(0.3);
        Assert.True(animator.IsInTransition);
        Assert.Equal("b", animator.NextStateName);
        Assert.True(animator.IsTriggerSet("go"));
        host.RunFor(0.3); // the fade ends and the waiting trigger starts the next one
        // About 0.6 s in, the first fade is over and the kept trigger has begun the second. It is
        // spent only now, when its transition starts.
        Assert.Equal("b", animator.CurrentStateName);
        Assert.Equal("c", animator.NextStateName);
        Assert.False(animator.IsTriggerSet("go"));
    }

    [Fact]
    public void Exit_time_in_a_loop_waits_for_the_next_pass_once_the_condition_holds()
    {
        var clip = Clip("run", 1f, true);
        var (host, animator, _, _) = Rig(Machine(
            [new AnimatorState("run", clip), new AnimatorState("stop", clip)],
            [new AnimatorTransition("run", "stop", [new("isStopping", ConditionMode.If)], hasExitTime: true, exitTime: 0.5f, duration: 0)],
            new AnimatorParameter("isStopping", AnimatorParameterType.Bool)));

        // The exit point at 0.5 goes by while the condition is false. If an exit time meant any
        // moment after it, the change would come as soon as the bool is set at 0.6.
        host.RunFor(0.6);
        animator.SetBool("isStopping", true);
        host.RunFor(0.8); // 1.4: not yet
        Assert.Equal("run", animator.CurrentStateName);
        host.RunFor(0.2); // 1.6: taken at 1.5, so the new state is 0.1 in
        Assert.Equal("stop", animator.CurrentStateName);
        // The margin of 0.02 leaves room for one frame of 1/60 s.
        Assert.InRange(animator.NormalizedTime, 0.08, 0.12);
    }

    [Fact]
    public void Cross_fade_duration_is_a_fraction_of_the_target_and_blends_the_pose()
    {
        // Each clip has a single key and so holds one pose, at 0 and 80 degrees. The arm's angle
        // then shows directly how far the blend has gone.
        var still = new AnimationClip("still", 1f, true, [new BoneTrack("arm", rotation: new KeyCurve([(0f, Vector3.Zero)]))]);
        var raised = new AnimationClip("raised", 2f, true, [new BoneTrack("arm", rotation: new KeyCurve([(0f, new Vector3(0, 0, 80))]))]);
        var (host, animator, _, arm) = Rig(Machine([new AnimatorState("still", still), new AnimatorState("raised", raised)]));

        host.RunFrame();
        animator.CrossFade("raised", 0.25f); // a quarter of 2 s
        // The fade lasts 0.25 × 2 = 0.5 s, so this is its middle and the arm should be near 40
        // degrees.
        host.RunFor(0.25);
        Assert.True(animator.IsInTransition);
        float mid = Rot.Angle(arm.LocalRotation, Quaternion.Identity);
        Assert.InRange(mid, 35, 45);
        host.RunFor(0.3);
        Assert.False(animator.IsInTransition);
        Assert.Equal("raised", animator.CurrentStateName);
        Assert.Equal(80, Rot.Angle(arm.LocalRotation, Quaternion.Identity), 0.5);

        // Interrupting a fade starts from the pose on screen: no jump.
        animator.CrossFade("still", 1f);
        // A tenth of the way back to "still", the arm is at about 72 degrees.
        host.RunFor(0.1);
        float before = Rot.Angle(arm.LocalRotation, Quaternion.Identity);
        animator.CrossFade("raised", 0.5f);
        host.RunFrame();
        // Starting again from either full pose would put the arm at about 0 or 80 degrees, outside
        // the 3 degrees allowed around 72.
        Assert.InRange(Rot.Angle(arm.LocalRotation, Quaternion.Identity), before - 3, before + 3);
    }

    [Fact]
    public void Animation_runs_in_game_time_and_stops_with_speed_zero()
    {
        var clip = Clip("c", 1f, true, new AnimationEvent(0.55f, "A"));
        var (host, animator, events, _) = Rig(Machine([new AnimatorState("c", clip)]));
        host.Engine.Time.TimeScale = 0.5f;
        host.RunFrames(60); // 1 s real, 0.5 s game
        Assert.Equal(0.5, animator.NormalizedTime, 1e-3);
        Assert.Empty(events.Names);

        animator.Speed = 0;
        // Without the zero speed, these 120 frames would be 1 s of game time and would carry the
        // clip past the event at 0.55.
        host.RunFrames(120);
        Assert.Empty(events.Names);

        animator.Speed = 1;
        animator.UseUnscaledTime = true;
        host.RunFrames(6);
        // Six frames of 1/60 s add 0.1 in real time. The time scale is still 0.5, so scaled time
        // would have reached only 0.55.
        Assert.Equal(0.6, animator.NormalizedTime, 1e-3);
        Assert.Single(events.Names);
    }

    [Fact]
    public void Copies_of_a_template_send_their_events_to_their_own_receivers()
    {
        var clip = Clip("c", 0.5f, true, new AnimationEvent(0.25f, "A"));
        var controller = Machine([new AnimatorState("c", clip)]);
        // The rig is built by hand here because the template itself must stay out of the scene.
        var host = new HeadlessHost();
        var template = new GameObject("racer");
        new GameObject("arm", template.Transform);
        template.AddComponent<Animator>().Controller = controller;
        template.AddComponent<Recorder>();

        var a = host.Engine.Scene.Instantiate(template);
        var b = host.Engine.Scene.Instantiate(template);
        b.GetComponent<Animator>()!.Speed = 2;
        // At exactly 1 s both copies would be at the start of a pass, with the arm in the same
        // pose. The small excess separates them for the last check.
        host.RunFor(1.01);

        Assert.Equal(2, a.GetComponent<Recorder>()!.Names.Count);
        // At double speed the copy plays about 2 s of the clip and passes 0.25, 0.75, 1.25 and
        // 1.75; the other passes only the first two.
        Assert.Equal(4, b.GetComponent<Recorder>()!.Names.Count);
        // The template never joined the scene, and its copies must not report to its recorder.
        Assert.Empty(template.GetComponent<Recorder>()!.Names);
        // Each copy moves its own bone.
        Assert.NotEqual(a.Transform.Find("arm")!.LocalRotation, b.Transform.Find("arm")!.LocalRotation);
    }

    [Fact]
    public void A_handler_may_change_state_in_the_middle_of_a_long_frame()
    {
        var grab = Clip("grab", 1f, false, new(0.1f, "A"), new(0.2f, "B"));
        var other = Clip("other", 1f, false, new AnimationEvent(0.05f, "C"));
        var (host, animator, events, _) = Rig(Machine([new AnimatorState("grab", grab), new AnimatorState("other", other)]));
        // Asks for the new state from within the event call, while the rest of the 0.3 s frame is
        // still being worked through.
        events.OnEvent = n => { if (n == "A") animator.Play("other"); };
        host.RunFrame(0.3);
        // B lay in the same frame and had already been passed; the new state starts playing next frame.
        Assert.Equal(["A", "B"], events.Names);
        Assert.Equal("other", animator.CurrentStateName);
        // Carries the new state past its event at 0.05. Had the rest of the long frame been spent
        // on that state, C would already have fired above.
        host.RunFor(0.1);
        Assert.Equal(["A", "B", "C"], events.Names);
    }
}
