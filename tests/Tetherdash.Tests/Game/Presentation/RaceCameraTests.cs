/*
 * Follows the race's camera views from the home screen through start, race, finish and end screen
 * to the next race. Each test launches a GameRun, mostly through a RaceScenario whose speeds
 * decide who wins, and drives it to the moment of interest. It then compares the virtual cameras'
 * priorities and poses, the director's active camera and blend, and the picture the main camera
 * gives. The director picks its camera when a frame runs, so tests run one after an event before
 * asking which view is active.
 */
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Presentation;

/// <summary>The race's views through the race flow, on the play scene's own camera rig.</summary>
[Collection("Game")]
public sealed class RaceCameraTests
{
    static VCamManager Views(GameRun run) => run.World.vcamManager!;
    /// <summary>
    /// The brain comes from the static Managers.Cam, not from the run passed in.
    /// </summary>
    static CameraBrain Brain(GameRun run) => Managers.Cam.brain!;

    /// <summary>A stage in which the fourth bot across the line has just eliminated a slow player.</summary>
    static GameRun EliminatedPlayer()
    {
        // The first speed is the player's and the other four are the bots'. At 60 against 115 and
        // more, all four bots cross the line before the player.
        var run = new RaceScenario().OnTrack(700).WithSpeeds(60, 130, 125, 120, 115).Start();
        Assert.True(run.Host.RunUntil(() => run.World.isEliminated, 30));
        return run;
    }

    [Fact]
    public void The_home_screen_shows_the_start_view_and_the_start_move_hands_over_before_the_race_is_live()
    {
        using var run = new GameRun().Launch();
        var views = Views(run);
        run.WaitForCover();
        Assert.Same(views.begin_race_vcam, Brain(run).ActiveCamera);
        Assert.Equal(113f, run.Engine.Rendering.FogStartDistance);
        Assert.Equal(440f, run.Engine.Rendering.FogEndDistance);
        Assert.Equal(450f, Managers.Cam.main_!.FarClipPlane);
        Assert.Same(Managers.Cam.main_, run.Engine.Rendering.MainCamera);

        // The start view looks at the racer from in front, aimed above its feet at its drone's rope.
        var start = Constants.START_PLAYER_POS;
        // The track runs towards larger z, so a start view at a larger z than the racer looks back
        // at its front.
        Assert.True(views.begin_race_vcam!.State.Position.Z > start.Z);
        Assert.InRange(Managers.Cam.main_.WorldToViewportPoint(start).Y, 0.25f, 0.4f);
        var aimed = start + new System.Numerics.Vector3(0f, VCamManager.HOME_AIM_HEIGHT, 0f);
        // Half the viewport's height is the middle of the picture, so the start view is centred on
        // the point HOME_AIM_HEIGHT above the start position.
        Assert.Equal(0.5f, Managers.Cam.main_.WorldToViewportPoint(aimed).Y, 2);

        run.Menu.OnStartButton();
        Assert.True(run.Host.RunUntil(() => run.World.isRaceBegan, 20));
        // When the race goes live the start move has reached the end of its path and the blend to
        // the follow camera is over, so the player never steers during the handover.
        Assert.Equal(1f, views.begin_cam_dollytrack!.PathPosition, 3);
        Assert.Same(Managers.Cam.v_cam, Brain(run).ActiveCamera);
        Assert.False(Brain(run).IsBlending);

        // Following: the racer sits at the aim's place on the screen, behind and above it.
        run.Host.RunFor(1.0);
        var target = FixedStepInterpolation.DrawPositionOf(Managers.Cam.target_player!);
        var onScreen = Managers.Cam.main_.WorldToViewportPoint(target);
        Assert.Equal(0.5f, onScreen.X, 2);
        // The aim's 0.43 is counted from the top of the screen and the viewport's y from the
        // bottom, hence 1 - 0.43 = 0.57.
        Assert.Equal(1f - 0.43f, onScreen.Y, 2);
        Assert.True(Managers.Cam.main_.Transform.Position.Z < target.Z);
        Assert.True(Managers.Cam.main_.Transform.Position.Y > target.Y);
    }

