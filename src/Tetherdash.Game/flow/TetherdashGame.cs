using System.Numerics;
using Tetherdash.Game.Bots;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Services;
using Tetherdash.Game.Studio;
using Tetherdash.Game.Track;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Flow;

/// <summary>What a launch adds to the play scene beyond the stored settings; a restart keeps it.</summary>
public sealed record GameLaunch
{
    /// <summary>The ad-creative studio is in the play scene.</summary>
    public bool Studio { get; init; }
    /// <summary>With the studio: its current set-up is applied as the game starts (a staged recording).</summary>
    public bool ApplyStudioProfile { get; init; }

    /// <summary>The game as the stored settings have it, with nothing added.</summary>
    public static readonly GameLaunch Default = new();
}

/// <summary>
/// Puts the game into an engine: registers the loading scene and the play scene and loads the first.
/// The play scene is one persistent object carrying every manager, with the race world, the racers
/// and the screens below it.
/// </summary>
public static class TetherdashGame
{
    public const string LoadingScene = "Loading";
    public const string GamePlayScene = "GamePlay";
    public const string ManagersObjectName = "Managers";
    public const string RestartScene = "Restart";

    /// <summary>Lateral start places of the four bots; the player starts in the middle.</summary>
    static readonly float[] BotLanes = [-4.4f, -2.2f, 2.2f, 4.4f];

    /// <summary>
    /// Installs the game from a clean slate: whatever an earlier game in the process left class-wide is
    /// reset first, then the stored game mode sets its switches. <paramref name="configure"/> runs after
    /// that and before the game reads any switch, so a switch it sets holds for this launch.
    /// </summary>
    public static void Install(Engine engine, Action? configure = null, GameLaunch? launch = null)
    {
        launch ??= GameLaunch.Default;
        GameStatics.Reset();
        GameModes.Apply(GameModes.Load(engine.Settings, engine.Log));
        configure?.Invoke();
        // The game's clock runs fast from launch: 1.35 game seconds a real second, physics every 0.02 s.
        engine.Time.TimeScale = Constants.DEFAULT_TIME_SCALE;
        engine.Time.FixedDeltaTime = Constants.DEFAULT_FIXED_DELTA_TIME;
        // The content the play scene needs is read on workers while the loading screen shows.
        Track.Content.TrackTemplates.ReadAhead(engine);
        RacerContent.ReadAhead(engine);
        SpawnManager.PrepareSkinsBase(engine);
        engine.Scenes.Register(LoadingScene, BuildLoading);
        engine.Scenes.Register(GamePlayScene, scene => BuildGamePlay(scene, launch));
        // A restart (a new game mode) plays with the same switches and additions as this launch.
        engine.Scenes.Register(RestartScene, scene => BuildRestart(scene, configure, launch));
        engine.Scenes.LoadNow(LoadingScene);
    }

    /// <summary>Asks for the game to start over from its loading screen at the end of this frame, reading the stored settings afresh (a new game mode).</summary>
    public static void Restart(Engine engine) => engine.Scenes.Load(RestartScene);

    /// <summary>Runs at the frame's end, where scenes change: the old game goes and a fresh one is installed.</summary>
    static void BuildRestart(Scene scene, Action? configure, GameLaunch launch)
    {
        Shutdown(scene.Engine);
        Replay.ReplaySession.ApplyPending(scene.Engine);
        Install(scene.Engine, configure, launch);
    }

    /// <summary>Tears the play scene down (its managers' registry and services with it) and resets the class-wide state.</summary>
    public static void Shutdown(Engine engine)
    {
        foreach (var root in engine.Scene.Roots.ToArray())
            engine.Scene.DestroyImmediate(root);
        GameStatics.Reset();
    }

    static void BuildLoading(Scene scene)
    {
        var go = new GameObject("FirstLoading");
        var loading = go.AddComponent<FirstLoadingSceneController>();
        scene.Add(go);
        loading.screen = LaunchScreen.Build(scene, "LoadingScreen", go.Transform);
    }

    static void BuildGamePlay(Scene scene, GameLaunch launch)
    {
        // Built detached and brought to life at once, so the registry (first on the root) wakes first.
        var root = new GameObject(ManagersObjectName);
        root.AddComponent<Managers>();
        root.AddComponent<UpgradeManager>();
        root.AddComponent<ChallengesManager>();
        root.AddComponent<BoosterManager>();
        root.AddComponent<VibroManager>();
        root.AddComponent<MessageManager>();
        root.AddComponent<GameManager>();
        var ui = root.AddComponent<UIManager>();
        root.AddComponent<AudioManager>();
        var score = root.AddComponent<ScoreManager>();
        root.AddComponent<PlayerInputManager>().inputType = InputMethod.MouseInput; // pointer 0: mouse, first touch, Space
        root.AddComponent<AdvertisementManager>();
        root.AddComponent<CameraManager>();
        var world = root.AddComponent<WorldManager>();
        root.AddComponent<SpawnManager>();
        root.AddComponent<Replay.ReplayManager>();
        var palette = root.AddComponent<ColorManager>();
        palette.d_light = new GameObject("Sun", root.Transform).AddComponent<Light>();

        var states = new GameObject("GameStates", root.Transform);
        states.AddComponent<GamePlayState>();
        states.AddComponent<GameOverState>();

        // Race world.
        RacerAssembly.SetUpLayers(scene.Engine.Physics);
        world.player = RacerAssembly.BuildHuman(scene.Engine, root.Transform);
        world.bots = BotAssembly.BuildBots(scene.Engine, root.Transform, BotLanes);
        world.TLevelManaget = new GameObject("TrackLevelManager", root.Transform).AddComponent<TrackLevelManager>();
        world.vcamManager = new GameObject("VCamManager", root.Transform).AddComponent<VCamManager>();
        world.Fx = WorldFxLooks.Build(root.Transform);
        world.crown = CrownModel.Build(root.Transform);

        SceneData.Apply(scene.Engine, world, score);
        CameraRig.Build(scene.Engine, root, root.GetComponent<CameraManager>()!, world.vcamManager);
        RacerAssembly.AttachCameraTarget(world.player, root.Transform.Find(CameraRig.CameraTargetName)!);
        scene.Add(root);
        BuildScreens(scene, root, ui);
        if (launch.Studio) StudioScene.Build(scene, root.Transform).isApplyAtStart = launch.ApplyStudioProfile;
    }

    /// <summary>
    /// The screens: the home screen (with its launch cover over everything at start), the in-race
    /// display, the end screen, the pause menu and the cover panel.
    /// </summary>
    static void BuildScreens(Scene scene, GameObject root, UIManager ui)
    {
        var canvas = UiFactory.CreateCanvas(scene, "Screens", 0, root.Transform);

        ui.mainMenu_UI = HomeScreen.Build(scene, canvas.Transform, root);

        // The in-race overlay and its race messages.
        ui.inGame_UI = InGameUIBuilder.Build(canvas.Transform, root.GetComponent<MessageManager>()!);

        // The end-of-stage screen.
        ui.endGame_UI = EndScreen.Build(canvas.Transform);

        ui.pause_UI = PauseMenu.Build(scene, root.Transform);

        var cover = UiFactory.CreateCanvas(scene, "CoverPanel", 100, root.Transform);
        UiFactory.CreateImage(cover.Transform, "Image", new Color(0.05f, 0.06f, 0.1f)).RectTransform.Stretch();
        ui.cover_panel = cover.GameObject.AddComponent<CanvasGroup>();
    }
}
