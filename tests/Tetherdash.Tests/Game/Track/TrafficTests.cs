/*
 * Drives the road cars, the train and the big city's cars on tracks built from templates, and sets
 * racers and a crate in the way of vehicles. Race builds a track and a RaceDriver, which passes
 * the racer's z to the track on each physics step; tests that need one exact update run no frames
 * and call UpdateTraffic themselves. Recycling is judged by distance: a jump larger than a driving
 * step means that a car was moved ahead. The vehicle tests at the end work without a track, so
 * there the test supplies the car's motion.
 */
using System.Numerics;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Track;
using Tetherdash.Game.Track.Content;
using Tetherdash.Platform;
using Tetherdash.Tests.Game.Motion;

namespace Tetherdash.Tests.Game.Track;

/// <summary>Road traffic, the train and the big city's traffic: their paths, recycling, resets, and racers meeting them.</summary>
[Collection("Game")]
public sealed class TrafficTests
{
    const int CityCurved = 0, Railway = 1, BigCity = 3;

    static readonly TrackData Long = TrackTestSupport.Layout([0, 1, 2, 0, 1, 2, 0, 1, 2, 0, 1, 2], [-1, 0, 0, 1, 1, 2, 0, 1, 2, 0, 1, 2]);

    /// <summary>A track whose traffic the race drives every physics step (one a frame) with the racer's z.</summary>
    static (HeadlessHost Host, LevelTrack Track, RaceDriver Driver) Race(int template, int seed = 1)
    {
        // Frame and physics step are both 0.02 s at time scale 1, so one RunFrame is one step.
        // Changing only one of them would break the distances worked out from frame counts.
        var (host, track) = TrackTestSupport.Build(template, Long, seed, frameSeconds: 0.02);
        host.Engine.Time.TimeScale = 1f;
        host.Engine.Time.FixedDeltaTime = 0.02f;
        var driver = host.Engine.Scene.Create("race").AddComponent<RaceDriver>();
        driver.track = track;
        return (host, track, driver);
    }

    /// <summary>
    /// z moves on before the track is updated, so traffic sees the racer's new position: at speed
    /// 45 that is 0.9 further per step. With speed left at 0 the track is still updated, at z 0.
    /// The track must be set before the first physics step, since FixedUpdate uses it unchecked.
    /// </summary>
    sealed class RaceDriver : Component, IFixedUpdatable
    {
        public LevelTrack? track;
        public float z;
        public float speed;
        public void FixedUpdate()
        {
            z += speed * Time.FixedDeltaTime;
            track!.UpdateLevel(z);
        }
    }

