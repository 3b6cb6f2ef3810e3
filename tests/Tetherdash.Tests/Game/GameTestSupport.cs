using System.Numerics;
using Tetherdash.Game.Bots;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Services;
using Tetherdash.Game.Track;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game;

/// <summary>Tests that build the game share its class-wide state, so they run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection { }

/// <summary>A human racer that runs straight along the track at a speed the test sets.</summary>
public sealed class TestPlayer : PlayerController
{
    public float speed = 100f;
    public int swings;
    public int finish_boosts;

    public override void Init(float _map_limit_x)
    {
        player_pos = Constants.START_PLAYER_POS;
        ragdoll_pos = player_pos;
        player_vc = Vector3.Zero;
        isActive = false;
    }

    public override Vector3 PlayerUpdateFixed()
    {
        if (isActive)
        {
            player_vc = new Vector3(0f, 0f, speed);
            player_pos += player_vc * Time.DeltaTime;
        }
        ragdoll_pos = player_pos;
        return player_pos;
    }

    public override void StartSwing() { swings++; isActive = true; }
    public override void EndSwing(bool _isForced) { }
    public override void UpdatePlayerPlace(int _place) => current_place = _place;
    public override void UpdateUpgratedParams() { }
    public override void ShowStickerName() { }
    public override void OnFinishBoost(int _place) => finish_boosts++;
    public override void OnFinish() { }
    public override void EndStage() => isActive = false;
}

/// <summary>A bot that runs straight along the track at a speed the test sets and reports its finish once.</summary>
public sealed class TestBot : PlayerBotController
{
    public float speed = 90f;
    public int hidden;
    public int inits;

    public override void Init(int _id, string _name, Color _col, float _map_limit_x, int _local_diff_scale, float _finish_z)
    {
        id = data_pos_id = _id;
        bot_name = _name;
        local_diff_scale = _local_diff_scale;
        isOutOfRace = false;
        inits++;
        InitBot(false, _finish_z);
    }

    public override void InitBot(bool _isShow, float _finish_z)
    {
        finish_z = _finish_z;
        isFinished = true;
        isActive = false;
        isVisible = _isShow;
        player_pos = Constants.START_PLAYER_POS;
        bot_vc = Vector3.Zero;
    }

    public override void HideBot() { hidden++; isVisible = false; }
    public override void ShowBot() { if (!isOutOfRace) isVisible = true; }
    public override void UpdateUpgratedParams() { }

    public override void FirstSwing()
    {
        if (isOutOfRace) return;
        isFinished = false;
        isActive = true;
    }

    public override Vector3 PlayerUpdateFixed(Vector3 _mp_pos, Vector3 _mp_vc, float _track_per)
    {
        if (isActive)
        {
            bot_vc = new Vector3(0f, 0f, speed);
            player_pos += bot_vc * Time.DeltaTime;
        }
        if (!isFinished && player_pos.Z >= finish_z)
        {
            isFinished = true;
            ReportFinish();
        }
        return player_pos;
    }

    public override void UpdatePlayerPlace(int _place, int _main_player_place) => current_place = _place;
    public override void ChangeBotData(string _name) => bot_name = _name;
    public override void EndGame() => isActive = false;
}

/// <summary>A straight track of a set length whose finish fires once per set-up.</summary>
public sealed class TestTrack : TrackLevelManager
{
    public float length = 1000f;
    public int builds;

    public override Vector3 GetStartPlayerPos() => new(0f, 50f, 2.21f);

    public override void InitLevel()
    {
        builds++;
        isFinished = false;
        isTutorial = Managers.Of(Engine).Score.isTutorial;
        track_width = 10;
        track_id = 0;
        finish_z = 2.21f + length;
    }

    public override void UpdateTrackLevel(float _main_player_z)
    {
        if (isFinished || _main_player_z < finish_z) return;
        isFinished = true;
        Managers.Of(Engine).World.Finish();
    }
}

/// <summary>
/// One launch of the game in a headless host, with test racers and a test track in place of the
/// scene's own. Each run starts from the start values of every switch (the game resets them when it
/// installs) and a fresh data folder (or the one given, to test a restart).
/// </summary>
public sealed class GameRun : IDisposable
{
    readonly bool _ownsData;
    readonly bool _sceneRacers;

    /// <param name="beforeInstall">Sets switches for this run; it runs once the game has reset them and before it reads any.</param>
    /// <param name="sceneRacers">Race the scene's own racers and track instead of the test ones.</param>
    /// <param name="adCards">Show the advert cards (without them every advert is answered at once); null keeps the data folder's setting.</param>
    /// <param name="launch">What the launch adds to the play scene (the studio).</param>
    /// <param name="controlsHelp">Keep a fresh save's controls help and its wait for a hold before "Go!" (off: the save has learned them).</param>
    /// <param name="prepare">Runs on the engine before the game is installed.</param>
    public GameRun(string? dataDirectory = null, int seed = 7, Action? beforeInstall = null, bool sceneRacers = false, bool? adCards = false,
        bool controlsHelp = false, GameLaunch? launch = null, Action<Engine>? prepare = null)
    {
        _sceneRacers = sceneRacers;
        _ownsData = dataDirectory is null;
        DataDirectory = dataDirectory ?? NewTempFolder();
        Host = new HeadlessHost(new EngineOptions
        {
            Seed = seed,
            DataDirectory = DataDirectory,
            LogDirectory = DataDirectory,
            ContentDirectory = ContentFolder,
            LogToStandardError = false,
        });
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        if (adCards is { } cards) Engine.Settings.SetInt(LocalAdvertising.KEY_CARDS, cards ? 1 : 0);
        if (!controlsHelp && !Engine.SaveFile.HasKey(UserGameData.KEY_CONTROLS_LEARNED)) Engine.SaveFile.SetInt(UserGameData.KEY_CONTROLS_LEARNED, 1);
        prepare?.Invoke(Engine);
        TetherdashGame.Install(Engine, beforeInstall, launch);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public string DataDirectory { get; }
    public TestPlayer Player { get; private set; } = null!;
    public TestBot[] Bots { get; private set; } = [];
    public TestTrack Track { get; private set; } = null!;
    /// <summary>Length of the test track from its first set-up on; null keeps the track's own.</summary>
    public float? TrackLength { get; init; }

    /// <summary>This run's managers; reading them fails when another game is the live one.</summary>
    public ManagerSet Registry => Managers.Of(Engine);
    public WorldManager World => Registry.World;
    public ScoreManager Score => Registry.Score;
    public MainMenu Menu => Registry.UI.mainMenu_UI!;
    public EndGameUI EndScreen => Registry.UI.endGame_UI!;
    public LocalAdvertising Ads => (LocalAdvertising)TessmarTools.Advertising!;

    public static string ContentFolder { get; } = FindContentFolder();

    public static string NewTempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tetherdash-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    static string FindContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tetherdash.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }

