using System.Globalization;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Services;
using Tetherdash.Platform;

namespace Tetherdash.Tools.Autoplay;

/// <summary>
/// Runs the game by itself, stage after stage: taps start whenever a race waits for it, lets the
/// <see cref="Autopilot"/> play (or not, when idle), reports every stage as one line, takes the end screen's
/// way on, and after <see cref="stages_to_play"/> stages asks the engine to quit. It can open the run at a
/// later stage of the race in the save (the stage is not kept between launches).
/// </summary>
public sealed class AutoplayDirector : Component, IUpdatable
{
    /// <summary>False: the player taps start, plays and takes the end screen's way on; the director only opens the
    /// run at <see cref="start_stage"/>, reports the stages and quits after <see cref="stages_to_play"/>.</summary>
    public bool isPlaying = true;
    /// <summary>Stages to play before quitting; 0 plays on until the engine stops.</summary>
    public int stages_to_play;
    /// <summary>Stage to open the first race at (1 for the race's first).</summary>
    public int start_stage = 1;
    /// <summary>Where the stage lines go.</summary>
    public Action<string>? output;
    /// <summary>Called once the last stage asked for has been reported, before the engine is asked to quit.</summary>
    public Action? finished;
    /// <summary>Real seconds the director stays on each end screen before taking its way on (and before quitting
    /// after the last stage), so that a run in the window can be watched; headless runs take none.</summary>
    public float way_on_delay;
    public Autopilot? autopilot;
    public RaceStats? stats;

    public int stages_played;
    public int stages_finished;
    /// <summary>True once the last stage asked for has been reported.</summary>
    public bool isDone;
    public readonly List<string> lines = [];

    /// <summary>
    /// Adds a director with its autopilot and statistics to the play scene whenever it loads, configured by
    /// <paramref name="configure"/>. Call before the game is installed.
    /// </summary>
    public static void AttachOnLoad(Engine engine, Action<AutoplayDirector> configure)
    {
        engine.Scenes.SceneLoaded += name =>
        {
            if (name != TetherdashGame.GamePlayScene || !Managers.IsLiveIn(engine)) return;
            var go = engine.Scene.Create("Autoplay");
            var director = go.AddComponent<AutoplayDirector>();
            director.autopilot = go.AddComponent<Autopilot>();
            director.stats = go.AddComponent<RaceStats>();
            if (Managers.Of(engine).World.player?.moving_controller is { } mover) director.stats.Attach(mover);
            configure(director);
        };
    }

    bool _stageOpened;
    bool _inRace;
    bool _reported;
    int _race, _stage;
    double _beganAt = double.NaN;
    double _finishedAt = double.NaN;
    Key? _heldKey;
    double _overAt, _quitAt;

    public void Update()
    {
        if (isDone && Time.UnscaledTimeAsDouble >= _quitAt && !Engine.QuitRequested) Engine.Quit();
        if (isDone || !Managers.IsLiveIn(Engine)) return;
        // The game plays itself: the newcomer's wait for a hold before "Go!" is not for it (nor saved).
        UserGameData.controls_learned = 1;
        var game = Managers.Of(Engine);
        var state = game.Game.State;
        var world = game.World;
        double now = Time.TimeAsDouble;

        if (state is GamePlayState)
        {
            _reported = false;
            if (!_stageOpened)
            {
                _stageOpened = true;
                if (OpenAtStage(start_stage)) return;
            }
            if (isPlaying && world.isTimerReady && game.UI.cover_panel is { } cover && !cover.GameObject.ActiveSelf)
                game.UI.mainMenu_UI?.OnStartButton();
            if (world.isRaceBegan && !_inRace)
            {
                _inRace = true;
                _race = game.Score.current_race;
                _stage = game.Score.current_race_stage;
                _beganAt = now;
                _finishedAt = double.NaN;
                stats?.BeginStage();
            }
            if (_inRace && world.isFinished && double.IsNaN(_finishedAt)) _finishedAt = now;
            return;
        }

        if (state is GameOverState)
        {
            if (!_reported)
            {
                _reported = true;
                _overAt = Time.UnscaledTimeAsDouble;
                if (stats is not null) stats.isRecording = false;
                Report(world);
                _inRace = false;
                stages_played++;
                if (stages_to_play > 0 && stages_played >= stages_to_play)
                {
                    isDone = true;
                    finished?.Invoke();
                    _quitAt = _overAt + way_on_delay;
                    if (way_on_delay <= 0f) Engine.Quit();
                    return;
                }
            }
            if (isPlaying) TakeTheWayOn(game);
        }
    }

    /// <summary>
    /// On the end screen, as a player at the keyboard: Enter takes the first way on offered once the
    /// screen takes presses, and Escape closes a break card as soon as it can be closed.
    /// </summary>
    void TakeTheWayOn(ManagerSet game)
    {
        if (_heldKey is { } held)
        {
            Input.QueueKey(held, false);
            _heldKey = null;
            return;
        }
        if (Time.UnscaledTimeAsDouble - _overAt < way_on_delay) return;
        if (game.Adv.screens is { IsCardOpen: true } cards)
        {
            // A break between races is closed as soon as it may be; a rewarded video is watched to its end.
            if (cards.current != LocalAdScreens.Card.Rewarded && cards.CanClose) Press(Key.Escape);
            return;
        }
        if (game.UI.endGame_UI is { DefaultButton: not null } && game.UI.cover_panel is not { GameObject.ActiveSelf: true })
            Press(Key.Enter);
    }

    void Press(Key key)
    {
        Input.QueueKey(key, true);
        _heldKey = key;
    }

    void Report(WorldManager world)
    {
        var c = CultureInfo.InvariantCulture;
        string line;
        if (world.isFinished && !world.isEliminated)
        {
            stages_finished++;
            double t = double.IsNaN(_finishedAt) ? Time.TimeAsDouble - _beganAt : _finishedAt - _beganAt;
            line = string.Create(c, $"stage {_race}.{_stage}: finished place {world.my_pos + 1} in {t:0.0} s");
        }
        else line = string.Create(c, $"stage {_race}.{_stage}: eliminated");
        lines.Add(line);
        output?.Invoke(line);
    }

    /// <summary>
    /// Re-opens the race at <paramref name="stage"/> when it is not the one set up: the racers that would have
    /// been eliminated in the earlier stages are out, and the race world sets the stage up again.
    /// </summary>
    bool OpenAtStage(int stage)
    {
        var game = Managers.Of(Engine);
        var score = game.Score;
        stage = Math.Clamp(stage, 1, Math.Max(1, score.max_stages));
        if (score.isTutorial || score.current_race_stage == stage) return false;
        var world = game.World;
        for (int k = 0; k < stage - 1 && k < world.bots.Length; k++)
        {
            world.SetBot_As_OutOfRace(k);
            foreach (var record in world.playersData)
                if (record.id == k)
                {
                    record.isOutOfRace = true;
                    record.pos = (6 - 1 - k) * ScoreManager.OUT_OF_RACE_POS_STEP;
                }
        }
        UserGameData.current_race_stage = stage;
        game.Game.SetState<GamePlayState>();
        return true;
    }
}
