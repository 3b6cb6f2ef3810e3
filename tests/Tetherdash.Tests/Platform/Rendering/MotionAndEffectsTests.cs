/*
 * Checks what is drawn for things that move or change over time: bodies between fixed steps,
 * particles, trails, lines, and the mapping between world and screen. Most tests take the same
 * path: build a scene, set component fields, advance a host by frames or seconds, then read back
 * component state or a render snapshot. Each engine-based test builds its own host, so no scene
 * state passes between them. Order matters, since fields are set before the frames that use them.
 * The geometry test skips the engine and calls the vertex writers directly.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Rendering;

public class InterpolationTests
{
    /// <summary>
    /// Moves in the fixed phase, so its live position jumps by Speed times the step: 10 x 0.02 =
    /// 0.2 units along z per step.
    /// </summary>
    sealed class Mover : Component, IFixedUpdatable
    {
        public float Speed = 10f;
        public void FixedUpdate() => Transform.Position += new Vector3(0, 0, Speed * Time.FixedDeltaTime);
    }

    /// <summary>
    /// Jumps in Update, which comes after the frame's fixed steps, so the jump is not part of the
    /// step-to-step motion that gets blended.
    /// </summary>
    sealed class Teleporter : Component, IUpdatable
    {
        public Vector3? Target;
        public void Update()
        {
            if (Target is { } t) Transform.Position = t;
            // Clearing the target makes the jump happen once; otherwise each later Update would
            // pin the body there.
            Target = null;
        }
    }

    [Fact]
    public void A_body_moved_in_fixed_steps_is_drawn_between_its_last_two_steps_and_its_children_follow()
    {
        // 0.025 s frames against 0.02 s steps: the frame ends part-way into the next step.
        var host = new HeadlessHost(frameSeconds: 0.025);
        var body = host.Engine.Scene.Create("body");
        body.AddComponent<FixedStepInterpolation>();
        body.AddComponent<Mover>();
        var child = host.Engine.Scene.Create("hand", body.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        for (int frame = 0; frame < 12; frame++)
        {
            host.RunFrame();
            var clock = host.Engine.Time;
            // The live position is that of the newest step. With one step done and 0.005 s left
            // over, the factor is 0.25, z is 0.2 and the drawn z is 0.2 - 0.2 x 0.75 = 0.05.
            float z = body.Transform.Position.Z;
            // Drawn one step behind the simulation, advanced by the interpolation factor.
            float expected = z - 10f * 0.02f * (1f - clock.InterpolationFactor);
            Assert.Equal(expected, FixedStepInterpolation.DrawPositionOf(body.Transform).Z, 4);
            // The child has no interpolation component; its drawn place is its local offset of 1
            // in x on top of the parent's blended position.
            Assert.Equal(new Vector3(1, 0, expected), FixedStepInterpolation.DrawPositionOf(child.Transform), new Vec3Comparer(1e-4f));
        }
    }

    [Fact]
    public void Meshes_on_a_falling_body_are_drawn_between_its_last_two_physics_steps()
    {
        var host = new HeadlessHost(frameSeconds: 0.025);
        var ball = host.Engine.Scene.Create("ball");
        ball.Transform.Position = new Vector3(0, 100, 0);
        ball.AddComponent<SphereCollider>();
        // No FixedStepInterpolation is added here: the test expects the drawn position of a
        // Rigidbody to be blended without it.
        ball.AddComponent<Rigidbody>();
        var part = host.Engine.Scene.Create("part", ball.Transform);
        part.Transform.LocalPosition = new Vector3(0, 1, 0);
        part.AddComponent<MeshRenderer>();

        // Stays null until one frame has run, as the first frame has no earlier height to compare
        // with.
        float? lastLive = null;
        for (int frame = 0; frame < 10; frame++)
        {
            host.RunFrame();
            float live = ball.Transform.Position.Y;
            // Taking off the part's local offset of 1 gives the height at which the ball itself is
            // drawn.
            float drawn = FixedStepInterpolation.DrawPositionOf(part.Transform).Y - 1f;
            // Frames in which the ball did not fall are skipped, since both bounds would then
            // coincide. The small margins absorb float rounding near a height of 100.
            if (lastLive is { } before && live < before - 1e-4f)
                Assert.True(drawn > live + 1e-5f && drawn <= before + 1e-4f, $"drawn {drawn} should lie between the steps ({before}, {live}]");
            lastLive = live;
        }
    }

    [Fact]
    public void A_teleport_outside_the_fixed_steps_is_drawn_at_once()
    {
        var host = new HeadlessHost(frameSeconds: 0.025);
        var body = host.Engine.Scene.Create("body");
        body.AddComponent<FixedStepInterpolation>();
        body.AddComponent<Mover>();
        var tp = body.AddComponent<Teleporter>();
        // Gives the body several steps of motion first, so there is an old place that a wrong
        // blend could pull the drawn position towards.
        host.RunFrames(5);
        tp.Target = new Vector3(0, 50, 0);
        host.RunFrame();
        // Moved in Update after this frame's steps: shown where it is, not smeared from the old place.
        Assert.Equal(body.Transform.Position, FixedStepInterpolation.DrawPositionOf(body.Transform));
    }
}

public class ParticleTests
{
    /// <summary>
    /// Makes a system whose particle count is exactly the burst's: the rate is zero and the 0.5 s
    /// cycle does not loop. Callers don't call Play for the first burst; it comes with the first
    /// frame, so further settings must be made before that.
    /// </summary>
    static ParticleSystem Burst(RenderFixture f, int count, float lifetime = 1f)
    {
        var ps = f.Scene.Create("fx").AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.5f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.StartLifetime = lifetime;
        ps.Shape = ParticleShape.Sphere;
        return ps;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_in_game_time_then_the_system_stops()
    {
        var f = new RenderFixture();
        var ps = Burst(f, 40, lifetime: 1f);
        f.Host.RunFrame();
        Assert.Equal(40, ps.ParticleCount);
        Assert.Equal(40, f.Snapshot().Particles.Count);

        // The counts below fit RunFor measured in game seconds: 0.9 s leaves the particles just
        // short of their 1 s lifetime even at half speed, and 0.2 s more takes them past it.
        f.Engine.Time.TimeScale = 0.5f;
        f.Host.RunFor(0.9);
        Assert.Equal(40, ps.ParticleCount);
        f.Host.RunFor(0.2);
        Assert.Equal(0, ps.ParticleCount);
        // The system stops once its cycle is over and its last particle is gone, and then drops
        // out of the snapshot too.
        Assert.False(ps.IsPlaying);
        Assert.Empty(f.Snapshot().ParticleSystems);
    }

    [Fact]
    public void Emission_over_time_loops_with_its_bursts_and_respects_the_cap()
    {
        var f = new RenderFixture();
        var ps = f.Scene.Create("fx").AddComponent<ParticleSystem>();
        ps.Duration = 1f;
        ps.RateOverTime = 30f;
        ps.Bursts = [new ParticleBurst(0f, 5)];
        // Longer than the whole test, so no particle dies and the count is the total emitted.
        ps.StartLifetime = 100f;
        f.Host.RunFor(2.5); // three cycles begun: 3 bursts, 2.5 s of rate

        // Three bursts of 5 give 15 and 2.5 s at 30 per second gives 75; one either way allows for
        // where the last frame falls.
        Assert.InRange(ps.ParticleCount, 15 + 74, 15 + 76);

        // Uncapped, two more seconds would add about 60 by rate and 10 by bursts to the 90 alive,
        // so reaching exactly 100 shows the cap at work.
        ps.MaxParticles = 100;
        f.Host.RunFor(2);
        Assert.Equal(100, ps.ParticleCount);
    }

    [Fact]
    public void Play_during_a_cycle_changes_nothing_and_after_it_starts_another_burst()
    {
        var f = new RenderFixture();
        // A 5 s lifetime keeps the first ten alive to the end, so a second burst shows up as 20
        // rather than replacing them.
        var ps = Burst(f, 10, lifetime: 5f);
        f.Host.RunFrame();
        ps.Play();
        f.Host.RunFrame();
        Assert.Equal(10, ps.ParticleCount);

        f.Host.RunFor(0.6); // the half-second cycle is over; particles still live
        ps.Play();
        f.Host.RunFrame();
        Assert.Equal(20, ps.ParticleCount);

        // Clearing takes effect within the call; no frame is run before the count is read.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Effects_repeat_with_the_seed_and_leave_the_game_generator_alone()
    {
        // Each call builds a new engine with the fixture's seed, so two runs can agree only if the
        // effects draw their random values repeatably.
        Vector3[] Run(out int gameDraw)
        {
            var f = new RenderFixture();
            var ps = Burst(f, 20);
            // A speed range makes the positions depend on random draws beyond the emission shape.
            ps.StartSpeed = new FloatRange(1f, 5f);
            f.Host.RunFrames(10);
            gameDraw = f.Engine.Random.Range(0, 1_000_000);
            return [.. f.Snapshot().Particles.Select(p => p.Position)];
        }

        var a = Run(out int drawA);
        var b = Run(out int drawB);
        Assert.Equal(a, b);
        // The 3 must match the seed in RenderFixture. The engine's draw equals the first draw of a
        // fresh generator, so the particles took nothing from it.
        Assert.Equal(new GameRandom(3).Range(0, 1_000_000), drawA);
        Assert.Equal(drawA, drawB);
    }

    [Fact]
    public void Fireworks_shells_burst_into_sparks_of_their_colour_where_they_die()
    {
        var f = new RenderFixture();
        var sparks = f.Scene.Create("sparks").AddComponent<ParticleSystem>();
        // The spark system must emit nothing by itself, or the count of 75 would not come from the
        // shells alone.
        sparks.PlayOnAwake = false;
        sparks.StartLifetime = 10f;
        var shells = Burst(f, 3, lifetime: 0.2f);
        // With no speed and no radius the shells die where they were emitted, which gives the
        // distance check below a known centre.
        shells.StartSpeed = 0f;
        shells.ShapeRadius = 0f;
        shells.Transform.Position = new Vector3(0, 20, 30);
        shells.StartColor = Color.Cyan;
        shells.DeathSubEmitter = sparks;
        shells.DeathSubEmitterCount = 25;

        f.Host.RunFor(0.3);

        Assert.Equal(0, shells.ParticleCount);
        // Three shells times 25 sparks each; their 10 s lifetime keeps them all alive at the
        // check.
        Assert.Equal(75, sparks.ParticleCount);
        var s = f.Snapshot();
        Assert.All(s.Particles, p => Assert.Equal(Color.Cyan, p.Color));
        // The shells die at 0.2 s of the 0.3 s run, so a spark has about 0.1 s to travel. The
        // bound is 5 x 0.1 + 1.01 = 1.51 units.
        Assert.All(s.Particles, p => Assert.True(Vector3.Distance(p.Position, new Vector3(0, 20, 30)) < 5f * 0.1f + 1.01f));
    }
}

public class LineAndTrailTests
{
    [Fact]
    public void A_trail_drops_points_as_it_moves_and_forgets_them_after_its_time()
    {
        var f = new RenderFixture();
        var go = f.Scene.Create("hand");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.MinVertexDistance = 0.5f;
        trail.StartWidth = 0.2f;
        trail.EndWidth = 0f;

        for (int i = 0; i < 30; i++)
        {
            go.Transform.Position = new Vector3(0, 0, 10 + i * 0.25f);
            f.Host.RunFrame();
        }
        // Moving 0.25 a frame with a point every 0.5: a point every other frame; 0.25 s keeps the last 15 frames.
        Assert.InRange(trail.PointCount, 7, 9);
        var s = f.Snapshot();
        var line = Assert.Single(s.Lines);
        // Lines share one point list, and Start and Count mark out the part that belongs to this
        // line.
        var points = s.LinePoints.GetRange(line.Start, line.Count);
        // Point 0 is the head, at the object's present place, where the width is StartWidth; later
        // points are older.
        Assert.Equal(go.Transform.Position, points[0].Position);
        Assert.Equal(0.2f, points[0].Width, 4);
        Assert.True(points[^1].Width < points[1].Width, "the band narrows toward the tail");

        trail.Emitting = false;
        // With emission off no new points replace the old, and 0.6 s is well past the 0.25 s they
        // are kept.
        f.Host.RunFor(0.6);
        Assert.Equal(0, trail.PointCount);
        Assert.Empty(f.Snapshot().Lines);
    }

    [Fact]
    public void A_line_in_local_space_follows_its_object_and_blends_width_and_colour_along()
    {
        var f = new RenderFixture();
        var go = f.Scene.Create("rope");
        go.Transform.Position = new Vector3(0, 0, 10);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions([Vector3.Zero, new Vector3(0, 1, 0), new Vector3(0, 2, 0)]);
        line.StartWidth = 0.1f;
        line.EndWidth = 0.3f;
        line.StartColor = Color.Black;
        line.EndColor = Color.White;

        // No frame is run: the snapshot adds the object's position of z = 10 to the local points
        // by itself.
        var s = f.Snapshot();
        var pts = s.LinePoints;
        Assert.Equal([new Vector3(0, 0, 10), new Vector3(0, 1, 10), new Vector3(0, 2, 10)], pts.Select(p => p.Position));
        // The middle point is halfway along, so its width is (0.1 + 0.3) / 2 = 0.2 and its colour
        // is midway between black and white.
        Assert.Equal(0.2f, pts[1].Width, 4);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), pts[1].Color);

        // A single point has no length to draw, and it also puts index 3 out of range for the call
        // below.
        line.PositionCount = 1;
        Assert.Empty(f.Snapshot().Lines);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.Zero));
    }

    [Fact]
    public void Bands_and_sprites_face_the_eye()
    {
        var eye = Vector3.Zero;
        var points = new[] { new LinePoint(new Vector3(0, 0, 10), 2f, Color.White), new LinePoint(new Vector3(0, 5, 10), 2f, Color.White) };
        var pos = new Vector3[4];
        int quads = EffectGeometry.WriteRibbon(points, eye, pos, new Vector2[4], new Color[4]);
        Assert.Equal(1, quads);
        // The cross product of two edges is the face normal. Its sign depends on the winding,
        // which is not tested here, hence the Abs.
        var normal = Vector3.Cross(pos[1] - pos[0], pos[2] - pos[0]);
        Assert.True(MathF.Abs(Vector3.Normalize(normal).Z) > 0.999f, "the band's face looks at the eye");
        // Corners 0 and 1 are the two sides of the band at its first point, so they lie one width
        // apart. For the stretched particle below the same pair spans the length.
        Assert.Equal(2f, Vector3.Distance(pos[0], pos[1]), 4);

        var view = new CameraView(eye, Quaternion.Identity, 60f, 0.3f, 100f, 1f);
        var streak = new[] { new ParticleVertex(new Vector3(0, 0, 10), new Vector3(10, 0, 0), 0.5f, Color.White) };
        pos = new Vector3[4];
        EffectGeometry.WriteParticles(streak, view, ParticleRenderMode.Stretched, 2f, 0.1f, pos, new Vector2[4], new Color[4]);
        Assert.Equal(2f, Vector3.Distance(pos[0], pos[1]), 4);   // length: 0.5 x 2 + speed 10 x 0.1
        Assert.Equal(0.5f, Vector3.Distance(pos[1], pos[2]), 4); // width: the size
        Assert.True(MathF.Abs(pos[1].X - pos[0].X) > 1.99f, "drawn out along the motion");
    }
}

public class CameraTests
{
    [Fact]
    public void Points_map_to_the_screen_with_x_to_the_right_and_y_from_the_top()
    {
        var f = new RenderFixture();
        // An offset and turned camera makes the test fail if the mapping leaves out either the
        // position or the rotation.
        f.Camera.Transform.Position = new Vector3(5, 2, -3);
        f.Camera.Transform.Rotation = Rot.Euler(10f, 30f, 0f);
        var screen = new Vector2(800, 600);
        var cam = f.Camera;

        var ahead = cam.Transform.Position + cam.Transform.Forward * 10f;
        // A point straight ahead lands at the centre of 800 x 600, and Z carries its depth, 10.
        Assert.Equal(new Vector3(400, 300, 10), cam.WorldToScreenPoint(ahead, screen), new Vec3Comparer(1e-3f));
        var right = cam.WorldToScreenPoint(ahead + cam.Transform.Right, screen);
        Assert.True(right.X > 400 && MathF.Abs(right.Y - 300) < 1e-2f);
        Assert.True(cam.WorldToScreenPoint(ahead + cam.Transform.Up, screen).Y < 300);
        Assert.True(cam.WorldToScreenPoint(cam.Transform.Position - cam.Transform.Forward, screen).Z < 0, "behind the camera");

        var (origin, dir) = cam.ScreenPointToRay(new Vector2(123, 456), screen);
        var back = cam.WorldToScreenPoint(origin + dir * 7f, screen);
        // Any distance along the ray must project back to the same pixel. The expected depth is
        // copied from the result, so only x and y are really compared.
        Assert.Equal(new Vector3(123, 456, back.Z), back, new Vec3Comparer(1e-2f));
    }
}