    [Fact]
    public void Road_cars_keep_their_lanes_on_the_probe_road_and_are_recycled_ahead_of_the_racer()
    {
        var (host, track, driver) = Race(CityCurved);
        var traffic = track.car_traffic!;
        Assert.Equal(10, traffic.cars.Length);
        Assert.Equal(0.3f, traffic.per_shift, 4);
        Assert.Equal(105f, traffic.car_shift_z, 3);

        driver.speed = 45f;
        // Taken once, before the first frame, so a car recycled later must still keep the x it
        // started with.
        var lanes = traffic.cars.Select(c => c.Transform.Position.X).ToArray();
        var last = traffic.cars.Select(c => c.z_pos).ToArray();
        int recycled = 0;
        float worstHeight = 0f;
        for (int step = 0; step < 3000; step++)
        {
            host.RunFrame();
            for (int i = 0; i < traffic.cars.Length; i++)
            {
                var car = traffic.cars[i];
                var p = car.Transform.Position;
                Assert.True(MathF.Abs(lanes[i] - p.X) < 1e-3f, $"car {i} left its lane {lanes[i]} for {p.X} at step {step}, z {p.Z}");
                worstHeight = MathF.Max(worstHeight, MathF.Abs(p.Y - TrackTestSupport.ProbeHeight(track.Location, p.Z)));
                // A driven step is at most about 0.4, so a change above 1 can only be a recycling
                // jump. The sign is kept, to be checked against the car's direction.
                float moved = car.z_pos - last[i];
                if (MathF.Abs(moved) > 1f)
                {
                    // Left behind: moved on ahead of the racer, never dropped behind it.
                    recycled++;
                    Assert.True(car.z_pos > driver.z, $"car {i} recycled to {car.z_pos}, behind the racer at {driver.z}");
                }
                else
                {
                    // A constant step along the road: all of it along z on the flat, a little less on the drop.
                    Assert.True(moved * car.dir >= 0f, $"car {i} drove the wrong way at step {step}: {last[i]} to {car.z_pos}, target {car.target_pos} #{car.target_index}, racer {driver.z}");
                    Assert.InRange(MathF.Abs(moved), 0.3f, 0.401f);
                }
                // A car may trail the racer by 15 up to z 600 and by 150 beyond, with one unit of
                // slack: with the racer at 500, a car at 484 passes and one at 483 fails.
                Assert.True(driver.z - car.z_pos <= (driver.z > 600f ? 150f : 15f) + 1f);
                last[i] = car.z_pos;
            }
        }
        Assert.True(recycled >= 10, $"only {recycled} cars were recycled over {driver.z:0} units");
        Assert.True(worstHeight < 0.15f, $"a car drove {worstHeight:0.###} off the road the probe reports");
        // Forward cars keep to the right of the centre line and oncoming cars to the left.
        Assert.All(traffic.cars, c => Assert.Equal(c.dir, MathF.Sign(c.x_pos)));
    }

    [Theory]
    [InlineData(500f, true)]    // near the start a car 20 behind the racer is moved on
    [InlineData(700f, false)]   // beyond z 600 cars may fall 150 behind
    public void A_road_car_left_behind_is_placed_ahead_of_the_foremost_car_of_its_direction(float racerZ, bool recycled)
    {
        var (_, track, _) = Race(CityCurved);
        var traffic = track.car_traffic!;
        // Every other car well ahead of the racer, car 2 alone 20 behind.
        for (int k = 0; k < traffic.cars.Length; k++)
        {
            var c = traffic.cars[k];
            // With the racer at 500, car 2 stands at 480, car 0 at 530, car 1 at 550 and car 3 at
            // 590, so only car 2 can count as left behind.
            var at = traffic.way_points!.GetNewPosData(k == 2 ? racerZ - 20f : racerZ + 30f + 20f * k, c.dir);
            c.SetNewPos(at.target_index, at.current_pos, at.target_pos);
        }
        var car = traffic.cars[2];
        // Read before the update, which makes car 2 the foremost forward car. The expected place
        // is measured from this earlier z, so a step of 0.4 by the other car in between would
        // show.
        float foremost = traffic.cars[traffic.last_car_i_f].z_pos;

        traffic.UpdateTraffic(racerZ);

        if (recycled)
        {
            Assert.Equal(2, traffic.last_car_i_f);
            Assert.Equal(foremost + traffic.car_shift_z, car.z_pos, 2);
        }
        else
        {
            Assert.Equal(racerZ - 20f + 0.4f, car.z_pos, 2);
        }
    }

    /// <summary>
    /// In the rows, z 200 lies between the points at 117.15 and 234.3, so a forward car aims at
    /// point 2 and a backward one at point 1. z 555 is 200 into the second period: the same points
    /// are aimed at, moved on by the shift (234.3 becomes 589.3), and the stored index gains 4, the
    /// number of points, giving 6 and 5.
    /// </summary>
    [Theory]
    [InlineData(200f, 1, 2, 2, 200f)]
    [InlineData(200f, -1, 1, 1, 200f)]
    [InlineData(555f, 1, 2, 6, 555f)]    // one period on: the way points shifted by a part
    [InlineData(555f, -1, 1, 5, 555f)]
    [InlineData(0f, 1, 0, 0, 0f)]        // exactly on a point
    public void A_placement_stands_between_the_way_points_and_aims_at_the_next_one_of_its_direction(
        float z, int dir, int aimedPoint, int storedIndex, float standZ)
    {
        var shift = new Vector3(0f, -30f, 355f);
        var points = new[] { Vector3.Zero, Vector3.Lerp(Vector3.Zero, shift, 0.33f), Vector3.Lerp(Vector3.Zero, shift, 0.66f), shift };
        var wp = new TargetWayPoints(points);

        var data = wp.GetNewPosData(z, dir);

        int period = (int)(z / shift.Z);
        Assert.Equal(points[aimedPoint] + shift * period, data.target_pos);
        Assert.Equal(storedIndex, data.target_index);
        Assert.Equal(standZ, data.current_pos.Z, 2);
        // On the straight path it stands on the line from part to part.
        Assert.Equal(-standZ * 30f / 355f, data.current_pos.Y, 2);
    }

