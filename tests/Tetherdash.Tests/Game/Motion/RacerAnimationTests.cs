/*
 * Checks the racer's loaded character content and plays the driver's commands against its
 * animator. The content tests read parameter names, clip events and arm tracks straight from the
 * loaded data. The behaviour tests take a new host and character from Character(), issue commands
 * on the driver, advance the host, and then read the animator's state. Clip events pass from the
 * PlayerAnimationEventController on the model to a RecordingRacer, whose list the tests compare in
 * order.
 */
using Tetherdash.Game.Motion;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Motion;

/// <summary>The racer's character content and the driver's commands against its state machine.</summary>
public class RacerAnimationTests
{
    /// <summary>
    /// Loaded once and shared by the tests; each character gets its own host and game object but is
    /// built from this one rig and controller.
    /// </summary>
    static readonly RacerContent Content = RacerContent.Load(GameRun.ContentFolder);

    [Fact]
    public void The_state_machine_has_every_name_the_driver_uses()
    {
        var c = Content.Controller;
        // Names are checked together with their parameter type, so a trigger declared as a bool
        // also fails. The name doubles as the failure message and tells which one is missing.
        Assert.All(PlayerAnimationController.Triggers, t => Assert.True(c.HasParameter(t, AnimatorParameterType.Trigger), t));
        Assert.All(PlayerAnimationController.Bools, b => Assert.True(c.HasParameter(b, AnimatorParameterType.Bool), b));
        Assert.All(PlayerAnimationController.Integers, i => Assert.True(c.HasParameter(i, AnimatorParameterType.Int), i));
        Assert.All(PlayerAnimationController.States, s => Assert.NotNull(c.FindState(s)));
        // Every state plays a clip, and every clip's events are ones the racer handles.
        Assert.All(c.States, s => Assert.NotNull(s.Clip));
        Assert.All(c.Clips.SelectMany(clip => clip.Events), e => Assert.Contains(e.Name, PlayerAnimationEventController.Events));
    }

    [Theory]
    [InlineData("grab_right")]
    [InlineData("grab_left")]
    [InlineData("jump_up")]
    [InlineData("first_swing")]
    public void Every_grab_throws_the_rope_before_catching_it(string clip)
    {
        var names = Content.Clips[clip].Events.Select(e => e.Name).ToList();
        // IndexOf gives -1 for an absent event. The first half of the condition rules out a
        // missing throw, and the second then rules out a missing catch: throw at 0 and catch at -1
        // fails, throw at 0 and catch at 1 passes.
        int shoot = names.IndexOf("ShootRope"), catchAt = names.IndexOf("StartSwing");
        Assert.True(shoot >= 0 && catchAt > shoot, $"{clip}: {string.Join(", ", names)}");
        if (clip == "first_swing") Assert.Equal("FirstSwingEnd", names[^1]);
    }

    [Fact]
    public void Mirrored_grabs_move_the_other_arm()
    {
        var right = Content.Clips["grab_right"];
        var left = Content.Clips["grab_left"];
        Assert.Contains(left.Tracks, t => t.Bone == "upper_arm_l");
        // Both arms are sampled at the same moment of their clips. A left-to-right mirror keeps a
        // rotation's X component and flips the sign of Z, so right and left must agree in X and be
        // opposite in Z, within 0.01.
        var r = right.Tracks.Single(t => t.Bone == "upper_arm_r").Rotation!.Evaluate(0.3f);
        var l = left.Tracks.Single(t => t.Bone == "upper_arm_l").Rotation!.Evaluate(0.3f);
        Assert.Equal(r.X, l.X, 0.01f);
        Assert.Equal(-r.Z, l.Z, 0.01f);
    }