    [Fact]
    public void New_locations_see_further_with_the_fog_further_out()
    {
        // The flag is set before the game is installed, because the view distances are checked
        // straight after launch.
        using var run = new GameRun(beforeInstall: () => Constants.IS_NEW_LOCATIONS = true).Launch();
        Assert.Equal(150f, run.Engine.Rendering.FogStartDistance);
        Assert.Equal(800f, run.Engine.Rendering.FogEndDistance);
        Assert.Equal(1000f, Managers.Cam.v_cam!.FarClipPlane);
        Assert.Equal(1000f, Views(run).finish_race_vcam!.FarClipPlane);
    }

    [Fact]
    public void Resizing_the_window_during_a_race_keeps_the_racer_framed()
    {
        using var run = new RaceScenario().Start();
        run.Host.RunFor(0.5);
        var cam = Managers.Cam;
        var offset = cam.follow_offset;
        Assert.Equal(CameraManager.LensFov(75f, 1280f / 720f), cam.v_cam!.FieldOfView, 3);

        // Covers a tall phone, a square, 16:9 and an ultra-wide window. Only the first has a base
        // view of 92; the others share 75 and differ in the lens LensFov makes of it.
        foreach (var (w, h, fov) in new[] { (720, 1560, 92f), (1000, 1000, 75f), (1920, 1080, 75f), (2560, 1080, 75f) })
        {
            run.Engine.Rendering.SetViewport(w, h);
            run.Host.RunFrame();
            float lens = CameraManager.LensFov(fov, (float)w / h);
            Assert.Equal(fov, cam.std_fov);
            Assert.Equal(lens, cam.v_cam.FieldOfView, 3);
            Assert.Equal(lens, cam.main_!.FieldOfView, 3);
            // The offset stays that of the landscape window the race began in, even in the tall
            // one. Changing it in mid-race would move the camera against the racer.
            Assert.Equal(offset, cam.cm_transposer!.FollowOffset);
            var onScreen = cam.main_.WorldToViewportPoint(FixedStepInterpolation.DrawPositionOf(cam.target_player!));
            Assert.Equal(0.5f, onScreen.X, 2);
            Assert.Equal(0.57f, onScreen.Y, 2);
        }
    }

    [Fact]
    public void The_winner_s_view_blends_in_real_time_and_scrubs_the_finish_move_along_with_the_racer()
    {
        // At 140 the player is the fastest of the five and wins, which is what brings up the
        // winner's view.
        using var run = new RaceScenario().OnTrack(700).WithSpeeds(140, 100, 100, 90, 80).Start();
        Assert.True(run.Host.RunUntil(() => run.World.isFinished, 30));
        var views = Views(run);
        var brain = Brain(run);
        // The finish slows the game down, so a blend on game time would drag; the director
        // therefore runs on real time.
        Assert.True(brain.IgnoreTimeScale);
        Assert.Equal(0.4f, brain.DefaultBlend.Time);
        Assert.Equal(CameraBlendStyle.EaseInOut, brain.DefaultBlend.Style);

        run.Host.RunFrame();
        Assert.Same(views.finish_race_vcam, brain.ActiveCamera);
        float before = views.finish_cam_dollytrack!.PathPosition;
        run.Host.RunFrames(30);
        Assert.True(views.finish_cam_dollytrack.PathPosition > before);
        var p = run.Player.player_pos;
        // The finish track is carried along with the racer, 1.5 above and 4 ahead of it, but stays
        // on the middle of the course at x 0.
        Assert.Equal(new Vector3(0, p.Y + 1.5f, p.Z + 4f), views.finish_track_transform!.Position);

        // 0.8 s of (slowed) game time later the blends lengthen to 1.5 s.
        Assert.True(run.Host.RunUntil(() => brain.DefaultBlend.Time == 1.5f, 30));
        run.RunToGameOver();
        Assert.True(brain.Enabled);  // the view keeps the racer framed under the end screen

        run.NextRace();
        // The finish changed the director's clock, its blend and the view priorities. The next
        // race must start with the standard ones, or its first blends would take over the finish's
        // timing.
        Assert.False(brain.IgnoreTimeScale);
        Assert.Equal(CameraBlendDefinition.Standard, brain.DefaultBlend);
        Assert.False(views.finish_race_vcam!.GameObject.ActiveSelf);
        Assert.Equal(VCamManager.START_PRIORITY, views.begin_race_vcam!.Priority);
    }

