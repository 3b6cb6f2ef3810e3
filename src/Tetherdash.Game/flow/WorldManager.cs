using System.Collections;
using System.Numerics;
using Tetherdash.Game.Bots;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Services;
using Tetherdash.Game.Track;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Flow;

/// <summary>
/// The race itself: sets up the track, the human racer and the bots with their standings records,
/// runs the start countdown, steps the race every physics step (racers, standings, places, crown,
/// track streaming), applies the slow-motion time effects every frame, and hands over to the
/// game-over state once the player has finished or been eliminated.
/// </summary>
public sealed class WorldManager : Component, IFixedUpdatable
{
    public const int PLAYER_ID = 4;
    public const float TIMER_TICK = 1.17f;
    public const float RACE_BEGIN_DELAY = 0.2f;
    public const float FINISH_SLOW_MO_STEP = 0.012f;
    public const float WINNER_SLOW_MO_STEP = 0.0058f;
    public const float ELIMINATED_SLOW_MO_STEP = 0.0065f;
    public const float SMALL_SLOW_MO_STEP = 0.022f;
    public const float SLOW_MO_FIXED_DELTA_TIME = 0.02f;
    /// <summary>The tutorial's time eases down to this at the lowest, so its waits still run out.</summary>
    public const float MIN_TUTORIAL_TIME_SCALE = 0.05f;
    public const float TUTORIAL_NORMAL_TIME_SPEED = 0.11f;
    static readonly int[] BOT_DIFFICULTIES = [35, 50, 70, 80];

    // ----- scene references -----
    public VCamManager? vcamManager;
    public PlayerController? player;
    public PlayerBotController[] bots = [];
    public TrackLevelManager? TLevelManaget;
    public FxController? Fx;
    /// <summary>Marks the race leader.</summary>
    public GameObject? crown;

