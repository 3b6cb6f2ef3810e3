using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// The play scene's cameras: the rendering camera with its director, the race's follow camera and
/// the five views with their dolly paths and the start and finish moves (content/cameras). Built
/// once with the play scene and handed to <see cref="CameraManager"/> and <see cref="VCamManager"/>.
/// </summary>
public static class CameraRig
{
    public const string MainCameraName = "Main Camera";
    public const string MainCameraTag = "MainCamera";
    public const string CameraTargetName = "CamTarget";
    public const string StartMove = "start_race";
    public const string FinishMove = "finish_race";

    /// <summary>The follow camera's priority: above the hidden views, below the shown ones.</summary>
    public const int MAIN_PRIORITY = 10;

    public static void Build(Engine engine, GameObject root, CameraManager cam, VCamManager views)
    {
        var parent = root.Transform;

        // The camera target: the racer moves it; until then a stand-in keeps it on the player.
        var target = new GameObject(CameraTargetName, parent);
        target.Transform.Position = Constants.START_PLAYER_POS;
        target.AddComponent<FixedStepInterpolation>();
        target.AddComponent<CameraTargetStandIn>();

        var renderObject = new GameObject(MainCameraName, parent) { Tag = MainCameraTag };
        var render = renderObject.AddComponent<Camera>();
        render.NearClipPlane = 0.3f;
        render.FarClipPlane = VCamManager.FAR_CLIP;
        var brain = renderObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = CameraBlendDefinition.Standard;
        // After whichever view the director shows: keep the camera out of the track and the racer in sight.
        renderObject.AddComponent<CameraObstruction>().subject = target.Transform;

        // The follow camera: behind and above the racer, the racer a little above the middle of the screen.
        var main = Virtual(parent, "CM_MainVCam", MAIN_PRIORITY, 85f);
        main.Follow = main.LookAt = target.Transform;
        var follow = main.GameObject.AddComponent<CameraFollow>();
        follow.FollowOffset = cam.to_d_offset;
        follow.Damping = new Vector3(0.3f, 0.45f, 0.1f);
        main.GameObject.AddComponent<CameraAim>().ScreenPosition = new Vector2(0.5f, 0.43f);
        main.GameObject.AddComponent<RunningFraming>();
        var noise = main.GameObject.AddComponent<CameraNoise>();
        noise.AmplitudeGain = CameraManager.SHAKE_GAIN;
        noise.RotationAmplitude = new Vector3(0.6f, 0.5f, 0.3f);
        noise.Frequency = 0.45f;
        noise.Seed = 11;

        // Start-race view: on the start dolly path, looking at the racer.
        var beginTrack = new GameObject("BeginTrack", parent);
        beginTrack.Transform.Position = Constants.START_PLAYER_POS + views.start_track_shift;
        var beginPath = beginTrack.AddComponent<CameraPath>();
        var begin = Virtual(parent, "CM_BeginRaceVCam", VCamManager.START_PRIORITY, 48f);
        begin.LookAt = target.Transform;
        begin.GameObject.AddComponent<CameraDolly>().Path = beginPath;
        begin.GameObject.AddComponent<CameraAim>().ScreenPosition = new Vector2(0.5f, 0.5f);

        // Respawn view: placed at the respawn point, looking at the racer.
        var respawn = Virtual(parent, "CM_RespawnVCam", VCamManager.HIDDEN_PRIORITY, 70f);
        respawn.Transform.Rotation = Rot.Euler(20f, 0f, 0f);
        respawn.LookAt = target.Transform;
        respawn.GameObject.AddComponent<CameraAim>().ScreenPosition = new Vector2(0.5f, 0.45f);

        // Bot-finish view: behind the finish line, looking down the track at the bot as it crosses it.
        var botFinish = Virtual(parent, "CM_BotFinishVCam", VCamManager.BOT_FINISH_HIDDEN_PRIORITY, 62f);
        botFinish.Transform.Rotation = Rot.Euler(VCamManager.BOT_FINISH_ROT);
        var botAim = botFinish.GameObject.AddComponent<CameraAim>();
        botAim.ScreenPosition = new Vector2(0.5f, 0.45f);
        botAim.Damping = 0.3f;

        // Wall-run view: low and to the left behind the racer, so the wall and the climb both show.
        var wallRun = Virtual(parent, "CM_WallRunVCam", VCamManager.WALL_RUN_HIDDEN_PRIORITY, 85f);
        wallRun.Follow = wallRun.LookAt = target.Transform;
        var wallFollow = wallRun.GameObject.AddComponent<CameraFollow>();
        wallFollow.FollowOffset = new Vector3(-4f, -0.8f, -5.5f);
        wallFollow.Damping = new Vector3(0.3f, 0.5f, 0.25f);
        var wallAim = wallRun.GameObject.AddComponent<CameraAim>();
        wallAim.ScreenPosition = new Vector2(0.55f, 0.45f);
        wallAim.Damping = 0.15f;

        // Winner's finish view: on the finish dolly path that keeps ahead of the racer.
        var finishTrack = new GameObject("FinishTrack", parent);
        var finishPath = finishTrack.AddComponent<CameraPath>();
        var finish = Virtual(parent, "CM_FinishVCam", VCamManager.HIDDEN_PRIORITY, 55f);
        finish.LookAt = target.Transform;
        finish.GameObject.AddComponent<CameraDolly>().Path = finishPath;
        finish.GameObject.AddComponent<CameraAim>().ScreenPosition = new Vector2(0.5f, 0.48f);

        var startPd = new GameObject("StartRacePD", parent).AddComponent<CameraSequencePlayer>();
        startPd.Camera = begin;
        startPd.Sequence = LoadMove(engine, StartMove, DefaultStartMove);
        startPd.ApplyPath();
        var finishPd = new GameObject("FinishRacePD", parent).AddComponent<CameraSequencePlayer>();
        finishPd.Camera = finish;
        finishPd.Clock = SequenceClock.Manual;
        finishPd.Sequence = LoadMove(engine, FinishMove, DefaultFinishMove);
        finishPd.ApplyPath();

        cam.main_ = render;
        cam.cameraTransform = renderObject.Transform;
        cam.target_player = target.Transform;
        cam.v_cam = main;
        cam.cm_transposer = follow;
        cam.cm_composer = main.GetComponent<CameraAim>();
        cam.cm_noise = noise;
        cam.brain = brain;

        views.cam_manager = cam;
        views.main_cam_brain = brain;
        views.main_vcam = main;
        views.begin_race_vcam = begin;
        views.respawn_vcam = respawn;
        views.bot_finish_vcam = botFinish;
        views.wall_run_vcam = wallRun;
        views.finish_race_vcam = finish;
        views.start_race_pd = startPd;
        views.finish_race_pd = finishPd;
        views.begin_track_transform = beginTrack.Transform;
        views.finish_track_transform = finishTrack.Transform;

        engine.Rendering.MainCamera = render;
    }

