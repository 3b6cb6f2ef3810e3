using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Track;
using Tetherdash.Game.Track.Content;
using Tetherdash.Platform;

namespace Tetherdash.Tools.LookDev;

/// <summary>
/// Scenes for looking at the race camera, opened from the command line. The play scene's camera rig
/// films two racers over a street on a fixed script (in game time, at the race's time scale): the
/// start view on the start roof, the start move and hand-over, the follow camera through swings with
/// field-of-view kicks, a wall run up a building, and the end of the race:
/// "camera-test": the player crosses the finish first (winner's view with the finish move scrubbed
/// through the slow motion); "camera-test-eliminated": the bot crosses first (the bot-finish view).
/// <see cref="CameraTestScript.Timeline"/> says when each moment comes, for screenshots.
/// </summary>
public static class CameraTestScene
{
    public const string Name = "camera-test";
    public const string EliminatedName = "camera-test-eliminated";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(Name, scene => Build(scene.Engine, playerWins: true));
        engine.Scenes.Register(EliminatedName, scene => Build(scene.Engine, playerWins: false));
    }

    static void Build(Engine engine, bool playerWins)
    {
        engine.Time.TimeScale = Constants.CURRENT_TIME_SCALE;
        engine.Time.FixedDeltaTime = Constants.CURRENT_FIXED_DELTA_TIME;
        engine.Physics.Gravity = new Vector3(0f, -25f, 0f);
        LookDevKit.DaySky(engine);
        var wallRunBuilding = BuildStreet(engine.Scene);

        var racers = LookDevKit.LoadRacers(engine);
        var player = Spawn(engine, racers, 0, "player");
        var bot = Spawn(engine, racers, Math.Min(3, racers.Skins.GetSkinsCount() - 1), "bot");

        var root = new GameObject("CameraTest");
        var cam = root.AddComponent<CameraManager>();
        var views = new GameObject("VCamManager", root.Transform).AddComponent<VCamManager>();
        CameraRig.Build(engine, root, cam, views);
        var script = root.AddComponent<CameraTestScript>();
        script.cam = cam;
        script.views = views;
        script.player = player;
        script.bot = bot;
        script.wall = wallRunBuilding;
        script.finish_gate = FinishGateBuilder.CreateGates(engine.Scene, null)[0];
        script.playerWins = playerWins;
        engine.Scene.Add(root);
    }

    static RacerParts Spawn(Engine engine, LookDevKit.Racers racers, int skin, string name)
    {
        var parts = racers.Spawn(engine, skin, name);
        var driver = parts.GameObject.AddComponent<SwingDriver>();
        driver.parts = parts;
        driver.Enabled = false;
        parts.animation_events!.racer = driver;
        return parts;
    }

    static readonly LookDevKit.StreetPlan Street = new(
        Seed: 17, GroundWidth: 500f, GroundEndZ: 3200f, RoadWidth: 16f, EndZ: 3000f,
        BuildingsFromZ: -80f, Kerb: 12f, MinHeight: 12f, MaxHeight: 46f);

    /// <summary>The street with the start roof, merged, and the building the wall run goes up (hidden until then).</summary>
    static Transform BuildStreet(Scene scene)
    {
        var (root, box, walls) = LookDevKit.BuildStreet(scene, Street);
        var roof = new Material("roof") { Color = new Color(0.82f, 0.84f, 0.88f) };
        // The start roof: the racers stand on it at the start position.
        var start = Constants.START_PLAYER_POS;
        LookDevKit.AddBlock(root, box, walls[0], new Vector3(start.X + 3f, (start.Y - 0.4f) / 2f, start.Z), new Vector3(18f, start.Y - 0.4f, 16f));
        LookDevKit.AddBlock(root, box, roof, new Vector3(start.X + 3f, start.Y - 0.3f, start.Z), new Vector3(18.4f, 0.2f, 16.4f));
        StaticBatching.Combine(root);

        // The script moves the wall-run building in front of the racer.
        var wall = scene.Create("wall_run_building");
        LookDevKit.Block(wall, box, walls[3], Vector3.Zero, new Vector3(22f, 1f, 14f));
        wall.SetActive(false);
        return wall.Transform;
    }
}

