/*
 * Checks the human racer's own rules on top of the movement: the countdown swing, the effects at a
 * swing's end, the speed upgrade, the place sticker and the touch-down. Each test builds a fresh
 * fixture with a probe player. The countdown test leaves the racer inactive, as the fixture made
 * it, and lets StartSwing bring it to life; the tests that need flight call Fly first. Results are
 * read from the player, its mover, and the parts attached to it.
 */
using System.Numerics;
using Tetherdash.Game.Motion;

namespace Tetherdash.Tests.Game.Motion;

[Collection("Game")]
public class HumanRacerTests
{
    [Fact]
    public void The_countdown_swing_throws_attaches_and_lets_go_1_65_s_after_its_end_whatever_the_player_does()
    {
        var f = new RacerFixture<ProbePlayer>();
        var p = f.Player;
        // The racer and its ball start switched off; catching the rope is what turns them on.
        Assert.False(p.isActive || f.Ball.GameObject.ActiveSelf);

        p.StartSwing();   // the countdown's grab
        Assert.True(f.Host.RunUntil(() => p.isActive, 5), "the hand never caught the rope");
        Assert.True(f.Ball.GameObject.ActiveSelf && f.Mover.isConnected && !p.isFirstTime);

        // Ignored, because the countdown swing may only be ended by its own timer.
        p.EndSwing(false);   // a release during the countdown swing
        Assert.True(f.Mover.isSwinging);

        Assert.True(f.Host.RunUntil(() => p.Calls.Any(c => c.StartsWith("first swing end", StringComparison.Ordinal)), 10), "the countdown swing never ended");
        // The moment the swing's end is reported is the start of the release delay, so it is read
        // before running on.
        double endAt = f.Engine.Time.TimeAsDouble;
        f.Host.RunUntil(() => !f.Mover.isSwinging, 5);
        Assert.Equal(endAt + PlayerController.FIRST_SWING_RELEASE_DELAY, f.Engine.Time.TimeAsDouble, 0.03);
        Assert.False(p.isWaitForFirstEnd || p.isNSRotating);
        // Drawn for well over 41 steps from its start value, the countdown swing lets go with a boost.
        Assert.Equal(1, f.Mover.swing_count);
    }

    [Fact]
    public void Racing_again_keeps_one_end_of_swing_handler()
    {
        var f = new RacerFixture<ProbePlayer>();
        // Init is called twice, as for a second race. If each call added its own handler, one
        // swing's end would count two boosts.
        f.Player.Init(10f);
        f.Player.Init(10f);
        f.Fly(new Vector3(0, 30, 0), new Vector3(0, 0, 30));
        f.Mover.isSwinging = true;
        // Set by hand so that the end of the swing has a risk to show: the trail takes the red
        // gradient, and the value must be back at 0 afterwards.
        f.Mover.swinging_risk_length = 0.8f;

        f.Mover.EndSwing(true);   // the top of the swing: the effects through the event only

        Assert.Equal(1, f.Player.fx_trail!.boost_count);
        Assert.Same(f.Player.fx_trail.red_gradient, f.Player.fx_trail.trail_lh!.ColorGradient);
        Assert.Equal(0f, f.Mover.swinging_risk_length);
    }

    /// <summary>
    /// The booster is added to 1 to make the scale, so 0.25 gives 1.25, and the motor's force and
    /// target speed become 1000 × 1.25 = 1250.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1000f, 1f)]
    [InlineData(0.25f, 1.25f, 1250f, 1.25f)]
    public void The_speed_booster_scales_the_ring_impulse_the_motor_and_the_views(float booster, float scale, float motor, float fov)
    {
        var f = new RacerFixture<ProbePlayer>();
        f.Player.RACE_SPEED_UP_BOOSTER = booster;
        f.Player.UpdateUpgratedParams();
        Assert.Equal(scale, f.Player.ring_boost_scale, 4);
        Assert.Equal(scale, f.Player.swing_strength_scale, 4);
        Assert.Equal(motor, f.Player.anchor!.joint!.Motor.Force, 2);
        Assert.Equal(motor, f.Player.anchor.joint.Motor.TargetVelocity, 2);
        Assert.Equal(fov, f.Player.fov_swing_scale, 4);
        Assert.Equal(fov, f.Player.fov_ring_scale, 4);

        // Finishing clears the booster, so it does not carry over into a later race.
        f.Player.OnFinish();
        Assert.Equal(0f, f.Player.RACE_SPEED_UP_BOOSTER);
    }

    /// <summary>
    /// The mark needs the exact place: with 3 as the last qualifying place, 2 is not marked and
    /// neither is 4.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    public void The_name_sticker_marks_the_last_place_that_still_qualifies(int place, bool last)
    {
        var f = new RacerFixture<ProbePlayer>();
        f.Player.current_stage_last_place = 3;
        f.Player.UpdatePlayerPlace(place);
        var sticker = f.Player.name_sticker!;
        Assert.Equal((place, last), (sticker.current_place, sticker.x_mark!.GameObject.ActiveSelf));
    }

    [Fact]
    public void Touching_down_lets_go_of_a_held_rope()
    {
        var f = new RacerFixture<ProbePlayer>();
        f.Fly(new Vector3(0, 30, 0), new Vector3(0, 0, 30));
        f.Player.StartSwing();
        // Enough steps for the grab animation to throw the rope and catch it; the next check makes
        // sure there is a rope to let go of.
        f.Steps(40);
        Assert.True(f.Mover.isConnected);

        f.Player.Rag_StopFly();

        Assert.Equal(PlayerMoveMode.NONE, f.Mover.move_mode);
        Assert.False(f.Mover.isSwinging || f.Player.isRopeUpdate || f.Player.rope!.lr!.Enabled);
        Assert.True(f.Player.isObstacleContacted);
    }
}
