/*
 * Drops or shoots bodies at static boxes and checks which touches are reported, how often and with
 * what normal. Each test builds its scene in a PhysicsFixture, attaches logs with Listen where it
 * needs events, sets velocities or the detection mode, and then calls Steps, which runs the
 * simulation. The logs keep growing through a test, so a later count includes the earlier touches.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Physics;

public class ContactTests
{
    /// <summary>
    /// Gravity is on only for the fall; the other two rows rely on their starting velocity. In the
    /// wall row the near face is at z = 5 - 0.5 = 4.5 and the expected normal points back at the
    /// capsule.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, Vector3, Vector3, Vector3> Touches => new()
    {
        // case, capsule start, its velocity, gravity, box centre, box size, normal expected on the capsule's side
        { "landing on a roof", new Vector3(0, 3, 0), Vector3.Zero, true, Vector3.Zero, new Vector3(10, 1, 10), Vec3.Up },
        { "running into a wall", new Vector3(0, 0, 0), new Vector3(0, 0, 10), false, new Vector3(0, 0, 5), new Vector3(10, 10, 1), Vec3.Back },
        { "jumping into a ceiling", new Vector3(0, 0, 0), new Vector3(0, 10, 0), false, new Vector3(0, 4, 0), new Vector3(10, 1, 10), Vec3.Down },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_touch_starts_once_with_the_normal_pointing_from_the_surface_to_the_body(
        string name, Vector3 start, Vector3 velocity, bool gravity, Vector3 boxCenter, Vector3 boxSize, Vector3 expectedNormal)
    {
        var f = new PhysicsFixture();
        var box = f.Box("roof_" + name, boxCenter, boxSize, tag: "obstacle");
        var body = f.Capsule("racer", start, gravity);
        body.Velocity = velocity;
        var racer = PhysicsFixture.Listen(body.GameObject);
        var roof = PhysicsFixture.Listen(box);

        f.Steps(60);

        // One entry after 60 steps also shows that staying in contact starts no further touch.
        var hit = Assert.Single(racer.Collisions);
        Assert.Equal("roof_" + name, hit.GameObject.Name);
        Assert.Equal("obstacle", hit.GameObject.Tag);
        Assert.Equal(boxCenter.Y + boxSize.Y / 2, hit.Collider.Bounds.Max.Y, 4);
        // The box is scenery without a body, so the hit carries a collider but no Rigidbody.
        Assert.Null(hit.Rigidbody);
        Near.Equal(expectedNormal, hit.Normal, 0.05f, name);
        // Lets contact points lie up to 0.1 outside the faces of the box.
        var grown = new Bounds(boxCenter, boxSize / 2 + new Vector3(0.1f));
        Assert.All(hit.Contacts, c => Assert.True(grown.Contains(c.Point), $"contact {c.Point} is on the box"));

        // The static side hears of it too, with the normal the other way round.
        var seen = Assert.Single(roof.Collisions);
        Assert.Same(body.GetComponent<CapsuleCollider>(), seen.Collider);
        Near.Equal(-expectedNormal, seen.Normal, 0.05f, name + " (roof side)");
    }

    [Fact]
    public void Resizing_a_collider_that_rests_on_a_roof_does_not_start_a_new_touch()
    {
        var f = new PhysicsFixture();
        f.Box("roof", Vector3.Zero, new Vector3(10, 1, 10));
        var body = f.Capsule("racer", new Vector3(0, 2, 0));
        var racer = PhysicsFixture.Listen(body.GameObject);
        f.Steps(50);
        Assert.Single(racer.Collisions);

        // A new shape whose bottom stays on the roof, as when the racer's capsule takes its grounded form.
        var capsule = body.GetComponent<CapsuleCollider>()!;
        // The bottom ends up 0.1 + 1.8 / 2 = 1 below the body's position. Centre and height have
        // to change together to keep it there, or the capsule would lift off or sink in and the
        // count could change.
        capsule.Center = new Vector3(0, -0.1f, 0);
        capsule.Height = 1.8f;
        capsule.Radius = 0.54f;
        f.Steps(50);
        Assert.Single(racer.Collisions);

        // Leaving and landing again is a new touch.
        body.Position += new Vector3(0, 3, 0);
        f.Steps(60);
        Assert.Equal(2, racer.Collisions.Count);
    }

    [Fact]
    public void Ignored_layer_pairs_neither_touch_nor_trigger()
    {
        var f = new PhysicsFixture();
        f.Physics.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and read as (9, 8): the order of the two layers makes no difference.
        Assert.True(f.Physics.GetIgnoreLayerCollision(9, 8));
        f.Box("ghost floor", Vector3.Zero, new Vector3(10, 1, 10), layer: 9);
        var gate = f.Box("ghost gate", new Vector3(0, -5, 0), new Vector3(10, 1, 10), trigger: true, layer: 9);
        f.Box("real floor", new Vector3(0, -10, 0), new Vector3(10, 1, 10), layer: 0);
        var ball = f.Ball("ball", new Vector3(0, 3, 0), layer: 8);
        var log = PhysicsFixture.Listen(ball.GameObject);
        var gateLog = PhysicsFixture.Listen(gate);

        f.Steps(150);

        // On its way down the ball crosses both the solid box at y = 0 and the trigger at y = -5,
        // and neither may show up.
        Assert.Equal(["hit real floor"], log.Log);
        Assert.Empty(gateLog.Log);
        // The real floor's top is at -10 + 0.5 = -9.5, and the ball's centre rests half a unit
        // above it.
        Assert.Equal(-9f, ball.Position.Y, 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Physics.IgnoreLayerCollision(32, 0));
    }

    /// <summary>
    /// With steps of 0.02 s the ball covers 1.6 a step, more than the wall's 1.4, so its centre
    /// could go from one side to the other in a single step. Eight offsets 0.2 apart spread over
    /// one such stride, to try different positions of the ball just before the wall.
    /// </summary>
    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.2f)]
    [InlineData(0.4f)]
    [InlineData(0.6f)]
    [InlineData(0.8f)]
    [InlineData(1.0f)]
    [InlineData(1.2f)]
    [InlineData(1.4f)]
    public void A_fast_ball_with_continuous_detection_never_passes_a_thin_wall(float startOffset)
    {
        var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0, 0, 20), new Vector3(20, 20, 1.4f));
        var ball = f.Ball("ball", new Vector3(0, 0, -startOffset), radius: 0.5f, gravity: false);
        ball.CollisionDetection = CollisionDetectionMode.Continuous;
        ball.Velocity = new Vector3(0, 0, 80);

        f.Steps(30);

        // The front face is at 20 - 0.7 = 19.3, and it is the ball's centre that must stay short
        // of it.
        Assert.True(ball.Position.Z < 20f - 0.7f, $"the ball ended at z = {ball.Position.Z}, past the wall's front face");
    }
}