    // ----- scene curves -----
    /// <summary>Slow-motion progress 0..1 to time scale, for an ordinary finish.</summary>
    public AnimationCurve slow_mo_curve = AnimationCurve.Linear(0f, 1.35f, 1f, 0.3f);
    /// <summary>Slow-motion progress 0..1 to time scale, for a win or an elimination.</summary>
    public AnimationCurve slow_mo_curve_new = AnimationCurve.Linear(0f, 1.2f, 1f, 0.2f);
    /// <summary>Progress 0..1 to the weight 0..1 of the short slow motion.</summary>
    public AnimationCurve small_slow_mo_curve = new(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f));
    /// <summary>Profile of the curved-city track segment, for the ground probe.</summary>
    public AnimationCurve city_track_curve = AnimationCurve.EaseInOut(0f, 0f, 1f, -1f);

    // ----- studio switches -----
    public bool CTA_isPlayerVis = true;
    public bool CTA_isCrownVis = true;
    public bool CTA_isGodMode;

    // ----- race state -----
    public int all_players = 5;
    public List<PlayerScoreData> playersData = [];
    public bool isCreate;
    public int timer_step;
    public bool isTimerReady;
    public bool isTutorial;
    public bool isFirstTutorialRace;
    public bool isUpdate;
    public bool isRaceBegan;
    public bool isFinished;
    public bool isEliminated;
    public bool isDead;
    public bool isWinner;
    public bool isSlowMo;
    public float slow_mo_per;
    public bool isTut_SlowMo;
    public float small_slow_mo_per;
    public float small_slow_mo_val;
    public float tut_time_target;
    public float tut_time_speed;
    public int my_pos;
    public int win_id;
    public int finished_bots;
    public int current_last_place;
    public float finish_pos_z;
    public float map_limit_x;
    public float track_per;
    public bool isLoserAssist;
    public int bot_loser_id;

    // Each racer's own standings record, by racer id. Progress is written through this table rather
    // than through the racers' last known list index, which goes stale whenever the list is re-sorted
    // while places are frozen (the countdown, after the finish) and at the start of a later stage.
    PlayerScoreData[] _recordById = [];

    PlayerController Player => player ?? throw new InvalidOperationException("The race world has no player racer.");
    TrackLevelManager Track => TLevelManaget ?? throw new InvalidOperationException("The race world has no track manager.");
    MainMenu? Menu => Managers.UI.mainMenu_UI;
    InGameUI? InGame => Managers.UI.inGame_UI;
    EndGameUI? EndScreen => Managers.UI.endGame_UI;

    // ----- set-up -----

    public void InitWorld()
    {
        var score = Managers.Score;
        var track = Track;
        Constants.START_PLAYER_POS = track.GetStartPlayerPos();
        isTutorial = score.isTutorial;
        isFirstTutorialRace = isTutorial && score.current_race_stage == 1;

        track_per = 0f;
        vcamManager?.Init();
        Fx?.Init();
        track.InitLevel();

        map_limit_x = track.track_width;
        finish_pos_z = track.finish_z;
        FakeRaycastTool.Init(track.current_track?.Location ?? TrackLocationType.CITY_CURVED, city_track_curve);
        Player.Init(map_limit_x);

        InitPlayersData();

        isSlowMo = isWinner = isTut_SlowMo = isRaceBegan = isDead = isFinished = isEliminated = false;
        tut_time_speed = 0f;
        win_id = 0;
        finished_bots = 0;
        isUpdate = true;
        isTimerReady = true;
        current_last_place = score.current_last_place;
        timer_step = 5;
        HideCrown();

        Managers.Challenges.OnStartTrack(track.track_id);
    }

    public void InitPlayersData()
    {
        if (!isCreate)
        {
            NicknameBase.Shuffle(Random);
            playersData = new List<PlayerScoreData>(all_players);
            _recordById = new PlayerScoreData[all_players];
            for (int i = 0; i < all_players; i++)
            {
                var record = new PlayerScoreData { id = i };
                playersData.Add(record);
                _recordById[i] = record;
            }
            isCreate = true;
        }

        isLoserAssist = false;
        var score = Managers.Score;

        if (isTutorial)
        {
            my_pos = 0;
            RestoreIdOrder();
            for (int id = 0; id < bots.Length; id++)
            {
                RecordOf(id).Init(id, NicknameBase.GetName(id), Managers.Palette.GetUserColor(id));
                bots[id].GameObject.SetActive(false);
            }
        }
        else if (score.current_race_stage != 1)
        {
            // A later stage: names, colours and the records carry over; eliminated bots stay parked.
            bool loserChosen = false;
            for (int id = 0; id < bots.Length; id++)
            {
                var bot = bots[id];
                if (bot.isOutOfRace) { bot.HideBot(); continue; }
                bot.InitBot(true, finish_pos_z);
                if (!loserChosen) { bot_loser_id = id; loserChosen = true; }
            }
            return;
        }
        else
        {
            RestoreIdOrder();
            var difficulties = BraskTools.ShuffleArray(Random, [.. BOT_DIFFICULTIES]);
            for (int id = 0; id < bots.Length; id++)
            {
                string name = NicknameBase.GetName(id);
                var col = Managers.Palette.GetUserColor(id);
                RecordOf(id).Init(id, name, col);
                var bot = bots[id];
                bot.GameObject.SetActive(true);
                bot.Init(id, name, col, map_limit_x, difficulties[id % difficulties.Length], finish_pos_z);
            }
            bot_loser_id = Random.Range(0, 4);
            NicknameBase.NextRace();
        }
        InitPlayerRecord();
    }

    void InitPlayerRecord()
    {
        var record = RecordOf(PLAYER_ID);
        record.Init(PLAYER_ID, UserGameData.user_name ?? UserGameData.DEFAULT_USER_NAME, Managers.Palette.GetUserColor(PLAYER_ID));
        Player.id = PLAYER_ID;
        Player.data_pos_id = playersData.IndexOf(record);
    }

    /// <summary>The player renamed themselves on the home screen: the standings and the name sticker follow.</summary>
    public void RenamePlayer(string _name)
    {
        if (_recordById.Length > PLAYER_ID) RecordOf(PLAYER_ID).name = _name;
        player?.name_sticker?.ChangeName(_name);
    }

    /// <summary>A fresh race lists the bots 0 to 3, then the player, so that ties favour the bots.</summary>
    void RestoreIdOrder()
    {
        playersData.Clear();
        playersData.AddRange(_recordById);
    }

    PlayerScoreData RecordOf(int id) => _recordById[id];

    // ----- countdown -----

    /// <summary>Starts the countdown of a race that has been set up; ignored otherwise.</summary>
    public void LaunchStartTimer()
    {
        if (!isTimerReady) return;
        var score = Managers.Score;
        Managers.Replays.OnCountdownStart();
        TessmarTools.OnGameStarted(score.race_id);
        StartRoutine(_StartTimer());

        if (!isTutorial)
        {
            if (score.current_race_stage == 1)
                foreach (var bot in bots)
                {
                    bot.ShowBot();
                    bot.UpdateUpgratedParams();
                }
            Player.UpdateUpgratedParams();
            Player.ShowStickerName();
        }
        if (!isFirstTutorialRace && score.current_race <= 2) InGame?.ShowLearning();

        Managers.Input.Activate(isFirstTutorialRace);
        isTimerReady = false;
        vcamManager?.PlayStartRaceCam();
    }

    IEnumerator _StartTimer()
    {
        yield return Wait.Seconds(TIMER_TICK);
        timer_step -= 1;
        if (timer_step == 3)
        {
            Player.StartSwing();
            if (!isTutorial)
                foreach (var bot in bots) bot.FirstSwing();
        }
        if (timer_step <= 3)
        {
            Menu?.UpdateStartTimer(timer_step);
            Managers.Audio.Race.OnCountdown(timer_step);
        }
        // A newcomer's first race waits at "1" and at "Go!" until the player holds.
        if (timer_step <= 1) Managers.UI.pause_UI?.WaitForHold(timer_step);
        if (timer_step > 0) StartRoutine(_StartTimer());
        else
        {
            if (TessmarPerformance.hide_banner_during_gamplay) TessmarTools.HideBanner();
            StartRoutine(_RaceBeginUI());
        }
    }

    IEnumerator _RaceBeginUI()
    {
        yield return Wait.Seconds(RACE_BEGIN_DELAY);
        isRaceBegan = true;
        InGame?.ShowTopPanel();
        Managers.Input.ReleaseSwing();
        if (!isTutorial && CTA_isCrownVis) ShowCrown();
    }

    // ----- physics step -----

    public void FixedUpdate()
    {
        if (!isUpdate) return;
        if (isTutorial) UpdateTutorial();
        else UpdateRace();
    }

    public void UpdateTutorial()
    {
        var p = Player.PlayerUpdateFixed();
        track_per = Progress(p.Z);
        if (isRaceBegan) Track.UpdateTrackLevel(Player.ragdoll_pos.Z);
    }

    public void UpdateRace()
    {
        var pc = Player;
        var p = pc.PlayerUpdateFixed();
        track_per = Progress(p.Z);
        RecordOf(PLAYER_ID).pos = p.Z;

        for (int id = 0; id < bots.Length; id++)
        {
            var bot = bots[id];
            if (bot.isOutOfRace) continue;
            var b = bot.PlayerUpdateFixed(pc.player_pos, pc.player_vc, track_per);
            var record = RecordOf(bot.id);
            record.pos = b.Z;
            record.delta_pos = b - p;
        }

        PlayerScoreData.StableSort(playersData);
        if (!isRaceBegan) return;

        Track.UpdateTrackLevel(pc.ragdoll_pos.Z);

        if (!isFinished && !isEliminated)
        {
            for (int i = 0; i < playersData.Count; i++)
            {
                var r = playersData[i];
                r.race_place = i + 1;
                if (r.id == PLAYER_ID)
                {
                    my_pos = i;
                    pc.data_pos_id = i;
                    pc.UpdatePlayerPlace(i + 1);
                }
                else if (r.id >= 0 && r.id < bots.Length)
                {
                    bots[r.id].UpdatePlayerPlace(i + 1, my_pos);
                    bots[r.id].data_pos_id = i;
                }
            }
            if (!isSlowMo) win_id = playersData[0].id;
        }

        PlaceCrown();
        CheckLoserAssist();
        InGame?.UpdateProgress(0, my_pos, playersData);
    }

    float Progress(float z) => finish_pos_z > 0f ? z / finish_pos_z : 0f;

    void PlaceCrown()
    {
        if (crown is null) return;
        if (win_id == PLAYER_ID)
        {
            crown.Transform.Position = Player.player_pos + new Vector3(0f, 2.4f, 0f);
            crown.Transform.LocalScale = Vector3.One;
        }
        else if (win_id >= 0 && win_id < bots.Length)
        {
            crown.Transform.Position = bots[win_id].player_pos + new Vector3(0f, 2.65f, 0f);
            crown.Transform.LocalScale = new Vector3(1.1f);
        }
    }

    void ShowCrown() => crown?.SetActive(true);
    void HideCrown() => crown?.SetActive(false);

    // ----- per-frame time effects -----

    public void WorldUpdate()
    {
        var clock = Engine.Time;
        if (isTut_SlowMo && tut_time_speed > 0f) EaseTutorialTime();
        else if (isTut_SlowMo)
        {
            small_slow_mo_per += SMALL_SLOW_MO_STEP;
            float t = Constants.CURRENT_TIME_SCALE - small_slow_mo_curve.Evaluate(small_slow_mo_per) * small_slow_mo_val;
            clock.TimeScale = t;
            clock.FixedDeltaTime = t / Constants.CURRENT_TIME_SCALE * Constants.CURRENT_FIXED_DELTA_TIME;
            if (small_slow_mo_per >= 1f)
            {
                isTut_SlowMo = false;
                RestoreRaceTime();
            }
        }

        if (!isSlowMo)
        {
            // The winner's view keeps up with the racer until the stage is closed.
            if (isWinner && isUpdate) vcamManager?.UpdateFinishTrack(Player.player_pos);
            return;
        }
        if (slow_mo_per <= 1f)
        {
            float scale;
            if (isEliminated)
            {
                slow_mo_per += ELIMINATED_SLOW_MO_STEP;
                scale = slow_mo_curve_new.Evaluate(slow_mo_per);
            }
            else if (isWinner)
            {
                slow_mo_per += WINNER_SLOW_MO_STEP;
                scale = slow_mo_curve_new.Evaluate(slow_mo_per);
            }
            else
            {
                slow_mo_per += FINISH_SLOW_MO_STEP;
                scale = slow_mo_curve.Evaluate(slow_mo_per);
            }
            clock.TimeScale = scale;
            clock.FixedDeltaTime = scale * SLOW_MO_FIXED_DELTA_TIME;
            if (isWinner) vcamManager?.UpdateFinishTrack(Player.player_pos);
        }
        else
        {
            Player.OnFinish();
            EndGame(!isEliminated, isEliminated ? 2f : 1f);
            isSlowMo = false;
            HideCrown();
        }
    }

    /// <summary>
    /// The tutorial's time: every frame the time scale goes <see cref="tut_time_speed"/> of the way to its target
    /// (near a stop while a hint waits, the race's own pace after it), and ends once it is back.
    /// </summary>
    void EaseTutorialTime()
    {
        var clock = Engine.Time;
        float target = MathF.Max(tut_time_target, MIN_TUTORIAL_TIME_SCALE);
        float t = MathX.Lerp(clock.TimeScale, target, tut_time_speed);
        if (target >= Constants.CURRENT_TIME_SCALE && Constants.CURRENT_TIME_SCALE - t < 0.01f)
        {
            isTut_SlowMo = false;
            tut_time_speed = 0f;
            RestoreRaceTime();
            return;
        }
        clock.TimeScale = t;
        clock.FixedDeltaTime = t / Constants.CURRENT_TIME_SCALE * Constants.CURRENT_FIXED_DELTA_TIME;
    }

    void RestoreRaceTime()
    {
        Engine.Time.TimeScale = Constants.CURRENT_TIME_SCALE;
        Engine.Time.FixedDeltaTime = Constants.CURRENT_FIXED_DELTA_TIME;
    }

    /// <summary>A short dip of the time scale (the racer flying through a hole).</summary>
    public void SmallSlowMo(float _min_time_scale)
    {
        small_slow_mo_per = 0f;
        small_slow_mo_val = _min_time_scale;
        tut_time_speed = 0f;
        isTut_SlowMo = true;
    }

    public void Tut_SlowMo(float _speed)
    {
        isTut_SlowMo = true;
        tut_time_target = 0f;
        tut_time_speed = _speed;
    }

    public void Tut_NormalTime(bool _immediately)
    {
        if (_immediately)
        {
            isTut_SlowMo = false;
            RestoreRaceTime();
            return;
        }
        tut_time_speed = TUTORIAL_NORMAL_TIME_SPEED;
        isTut_SlowMo = true;
        tut_time_target = Constants.CURRENT_TIME_SCALE;
    }

    // ----- end of a stage -----

    /// <summary>The player has crossed the finish line.</summary>
    public void Finish()
    {
        var pc = Player;
        pc.OnFinishBoost(my_pos);
        if (isDead || isEliminated) return;

        isFinished = true;
        Managers.Input.isActive = false;
        slow_mo_per = 0f;
        isSlowMo = true;
        Managers.Cam.isFinished = true;

        if (my_pos == 0)
        {
            isWinner = true;
            vcamManager?.PlayFinishCamView(pc.ragdoll_pos);
        }
        else vcamManager?.OnFinish();

        Fx?.Finish();
        Managers.Score.OnFinish(playersData, my_pos);
        Managers.Vibro.TriggerSuccess();
        Managers.Audio.Race.OnFinish();
        Managers.Messages.HideAllMessages();
        InGame?.HideTopPanel();
        if (!isTutorial) Managers.Messages.OnFinish(my_pos);
    }

    /// <summary>A bot has crossed the finish line at <paramref name="_pos"/>.</summary>
    public void OnBotFinish(Vector3 _pos)
    {
        if (isFinished) return;
        finished_bots += 1;
        if (CTA_isGodMode || finished_bots < current_last_place - 1) return;
        if (isEliminated || isDead) return;

        isEliminated = true;
        Managers.Input.isActive = false;
        EndScreen?.ShowEliminatedMess();
        Managers.Messages.HideAllMessages();
        // As at a finish: the race's bar goes, so that the end screen has the screen's foot.
        InGame?.HideTopPanel();
        vcamManager?.OnBotFinish(_pos);
        slow_mo_per = 0f;
        isSlowMo = true;
    }

    public void EndGame(bool _isFinished, float _delay)
    {
        vcamManager?.OnStageEnd();
        isDead = !_isFinished;
        if (!_isFinished)
        {
            HideCrown();
            Managers.Score.ResetRaceStages();
        }
        Managers.Challenges.SaveChallengesData(true, false);
        Managers.Input.isActive = false;
        Managers.Score.isFinished = _isFinished;
        StartRoutine(_EndGame(_delay));
    }

    IEnumerator _EndGame(float _delay)
    {
        // Real seconds: the slow motion that ends the stage is still on and would stretch a wait in
        // game time to five or ten times its length.
        yield return Wait.RealSeconds(_delay);
        if (!isTutorial)
            foreach (var bot in bots) bot.EndGame();
        Player.EndStage();
        isUpdate = false;
        Managers.Game.SetState<GameOverState>();
    }

    /// <summary>Marks bot <paramref name="_id"/> as eliminated for the rest of the race.</summary>
    public void SetBot_As_OutOfRace(int _id)
    {
        if (_id >= 0 && _id < bots.Length) bots[_id].isOutOfRace = true;
    }

    /// <summary>
    /// Leaves a stage that is not over (the pause menu): the racers stop, nothing is scored or saved,
    /// and behind the cover the same stage is set up again, at the home screen or, with
    /// <paramref name="restart"/>, straight into its countdown.
    /// </summary>
    public void AbandonStage(bool restart)
    {
        if (!isUpdate || isFinished || isEliminated || isDead) return;
        isUpdate = false;
        StopAllRoutines();
        Managers.Input.DeactivateInput();
        if (!isTutorial)
            foreach (var bot in bots) bot.EndGame();
        Player.EndStage();
        HideCrown();
        Managers.Messages.HideAllMessages();
        InGame?.HideTopPanel();
        InGame?.HideLearning();
        Menu?.HideCountdown();
        Managers.Audio.StopGameMusic();
        Managers.UI.ShowCoverPanel();
        StartRoutine(_SetUpAgain(restart));
    }

    IEnumerator _SetUpAgain(bool restart)
    {
        yield return Wait.RealSeconds(UIManager.COVER_SHOW_TIME);
        // As for a next stage: no home screen, and the countdown starts once the cover has gone. The
        // set-up of a race's first stage clears the mark, so it is set again after it.
        var score = Managers.Score;
        score.isNewStage = restart;
        Managers.Game.SetState<GamePlayState>();
        score.isNewStage = restart;
        Engine.ReclaimMemory();
    }

    /// <summary>Abandons the race (restart control, or the studio).</summary>
    public void RestartLevel(bool _is_cta)
    {
        isUpdate = false;
        Managers.Score.isFinished = false;
        if (!_is_cta)
        {
            StartRoutine(_EndGame(0.05f));
            return;
        }
        Managers.Input.isActive = false;
        Managers.Score.OnEndGame();
        Managers.Cam.OnEndGame();
        EndScreen?.GoToNextLevel(0.5f);
    }

    /// <summary>Second chance: the lost stage is played again against bots with new names.</summary>
    public void PrepareToContinueRace()
    {
        Managers.Score.ContinueRace();
        for (int id = 0; id < bots.Length; id++)
        {
            var bot = bots[id];
            string name = NicknameBase.GetName(id);
            bot.ChangeBotData(name);
            var record = RecordOf(bot.id);
            record.name = name;
            if (bot.isOutOfRace) record.isOutOfRace = true;
            Engine.Log.Write("i = " + id + "  p_data.id = " + record.id + "    name = " + name);
        }
        NicknameBase.NextRace();
    }

    /// <summary>Called when leaving the game-over state; the next set-up resets what it needs.</summary>
    public void ResetWorld() { }

    // ----- loser assist -----

    void CheckLoserAssist()
    {
        if (!isLoserAssist) return;
        if (track_per > 0.69f && my_pos + 1 == current_last_place)
        {
            isLoserAssist = false;
            MakeLoserFall();
        }
    }

    /// <summary>The player crashed into an obstacle (first-generation racer only).</summary>
    public void OnMainPlayerFall()
    {
        if (!isLoserAssist) return;
        if (track_per < 0.63f)
        {
            isLoserAssist = false;
            StartRoutine(DelayBotFall((1f - track_per) * Random.Range(1.7f, 3f)));
        }
        else MakeLoserFall();
    }

    IEnumerator DelayBotFall(float _delay)
    {
        yield return Wait.Seconds(_delay);
        if (Managers.Score.race_id < 3) isLoserAssist = true;
        MakeLoserFall();
    }

    void MakeLoserFall()
    {
        if (bot_loser_id >= 0 && bot_loser_id < bots.Length) bots[bot_loser_id].isWaitForFall = true;
    }

    /// <summary>
    /// The studio's racers: a hidden character hides its crown too; the human racer takes its looks,
    /// god mode, rope length and 360-degree swings, every bot its looks and the finish in force, and
    /// the ground probe follows the track's location.
    /// </summary>
    public void CTA_SetupPlayers(bool _isCrownVis, bool _isPlayerVis, bool _isRopeVis, bool _isOpponentsVis, bool _isGodMode,
        float _rope_scale, bool _isSwing360Mode)
    {
        CTA_isPlayerVis = _isPlayerVis;
        CTA_isCrownVis = _isCrownVis && _isPlayerVis;
        CTA_isGodMode = _isGodMode;
        if (player is not null)
        {
            player.CTA_isCrown_StickerVis = _isCrownVis;
            player.CTA_Setup_Player(_isPlayerVis, _isRopeVis, _isGodMode, _rope_scale, _isSwing360Mode);
        }
        if (!CTA_isCrownVis) HideCrown();
        float finish_z = Track.finish_z;
        foreach (var bot in bots) bot.CTA_Setup_Player(_isOpponentsVis, _isCrownVis, finish_z);
        FakeRaycastTool.Init(Track.current_track?.Location ?? TrackLocationType.CITY_CURVED, city_track_curve);
    }
}