    // A character with the racer's machine, the driver and a recorder of the events the racer gets.
    static (HeadlessHost Host, PlayerAnimationController Driver, Animator Animator, List<string> Events) Character()
    {
        var host = new HeadlessHost();
        var go = RacerCharacter.Build(Content.Rig, Content.Controller, new Material("body"));
        var driver = go.AddComponent<PlayerAnimationController>();
        var model = go.Transform.Find(RacerCharacter.ModelName)!.GameObject;
        // The animator sits on the model, a child of the object that carries the driver, so the
        // reference is handed over by hand before Init uses the driver.
        driver.char_animator = model.GetComponent<Animator>();
        var racer = go.AddComponent<RecordingRacer>();
        var forward = model.AddComponent<PlayerAnimationEventController>();
        forward.racer = racer;
        host.Engine.Scene.Add(go);
        driver.Init();
        // The machine is stepped for 0.3 s after Init, so a test's command meets a character that
        // is already running, not one in its first frame.
        host.RunFor(0.3);
        return (host, driver, driver.char_animator!, racer.Events);
    }

    /// <summary>
    /// The overrides don't call the base methods, so an animation event leaves only a word in the
    /// list and needs no rope, ball or anchor.
    /// </summary>
    sealed class RecordingRacer : PlayerController
    {
        public readonly List<string> Events = [];
        public override void Anim_ConnectAnchor() => Events.Add("thrown");
        public override void Anim_StartSwing() => Events.Add("attached");
        public override void Anim_ReadyToSwing() => Events.Add("ready");
        public override void Anim_FirstSwingEnd() => Events.Add("first end");
    }

    /// <summary>
    /// Each row becomes one case of the theory below. Its first string must match a case in Command
    /// exactly.
    /// </summary>
    public static TheoryData<string, string> Commands => new()
    {
        // command, the state the character is in (or fading to) shortly after
        { "first swing", "first_swing" },
        { "grab right", "grab_right" },
        { "grab left", "grab_left" },
        { "falling down", "fly_falling_down" },
        { "front twist", "front_twist" },
        { "bounce", "flip_after_bounce" },
        { "speed ramp", "flip_speed_ramp" },
        { "finish jump", "finish_jump_0" },
        { "roof jump 0", "roof_jump_0" },
        { "roof jump 1", "roof_jump_1" },
        { "roof falling", "roof_falling" },
        { "head hit", "obstacle_head_hit" },
        { "wall run", "wall_running_start" },
        { "climb", "obstacle_jump_up" },
        { "climb after wall run", "obstacle_jump_up_fast" },
        { "land and run", "landing_and_run" },
        { "land and swim", "landing_and_swim" },
        { "jump up", "jump_up" },
        { "finish", "finish_victory" },
    };