    [Fact]
    public void An_ordinary_finish_keeps_the_follow_camera()
    {
        // One bot at 130 beats the player's 100 and the other three are slower, so the player
        // comes second: finished, but not the winner.
        using var run = new RaceScenario().OnTrack(700).WithSpeeds(100, 130, 80, 80, 80).Start();
        Assert.True(run.Host.RunUntil(() => run.World.isFinished, 30));
        run.Host.RunFrames(20);
        Assert.Same(Managers.Cam.v_cam, Brain(run).ActiveCamera);
        Assert.True(Brain(run).IgnoreTimeScale);
    }

    [Fact]
    public void The_bot_that_eliminates_the_player_is_filmed_from_behind_the_line_moving_on_25_units()
    {
        using var run = EliminatedPlayer();
        var views = Views(run);
        var brain = Brain(run);
        var cam = views.bot_finish_vcam!;
        Assert.Equal(VCamManager.BOT_FINISH_PRIORITY, cam.Priority);
        Assert.True(cam.GameObject.ActiveSelf);
        Assert.True(brain.IgnoreTimeScale);
        Assert.Equal(new CameraBlendDefinition(CameraBlendStyle.EaseOut, 0.9f), brain.DefaultBlend);
        // Read before the next frame, while the camera still stands where its move begins.
        float startZ = cam.Transform.Position.Z;
        Assert.Equal(0f, cam.Transform.Position.X);

        run.Host.RunFrame();
        Assert.Same(cam, brain.ActiveCamera);
        Assert.True(run.Host.RunUntil(() => !brain.IsBlending, 2)); // 0.9 s of real time, not of the slowed game
        run.Host.RunFor(4.5);
        // The waits above outlast the move, so this is its resting place, 25 further along the
        // track.
        Assert.Equal(startZ + 25f, cam.Transform.Position.Z, 2);
    }

    [Fact]
    public void The_bot_finish_view_stops_short_of_a_building_past_the_line_and_keeps_a_climbing_bot_in_sight()
    {
        using var run = EliminatedPlayer();
        var views = Views(run);
        var cam = views.bot_finish_vcam!;
        // The view starts BOT_FINISH_BACK behind the line, so adding that distance gives back the
        // finish point.
        var finish = cam.Transform.Position + new Vector3(0f, 0f, VCamManager.BOT_FINISH_BACK);

        // The bot that crossed there, with a body to film, and a building 12 past the line.
        var bot = run.Bots.MinBy(b => Vector3.Distance(b.player_pos, finish))!;
        var body = run.Engine.Scene.Create("bot_body").Transform;
        body.Position = bot.player_pos;
        bot.char_body = body;
        var building = run.Engine.Scene.Create("building");
        // Centred 22 past the line and 20 deep, the building has its near face 22 - 10 = 12 past
        // it.
        building.Transform.Position = new Vector3(0f, finish.Y, finish.Z + 22f);
        building.AddComponent<BoxCollider>().Size = new Vector3(30f, 80f, 20f);
        run.Host.RunFrame();
        // The view is started a second time, now that the building and the bot's body are in the
        // scene. Its first start, at the elimination, knew neither.
        views.OnBotFinish(finish);
        Assert.Same(body, cam.LookAt);

        // The bot runs up the building's face: the view turns up with it instead of letting it leave the top.
        body.Position = new Vector3(bot.player_pos.X, finish.Y + 10f, finish.Z + 11f);
        run.Host.RunFor(1.0);
        var toBody = Vector3.Normalize(body.Position - cam.Transform.Position);
        Assert.InRange(Vec3.Angle(cam.Transform.Forward, toBody), 0f, 8f);

        run.Host.RunFor(4.5);
        // The resting place is worked out from the face, 12 past the line, and not from the 25
        // units of an unobstructed move.
        Assert.Equal(finish.Z - VCamManager.BOT_FINISH_BACK + 12f + 6f - VCamManager.BOT_FINISH_CLEARANCE, cam.Transform.Position.Z, 2);
    }

    /// <summary>
    /// Each row is a result, which the test turns into speeds, and a window's width and height.
    /// </summary>
    public static TheoryData<string, int, int> EndViews => new()
    {
        { "won", 1280, 720 },
        { "won", 720, 1280 },
        { "placed", 1280, 720 },
        { "eliminated", 1280, 720 },
        { "eliminated", 720, 1280 },
    };

