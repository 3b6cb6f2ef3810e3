/*
 * Tests the track's small parts one at a time on objects made by hand, without a track or a race.
 * Slide and Turn build movers, which the tests then drive by calling UpdateObstacle with a racer's
 * z, so no frames are needed for them. The version switch and the money pickup depend on engine
 * time and run frames on the host. One static host serves all the tests and its scene keeps their
 * objects, so each test looks only at the objects it made itself.
 */
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Track;
using Tetherdash.Game.Track.Content;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Track;

/// <summary>Moving obstacles, version switches, rings, money and the finish gate, on small objects built here.</summary>
[Collection("Game")]
public sealed class TrackObstacleTests
{
    static readonly HeadlessHost Host = new(new EngineOptions { Seed = 5, LogToStandardError = false });
    static Scene Scene => Host.Engine.Scene;

    /// <summary>
    /// Builds a mover that travels between two points. The points are siblings of the mover, not
    /// its children, so they stay put while it moves. ResetObstacle comes last because it sets up
    /// the mover from the fields assigned before it.
    /// </summary>
    static MovingObstacleController Slide(Vector3 from, Vector3 to, float startDistance, float speed, bool smooth = false)
    {
        var root = Scene.Create("mover_holder");
        var a = Scene.Create("from", root.Transform);
        a.Transform.Position = from;
        var b = Scene.Create("to", root.Transform);
        b.Transform.Position = to;
        var m = Scene.Create("moving_block", root.Transform).AddComponent<MovingObstacleController>();
        m.from_point = a.Transform;
        m.to_point = b.Transform;
        m.start_distance = startDistance;
        m.speed = speed;
        m.isSmoothStart = smooth;
        m.ResetObstacle();
        return m;
    }

    /// <summary>
    /// Builds a mover that turns about its Y axis between two angles; isMoving = false selects
    /// turning, so it needs no end points.
    /// </summary>
    static MovingObstacleController Turn(float from, float to, float speed)
    {
        var m = Scene.Create("_blade").AddComponent<MovingObstacleController>();
        m.isMoving = false;
        m.angle_from = from;
        m.angle_to = to;
        m.speed = speed;
        m.ResetObstacle();
        return m;
    }

    [Fact]
    public void A_slide_starts_when_the_racer_is_its_start_distance_away()
    {
        // The trigger is inclusive: 300 - 50 = 250 starts the slide, 249.9 does not. One update at
        // speed 10 then adds 0.01 of the path, and -9 + 18 * 0.01 = -8.82. The same step holds for
        // the 10-unit paths below, so it is a share of the path and not a distance.
        var m = Slide(new Vector3(-9, 0, 300), new Vector3(9, 0, 300), startDistance: 50, speed: 10);
        m.UpdateObstacle(249.9f, false);
        Assert.Equal(0f, m.per);
        m.UpdateObstacle(250f, false);
        Assert.Equal(0.01f, m.per, 6);
        Assert.Equal(new Vector3(-8.82f, 0, 300), m.Transform.Position);
    }

    [Fact]
    public void Slides_and_turns_slow_towards_their_end_and_stop_there()
    {
        var slide = Slide(new Vector3(0, 0, 0), new Vector3(0, 0, 10), startDistance: 0, speed: 10);
        var turn = Turn(0f, 90f, 10f);
        // Close to the end the step shrinks, to half for a slide (0.855) and to three quarters for
        // a turn (0.8575).
        slide.per = turn.per = 0.85f;
        slide.UpdateObstacle(1f, false);
        turn.UpdateObstacle(1f, false);
        Assert.Equal(0.85f + 0.5f * 0.01f, slide.per, 5);
        Assert.Equal(0.85f + 0.75f * 0.01f, turn.per, 5);

        for (int i = 0; i < 2000; i++) { slide.UpdateObstacle(1f, false); turn.UpdateObstacle(1f, false); }
        // per may end slightly above 1, but the position must still be exactly the end point, so
        // the overshoot must not carry over into the placement.
        Assert.True(slide.per >= 1f);
        Assert.Equal(new Vector3(0, 0, 10), slide.Transform.Position);
        Assert.Equal(90f, turn.Transform.LocalEulerAngles.Y, 2);
        // A finished slide must leave per alone, or it would go on growing with each update.
        float done = slide.per;
        slide.UpdateObstacle(1f, false);
        Assert.Equal(done, slide.per);
    }