    void OnSceneLoaded(string name)
    {
        if (name != TetherdashGame.GamePlayScene || _sceneRacers) return;
        var world = World;
        var root = world.GameObject;

        Player = Engine.Scene.Create("TestPlayer", root.Transform).AddComponent<TestPlayer>();
        world.player = Player;
        Bots = new TestBot[4];
        for (int i = 0; i < Bots.Length; i++)
            Bots[i] = Engine.Scene.Create("TestBot_" + i, root.Transform).AddComponent<TestBot>();
        world.bots = [.. Bots];
        Track = Engine.Scene.Create("TestTrack", root.Transform).AddComponent<TestTrack>();
        world.TLevelManaget = Track;
        if (TrackLength is { } length) Track.length = length;
    }

    /// <summary>Runs the loading scene and the first frame of the play scene: the first race is set up.</summary>
    public GameRun Launch()
    {
        Assert.True(Host.RunUntil(() => Managers.IsLiveIn(Engine) && Registry.Game.State is GamePlayState, 10), "the play scene did not start");
        return this;
    }

    /// <summary>Runs until the cover panel is gone and, for a pending next stage, the countdown has started.</summary>
    public void WaitForCover() =>
        Assert.True(Host.RunUntil(() => !Registry.UI.cover_panel!.GameObject.ActiveSelf, 10), "the cover panel did not fade");

    /// <summary>Taps start and runs until the race is live.</summary>
    public void StartRace()
    {
        WaitForCover();
        if (World.isTimerReady) Menu.OnStartButton();
        Assert.True(Host.RunUntil(() => World.isRaceBegan, 20), "the race did not begin");
    }

    /// <summary>Runs until the stage is over and the end screen is up.</summary>
    public void RunToGameOver() =>
        Assert.True(Host.RunUntil(() => Registry.Game.State is GameOverState, 120), "the stage did not end");

    /// <summary>Runs until the stage is over and its end screen takes presses.</summary>
    public void RunToEndScreen()
    {
        RunToGameOver();
        Assert.True(Host.RunUntil(() => EndScreen.isReady, 5), "the end screen did not come up");
    }

    /// <summary>Takes the end screen's way on and runs until the next race is set up.</summary>
    public void NextRace()
    {
        EndScreen.OnCollectButton();
        Assert.True(Host.RunUntil(() => Registry.Game.State is GamePlayState, 10), "the next race was not set up");
    }

    /// <summary>The window's size, as the screens and the cameras see it.</summary>
    public void SetWindow(int width, int height)
    {
        Engine.Input.ScreenSize = new Vector2(width, height);
        Engine.Rendering.SetViewport(width, height);
    }

    /// <summary>Clicks an interface control as a player would: the pointer goes down and up over its middle.</summary>
    public void Click(UiSelectable control)
    {
        var at = control.RectTransform.ScreenRect.Center;
        Engine.Input.QueuePointerPosition(at);
        Host.RunFrame();
        Assert.True(Engine.Ui.HoveredSelectable == control, $"'{control.GameObject.Name}' is not under the pointer (covered, hidden or disabled)");
        Engine.Input.QueuePointer(0, true);
        Host.RunFrame();
        Engine.Input.QueuePointer(0, false);
        Host.RunFrame();
    }

    /// <summary>A key pressed and let go.</summary>
    public void PressKey(Key key)
    {
        Engine.Input.QueueKey(key, true);
        Host.RunFrame();
        Engine.Input.QueueKey(key, false);
        Host.RunFrame();
    }

    /// <summary>A gamepad button pressed and let go (a pad is plugged in first when there is none).</summary>
    public void PressPad(GamepadButton button)
    {
        if (!Engine.Input.IsGamepadConnected) { Engine.Input.QueueGamepad("Test pad"); Host.RunFrame(); }
        Engine.Input.QueueGamepadButton(button, true);
        Host.RunFrame();
        Engine.Input.QueueGamepadButton(button, false);
        Host.RunFrame();
    }

    /// <summary>Characters typed in one frame ('\b' is Backspace, '\n' Enter).</summary>
    public void Type(string text)
    {
        foreach (char c in text) Engine.Input.QueueText(c);
        Host.RunFrame();
    }

    /// <summary>Racer speeds: the player's, then bots 0 to 3.</summary>
    public void SetSpeeds(float player, params float[] bots)
    {
        Player.speed = player;
        for (int i = 0; i < bots.Length; i++) Bots[i].speed = bots[i];
    }

    public void Dispose()
    {
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        TetherdashGame.Shutdown(Engine);
        if (_ownsData) TryDelete(DataDirectory);
    }

    public static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