    static void Command(PlayerAnimationController d, string command)
    {
        // There is no default case: a misspelt command does nothing here and shows up only as a
        // wrong state in the test.
        switch (command)
        {
            case "first swing": d.A_Fly_FirstSwing(); break;
            case "grab right": d.A_Fly_StartSwing(true); break;
            case "grab left": d.A_Fly_StartSwing(false); break;
            case "falling down": d.A_Fly_FallingDown(); break;
            case "front twist": d.A_FrontTwist(); break;
            case "bounce": d.A_Bounce_Platform_Jump(); break;
            case "speed ramp": d.A_Start_SpeedRampRolling(); break;
            case "finish jump": d.A_FinishJump(0); break;
            case "roof jump 0": d.A_RoofJump(0, false); break;
            case "roof jump 1": d.A_RoofJump(1, false); break;
            case "roof falling": d.A_RoofFalling(false); break;
            case "head hit": d.A_Obstacle_Head_Hit(); break;
            case "wall run": d.A_StartWallRunning(); break;
            case "climb": d.A_Obstacle_Jump_Up(false); break;
            case "climb after wall run": d.A_Obstacle_Jump_Up(true); break;
            case "land and run": d.A_Run_Landing_And_Run(); break;
            case "land and swim": d.A_Run_Landing_And_Swim(); break;
            case "jump up": d.A_Run_Jump_Up(0); break;
            case "finish": d.OnFinish(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_command_reaches_its_state(string command, string state)
    {
        var (host, driver, animator, _) = Character();
        Command(driver, command);
        host.RunFrames(2);
        // Two frames after the command the animator may still be fading, when the target is the
        // next state, or may already have arrived, when it is the current one. Both count as
        // reaching it.
        Assert.Equal(state, animator.IsInTransition ? animator.NextStateName : animator.CurrentStateName);
        Assert.Equal(0, animator.IgnoredRequests);
    }

    [Theory]
    [InlineData(0, "fly_release")]
    [InlineData(1, "fly_backflip")]
    [InlineData(2, "fly_big_backflip")]
    public void A_release_takes_the_pose_it_is_given_and_then_flies(int pose, string state)
    {
        var (host, driver, animator, events) = Character();
        driver.A_Fly_StartSwing(true);
        host.RunFor(1.0); // grabbed and hanging
        Assert.Equal("swing_right", animator.CurrentStateName);
        driver.A_Fly_EndSwing(pose);
        host.RunFrames(2);
        // Here only the next state is read, so the fade into the release pose must still be under
        // way two frames after the release.
        Assert.Equal(state, animator.NextStateName);
        host.RunFor(2.0);
        Assert.Equal("fly_idle", animator.CurrentStateName);
        // The release adds only "ready". The exact list also proves that the rope was thrown and
        // caught just once.
        Assert.Equal(["thrown", "attached", "ready"], events);
    }

    [Fact]
    public void On_the_ground_a_release_keeps_the_pose_and_only_clears_the_hands()
    {
        var (host, driver, animator, _) = Character();
        driver.A_Run_Landing_And_Run();
        host.RunFor(1.2);
        Assert.Equal("run", animator.CurrentStateName);
        // No frame runs between setting this trigger and the release, so the machine can't consume
        // it; if it is clear afterwards, A_Fly_EndSwing cleared it.
        animator.SetTrigger(PlayerAnimationController.IS_LEFT_SWING);
        driver.A_Fly_EndSwing(2);
        Assert.False(animator.IsTriggerSet(PlayerAnimationController.IS_LEFT_SWING));
        // Pose 2 was asked for, but on the ground it must not be stored, so the integer still
        // reads 0.
        Assert.Equal(0, animator.GetInteger(PlayerAnimationController.FLY_IDLE_POSE));
        host.RunFor(0.5);
        Assert.Equal("run", animator.CurrentStateName);
    }

    [Fact]
    public void A_roof_jump_with_a_waiting_grab_throws_the_rope()
    {
        var (host, driver, animator, events) = Character();
        driver.A_RoofJump(0, true);
        // The flag is set by the call itself, before any frame runs. The grab then follows from
        // the roof jump without a call to A_Fly_StartSwing, and "ready" is absent below because
        // nothing was released.
        Assert.True(animator.GetBool(PlayerAnimationController.IS_SWINGING));
        host.RunFor(1.2);
        Assert.Equal("swing_right", animator.CurrentStateName);
        Assert.Equal(["thrown", "attached"], events);
    }

    [Fact]
    public void The_countdown_swing_ends_with_its_event_and_a_reset_returns_to_the_start_stance()
    {
        var (host, driver, animator, events) = Character();
        driver.A_Fly_FirstSwing();
        // The time covers the whole clip: its closing event has arrived and the machine has moved
        // on to the hanging state.
        host.RunFor(2.5);
        Assert.Equal(["thrown", "attached", "first end"], events);
        Assert.Equal("swing_right", animator.CurrentStateName);
        // Init is called a second time on a character in mid swing, so it must work as a reset
        // from there and not just as a first set-up.
        driver.Init();
        host.RunFor(0.3);
        Assert.Equal("start_idle", animator.CurrentStateName);
        host.RunFor(1.0); // the reset was consumed: no second restart
        Assert.True(animator.NormalizedTime > 0.5);
    }
}