    [Fact]
    public void A_smooth_start_begins_at_a_quarter_speed_and_the_tutorial_scales_by_the_step()
    {
        var smooth = Slide(Vector3.Zero, new Vector3(0, 0, 10), 0, 10, smooth: true);
        smooth.UpdateObstacle(1f, false);
        // A quarter of the usual 0.01 step.
        Assert.Equal(0.0025f, smooth.per, 6);

        var tutorial = Slide(Vector3.Zero, new Vector3(0, 0, 10), 0, 10);
        tutorial.UpdateObstacle(1f, true);
        // In the tutorial the same step is also multiplied by the fixed time step, which makes it
        // a rate per second.
        Assert.Equal(0.01f * Host.Engine.Time.FixedDeltaTime, tutorial.per, 6);
    }

    [Fact]
    public void A_downhill_slide_faces_its_path_tilted_slightly_up()
    {
        var m = Slide(new Vector3(0, 10, 0), new Vector3(0, 0, 10), 0, 10);
        // Slide has already reset the mover, so the facing is there without an update. The
        // expected direction is (0, 0.15, 1) normalised, whose Y of about 0.148 is positive
        // although the path falls.
        var f = m.Transform.Forward;
        Assert.True(f.Z > 0.9f);
        // The path falls at 45 degrees; the obstacle leans back up by 0.15 of it.
        Assert.Equal(0.15f / MathF.Sqrt(1f + 0.0225f), f.Y, 3);
    }

    [Theory]
    // object second generation, switch second generation, ramps on, visibility -> shown
    [InlineData(true, true, true, ObstacleVisibilityType.RAMP, true)]
    [InlineData(true, true, true, ObstacleVisibilityType.RAMP_REPLACE, false)]
    [InlineData(true, true, false, ObstacleVisibilityType.RAMP, false)]
    [InlineData(true, true, false, ObstacleVisibilityType.RAMP_REPLACE, true)]
    [InlineData(true, true, false, ObstacleVisibilityType.EVERYTHING, true)]
    [InlineData(false, true, true, ObstacleVisibilityType.EVERYTHING, false)]
    [InlineData(true, true, true, (ObstacleVisibilityType)7, false)]
    public void Version_objects_decide_once_by_generation_and_ramps(bool objectVx2, bool switchVx2, bool ramps, ObstacleVisibilityType vis, bool shown)
    {
        // An object shows only if its generation equals the switch and its type fits the ramp
        // setting: RAMP needs ramps on, RAMP_REPLACE needs them off. An undefined type such as 7
        // stays hidden. These settings are static, hence the reset in the finally block.
        Constants.IS_VX_2_0 = switchVx2;
        Constants.IS_RAMP_OBSTACLES = ramps;
        try
        {
            var v = Scene.Create("platform_trampoline").AddComponent<ObstacleVersionController>();
            v.IS_VX_2_0 = objectVx2;
            v.VisType = vis;
            // The object decides during this frame, so its fields have to be set before it.
            Host.RunFrame();
            Assert.Equal(shown, v.GameObject.ActiveSelf);
            // A shown object is also enlarged to 1.3, while a hidden one keeps its scale.
            Assert.Equal(shown ? 1.3f : 1f, v.Transform.LocalScale.X, 5);
        }
        finally { GameStatics.Reset(); }
    }

