using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Game.Replay;

/// <summary>
/// Keeps every stage played as a <see cref="StageReplay"/> and plays one back. Each stage is set up from a
/// seed of its own and the race's layouts from another, so that a stage depends only on what its replay
/// holds. Frames are counted from the one in which the countdown starts; from the next one on the fixed
/// steps start from a whole step, so that in a replay they fall on the same frames. Recording and playing
/// both see every frame's length through <see cref="Engine.FrameSeconds"/>: a recording keeps the frames
/// that were not 1/60 s (to the microsecond), a playback gives the recorded lengths back.
/// </summary>
public sealed class ReplayManager : Component, IUpdatable, IFixedUpdatable
{
    /// <summary>The stage being recorded, from its countdown to its end screen.</summary>
    StageReplay? _recording;
    /// <summary>The replay being played, when this game is a playback.</summary>
    StageReplay? _playing;
    ReplaySession? _session;

    int _stageSeed;
    int _layoutsSeed;
    /// <summary>Frame number since the countdown's start; -1 before it.</summary>
    int _frame = -1;
    double _lastFrameSeconds = StageReplay.NominalFrameSeconds;
    int _stepsSinceStart = -1;
    double _beganAt = double.NaN, _finishedAt = double.NaN;
    int _holdIndex;
    bool _opened;
    bool _startNextFrame;

    /// <summary>The last stage recorded (the end screen's "watch again" plays it).</summary>
    public StageReplay? LastReplay { get; private set; }

    /// <summary>This game plays a replay back: the player's input does not reach the race.</summary>
    public bool IsPlaying => _playing is not null;

    GhostRacer? _ghost;
    /// <summary>The best run of the stage, flown beside the racer.</summary>
    public GhostRacer Ghost => _ghost ??= Engine.Scene.Create("Ghost", Transform).AddComponent<GhostRacer>();

    ReplayStore? _store;
    public ReplayStore Store => _store ??= new ReplayStore(UserFolders.DataDirectory(Engine.Options), Engine.Log);

    protected override void Awake()
    {
        _session = ReplaySession.Of(Engine);
        _playing = _session?.Replay;
        Engine.FrameSeconds = OnFrame;
    }

    protected override void OnDestroy()
    {
        if (Engine.FrameSeconds == OnFrame) Engine.FrameSeconds = null;
    }

    // ----- the stage's seeds -----

    /// <summary>A stage is being set up: it gets a seed of its own (the replay's, in a playback).</summary>
    public void OnStageSetUp()
    {
        _ghost?.Hide();
        _recording = null;
        _frame = -1;
        _stepsSinceStart = -1;
        _beganAt = _finishedAt = double.NaN;
        int drawn = Engine.Random.Range(1, int.MaxValue);
        _stageSeed = _playing?.StageSeed ?? drawn;
        Engine.Random.Reseed(_stageSeed);
    }

    /// <summary>The generator of a new race's stage layouts, from a seed of its own (the replay's, in a playback).</summary>
    public GameRandom LayoutsRandom()
    {
        // Drawn in a playback too, so that the set-up draws what it drew when recorded.
        int drawn = Engine.Random.Range(1, int.MaxValue);
        _layoutsSeed = _playing?.LayoutsSeed ?? drawn;
        return new GameRandom(_layoutsSeed);
    }

    // ----- recording -----

    /// <summary>The countdown starts: recording begins with what the stage depends on.</summary>
    public void OnCountdownStart()
    {
        var game = Managers.Of(Engine);
        var score = game.Score;
        var world = game.World;
        _frame = 0;
        _holdIndex = 0;
        // The race draws from here on whatever the set-up drew (names are drawn only in a launch's first race).
        Engine.Random.Reseed(unchecked(_stageSeed * 31 + 17));
        // How the racers are posed and where their drones hover depends on how long they idled at the start:
        // the countdown starts them alike.
        Engine.Animation.RestartStates();
        world.player?.anchor?.SettleDrone();
        foreach (var bot in world.bots) bot.anchor?.SettleDrone();
        // A replay holds the second-generation racer's inputs only: a first-generation run would not play back
        // from it, and its best would come back as the normal game's ghost.
        if (score.isTutorial || world.TLevelManaget is not { } track || track.isCTA_Enable || IsPlaying || !Constants.IS_VX_2_0) return;
        var replay = new StageReplay
        {
            Mode = Constants.GAME_MODE.Name(),
            Race = score.current_race,
            Stage = score.current_race_stage,
            Skin = UserGameData.skin_id,
            TrackId = track.track_id,
            FinishZ = world.finish_pos_z,
            LayoutsSeed = _layoutsSeed,
            StageSeed = _stageSeed,
            Booster = world.player?.RACE_SPEED_UP_BOOSTER ?? 0f,
            Save = Engine.SaveFile.ExportText(),
            LevelMap = Engine.Settings.GetString(UserGameData.KEY_LEVEL_MAP, ""),
        };
        RaceCarry.Capture(world, replay);
        if (GhostRacer.IsOn(Engine.Settings) && Store.Best(replay.Race, replay.Stage) is { } best)
        {
            if (best.IsSameCourse(replay.Race, replay.Stage, replay.TrackId, replay.FinishZ)) Ghost.Show(best);
            else Engine.Log.Write($"no ghost: the best run of stage {replay.Race}.{replay.Stage} was on another course (track {best.TrackId}, finish at {best.FinishZ})");
        }
        if (_lastFrameSeconds != StageReplay.NominalFrameSeconds) replay.Frames.Add((0, _lastFrameSeconds));
        _recording = replay;
    }