    [Theory]
    [MemberData(nameof(EndViews))]
    public void Under_the_end_screen_the_view_shows_the_player_where_the_screen_leaves_room(string result, int width, int height)
    {
        // The player comes first. It beats all the bots when \"won\", loses to one when \"placed\"
        // and trails all four otherwise.
        float[] speeds = result switch
        {
            "won" => [140, 100, 100, 90, 80],
            "placed" => [100, 130, 80, 80, 80],
            _ => [60, 130, 125, 120, 115],
        };
        using var run = new RaceScenario().OnTrack(700).WithSpeeds(speeds[0], speeds[1..]).SetUp();
        // The window gets its shape between set-up and start, so the race and its end views are
        // framed for it from the beginning.
        run.SetWindow(width, height);
        run.StartRace();
        run.RunToEndScreen();
        run.Host.RunFrames(60);     // the director runs on under the screen

        var size = new Vector2(width, height);
        var chest = Managers.Cam.target_player!.Position + new Vector3(0f, CameraObstruction.BODY_HEIGHT, 0f);
        var seen = Managers.Cam.main_!.WorldToScreenPoint(chest, size);
        // The layout gives the free spot as a share of the window, which is scaled to pixels here.
        // The tolerance is 6 % of each side: at 1280 by 720 about 77 pixels across and 43 up or
        // down.
        var room = EndScreenLayout.SubjectScreenPosition(width / (float)height) * size;
        // A point behind the camera can also project onto the screen, so the depth is checked
        // before the position.
        Assert.True(seen.Z > 0f);
        Assert.InRange(seen.X, room.X - 0.06f * width, room.X + 0.06f * width);
        Assert.InRange(seen.Y, room.Y - 0.06f * height, room.Y + 0.06f * height);
        // Elimination shares the finish view with an ordinary place; only a win has a view of its
        // own.
        Assert.Equal(result == "won" ? VCamManager.WINNER_VIEW : VCamManager.FINISH_VIEW, Views(run).current_view);

        // The next race's views are framed as before.
        run.NextRace();
        // The end screen shifts the framing to its free spot, so the next race has to put the
        // follow camera's aim, offset and target back.
        var mainAim = Managers.Cam.v_cam!.GetComponent<CameraAim>()!;
        Assert.Equal(0.5f, mainAim.ScreenPosition.X, 4);
        Assert.Equal(0.43f, mainAim.ScreenPosition.Y, 4);
        Assert.Equal(Vector3.Zero, mainAim.TrackedObjectOffset);
        Assert.Same(Managers.Cam.target_player, Managers.Cam.v_cam.LookAt);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Wall_run_and_respawn_views_come_and_go_by_priority_and_the_follow_camera_jumps_back(bool wallRun)
    {
        using var run = new RaceScenario().Start();
        run.Host.RunFor(0.5);
        var views = Views(run);
        var brain = Brain(run);
        var main = Managers.Cam.v_cam!;
        var view = wallRun ? views.wall_run_vcam! : views.respawn_vcam!;
        var respawnAt = run.Player.player_pos + new Vector3(0, 50, -10);

        // Both cases follow the same course: a raised priority brings the view in, and a lowered
        // one gives the picture back to the follow camera. They differ in the blend's length and
        // in what the view takes over, the field of view for a wall run and the given position for
        // a respawn.
        if (wallRun) views.OnWallRun_Start(); else views.OnRespawn(respawnAt);
        Assert.Equal(wallRun ? 0.7f : 1f, brain.DefaultBlend.Time);
        Assert.Equal(wallRun ? VCamManager.WALL_RUN_PRIORITY : VCamManager.RESPAWN_PRIORITY, view.Priority);
        if (wallRun) Assert.Equal(main.FieldOfView, view.FieldOfView);
        else Assert.Equal(respawnAt, view.Transform.Position);
        run.Host.RunFrame();
        Assert.Same(view, brain.ActiveCamera);
        Assert.True(brain.IsBlending);

        // Longer than either blend in, 0.7 s or 1 s, so the view is fully in when it is told to
        // end.
        run.Host.RunFor(1.5);
        // Read before the end call, which moves the follow camera by follow_offset at once,
        // without waiting for a frame.
        var before = main.Transform.Position;
        if (wallRun) views.OnWallRun_End(); else views.AfterRespawn(Vector3.Zero);
        Assert.Equal(VCamManager.HIDDEN_PRIORITY, view.Priority);
        Assert.Equal(1.4f, brain.DefaultBlend.Time);
        Assert.Equal(before + Managers.Cam.follow_offset, main.Transform.Position);
        run.Host.RunFrame();
        Assert.Same(main, brain.ActiveCamera);
        Assert.True(brain.IsBlending);
    }
}