/// <summary>The camera test's script: what the racers and the race camera do when.</summary>
public sealed class CameraTestScript : Component, IUpdatable, IFixedUpdatable, ILateUpdatable
{
    /// <summary>Game seconds from the scene's start of each moment.</summary>
    public static class Timeline
    {
        public const float StartMove = 1.6f;
        public const float FirstSwing = StartMove + 2.34f;
        public const float WallRun = 12.5f;
        public const float WallRunSeconds = 1.4f;
        public const float Finish = 19f;
    }

    const float WallRunSpeed = 16f;

    public CameraManager? cam;
    public VCamManager? views;
    public RacerParts? player;
    public RacerParts? bot;
    public Transform? wall;
    public FinishGateController? finish_gate;
    public bool playerWins = true;

    float _t;
    bool _started, _moving, _wallRun, _wallRunDone, _gatePlaced, _finished, _wasSwinging;
    float _wallRunEnd;
    float _gateZ;
    float _slowMo;
    float _swingLength;

    static void Say(string line) => Console.Error.WriteLine("camera-test: " + line);

    public void Update()
    {
        if (cam is null || views is null || player is null || bot is null) return;
        if (!_started)
        {
            _started = true;
            Stand(player, Constants.START_PLAYER_POS);
            Stand(bot, Constants.START_PLAYER_POS + new Vector3(5f, 0f, -1.5f));
            views.Init();
            cam.InGame();
            Say("start view at frame " + Time.FrameCount);
        }
        _t += Time.FrameDeltaTime;
        if (_finished) { SlowMotion(); return; }

        if (_t >= Timeline.StartMove && views.current_view.Length == 0)
        {
            views.PlayStartRaceCam();
            Say("start move at frame " + Time.FrameCount);
        }
        if (_t >= Timeline.FirstSwing && !_moving)
        {
            _moving = true;
            Fly(player, Constants.START_PLAYER_POS, new Vector3(0f, 8f, 27f));
            Fly(bot, Constants.START_PLAYER_POS + new Vector3(5f, 0f, -1.5f), new Vector3(0f, 8f, 30f));
            Say("first swing at frame " + Time.FrameCount);
        }

        // Kicks as the racer asks for them: held while swinging, growing with the swing, and a push at each release.
        var driver = player.GetComponent<SwingDriver>()!;
        if (driver.Enabled)
        {
            if (driver.isConnected)
            {
                _swingLength = MathF.Min(1f, _swingLength + 0.01f * Time.FrameDeltaTime / Constants.CURRENT_FIXED_DELTA_TIME);
                cam.SetTargetFOV(_swingLength * 0.35f);
            }
            if (_wasSwinging && !driver.isSwing)
            {
                cam.UpdateFOV(_swingLength * 0.6f, 0f);
                _swingLength = 0f;
            }
            _wasSwinging = driver.isSwing;
        }

        if (_t >= Timeline.WallRun && !_wallRun && !_wallRunDone) StartWallRun();
        if (_wallRun && _t >= _wallRunEnd) EndWallRun();

        // The racer crosses flying level (at the top of a flight), so it goes through the line rather than over it.
        var finisher = playerWins ? player : bot;
        bool level = MathF.Abs(finisher.phys_ball!.Velocity.Y) < 8f;
        if (_t >= Timeline.Finish && !_gatePlaced && !_wallRun && level)
        {
            // The line goes up just ahead of the racer who is to cross it, at its height.
            _gatePlaced = true;
            var racer = (playerWins ? player : bot).char_body!.Position;
            _gateZ = racer.Z + (playerWins ? 8f : 1f);
            finish_gate!.SetUp(new Vector3(0f, racer.Y - 10f, _gateZ));
            Say("finish gate at z " + _gateZ + ", frame " + Time.FrameCount);
        }
        if (_gatePlaced)
        {
            var racer = (playerWins ? player : bot).char_body!.Position;
            if (racer.Z >= _gateZ)
            {
                _finished = true;
                _slowMo = 0f;
                if (playerWins) views.PlayFinishCamView(racer);
                else views.OnBotFinish(racer);
                Say((playerWins ? "player" : "bot") + " finished at frame " + Time.FrameCount);
            }
        }
    }

