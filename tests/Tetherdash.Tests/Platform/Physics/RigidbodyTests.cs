/*
 * Steps physics by hand and checks a Rigidbody's motion, mass, sleep state and colliders against
 * values worked out on paper. Each test builds its own PhysicsFixture, sets up bodies, advances
 * whole steps with Steps and then reads the body back. Forces, switches and collider changes made
 * between two Steps calls show their effect on motion and mass in the next step, so the position
 * of each Steps call is part of what is tested. Exact comparisons are used where a value must be
 * carried over untouched, tolerances where it is computed.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Physics;

public class RigidbodyTests
{
    const float Dt = PhysicsFixture.Dt;

    [Fact]
    public void Gravity_is_applied_exactly_once_per_step_from_the_first_step_on()
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("ball", new Vector3(0, 100, 0));
        var g = f.Physics.Gravity;
        Assert.Equal(new Vector3(0, -25, 0), g);

        f.Steps(1);
        Near.Equal(g * Dt, ball.Velocity, 1e-5f, "after one step");

        f.Steps(9);
        // Velocity first, then position: y_n = y0 + g·dt²·n(n+1)/2.
        Near.Equal(g * Dt * 10, ball.Velocity, 1e-4f, "after ten steps");
        // Ten steps give n(n+1)/2 = 55, so the ball has dropped 25 · 0.0004 · 55 = 0.55 and stands
        // at 99.45. Moving before gaining speed would give 45 instead of 55.
        Assert.Equal(100f + g.Y * Dt * Dt * 55f, ball.Position.Y, 3);
    }

    /// <summary>
    /// Only Force and Impulse divide by the mass, and only Force and Acceleration scale with the
    /// step. The expected gains are 0.1, 5, 10 and 0.2 in the order listed.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // Mass 2, argument 10 along z, one step of 0.02 s.
        { ForceMode.Force, 10f / 2f * Dt },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
        { ForceMode.Acceleration, 10f * Dt },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Force_modes_change_velocity_by_their_usual_amounts_within_the_step(ForceMode mode, float expectedDv)
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("ball", Vector3.Zero, gravity: false);
        ball.Mass = 2f;
        f.Steps(1);

        ball.AddForce(new Vector3(0, 0, 10), mode);
        Assert.Equal(Vector3.Zero, ball.Velocity); // nothing happens before the step
        f.Steps(1);
        Assert.Equal(expectedDv, ball.Velocity.Z, 5);

        f.Steps(1);
        Assert.Equal(expectedDv, ball.Velocity.Z, 5); // used up, not applied again
    }

    [Fact]
    public void Writing_velocity_and_adding_an_impulse_both_count_in_either_order()
    {
        var f = new PhysicsFixture();
        var first = f.Ball("first", new Vector3(-5, 0, 0), gravity: false);
        var second = f.Ball("second", new Vector3(5, 0, 0), gravity: false);
        f.Steps(1);

        // The two balls get the same velocity write and the same impulse in opposite order. If a
        // velocity write discarded pending impulses, the second ball would lose its upward 4.
        first.Velocity = new Vector3(0, 0, 3);
        first.AddForce(new Vector3(0, 4, 0), ForceMode.Impulse);
        second.AddForce(new Vector3(0, 4, 0), ForceMode.Impulse);
        second.Velocity = new Vector3(0, 0, 3);
        f.Steps(1);

        Near.Equal(new Vector3(0, 4, 3), first.Velocity, 1e-5f);
        Near.Equal(new Vector3(0, 4, 3), second.Velocity, 1e-5f);
    }

    [Fact]
    public void Drag_divides_the_speed_by_one_plus_drag_times_step_each_step()
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("ball", Vector3.Zero, gravity: false);
        ball.Drag = 0.06f;
        ball.Velocity = new Vector3(0, 0, 40);

        f.Steps(50);

        // The divisor is 1.0012 to the 50th power, about 1.062, which leaves roughly 37.67 of the
        // starting 40.
        float expected = 40f / MathF.Pow(1f + 0.06f * Dt, 50);
        Assert.Equal(expected, ball.Velocity.Z, 3);
        Assert.Equal(0f, ball.Velocity.Y);
    }

    [Fact]
    public void Switching_kinematic_and_back_keeps_its_place_and_restarts_from_rest()
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("ball", new Vector3(0, 50, 0));
        ball.Velocity = new Vector3(0, 0, 10);
        f.Steps(20);

        ball.IsKinematic = true;
        // Read after the switch, so the exact comparisons below also catch a later jump when the
        // body turns dynamic again.
        var held = ball.Position;
        ball.AddForce(new Vector3(0, 1000, 0), ForceMode.Impulse); // ignored while kinematic
        f.Steps(20);
        Assert.Equal(held, ball.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);

        ball.IsKinematic = false;
        Assert.Equal(held, ball.Position);
        f.Steps(1);
        Near.Equal(f.Physics.Gravity * Dt, ball.Velocity, 1e-5f, "restarts from rest");
        // Speed is updated before position, so the very first step from rest already drops the
        // ball by 25 · 0.0004 = 0.01.
        Near.Equal(held + f.Physics.Gravity * Dt * Dt, ball.Position, 1e-4f);
    }

    [Fact]
    public void A_body_switched_off_neither_moves_nor_collides_and_comes_back_in_place()
    {
        var f = new PhysicsFixture();
        var parked = f.Ball("parked", new Vector3(0, 10, 0), radius: 1f, gravity: false);
        parked.Velocity = new Vector3(0, 0, 2);
        f.Steps(5);
        var place = parked.Position;

        parked.GameObject.SetActive(false);
        // Placed at the parked ball's z, so it falls straight through that spot. Sixty steps drop
        // it 0.01 · 60 · 61 / 2 = 18.3, from 14 to about -4.3, unless something stops it.
        var faller = f.Ball("faller", new Vector3(0, 14, place.Z));
        f.Steps(60);
        Assert.Equal(place, parked.Position);
        Assert.True(faller.Position.Y < 0f, "the falling ball passes through where the parked one was");

        parked.GameObject.SetActive(true);
        f.Steps(1);
        Near.Equal(place + new Vector3(0, 0, 2 * Dt), parked.Position, 1e-4f, "resumes with its velocity");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_started_afresh_runs_as_a_new_one_would_whatever_it_did_before(bool asleep)
    {
        // A new ball dropped from the start.
        var fresh = new PhysicsFixture();
        fresh.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var start = new Vector3(0, 3, 0);
        var path = Fall(fresh, fresh.Ball("ball", start));

        // The same ball after a run of its own (resting long enough to fall asleep, or still moving), switched
        // off, put back at the start and switched on again.
        var used = new PhysicsFixture();
        used.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The floor's top is at y = 0. The low ball settles there within 150 steps, while the one
        // from 8 has dropped only 0.55 after 10 steps and is still falling.
        var ball = used.Ball("ball", asleep ? new Vector3(0, 0.5f, 0) : new Vector3(0, 8, 0));
        used.Steps(asleep ? 150 : 10);
        Assert.Equal(asleep, ball.IsSleeping);
        ball.GameObject.SetActive(false);
        used.Steps(1);
        // The whole pose and both velocities are put back while the object is inactive, then
        // StartAfresh is called, and only then does Fall switch it on.
        ball.Position = start;
        ball.Rotation = Quaternion.Identity;
        ball.Velocity = ball.AngularVelocity = Vector3.Zero;
        ball.StartAfresh();
        // The lists are compared without tolerance, so the smallest leftover from the earlier run
        // fails the test.
        Assert.Equal(path, Fall(used, ball));
    }

    /// <summary>
    /// Switches the ball on and records its position after each of 40 steps. Free fall over that
    /// time would be 8.2, more than the 3 above the floor, so the path takes in the landing as well
    /// as the drop.
    /// </summary>
    static List<Vector3> Fall(PhysicsFixture f, Rigidbody ball)
    {
        ball.GameObject.SetActive(true);
        var path = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            f.Steps(1);
            path.Add(ball.Position);
        }
        return path;
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_interpolation_starts_over()
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("ball", Vector3.Zero, gravity: false);
        ball.Velocity = new Vector3(0, 0, 10);
        f.Steps(2);
        // The last two steps ended at z = 0.2 and z = 0.4, so a fraction of 0.5 gives 0.3.
        Near.Equal(new Vector3(0, 0, 0.3f), ball.InterpolatedPosition(0.5f), 1e-4f, "half way between the last two steps");

        ball.Transform.Position = new Vector3(50, 0, 0);
        // Both ends of the interpolation must move with the teleport. Otherwise this would return
        // a point between the old place and the new one.
        Assert.Equal(new Vector3(50, 0, 0), ball.InterpolatedPosition(0.5f));
        f.Steps(1);
        Near.Equal(new Vector3(50, 0, 0.2f), ball.Position, 1e-4f);
        Near.Equal(new Vector3(50, 0, 0.1f), ball.InterpolatedPosition(0.5f), 1e-4f);
    }

    [Fact]
    public void Mass_follows_density_times_the_solid_volume_as_colliders_change()
    {
        var f = new PhysicsFixture();
        var body = f.Capsule("racer", Vector3.Zero, gravity: false, trigger: true);
        var capsule = body.GetComponent<CapsuleCollider>()!;
        float before = body.Mass;
        body.SetDensity(500f);
        f.Steps(1);
        Assert.Equal(before, body.Mass); // a trigger adds no mass

        capsule.IsTrigger = false;
        capsule.Radius = 0.54f;
        capsule.Height = 1.75f;
        f.Steps(1);
        // Height includes both round caps, so the cylinder part is 1.75 - 1.08 = 0.67 long. With
        // the caps forming one full sphere the volume is about 1.273, giving a mass near 636.7.
        float r = 0.54f, straight = 1.75f - 2f * r;
        float volume = MathF.PI * r * r * straight + 4f / 3f * MathF.PI * r * r * r;
        Assert.Equal(500f * volume, body.Mass, 1);

        body.Mass = 3f;
        capsule.Height = 3f;
        f.Steps(1);
        Assert.Equal(3f, body.Mass); // set directly: no longer follows the colliders
    }

    [Fact]
    public void A_body_added_to_an_object_takes_over_its_colliders_and_its_childrens()
    {
        var f = new PhysicsFixture();
        f.Box("floor", Vector3.Zero, new Vector3(20, 1, 20));
        var go = f.Scene.Create("cart");
        go.Transform.Position = new Vector3(0, 5, 0);
        var wheel = f.Scene.Create("wheel", go.Transform);
        wheel.Transform.LocalPosition = new Vector3(0, -1, 0);
        wheel.AddComponent<SphereCollider>().Radius = 0.5f;
        f.Steps(3); // first as static scenery: nothing moves
        Assert.Equal(new Vector3(0, 5, 0), go.Transform.Position);

        var body = go.AddComponent<Rigidbody>();
        // The cart stands on a single sphere below its centre, so free rotation could let it tip
        // over and spoil the heights checked below.
        body.FreezeRotation = true;
        f.Steps(100);

        // The cart rests on its wheel: wheel bottom on the floor top.
        Assert.Equal(0.5f + 0.5f + 1f, go.Transform.Position.Y, 1);
        Assert.Equal(1f, wheel.Transform.Position.Y, 1);
    }
}
