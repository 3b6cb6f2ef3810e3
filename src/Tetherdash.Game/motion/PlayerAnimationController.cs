/*
 * Each public method answers one movement event by writing parameters or starting a cross-fade on
 * the same animator, and nothing is read back from it. The methods share is_Fly_Mode: air moves
 * such as tricks and jumps raise it, wall running and the two landings lower it, and
 * A_Fly_EndSwing reads it to decide whether a release may change the pose. The animator has to be
 * assigned before Init, which puts the flag and the triggers in their starting state.
 */
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>
/// Turns the movement events of a racer into commands for its character's state machine: triggers and
/// bools for the air animations, cross-fades to named states for tricks, jumps and ground moves.
/// Cross-fade lengths are fractions of the target state's length.
/// </summary>
public sealed class PlayerAnimationController : Component
{
    // Parameters and states of the racer's character.
    public const string IS_SWINGING = "isSwinging";
    public const string IS_FIRST_SWING = "isFirstSwing";
    public const string IS_RIGHT_SWING = "isRightSwing";
    public const string IS_LEFT_SWING = "isLeftSwing";
    public const string FLY_IDLE_POSE = "fly_idle_pose";
    public const string IS_FLY_FALLING_DOWN = "isFlyFallingDown";
    public const string IS_WAITING_FOR_SWING = "isWaitingForSwing";
    public const string IS_FALLING_AFTER_ROLLING = "isFallingAfterRolling";
    public const string IS_JUMP_UP = "is_jump_up";
    public const string IS_END_SPEED_RAMP = "isEndSpeedRamp";
    public const string IS_FINISH_VICTORY = "isFinishVictory";
    public const string IS_RESET = "isReset";
    public const string IS_RESPAWN = "isRespawn";

    /// <summary>
    /// Each parameter name above stands in exactly one of these three lists, matching the setter
    /// used on it: SetBool, SetInteger or SetTrigger.
    /// </summary>
    public static readonly string[] Bools = [IS_SWINGING];
    public static readonly string[] Integers = [FLY_IDLE_POSE];
    public static readonly string[] Triggers =
    [
        IS_FIRST_SWING, IS_RIGHT_SWING, IS_LEFT_SWING, IS_FLY_FALLING_DOWN, IS_WAITING_FOR_SWING,
        IS_FALLING_AFTER_ROLLING, IS_JUMP_UP, IS_END_SPEED_RAMP, IS_FINISH_VICTORY, IS_RESET, IS_RESPAWN,
    ];

    /// <summary>States the driver cross-fades to by name.</summary>
    public static readonly string[] States =
    [
        "front_twist", "flip_after_bounce", "flip_speed_ramp", "finish_jump_0", "roof_jump_0", "roof_jump_1",
        "obstacle_head_hit", "wall_running_start", "obstacle_jump_up", "obstacle_jump_up_fast",
        "landing_and_run", "landing_and_swim",
    ];

    public Animator? char_animator;
    /// <summary>The character is in an air animation, so the end-of-swing pose may be applied.</summary>
    public bool is_Fly_Mode = true;

    /// <summary>
    /// Every command goes through this property, so a missing animator throws at the first command
    /// instead of silently losing it.
    /// </summary>
    Animator A => char_animator ?? throw new InvalidOperationException($"{this} has no character animator.");

    public void Init()
    {
        is_Fly_Mode = true;
        var a = A;
        // Leftover requests are cleared before isReset is raised, so that none of them competes
        // with the reset.
        a.ResetTrigger(IS_FINISH_VICTORY);
        a.ResetTrigger(IS_WAITING_FOR_SWING);
        a.ResetTrigger(IS_FALLING_AFTER_ROLLING);
        a.ResetTrigger(IS_RIGHT_SWING);
        a.ResetTrigger(IS_LEFT_SWING);
        a.ResetTrigger(IS_FLY_FALLING_DOWN);
        a.SetTrigger(IS_RESET);
    }

    /// <summary>
    /// Drops a grab request for either hand, so that it cannot start a swing animation after the
    /// release or landing that calls this.
    /// </summary>
    public void ResetSwingingTriggers()
    {
        A.ResetTrigger(IS_RIGHT_SWING);
        A.ResetTrigger(IS_LEFT_SWING);
    }

    public void OnFinish() => A.SetTrigger(IS_FINISH_VICTORY);
    public void OnEnd_SpeedRamp() => A.SetTrigger(IS_END_SPEED_RAMP);