    /// <summary>The race's slow motion after a finish; the winner's view is scrubbed along each frame.</summary>
    void SlowMotion()
    {
        if (_slowMo > 1f) return;
        _slowMo += playerWins ? WorldManager.WINNER_SLOW_MO_STEP : WorldManager.ELIMINATED_SLOW_MO_STEP;
        float scale = MathX.Lerp(1.2f, 0.2f, _slowMo);
        Engine.Time.TimeScale = scale;
        Engine.Time.FixedDeltaTime = scale * WorldManager.SLOW_MO_FIXED_DELTA_TIME;
        if (playerWins) views!.UpdateFinishTrack(player!.char_body!.Position);
        if (_slowMo > 1f) Say("slow motion over at frame " + Time.FrameCount);
    }

    void StartWallRun()
    {
        var p = player!;
        var driver = p.GetComponent<SwingDriver>()!;
        if (driver.isConnected) return; // wait for the release
        _wallRun = true;
        _wallRunEnd = _t + Timeline.WallRunSeconds;
        driver.Enabled = false;
        p.anchor!.Disconnect();
        p.rope!.Disconnect();
        p.phys_ball!.GameObject.SetActive(false);
        var at = p.char_body!.Position;
        float top = at.Y + WallRunSpeed * Timeline.WallRunSeconds + 1f;
        wall!.GameObject.SetActive(true);
        wall.LocalScale = new Vector3(22f, top, 14f);
        wall.Position = new Vector3(at.X, top / 2f, at.Z + 0.9f + 7f);
        p.char_body.Rotation = Rot.Euler(-65f, 0f, 0f);
        p.animator!.Play("wall_run");
        views!.OnWallRun_Start();
        Say("wall run at frame " + Time.FrameCount);
    }

    void EndWallRun()
    {
        _wallRun = false;
        _wallRunDone = true;
        var p = player!;
        views!.OnWallRun_End();
        var driver = p.GetComponent<SwingDriver>()!;
        driver.Enabled = true;
        var at = p.char_body!.Position;
        Fly(p, at + new Vector3(0f, 1f, 8f), new Vector3(0f, 10f, 26f));
        Say("wall run over at frame " + Time.FrameCount);
    }

    public void FixedUpdate()
    {
        if (_wallRun && player?.char_body is { } body) body.Position += new Vector3(0f, WallRunSpeed * Time.DeltaTime, 0f);
    }

    /// <summary>The camera target sits on the racer's drawn body, so the camera films what is drawn.</summary>
    public void LateUpdate()
    {
        if (cam?.target_player is not { } target || player?.char_body is not { } body) return;
        target.Position = FixedStepInterpolation.DrawPositionOf(body) + new Vector3(0f, 1f, 0f);
    }

    static void Stand(RacerParts p, Vector3 at)
    {
        p.char_body!.Position = at;
        p.char_body.Rotation = Quaternion.Identity;
        p.drone!.GameObject.SetActive(false);
        p.animator!.Play("start_idle");
    }

    static void Fly(RacerParts p, Vector3 from, Vector3 velocity)
    {
        p.drone!.GameObject.SetActive(true);
        var driver = p.GetComponent<SwingDriver>()!;
        driver.Enabled = true;
        driver.Begin(from, velocity);
    }
}