    [Fact]
    public void The_train_runs_down_its_line_at_its_drawn_speed_and_starts_over_for_a_repeated_stage()
    {
        var (host, track, _) = Race(Railway);
        var train = track.train!;
        Assert.InRange(train.speed, TrainController.MIN_SPEED, TrainController.MAX_SPEED);
        var start = train.from_point;
        float speed = train.speed;

        // 200 steps of 0.02 s are 4 seconds, so the train should be four times its speed away from
        // its start, compared in whole units.
        for (int i = 0; i < 200; i++) host.RunFrame();

        var front = train.train!.Transform.Position;
        Assert.Equal(speed * 0.02f * 200f, Vector3.Distance(start, front), 0);
        Assert.Equal(start.X, front.X, 3);
        // It rides the rails: the same height above the ground the probe reports all along.
        Assert.Equal(start.Y - TrackTestSupport.ProbeHeight(track.Location, start.Z), front.Y - TrackTestSupport.ProbeHeight(track.Location, front.Z), 1);

        // The reset must put the train back without drawing a new speed; one frame later it is a
        // single step past its start.
        track.ResetLevel();
        host.RunFrame();
        Assert.Equal(start.Z + speed * 0.02f, train.train.Transform.Position.Z, 1);
        Assert.Equal(speed, train.speed);
    }

    [Fact]
    public void City_cars_start_forty_apart_both_ways_and_are_moved_ahead_of_the_last_car_of_their_direction()
    {
        var (_, track, _) = Race(BigCity);
        var city = track.big_city_traffic!;
        Assert.Equal(12, city.cars.Length);
        // The first 440 lie in parts whose points have no small zones, so every car starts at its own z.
        for (int i = 0; i < city.cars.Length; i++)
        {
            var car = city.cars[i];
            Assert.Equal(i % 2 == 0, car.isForward);
            Assert.Equal(i * 40f, car.current_car_pos.Z, 3);
            Assert.Equal(TrackGround.FLAT_HEIGHT, car.current_car_pos.Y, 3);
            Assert.Equal(car.isForward, car.current_car_pos.X > 0f);
        }
        // Twelve cars 40 apart reach z 440. The even ones drive forward, so car 10 at 400 and car
        // 11 at 440 are the last of their directions.
        Assert.Equal(10, city.last_forward_car_id);
        Assert.Equal(11, city.last_back_ward_car_id);

        // At z 20 the forward car from 0 is 20 behind: it goes 40 beyond the last forward car.
        float lastForward = city.cars[10].current_car_pos.Z;
        city.UpdateTraffic(20f);
        Assert.Equal(lastForward + 40f, city.cars[0].current_car_pos.Z, 2);
        Assert.Equal(0, city.last_forward_car_id);

        // A backward car that fell behind goes 52 beyond the last backward car.
        float lastBackward = city.cars[11].current_car_pos.Z;
        // Car 1 started at 40, ahead of the racer at 20, so the first update left it in line; at
        // 70 it is about 30 behind. The last backward z is read after that update, which may have
        // moved car 11 from 440.
        city.UpdateTraffic(70f);
        Assert.Equal(lastBackward + 52f, city.cars[1].current_car_pos.Z, 0);
        Assert.Equal(1, city.last_back_ward_car_id);
    }