    public void A_Fly_FirstSwing()
    {
        A.SetTrigger(IS_FIRST_SWING);
        A.SetBool(IS_SWINGING, true);
    }

    public void A_Fly_StartSwing(bool is_right_hand)
    {
        A.SetTrigger(is_right_hand ? IS_RIGHT_SWING : IS_LEFT_SWING);
        A.SetBool(IS_SWINGING, true);
    }

    /// <summary>The release pose: 0 plain flight, 1 backflip, 2 big backflip; ignored while on the ground.</summary>
    public void A_Fly_EndSwing(int pose_id)
    {
        // After a landing the flag is false, so a late A_Fly_EndSwing(1) leaves fly_idle_pose
        // alone and only drops the grab triggers.
        if (is_Fly_Mode)
        {
            A.SetInteger(FLY_IDLE_POSE, pose_id);
            A.SetBool(IS_SWINGING, false);
        }
        ResetSwingingTriggers();
    }

    public void A_Fly_FallingDown() => A.SetTrigger(IS_FLY_FALLING_DOWN);

    public void A_FrontTwist()
    {
        // isSwinging keeps its value here and in the two flips below, while a finish jump or head
        // hit forces it to false.
        is_Fly_Mode = true;
        A.CrossFade("front_twist", 0.2f);
    }

    public void A_Bounce_Platform_Jump()
    {
        is_Fly_Mode = true;
        A.CrossFade("flip_after_bounce", 0.13f);
    }

    public void A_Start_SpeedRampRolling()
    {
        is_Fly_Mode = true;
        A.CrossFade("flip_speed_ramp", 0.13f);
    }

    public void A_FinishJump(int jump_id)
    {
        is_Fly_Mode = true;
        // The id becomes part of the state name, so it must name an existing state: 0 gives
        // "finish_jump_0", the only finish jump in States.
        A.CrossFade("finish_jump_" + jump_id.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.1f);
        A.SetBool(IS_SWINGING, false);
    }

    public void A_RoofJump(int jump_id, bool isWaitingForSwing)
    {
        is_Fly_Mode = true;
        // States holds roof jumps 0 and 1 only.
        A.CrossFade("roof_jump_" + jump_id.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.1f);
        if (isWaitingForSwing) A.SetTrigger(IS_WAITING_FOR_SWING);
        A.SetBool(IS_SWINGING, isWaitingForSwing);
    }

    public void A_RoofFalling(bool isWaitingForSwing)
    {
        // The argument has no effect: the fall is the same for both values, and isSwinging is not
        // touched.
        _ = isWaitingForSwing;
        is_Fly_Mode = true;
        A.SetTrigger(IS_FALLING_AFTER_ROLLING);
    }

    public void A_Obstacle_Head_Hit()
    {
        is_Fly_Mode = true;
        A.CrossFade("obstacle_head_hit", 0.1f);
        A.SetBool(IS_SWINGING, false);
    }

    public void A_StartWallRunning()
    {
        // Wall running counts as ground, so a release during it does not change the flight pose.
        is_Fly_Mode = false;
        A.CrossFade("wall_running_start", 0.03f);
        A.SetBool(IS_SWINGING, false);
    }

    public void A_Obstacle_Jump_Up(bool is_after_wall_run)
    {
        is_Fly_Mode = true;
        A.CrossFade(is_after_wall_run ? "obstacle_jump_up_fast" : "obstacle_jump_up", 0.05f);
        A.SetBool(IS_SWINGING, false);
    }

    public void A_Run_Landing_And_Swim()
    {
        is_Fly_Mode = false;
        A.CrossFade("landing_and_swim", 0.05f);
        // Cleared here because A_Fly_EndSwing no longer clears it once fly mode is off.
        A.SetBool(IS_SWINGING, false);
        ResetSwingingTriggers();
    }

    public void A_Run_Landing_And_Run()
    {
        is_Fly_Mode = false;
        A.CrossFade("landing_and_run", 0.05f);
        A.SetBool(IS_SWINGING, false);
        ResetSwingingTriggers();
    }

    public void A_Run_Jump_Up(int jump_id)
    {
        // Every jump_id gives the same jump. Fly mode must be on, since isSwinging is raised here
        // and the release clears it only in that mode.
        _ = jump_id;
        is_Fly_Mode = true;
        A.SetTrigger(IS_JUMP_UP);
        A.SetBool(IS_SWINGING, true);
    }
}