    /// <summary>The player's hold went down or up (it reaches the racer).</summary>
    public void OnHold(bool down) => _recording?.Holds.Add((_frame, down));

    /// <summary>The stage is over: its replay is kept (not a playback's: that one is reported).</summary>
    public void OnStageOver()
    {
        var world = Managers.Of(Engine).World;
        _ghost?.Hide();
        var result = new ReplayResult(world.isFinished && !world.isEliminated, world.my_pos + 1,
            (float)(double.IsNaN(_finishedAt) ? Time.TimeAsDouble - _beganAt : _finishedAt - _beganAt));
        if (_playing is { } played)
        {
            _frame = -1;
            // The end screen's heading takes the top (the screen offers no WATCH AGAIN over a replay).
            Managers.Of(Engine).UI.inGame_UI?.replay_mark?.SetActive(false);
            PlaybackResult = result;
            if (result != played.Result)
                Engine.Log.Warning($"the replay of stage {played.Race}.{played.Stage} ended otherwise than recorded ({played.StageLine})");
            return;
        }
        if (_recording is not { } replay) return;
        _recording = null;
        replay.FrameCount = _frame;
        replay.Result = result;
        _frame = -1;
        LastReplay = replay;
        Store.Keep(replay);
    }

    /// <summary>How the played-back stage ended this time.</summary>
    public ReplayResult? PlaybackResult { get; private set; }

    double OnFrame(double seconds)
    {
        if (Engine.IsGamePaused) return seconds;
        if (_playing is { } replay)
        {
            if (_startNextFrame) return replay.FrameSeconds(0);
            if (_frame < 0) return StageReplay.NominalFrameSeconds;
            _frame++;
            if (_frame == 1) Engine.Time.RestartFixedStepPhase();
            return replay.FrameSeconds(_frame);
        }
        // The frame is played as the replay keeps it, so that the replay's frames are the very ones played.
        seconds = StageReplay.RecordedFrameSeconds(seconds);
        _lastFrameSeconds = seconds;
        if (_frame < 0) return seconds;
        _frame++;
        if (_frame == 1) Engine.Time.RestartFixedStepPhase();
        if (seconds != StageReplay.NominalFrameSeconds) _recording?.Frames.Add((_frame, seconds));
        return seconds;
    }

    public void FixedUpdate()
    {
        if (_frame < 0 || !Managers.IsLiveIn(Engine)) return;
        var world = Managers.Of(Engine).World;
        _stepsSinceStart++;
        if (_recording is { } replay && _stepsSinceStart % StageReplay.PathStepInterval == 0 && world.player?.moving_controller is { } mover)
            replay.Path.Add(mover.char_trancform?.Position ?? mover.player_pos);
    }

    /// <summary>Fixed steps since the countdown started in this stage; -1 before.</summary>
    public int StepsSinceStart => _stepsSinceStart;

    // ----- playing -----

    /// <summary>The playback's holds of this frame, in order, one per call.</summary>
    public bool TryTakeHold(out bool down)
    {
        down = false;
        if (_playing is not { } replay || _frame < 0 || _holdIndex >= replay.Holds.Count) return false;
        var (frame, d) = replay.Holds[_holdIndex];
        if (frame != _frame) return false;
        _holdIndex++;
        down = d;
        return true;
    }

    public void Update()
    {
        if (!Managers.IsLiveIn(Engine)) return;
        var game = Managers.Of(Engine);
        var world = game.World;
        if (world.isRaceBegan && double.IsNaN(_beganAt)) _beganAt = Time.TimeAsDouble;
        if (world.isRaceBegan && world.isFinished && double.IsNaN(_finishedAt)) _finishedAt = Time.TimeAsDouble;
        if (_session is null || game.Game.State is not GamePlayState || !world.isTimerReady) return;
        if (game.UI.cover_panel is { } cover && cover.GameObject.ActiveSelf) return;

        if (!_opened)
        {
            // The game opened at the race's first stage: the stage asked for is set up again with the race
            // as it stood (the bots, who is out), or, coming back from a replay, the race the player left.
            _opened = true;
            var carry = _session.Replay ?? _session.WayBack;
            if (!IsPlaying) ReplaySession.WayBackTaken(Engine);
            if (carry is not null && carry.Race == game.Score.current_race && carry.Stage != game.Score.current_race_stage)
            {
                RaceCarry.Restore(world, carry);
                UserGameData.current_race_stage = carry.Stage;
                game.Game.SetState<GamePlayState>();
                return;
            }
        }
        if (_playing is not { } replay) return;
        // The start frame must last as the recorded one did: when this one did not, the next one will.
        if (!_startNextFrame && Time.UnscaledDeltaTime != (float)replay.FrameSeconds(0))
        {
            _startNextFrame = true;
            return;
        }
        _startNextFrame = false;
        // The first stage's set-up draws the bots afresh: they are put back as recorded.
        RaceCarry.Restore(world, replay);
        if (world.player is { } player) player.RACE_SPEED_UP_BOOSTER = replay.Booster;
        if (!replay.IsSameCourse(replay.Race, replay.Stage, world.TLevelManaget?.track_id ?? -1, world.finish_pos_z))
            Engine.Log.Warning($"replay of stage {replay.Race}.{replay.Stage}: the course laid out differs from the recorded one (track {world.TLevelManaget?.track_id}, finish at {world.finish_pos_z})");
        game.UI.mainMenu_UI?.OnStartButton();
    }
}
