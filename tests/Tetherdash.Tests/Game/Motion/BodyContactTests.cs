/*
 * Checks how a racer's body sorts what it touches and what each kind of touch does to its
 * movement. Two theories call the pure functions for contact normals and piece names directly. The
 * rest build a racer fixture, put the racer in flight with Fly, place a tagged piece, and call
 * OnContact or OnTriggerEnter by hand, so no real collision has to happen. Results are read from
 * the mover's mode, the body's flags and the call log of the probe player. Solid contacts are
 * tested with the mode set to NONE, since a hit from below is ignored while the mode is FLY.
 */
using System.Numerics;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Motion;

[Collection("Game")]
public class BodyContactTests
{
    /// <summary>
    /// Half the square root of two, so a normal with two parts of this size has length 1 and leans
    /// exactly 45 degrees.
    /// </summary>
    const float R = 0.70710677f;

    /// <summary>
    /// The diagonal rows pin the tie. With y = R and z = -R the upward part equals the forward
    /// part, and the answer is Ahead, so a surface must face up by more than it faces along the
    /// track to count as FromAbove.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, RagdollAnimationController.ContactKind.FromAbove)]
    [InlineData(0f, -1f, 0f, RagdollAnimationController.ContactKind.FromBelow)]
    [InlineData(0f, 0f, -1f, RagdollAnimationController.ContactKind.Ahead)]
    [InlineData(0f, 0f, 1f, RagdollAnimationController.ContactKind.Behind)]
    [InlineData(0f, R, -R, RagdollAnimationController.ContactKind.Ahead)]    // equal parts: a face
    [InlineData(0f, -R, R, RagdollAnimationController.ContactKind.Behind)]
    [InlineData(1f, 0f, 0f, RagdollAnimationController.ContactKind.Ahead)]   // a side face counts as ahead
    public void Contacts_are_sorted_by_their_normal(float x, float y, float z, RagdollAnimationController.ContactKind kind) =>
        Assert.Equal(kind, RagdollAnimationController.Classify(new Vector3(x, y, z)));

    /// <summary>
    /// A digit alone is not enough and neither is the name alone: "obstacle_up_boost3" gives 3,
    /// while "up_boost" lacks the leading part and gives 0.
    /// </summary>
    [Theory]
    [InlineData("obstacle_up_boost3", 3)]
    [InlineData("obstacle_up_boost0", 0)]
    [InlineData("obstacle_block", 0)]
    [InlineData("up_boost", 0)]
    [InlineData("", 0)]
    public void An_up_boost_face_adds_its_last_digit_to_the_climb(string name, int boost) =>
        Assert.Equal(boost, RagdollAnimationController.UpBoostOf(name));

    [Fact]
    public void A_second_hit_from_below_before_the_next_physics_switch_is_ignored()
    {
        var f = new RacerFixture<ProbePlayer>();
        f.Fly(new Vector3(0, 20, 0), new Vector3(0, 10, 20));
        var ceiling = f.Piece("deck", new Vector3(0, 24, 5), new Vector3(10, 1, 10));
        // Switching the physics mode arms the body for one hit from below; the same call further
        // down arms it again.
        f.Body.SwitchMode(false, true);
        f.Mover.move_mode = PlayerMoveMode.NONE;

        // The deck is centred at 24 and is 1 high, so 24.5 is its top. The downward normal makes
        // this a contact from below.
        f.Body.OnContact(ceiling, -Vector3.UnitY, 24.5f);
        Assert.Equal(PlayerMoveMode.HEAD_HIT, f.Mover.move_mode);
        Assert.Equal(RagdollAnimationController.HEAD_HIT_VELOCITY, f.Body.main_rb!.Velocity);

        // The mode is put back by hand, so an ignored second hit shows as NONE staying NONE. Left
        // at HEAD_HIT, the check would pass whether or not the hit was ignored.
        f.Mover.move_mode = PlayerMoveMode.NONE;
        f.Body.OnContact(ceiling, -Vector3.UnitY, 24.5f);
        Assert.Equal(PlayerMoveMode.NONE, f.Mover.move_mode);

        f.Body.SwitchMode(false, true);
        f.Body.OnContact(ceiling, -Vector3.UnitY, 24.5f);
        Assert.Equal(PlayerMoveMode.HEAD_HIT, f.Mover.move_mode);
    }