    [Theory]
    [InlineData(300f, true)]    // far from the finish a car 20 behind is moved on
    [InlineData(200f, false)]   // within 250 of it the limit widens to 150
    public void Near_the_finish_city_cars_may_fall_further_behind(float fromFinish, bool recycled)
    {
        var (_, track, _) = Race(BigCity);
        var city = track.big_city_traffic!;
        float z = city.finish_gate_z - fromFinish;
        var car = city.cars[4];
        // The call gives a position and the index of the path point to aim at, and the car needs
        // both. In a small zone the position snaps to the zone's point, which the comparison with
        // z - 20 would take for a jump.
        var pos = city.GetForwardCarPos(z - 20f, out int id);
        car.SetNewPosition(pos, city.forward_path[id], id);

        city.UpdateTraffic(z);

        // Driven on, a car moves 0.38; recycled, it jumps.
        Assert.Equal(recycled, MathF.Abs(car.current_car_pos.Z - (z - 20f)) > 1f);
    }

    /// <summary>
    /// Going backward, the target index counts down: from point 1 the next target is 0, and from
    /// point 0 it stays 0 instead of becoming -1, which would be outside the path.
    /// </summary>
    [Fact]
    public void A_backward_city_car_at_its_first_points_aims_at_point_zero()
    {
        var (_, track, _) = Race(BigCity);
        var city = track.big_city_traffic!;
        var car = city.cars[1];
        foreach (int point in new[] { 1, 0 })
        {
            // Placed 0.5 beyond the point, the car has a little more than one step of 0.38 to
            // drive, so it takes the move here and the one in UpdateTraffic to get there.
            car.SetNewPosition(city.backward_path[point].position + new Vector3(0f, 0f, 0.5f), city.backward_path[point], point);
            Assert.True(car.UpdateMoving());
            // A racer at -1000 leaves no car behind it, so this update drives the cars without
            // recycling them.
            city.UpdateTraffic(-1000f);
            Assert.Equal(0, car.target_point_id);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_check_point_with_a_shift_sends_a_car_to_either_side_of_it(bool smallZone)
    {
        const float x = 6f, shift = 2f;
        var (_, track, _) = Race(BigCity);
        var city = track.big_city_traffic!;
        var a = Point(track, new Vector3(x, 1.4f, 100f), shift, smallZone);
        var b = Point(track, new Vector3(x, 1.4f, 200f), shift, false);
        // The path is cut to two points, so z 150 lies between them and the car aims at the
        // second, index 1. When the first point is a small zone, the car is put at that point's z,
        // 100, instead.
        city.forward_path = [a, b];
        var sides = new HashSet<float>();
        // A draw gives one side, x 4 or 8, so it takes repeats to see both; with even odds, 40
        // draws would almost surely include the two.
        for (int i = 0; i < 40; i++)
        {
            var pos = city.GetForwardCarPos(150f, out int id);
            Assert.Equal(1, id);
            Assert.Equal(smallZone ? 100f : 150f, pos.Z);
            sides.Add(pos.X);
            city.cars[0].SetNewTargetPos(b, 1);
            Assert.Equal(shift, MathF.Abs(city.cars[0].target_pos.X - x), 4);
        }
        Assert.Equal([x - shift, x + shift], sides.Order());
    }

    static TargetCheckPoint Point(LevelTrack track, Vector3 at, float shift, bool smallZone)
    {
        var cp = track.Scene.Create("point").AddComponent<TargetCheckPoint>();
        cp.Transform.Position = at;
        cp.x_shift = shift;
        cp.isSmallZone = smallZone;
        cp.Init();
        return cp;
    }

    [Fact]
    public void A_repeated_stage_puts_cars_train_and_city_traffic_back_at_their_start()
    {
        foreach (var template in new[] { CityCurved, Railway, BigCity })
        {
            var (host, track, driver) = Race(template);
            // Taken before the first frame; null on a template without city traffic, where the
            // block that uses it is skipped.
            var cityStart = track.big_city_traffic?.cars.Select(c => c.current_car_pos.Z).ToArray();
            driver.speed = 60f;
            for (int i = 0; i < 1500; i++) host.RunFrame();

            // No frame runs between the reset and the checks, so ResetLevel itself must put things
            // back, here after 1500 steps of 1.2, or 1800 units.
            track.ResetLevel();

            if (track.car_traffic is { } road)
                Assert.All(road.cars, c => Assert.InRange(c.z_pos, -1f, 2f * 355f));
            if (track.train is { } train)
                Assert.Equal(train.from_point, train.train!.Transform.Position);
            if (track.big_city_traffic is { } city)
            {
                Assert.Equal(cityStart!, city.cars.Select(c => c.current_car_pos.Z).ToArray());
                // The limit is state as well: it widens near the finish, and a repeated stage has
                // to begin with the near one.
                Assert.Equal(BigCityTrafficController.NEAR_LIMIT, city.cars_back_limit);
            }
        }
    }

    [Fact]
    public void The_studio_can_hide_the_traffic_and_show_it_again()
    {
        var (host, track, _) = Race(Railway);
        track.SetTrafficVisible(false);
        host.RunFrame();
        Assert.False(track.train!.train!.GetComponent<MeshRenderer>()!.IsVisible);
        // The count covers the whole physics world, so hiding must leave no body for the train,
        // and nothing else on this track may own one.
        Assert.Equal(0, host.Engine.Physics.BodyCount);
        track.SetTrafficVisible(true);
        host.RunFrame();
        Assert.True(track.train.train.GetComponent<MeshRenderer>()!.IsVisible);
    }

    [Fact]
    public void The_same_seed_gives_the_same_traffic()
    {
        float[] Run()
        {
            var (host, track, driver) = Race(CityCurved, seed: 9);
            driver.speed = 50f;
            for (int i = 0; i < 600; i++) host.RunFrame();
            return [.. track.car_traffic!.cars.SelectMany(c => new[] { c.Transform.Position.X, c.Transform.Position.Y, c.Transform.Position.Z })];
        }
        Assert.Equal(Run(), Run());
    }

    // ----- racers and vehicles -----

    /// <summary>A car of the big city's first kind standing in the racer fixture's world.</summary>
    static CityCarController CarIn<T>(RacerFixture<T> f, Vector3 at, bool forward) where T : PlayerController, new()
    {
        var template = TrackTestSupport.Templates.Tracks[BigCity].GetComponent<LevelTrack>()!.big_city_traffic!.car_prefabs[0];
        var go = f.Engine.Scene.Instantiate(template);
        var car = go.AddComponent<CityCarController>();
        var target = f.Engine.Scene.Create("target").AddComponent<TargetCheckPoint>();
        // The target lies 100 off in the car's own direction, farther than 60 moves of about 0.38
        // can take it, so the car does not arrive during a test.
        target.Transform.Position = at + new Vector3(0f, 0f, forward ? 100f : -100f);
        target.Init();
        car.Init(0, forward, at, target, 0);
        return car;
    }

    /// <summary>
    /// Keeps solid contacts and trigger contacts apart, which shows the racer's state at the time:
    /// its capsule is a trigger in flight and solid after landing.
    /// </summary>
    sealed class ContactLog : Component, ICollisionListener, ITriggerListener
    {
        public readonly List<(string Name, Vector3 Normal)> Collisions = [];
        public readonly List<string> Triggers = [];
        public void OnCollisionEnter(Collision collision) => Collisions.Add((collision.GameObject.Name, collision.Normal));
        public void OnTriggerEnter(Collider other) => Triggers.Add(other.GameObject.Name);
    }

    [Fact]
    public void A_racer_flying_onto_a_car_lands_on_its_roof_and_jumps_off_it()
    {
        var f = new RacerFixture<ProbePlayer>();
        CarIn(f, new Vector3(0f, TrackGround.FLAT_HEIGHT, 6f), forward: true);
        var log = f.Body.GameObject.AddComponent<ContactLog>();
        f.Fly(new Vector3(0f, 7f, 0f), new Vector3(0f, -8f, 8f));

        var modes = new List<PlayerMoveMode>();
        for (int i = 0; i < 60; i++) { f.Steps(1); modes.Add(f.Mover.move_mode); }

        // In the air the capsule is a trigger: the car ends the flight, then the solid capsule touches its roof.
        Assert.Contains(TrackTemplateBuilder.CarCollider, log.Triggers);
        Assert.Contains("stop fly", f.Player.Calls);
        var roof = Assert.Single(log.Collisions, c => c.Name == TrackTemplateBuilder.CarCollider);
        Assert.Equal(RagdollAnimationController.ContactKind.FromAbove, RagdollAnimationController.Classify(roof.Normal));
        // Skips the opening flight; a FLY after that means the racer took off again.
        Assert.Contains(PlayerMoveMode.FLY, modes.SkipWhile(m => m == PlayerMoveMode.FLY));
    }

    [Fact]
    public void An_oncoming_car_hits_a_racer_on_the_road_from_ahead()
    {
        var f = new RacerFixture<ProbePlayer>();
        f.Piece(TrackTemplateBuilder.RoadCollider, new Vector3(0f, TrackGround.FLAT_HEIGHT - 1f, 0f), new Vector3(40f, 2f, 200f));
        var car = CarIn(f, new Vector3(0f, TrackGround.FLAT_HEIGHT, 14f), forward: false);
        var log = f.Body.GameObject.AddComponent<ContactLog>();
        f.Fly(new Vector3(0f, TrackGround.FLAT_HEIGHT + 0.5f, 0f), new Vector3(0f, 0f, 10f));

        // Nothing else drives the car, so the test moves it before each physics step. The loop
        // ends at the first hit on the car, because further contacts would break the Single check
        // below.
        for (int i = 0; i < 60 && !log.Collisions.Any(c => c.Name == TrackTemplateBuilder.CarCollider); i++) { car.UpdateMoving(); f.Steps(1); }

        // The road landed the racer first; the car then meets its solid capsule.
        Assert.Contains(TrackTemplateBuilder.RoadCollider, log.Triggers);
        var hit = Assert.Single(log.Collisions, c => c.Name == TrackTemplateBuilder.CarCollider);
        Assert.Equal(RagdollAnimationController.ContactKind.Ahead, RagdollAnimationController.Classify(hit.Normal));
    }

    [Fact]
    public void A_moving_car_pushes_what_stands_in_its_lane()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1, ContentDirectory = GameRun.ContentFolder, LogToStandardError = false }, 0.02);
        host.Engine.Time.TimeScale = 1f;
        host.Engine.Time.FixedDeltaTime = 0.02f;
        var scene = host.Engine.Scene;
        var road = scene.Create(TrackTemplateBuilder.RoadCollider);
        road.Transform.Position = new Vector3(0f, -1f, 0f);
        road.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 200f);
        var crate = scene.Create("crate");
        crate.Transform.Position = new Vector3(0f, 0.8f, 8f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        var body = crate.AddComponent<Rigidbody>();
        body.Mass = 1f;

        var template = TrackTestSupport.Templates.Tracks[CityCurved].GetComponent<LevelTrack>()!.car_traffic!.cars_prefabs[0];
        var car = scene.Instantiate(template).GetComponent<CarController>()!;
        car.Init(1, 0, Vector3.Zero, new Vector3(0f, 0f, 100f), 0);
        var drive = scene.Create("drive").AddComponent<Drive>();
        drive.car = car;

        // 40 moves of 0.4 take the car to 16, while the crate starts at 8. A crate that was passed
        // through would stay near there, far short of the 17.5 needed.
        for (int i = 0; i < 40; i++) host.RunFrame();

        // The car drove 16 and carried the crate on before it rather than passing through it.
        Assert.True(crate.Transform.Position.Z > car.z_pos + 1.5f, $"the crate at {crate.Transform.Position.Z} was left behind the car at {car.z_pos}");
    }

    sealed class Drive : Component, IFixedUpdatable
    {
        public CarController? car;
        public void FixedUpdate() => car!.Move();
    }
}