    static VirtualCamera Virtual(Transform parent, string name, int priority, float fov)
    {
        var cam = new GameObject(name, parent).AddComponent<VirtualCamera>();
        cam.Priority = priority;
        cam.FieldOfView = fov;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = VCamManager.FAR_CLIP;
        return cam;
    }

    /// <summary>
    /// The camera move of content/cameras/<paramref name="name"/>.json; without a content folder or
    /// the file, the built-in move (with a log line). A file that is there but wrong is an error
    /// that names the file and the field.
    /// </summary>
    public static CameraSequence LoadMove(Engine engine, string name, CameraSequence fallback)
    {
        var path = CameraSequence.Folder + "/" + name + ".json";
        if (!engine.Content.Exists(path))
        {
            engine.Log.Write("camera move '" + name + "' not found; using the built-in one");
            return fallback;
        }
        return CameraSequence.Load(engine.Content, name);
    }

    /// <summary>Built-in start move: round the racer's right side to the follow camera's place, then hand over.</summary>
    public static CameraSequence DefaultStartMove { get; } = new(StartMove, 2.6f)
    {
        Path = [new(0.9f, 0.6f, 3.2f), new(5.2f, 1.2f, -1.8f), new(3.6f, 2.2f, -7.2f), new(-0.66f, 2.62f, -9.31f)],
        Dolly = new SequenceTrack([new SequenceKey(0f, 0f, Ease.InOutSine), new SequenceKey(2.3f, 1f)]),
        FieldOfView = new SequenceTrack([new SequenceKey(0f, 48f, Ease.InOutSine), new SequenceKey(2.3f, 70f)]),
        Priority = new SequenceTrack([new SequenceKey(2.3f, VCamManager.HIDDEN_PRIORITY)]),
    };

    /// <summary>Built-in finish move: from ahead of the racer round its right side to behind it.</summary>
    public static CameraSequence DefaultFinishMove { get; } = new(FinishMove, 3.4f)
    {
        Path = [new(0.4f, 0.3f, 3f), new(4.8f, -0.4f, -1.5f), new(5f, 0.6f, -7f), new(2.2f, 1.8f, -10.5f)],
        Dolly = new SequenceTrack([new SequenceKey(0f, 0f, Ease.InOutSine), new SequenceKey(3.3f, 1f)]),
    };
}

/// <summary>
/// Keeps the camera target on the human racer's position every physics step, for racers that do not
/// move a camera target of their own.
/// </summary>
public sealed class CameraTargetStandIn : Component, IFixedUpdatable
{
    public void FixedUpdate()
    {
        if (!Managers.IsLiveIn(Engine)) return;
        var player = Managers.World.player;
        if (player is not null) Transform.Position = player.player_pos;
    }
}