    [Fact]
    public void Only_track_pieces_tagged_obstacle_are_read_and_a_road_is_always_a_landing()
    {
        var f = new RacerFixture<ProbePlayer>();
        f.Fly(new Vector3(0, 20, 0), new Vector3(0, -10, 20));
        f.Body.SwitchMode(false, true);
        f.Mover.move_mode = PlayerMoveMode.NONE;

        // The upward normal would be a landing on an obstacle piece, so only the Untagged tag can
        // explain the unchanged mode.
        f.Body.OnContact(f.Piece("prop", Vector3.Zero, Vector3.One, GameObject.Untagged), Vector3.UnitY, 0.5f);
        Assert.Equal(PlayerMoveMode.NONE, f.Mover.move_mode);

        // The road lands the racer whatever the normal says.
        f.Body.OnContact(f.Piece(RagdollAnimationController.MAIN_ROAD, Vector3.Zero, Vector3.One), Vector3.UnitZ, 0.5f);
        // UnitZ is sorted as Behind by the normal alone, so ROLLING here proves that the road's
        // name is looked at first.
        Assert.Equal(PlayerMoveMode.ROLLING, f.Mover.move_mode);
        Assert.True(f.Body.isColliderTall);
    }

    /// <summary>
    /// Both flags must be set for the volume to stop the flight; each of the last two rows clears
    /// one of them.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]   // during a jump or a trick
    [InlineData(true, false, false)]   // a bot far behind the human racer
    public void An_obstacle_volume_stops_the_flight_only_while_obstacles_are_armed(bool obstacles, bool bots, bool stops)
    {
        var f = new RacerFixture<ProbePlayer>();
        f.Fly(new Vector3(0, 20, 0), new Vector3(0, 0, 20));
        var volume = f.Piece("crate_volume", new Vector3(0, 0, 50), Vector3.One, trigger: true).GetComponent<BoxCollider>()!;
        f.Body.isObstacleCollisionEnable = obstacles;
        f.Body.isBotCollisionEnable = bots;

        f.Body.OnTriggerEnter(volume);

        Assert.Equal(stops ? PlayerMoveMode.NONE : PlayerMoveMode.FLY, f.Mover.move_mode);
        Assert.Equal(stops, f.Player.Calls.Contains("stop fly"));
        // In flight the character's collider is a trigger. Stopping the flight makes it solid, and
        // an ignored volume must leave it as it was.
        Assert.Equal(!stops, f.Body.char_collider!.IsTrigger);
    }

    [Fact]
    public void A_moving_obstacle_knocks_the_racer_back_and_a_ring_boosts_it_with_its_id_and_type()
    {
        var f = new RacerFixture<ProbePlayer>();
        f.Fly(new Vector3(0, 20, 0), new Vector3(0, 0, 20));
        var ring = f.Piece("ring_4", new Vector3(0, 20, 30), new Vector3(8, 7, 1.4f), RagdollAnimationController.RING_TAG, trigger: true);
        var rc = ring.AddComponent<RingController>();
        rc.id = 4;
        rc.ring_type = 2;
        // Read before the ring is touched, because the boost is checked as a gain over this speed.
        float vz = f.Ball.Velocity.Z;

        f.Body.OnTriggerEnter(ring.GetComponent<BoxCollider>()!);
        f.Steps(1);
        Assert.Contains("ring 4 2", f.Player.Calls);
        // The ring is let go once its boost has been handled, within the single step run above.
        Assert.Null(f.Body.current_ring);
        // The gain is 10 along the track; the tolerance of 0.6 leaves room for what one physics
        // step changes.
        Assert.Equal(vz + 10f, f.Ball.Velocity.Z, 0.6f);

        var blade = f.Piece("_blade", new Vector3(0, 20, 40), Vector3.One, RagdollAnimationController.MOVING_OBSTACLE_TAG, trigger: true);
        f.Body.OnTriggerEnter(blade.GetComponent<BoxCollider>()!);
        Assert.Equal(PlayerMoveMode.HEAD_HIT, f.Mover.move_mode);
        // The knock back also disarms obstacle volumes, so another one touched on the way back
        // does not stop the racer.
        Assert.False(f.Body.isObstacleCollisionEnable);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Money_is_picked_up_by_the_human_racer_only(bool isBot, bool stillShown)
    {
        var f = new RacerFixture<ProbePlayer>();
        f.Fly(new Vector3(0, 20, 0), new Vector3(0, 0, 20));
        var money = f.Piece("money_0", new Vector3(0, 20, 10), Vector3.One, RagdollAnimationController.MONEY_TAG, trigger: true);
        money.AddComponent<MoneyItem>();
        // Picking up is judged by this child, which is hidden for the human racer and stays active
        // for a bot.
        var sphere = f.Engine.Scene.Create("money_sphere", money.Transform);
        f.Body.isBot = isBot;

        f.Body.OnTriggerEnter(money.GetComponent<BoxCollider>()!);

        Assert.Equal(stillShown, sphere.ActiveSelf);
    }
}