    [Fact]
    public void A_ring_at_the_finish_is_hidden_and_a_non_main_ring_is_no_target()
    {
        RingController Ring(float z, bool main)
        {
            var r = Scene.Create("ring").AddComponent<RingController>();
            r.Transform.Position = new Vector3(3f, 10f, z);
            r.isMainRing = main;
            r.max_shift = new Vector3(0, 2, 4);
            return r;
        }
        var atFinish = Ring(500f, true);
        // A zero vector means "no target". The ring sits exactly on the finish line at 500, so it
        // is switched off, yet it still takes its id.
        Assert.Equal(Vector3.Zero, atFinish.Init(4, 500f));
        Assert.False(atFinish.GameObject.ActiveSelf);
        Assert.Equal(4, atFinish.id);

        var side = Ring(400f, false);
        Assert.Equal(Vector3.Zero, side.Init(5, 500f));
        Assert.True(side.GameObject.ActiveSelf);
        // Init centres the ring on x and raises it by 1: (3, 10, 400) becomes (0, 11, 400).
        Assert.Equal(new Vector3(0f, 11f, 400f), side.std_pos);

        var main = Ring(400f, true);
        var p = main.Init(6, 500f);
        Assert.Equal(main.Transform.Position, p);
        Assert.Equal(0, main.ring_type);
        Assert.True(Vector3.Distance(new Vector3(1.76f, 1.76f, 1.36f), main.Transform.LocalScale) < 1e-5f);
        // Placed once: a second lay-out starts from the same base.
        main.Init(6, 500f);
        // Raising the ring again on the second Init would give a y of 12.
        Assert.Equal(new Vector3(0f, 11f, 400f), main.std_pos);
    }

    [Fact]
    public void Money_is_worth_its_type_and_a_pickup_hides_it_for_a_second()
    {
        var item = Scene.Create("money").AddComponent<MoneyItem>();
        var sphere = Scene.Create("money_sphere", item.Transform);
        item.sphere_mr = sphere.AddComponent<MeshRenderer>();
        item.TYPE = MoneyItem.MoneyType.RARE;
        item.SetUpColor();
        Assert.Equal(15f, item.value);
        // Init with index 0 sets the type back to STANDART and the value with it, from 15 to 1.5.
        item.Init(0, new Vector3(0, 2, 50), false);
        Assert.Equal(MoneyItem.MoneyType.STANDART, item.TYPE);
        Assert.Equal(1.5f, item.value);

        item.CTA_Hide();
        Assert.False(sphere.ActiveSelf);
        Host.RunFor(0.5);
        item.CTA_Hide();            // touched again while hidden
        // 1.05 seconds have now passed since the first touch but only 0.55 since the second. If
        // the second touch restarted the timer, the sphere would still be hidden.
        Host.RunFor(0.55);
        Assert.True(sphere.ActiveSelf);  // back a second after the first touch
        Assert.True(item.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_finish_gate_drops_its_wall_and_keeps_its_frame()
    {
        var gates = FinishGateBuilder.CreateGates(Scene, null);
        Assert.All(gates, g => Assert.False(g.GameObject.ActiveSelf));
        var gate = gates[1];
        // The wall is dropped before SetUp on purpose, to show that SetUp brings back the wall and
        // the text as well as the gate.
        gate.HideWall();
        gate.SetUp(new Vector3(0, -60, 840));
        Assert.True(gate.GameObject.ActiveSelf && gate.wall!.ActiveSelf && gate.txt!.ActiveSelf);
        Assert.Equal(new Vector3(0, -60, 840), gate.Transform.Position);
        gate.HideWall();
        Assert.True(gate.GameObject.ActiveSelf);
        Assert.False(gate.wall.ActiveSelf || gate.txt.ActiveSelf);
        // Hide switches off the whole gate, frame included, where HideWall leaves the frame
        // standing.
        gate.Hide();
        Assert.False(gate.GameObject.ActiveSelf);
    }
}
