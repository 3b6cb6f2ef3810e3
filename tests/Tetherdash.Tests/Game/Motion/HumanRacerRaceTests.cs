using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;

namespace Tetherdash.Tests.Game.Motion;

/// <summary>The human racer in the play scene, with the race world, the input and the scores around it.</summary>
[Collection("Game")]
public class HumanRacerRaceTests
{
    [Fact]
    public void A_near_miss_scores_a_star_unless_the_racer_touches_down_within_0_4_s()
    {
        using var run = new RaceScenario(sceneRacers: true).Start();
        var player = run.World.player!;
        player.isActive = false;   // held where it is, so that nothing but the test touches it
        int stars = run.Score.current_race_stars;

        player.OnNearMiss();
        run.Host.RunFor(0.5);
        Assert.Equal(stars + 1, run.Score.current_race_stars);
        Assert.True(Managers.Messages.isPerfectMess);
        Assert.Contains(Managers.Messages.perfect_mess!.Text, Managers.Messages.near_miss_mess);

        player.OnNearMiss();
        run.Host.RunFor(0.2);
        player.isObstacleContacted = true;   // what a touch-down sets
        run.Host.RunFor(0.3);
        Assert.Equal(stars + 1, run.Score.current_race_stars);
        Assert.False(player.isObstacleContacted);

        // Reported while the racer has just touched down, it only clears the mark.
        player.isObstacleContacted = true;
        player.OnNearMiss();
        run.Host.RunFor(0.5);
        Assert.Equal(stars + 1, run.Score.current_race_stars);
        Assert.False(player.isObstacleContacted);
    }

    [Fact]
    public void A_press_at_the_top_limit_grabs_nothing_and_its_release_does_nothing()
    {
        using var run = new RaceScenario(sceneRacers: true).Start();
        var player = run.World.player!;
        var mover = player.moving_controller!;
        Assert.True(run.Host.RunUntil(() => !mover.isSwinging && mover.move_mode == PlayerMoveMode.FLY, 5), "the countdown swing was not let go");
        run.Host.RunFor(0.5);

        // Thrown high above the grab limit.
        var ball = player.phys_ball!;
        mover.char_trancform!.Position = new Vector3(0, 95, mover.player_pos.Z);
        ball.Position = new Vector3(0, 92, mover.player_pos.Z);
        ball.Velocity = new Vector3(0, 5, 40);
        run.Host.RunFrames(2);
        Assert.True(mover.player_pos.Y >= mover.SWING_TOP_LIMIT);
        int bursts = player.fx_trail!.boost_count;

        var input = run.Engine.Input;
        input.QueuePointerPosition(input.ScreenSize * new Vector2(0.5f, 0.35f));
        input.QueuePointer(0, true);
        run.Host.RunFrames(2);
        Assert.False(mover.isSwinging);
        Assert.False(Managers.Input.isPress);
        input.QueuePointer(0, false);
        run.Host.RunFrames(2);
        Assert.Equal(bursts, player.fx_trail.boost_count);

        // Below the limit a press grabs.
        mover.char_trancform.Position = new Vector3(0, 40, mover.player_pos.Z);
        ball.Position = new Vector3(0, 37, mover.player_pos.Z);
        run.Host.RunFrames(30);
        input.QueuePointer(0, true);
        run.Host.RunFrames(2);
        Assert.True(mover.isSwinging);
    }
}
