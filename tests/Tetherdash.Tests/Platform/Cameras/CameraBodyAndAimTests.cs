/*
 * Checks the parts that place, aim and shake a virtual camera: damped following, aiming at a
 * screen position, noise, and riding a path. Each test builds a fixture with its own headless
 * engine, adds cameras and targets, and runs frames so that the director evaluates them. Results
 * are read either from the virtual camera's state or from the render camera that the director
 * drives. The first frame matters for followers: it puts them on their offset, and only later
 * frames are damped.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Cameras;

public sealed class CameraBodyAndAimTests
{
    static readonly Vector3 Offset = new(0, 3.5f, -6);

    [Fact]
    public void Follow_damping_closes_nearly_all_of_a_gap_in_its_time_at_any_frame_rate()
    {
        // Gives the gap still open after the target has jumped 10 units along z. The first frame
        // settles the camera on its offset; without it the camera would snap to the new place and
        // no damping would be measured.
        Vector3 After(double frameSeconds, double seconds)
        {
            var f = new CameraFixture(frameSeconds);
            var target = f.Target(Vector3.Zero);
            var cam = f.Follower(target, Offset, new Vector3(0.5f, 0.5f, 0.5f));
            f.Host.RunFrame();
            target.Position = new Vector3(0, 0, 10);
            f.RunReal(seconds);
            return cam.State.Position - (target.Position + Offset);
        }

        // 1 % of the 10 units is left after the damping time, 10 % after half of it.
        Assert.Equal(-0.1f, After(1 / 60.0, 0.5).Z, 2);
        // The gap shrinks exponentially: 10 * 0.01^(0.25 / 0.5) = 1. It is negative because the
        // camera is still behind the target.
        Assert.Equal(-1f, After(1 / 60.0, 0.25).Z, 2);
        // The same motion at 30 and at 120 frames a second.
        Assert.Equal(After(1 / 30.0, 0.2).Z, After(1 / 120.0, 0.2).Z, 3);
    }

    [Fact]
    public void Without_damping_the_follow_keeps_its_offset_exactly_and_a_first_frame_snaps()
    {
        var f = new CameraFixture();
        var target = f.Target(new Vector3(3, 50, 100));
        var still = f.Follower(target, Offset, Vector3.Zero);
        var damped = f.Follower(target, Offset, new Vector3(2, 2, 2));
        damped.Transform.Position = new Vector3(-40, 0, 0); // wherever it was placed, it starts on its offset
        f.Host.RunFrame();
        Assert.Equal(target.Position + Offset, damped.State.Position);
        target.Position += new Vector3(1, 2, 30);
        // After the move only the undamped camera is compared; the damped one would still be
        // lagging.
        f.Host.RunFrame();
        Assert.Equal(target.Position + Offset, still.State.Position);
    }

    [Fact]
    public void The_target_jumped_notice_moves_the_camera_with_its_target_instead_of_damping_across()
    {
        var f = new CameraFixture();
        var target = f.Target(Vector3.Zero);
        var cam = f.Follower(target, Offset, new Vector3(1, 1, 1));
        f.Host.RunFrames(2);
        var jump = new Vector3(0, 50, -10);

        target.Position += jump;
        // The notice comes before the next frame, so the camera is shifted by the same jump and
        // has no gap left to damp.
        cam.NotifyTargetJumped(target, jump);
        f.Host.RunFrame();
        Assert.Equal(target.Position + Offset, cam.State.Position);

        // A notice about some other object is ignored; without a notice the camera damps behind.
        cam.NotifyTargetJumped(f.Target(Vector3.Zero), jump);
        target.Position += jump;
        f.Host.RunFrame();
        // The jump is about 51 units long. With a damping time of 1 s, one frame at 1/60 s leaves
        // 0.01^(1/60), about 93 %, or some 47 units.
        Assert.True(Vector3.Distance(target.Position + Offset, cam.State.Position) > 40f);
    }

    public static TheoryData<float, float, float, float, float, bool> Framings => new()
    {
        // screen x, screen y (from the top), field of view, window width, height, reachable
        { 0.5f, 0.5f, 60f, 1280, 720, true },
        { 0.5f, 0.43f, 75f, 1280, 720, true },
        { 0.5f, 0.43f, 92f, 720, 1560, true },
        { 0.3f, 0.7f, 40f, 1000, 1000, true },
        { 0.8f, 0.3f, 90f, 1920, 800, true },
        // Far to the side of a very wide view the target would need the camera tipped over.
        { 0.8f, 0.2f, 110f, 1920, 800, false },
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public void The_aim_puts_its_target_at_the_screen_place_without_rolling(float sx, float sy, float fov, float width, float height, bool reachable)
    {
        var f = new CameraFixture();
        // The window's shape must be set before the frame runs, because the aim depends on the
        // aspect ratio as well as on the field of view.
        f.Engine.Rendering.SetViewport((int)width, (int)height);
        var target = f.Target(new Vector3(2, 50, 40));
        var cam = f.Follower(target, Offset, Vector3.Zero);
        cam.FieldOfView = fov;
        cam.LookAt = target;
        cam.GameObject.AddComponent<CameraAim>().ScreenPosition = new Vector2(sx, sy);
        f.Host.RunFrame();

        var viewport = f.Camera.WorldToViewportPoint(target.Position);
        if (reachable)
        {
            Assert.Equal(sx, viewport.X, 3);
            Assert.Equal(1f - sy, viewport.Y, 3); // the viewport counts y from the bottom
        }
        // A level right vector means no roll, and an up vector pointing upwards rules out an
        // upside-down view. Both must hold even where the screen place can't be reached.
        Assert.Equal(0f, f.Camera.Transform.Right.Y, 4);
        Assert.True(f.Camera.Transform.Up.Y > 0f);
    }

    [Fact]
    public void Noise_shakes_a_little_the_same_way_every_time_and_not_at_all_at_zero_gain()
    {
        // Every run starts from a new fixture with the same engine seed, so two runs with equal
        // gain must agree in all 90 states, not just look alike.
        CameraState[] Run(float gain)
        {
            var f = new CameraFixture();
            var cam = f.Still("shaky", new Vector3(0, 10, 0));
            var noise = cam.GameObject.AddComponent<CameraNoise>();
            noise.AmplitudeGain = gain;
            noise.PositionAmplitude = new Vector3(0.2f, 0.2f, 0.1f);
            noise.RotationAmplitude = new Vector3(1f, 1f, 0.5f);
            noise.Frequency = 1.5f;
            var states = new CameraState[90];
            for (int i = 0; i < states.Length; i++) { f.Host.RunFrame(); states[i] = f.Brain.CurrentState; }
            return states;
        }

        var a = Run(1f);
        Assert.Equal(a, Run(1f));
        Assert.All(Run(0f), s => Assert.Equal(new Vector3(0, 10, 0), s.Position));
        // The furthest possible shift is the length of (0.2, 0.2, 0.1), which is 0.3, plus a
        // little tolerance. The next check makes sure that the camera moves at all.
        Assert.All(a, s => Assert.InRange(Vector3.Distance(s.Position, new Vector3(0, 10, 0)), 0f, 0.31f));
        Assert.Contains(a, s => Vector3.Distance(s.Position, new Vector3(0, 10, 0)) > 0.02f);
        // The same bound for the turn: the length of (1, 1, 0.5) is 1.5.
        Assert.All(a, s => Assert.InRange(Rot.Angle(s.Rotation, Quaternion.Identity), 0f, 1.6f));
    }

    [Fact]
    public void A_dolly_rides_its_path_evenly_by_distance_and_the_path_moves_with_its_object()
    {
        var f = new CameraFixture();
        var carrier = f.Scene.Create("track");
        var path = carrier.AddComponent<CameraPath>();
        // A straight path with a short and a long leg: halfway by distance is past the middle way point.
        path.SetWayPoints([new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(0, 0, 10)]);
        var cam = f.Still("dolly", Vector3.Zero);
        var dolly = cam.GameObject.AddComponent<CameraDolly>();
        dolly.Path = path;

        Assert.Equal(10f, path.Length, 2);
        // Positions run from 0 to 1 over the whole length, so 0.5 gives z = 5, while the middle
        // way point lies at 0.2. Values outside the range are held at the ends, as 1.5 and -1
        // show.
        foreach (var (at, z) in new[] { (0f, 0f), (0.5f, 5f), (1f, 10f), (1.5f, 10f), (-1f, 0f) })
        {
            dolly.PathPosition = at;
            Assert.Equal(z, dolly.Evaluate().Z, 2);
        }

        // In way point units, 1 means the second point itself, however long the legs are.
        dolly.PositionUnits = PathUnits.WayPoints;
        dolly.PathPosition = 1f;
        Assert.Equal(new Vector3(0, 0, 2), dolly.Evaluate());

        // The points are local to the path's object: z = 2 on the path plus 100 from the carrier
        // gives 102.
        carrier.Transform.Position = new Vector3(5, 50, 100);
        f.Host.RunFrame();
        Assert.Equal(new Vector3(5, 50, 102), f.Shown);
    }
}
