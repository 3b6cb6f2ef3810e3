using System.Collections;
using System.Globalization;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Services;
using Tetherdash.Game.Replay;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The screen at the end of a stage. A won stage shows how many racers are left, the standings board
/// and the road map, with the next track and the next track with a speed bonus (after a rewarded
/// video); the race's last stage shows the cup and the race's stars and leads back to the menu. A lost
/// stage shows the road map with the stage lost, the skip of the race (rewarded video) and, once a
/// race, the second chance (rewarded video) with its "no thanks"; otherwise the way back to the menu.
/// <para>
/// Every way on ends in <see cref="GoToNextLevel"/>. The screen's timings run on real time, since the
/// race's slow motion is still on while it is up. Its buttons answer only to presses that begin on
/// them after its first half second, so a press held from the race (or a tap as it comes up) never
/// takes a way on; Enter or Space takes the first way on offered.
/// </para>
/// </summary>
public class EndGameUI : Component, IUpdatable
{
    public const float SHOW_TIME = 0.4f;
    /// <summary>Presses that begin earlier than this after the screen came up are not the player's answer to it.</summary>
    public const float INPUT_GUARD = 0.5f;
    public const float NO_THANKS_DELAY = 1.5f, NO_THANKS_FADE = 0.22f;
    public const float TALL_ASPECT = 0.52f;
    public const float BUTTON_ROW_Y = 260f, BUTTON_ROW_Y_TALL = 345f;
    public const float SPEED_UP_BOOSTER = 0.25f;
    public const float MESSAGE_TIME = 2.5f;
    public const float ELIMINATED_Y = 150f, ELIMINATED_DROP_Y = -340f, ELIMINATED_DROP_DELAY = 0.45f, ELIMINATED_DROP_TIME = 0.15f;
    public static readonly Vector2 WIDE_BUTTON = new(680, 175);
    public static readonly Vector2 NEXT_BUTTON = new(320, 175), DOUBLE_BUTTON = new(562, 175);
    public const float NEXT_BUTTON_X = -295f, DOUBLE_BUTTON_X = 175f;
    public const string TUTORIAL_COMPLETED = "<color=#ffffff>TUTORIAL</color>\n<size=78>COMPLETED</size>";

    // ----- scene references -----
    public CanvasGroup? egWindow_cg;
    public RectTransform? eliminated_mess;
    public GameObject? complited_part;
    public RankWindow? rank_window;
    public RoadMapProgress? road_map_progress;
    public UiText? next_track_button_label;
    public UiText? double_button_label;
    public UiText? total_money_label;
    public UiText? track_complited_mess;
    public UiText? track_mess;
    public UiText? rivals_unlocked_mess;
    public RectTransform? double_button;
    public RectTransform? next_track_button;
    public UiButton? skip_race_button;
    public UiButton? continue_race_button;
    /// <summary>"No thanks": declines the second chance (a text that is also a button).</summary>
    public UiText? no_thanks_button;
    public UiButton? watch_again_button;
    public UiText? watch_again_label;
    public UiText? continue_label;
    public UiText? eliminated_label;
    public UiText? skip_race_label;
    /// <summary>Under the skip: the race it leads to.</summary>
    public UiText? skip_race_caption;
    public GameObject? skip_race_block;
    public GameObject? cup_icon;
    /// <summary>The stars, the level bar and the unlocks of a completed race.</summary>
    public RaceCompletedBlock? race_completed;
    /// <summary>A short line over the buttons (a video that was not watched to its end).</summary>
    public UiText? message_label;
    public EndScreenLayout? layout;

    // ----- state -----
    public int button_label_font_size = 60;
    public string button_label_text = "";
    public bool isInit;
    public bool isShown;
    /// <summary>The eliminated banner is up.</summary>
    public bool isEliminatedMess;
    /// <summary>The screen takes presses (its first half second is over).</summary>
    public bool isReady;
    /// <summary>A way on has been taken; the next race is being set up.</summary>
    public bool isLeaving;
    /// <summary>The stage shown was won (false: lost).</summary>
    public bool isWon;
    /// <summary>The double button's attention animation is running.</summary>
    public bool isDoubleAnimating;

    public string tr_str_you_win = "YOU WIN!";
    public string tr_str_players_left = "# PLAYERS LEFT";
    public string tr_str_race_completed = "<COLOR=#FFFFFF>RACE</COLOR>\n<SIZE=78>COMPLETED</SIZE>";
    public string tr_str_track_completed = "<COLOR=#FFFFFF>TRACK</COLOR>\n<SIZE=78>COMPLETED</SIZE>";
    public string tr_str_button_continue = "CONTINUE";
    public string tr_str_button_next_track = "NEXT TRACK";
    public string tr_str_button_finish_race = "FINISH RACE";
    public string tr_str_button_next_track_speed_bonus = "NEXT TRACK\n(+25% SPEED)";
    public string tr_str_button_back_to_menu = "BACK TO MENU";
    public string tr_str_video_not_finished = "VIDEO NOT FINISHED";
    public string tr_str_eliminated = "ELIMINATED";
    public string tr_str_skip_race = "SKIP RACE";
    public string tr_str_to_race = "TO RACE #";
    public string tr_str_no_thanks = "No thanks";

    [NotCopied] Routine? _guard, _leave, _message, _eliminatedDrop, _boostMessage;
    [NotCopied] Tween? _doublePulse;

    ManagerSet Game => Managers.Of(Engine);
    UiButton? NextTrackButton => next_track_button?.GetComponent<UiButton>();
    UiButton? DoubleButton => double_button?.GetComponent<UiButton>();
    UiButton? NoThanksButton => no_thanks_button?.GetComponent<UiButton>();

    // ----- texts -----

    /// <summary>First time only: reads the screen's phrases and follows language changes.</summary>
    public virtual void InitLocalization()
    {
        if (isInit) return;
        ReadPhrases();
        Engine.Phrases.LanguageChanged += OnLanguageChanged;
        isInit = true;
    }

    /// <summary>Reads the phrases again (the language changed).</summary>
    public void UpdateLocalization() => ReadPhrases();

    void OnLanguageChanged(string _language) => UpdateLocalization();

    protected override void OnDestroy()
    {
        if (isInit) Engine.Phrases.LanguageChanged -= OnLanguageChanged;
    }

    void ReadPhrases()
    {
        var p = Engine.Phrases;
        string Upper(string key, string fallback) => p.Translate(key, fallback).ToUpperInvariant();
        tr_str_you_win = Upper("you_win", "YOU WIN!");
        tr_str_players_left = Upper("players_left", "# PLAYERS LEFT");
        tr_str_race_completed = Upper("race_completed", "<color=#ffffff>RACE</color>\n<size=78>COMPLETED</size>");
        tr_str_track_completed = Upper("track_completed", "<color=#ffffff>TRACK</color>\n<size=78>COMPLETED</size>");
        tr_str_button_continue = Upper("continue", "CONTINUE");
        tr_str_button_next_track = Upper("next_track", "NEXT TRACK");
        tr_str_button_finish_race = Upper("finish_race", "FINISH RACE");
        tr_str_button_next_track_speed_bonus = p.Translate("next_track_bonus_25", "NEXT TRACK\n(+25% SPEED)");
        tr_str_button_back_to_menu = p.Translate("back_to_menu", "BACK TO MENU");
        tr_str_video_not_finished = Upper("video_not_finished", "VIDEO NOT FINISHED");
        tr_str_eliminated = Upper("eliminated", "ELIMINATED");
        tr_str_skip_race = Upper("skip_race", "SKIP RACE");
        tr_str_to_race = Upper("to_race", "TO RACE #");
        tr_str_no_thanks = p.Translate("no_thanks", "No thanks");
        SetText(continue_label, tr_str_button_continue);
        SetText(eliminated_label, tr_str_eliminated);
        SetText(skip_race_label, tr_str_skip_race);
        SetText(no_thanks_button, tr_str_no_thanks);
        SetText(watch_again_label, Upper("watch_again", "WATCH AGAIN"));
    }

    // ----- showing -----

    /// <summary>The stage is over: the screen comes up for its result.</summary>
    public virtual void Show()
    {
        var game = Game;
        var score = game.Score;
        StopScreenRoutines();
        isShown = true;
        isLeaving = false;
        isReady = false;
        if (TessmarPerformance.hide_banner_during_gamplay) TessmarTools.ShowBanner();
        // A praise or a number raised after the finish would float over the screen, and the racers' name
        // stickers grow as the end views close in (the board names everyone); the next set-up shows them again.
        game.Messages.HideAllMessages();
        foreach (var bot in game.World.bots) bot.name_sticker?.Hide();
        game.World.player?.name_sticker?.Hide();

        var window = egWindow_cg;
        window?.GameObject.SetActive(true);
        layout?.Arrange(force: true);
        message_label?.GameObject.SetActive(false);
        race_completed?.Hide();
        rivals_unlocked_mess?.GameObject.SetActive(false);
        continue_race_button?.GameObject.SetActive(false);
        no_thanks_button?.GameObject.SetActive(false);
        // The stage just played can be watched again (not from a replay's own end screen).
        watch_again_button?.GameObject.SetActive(game.Replays is { IsPlaying: false, LastReplay: not null });
        SetInteractable(watch_again_button, true);

        // A racer who crossed the line in the elimination place is out all the same.
        isWon = score.isFinished && !score.isLost;
        if (isWon) ShowFinishedStage(score);
        else ShowLostStage(score);

        // The screen fades in; for its first moment it lets presses through to nothing.
        if (window is not null)
        {
            window.KillTweens();
            window.Alpha = 0f;
            window.BlocksRaycasts = false;
            window.TweenAlpha(1f, SHOW_TIME).SetUnscaled();
        }
        _guard = StartRoutine(_InputGuard());
    }

    void ShowFinishedStage(ScoreManager score)
    {
        int s = score.played_race_stage, m = score.max_stages;
        bool raceCompleted = score.isFinalRace;
        complited_part?.SetActive(true);
        skip_race_block?.SetActive(false);
        eliminated_mess?.GameObject.SetActive(false);
        isEliminatedMess = false;

        if (raceCompleted)
        {
            SetTrackMess(tr_str_you_win, 77f);
            SetText(track_complited_mess, tr_str_race_completed);
            cup_icon?.SetActive(true);
            button_label_text = tr_str_button_back_to_menu;
        }
        else
        {
            SetTrackMess(tr_str_players_left.Replace("#", (5 - s).ToString(CultureInfo.InvariantCulture)), 47f);
            SetText(track_complited_mess, tr_str_track_completed);
            cup_icon?.SetActive(false);
            button_label_text = tr_str_button_next_track;
        }

        if (score.isTutorial)
        {
            rank_window?.GameObject.SetActive(false);
            road_map_progress?.GameObject.SetActive(false);
            track_mess?.GameObject.SetActive(false);
            SetText(track_complited_mess, TUTORIAL_COMPLETED);
        }
        else
        {
            if (track_mess is not null)
            {
                track_mess.Transform.LocalScale = Vector3.One;
                track_mess.GameObject.SetActive(true);
            }
            rank_window?.GameObject.SetActive(rank_window.isCreated);
            // The cup takes the road map's place on the race's last screen.
            road_map_progress?.GameObject.SetActive(!raceCompleted);
            road_map_progress?.Init(s, m);
            rank_window?.AnimateEliminationCrossingLine();
            Game.UI.inGame_UI?.UpdateFinishScores();
            if (raceCompleted) race_completed?.Play(score);
        }
        layout?.ArrangeFor(EndScreenLayout.Result.Won, raceCompleted);
        SetUpEndRaceButtons();
    }

    void ShowLostStage(ScoreManager score)
    {
        complited_part?.SetActive(false);
        button_label_text = tr_str_button_back_to_menu;
        skip_race_block?.SetActive(false);
        if (!score.isTutorial && road_map_progress is not null)
        {
            road_map_progress.GameObject.SetActive(true);
            road_map_progress.ShowLost(score.played_race_stage, score.max_stages);
        }
        layout?.ArrangeFor(EndScreenLayout.Result.Lost, false);

        if (!TessmarTools.IsRewardedVideoAvailable() || score.isTutorial)
        {
            SetUpEndRaceButtons();
            return;
        }
        skip_race_block?.SetActive(true);
        SetText(skip_race_caption, tr_str_to_race.Replace("#", Saturating.Add(score.current_race, 1).ToString(CultureInfo.InvariantCulture)));
        SetInteractable(skip_race_button, true);
        SetInteractable(continue_race_button, true);
        if (score.played_race_stage == 1 || score.isSecondChanceUsed)
        {
            // No second chance: the skip, or back to the menu.
            SetUpEndRaceButtons();
            continue_race_button?.GameObject.SetActive(false);
            no_thanks_button?.GameObject.SetActive(false);
            return;
        }
        continue_race_button?.GameObject.SetActive(true);
        double_button?.GameObject.SetActive(false);
        next_track_button?.GameObject.SetActive(false);
        if (no_thanks_button is not null)
        {
            // "No thanks" comes in a moment later, so that the offer is seen first.
            no_thanks_button.GameObject.SetActive(true);
            SetInteractable(NoThanksButton, false);
            var c = no_thanks_button.Color;
            no_thanks_button.Color = c with { A = 0f };
            no_thanks_button.KillTweens();
            no_thanks_button.TweenAlpha(c.A > 0f ? c.A : 1f, NO_THANKS_FADE).SetDelay(NO_THANKS_DELAY).SetUnscaled()
                .OnComplete(() => SetInteractable(NoThanksButton, true));
        }
    }

    IEnumerator _InputGuard()
    {
        yield return Wait.RealSeconds(INPUT_GUARD);
        _guard = null;
        if (egWindow_cg is not null) egWindow_cg.BlocksRaycasts = true;
        isReady = true;
    }

    /// <summary>Back to the home state: the screen and the eliminated banner go.</summary>
    public virtual void Hide()
    {
        StopScreenRoutines();
        if (_eliminatedDrop is not null) StopRoutine(_eliminatedDrop);
        _eliminatedDrop = null;
        isShown = false;
        isReady = false;
        isEliminatedMess = false;
        egWindow_cg?.GameObject.SetActive(false);
        eliminated_mess?.GameObject.SetActive(false);
        race_completed?.Hide();
        StopDoublePulse();
    }

    /// <summary>The player has just been eliminated: the banner comes up, then drops below the middle.</summary>
    public virtual void ShowEliminatedMess()
    {
        isEliminatedMess = true;
        if (eliminated_mess is null) return;
        layout?.Arrange(force: true);
        eliminated_mess.KillTweens();
        eliminated_mess.AnchoredPosition = new Vector2(0f, ELIMINATED_Y);
        eliminated_mess.GameObject.SetActive(true);
        if (_eliminatedDrop is not null) StopRoutine(_eliminatedDrop);
        _eliminatedDrop = StartRoutine(_DropEliminatedMess());
    }

    IEnumerator _DropEliminatedMess()
    {
        yield return Wait.RealSeconds(ELIMINATED_DROP_DELAY);
        _eliminatedDrop = null;
        eliminated_mess?.TweenAnchoredPositionY(ELIMINATED_DROP_Y, ELIMINATED_DROP_TIME).SetUnscaled();
    }

    // ----- buttons -----

    /// <summary>
    /// The button row, higher on tall screens. The last stage of a race and a lost stage have one wide
    /// button; a won stage before the last has the next track beside the next track with a speed bonus.
    /// </summary>
    public virtual void SetUpEndRaceButtons()
    {
        var score = Game.Score;
        float y = Game.Cam.ScreenAspect < TALL_ASPECT ? BUTTON_ROW_Y_TALL : BUTTON_ROW_Y;
        total_money_label?.GameObject.SetActive(false);
        next_track_button?.GameObject.SetActive(true);
        SetInteractable(NextTrackButton, true);

        string label;
        if (Constants.IS_INCREMENTAL && score.race_money != 0)
        {
            double_button?.GameObject.SetActive(true);
            Place(double_button, new Vector2(450, 170), new Vector2(-225, y));
            Place(next_track_button, new Vector2(390, 170), new Vector2(250, y));
            if (total_money_label is not null) total_money_label.RectTransform.AnchoredPosition = new Vector2(0, y);
            button_label_font_size = 60;
            label = "<size=50>COLLECT</size>\n" + BraskTools.GetDotedString(score.race_money) + " $";
            SetText(double_button_label, "<size=50>DOUBLE</size>\n" + BraskTools.GetDotedString(2 * score.race_money) + " $");
        }
        else if (score.isFinalRace || !isWon)
        {
            double_button?.GameObject.SetActive(false);
            StopDoublePulse();
            Place(next_track_button, WIDE_BUTTON, new Vector2(0, y));
            button_label_font_size = 60;
            ApplyNextTrackLabel(button_label_text);
            return;
        }
        else
        {
            double_button?.GameObject.SetActive(true);
            Place(double_button, DOUBLE_BUTTON, new Vector2(DOUBLE_BUTTON_X, y));
            Place(next_track_button, NEXT_BUTTON, new Vector2(NEXT_BUTTON_X, y));
            if (total_money_label is not null)
            {
                total_money_label.RectTransform.AnchoredPosition = new Vector2(0, y);
                total_money_label.Text = BraskTools.GetDotedString(score.total_money) + " $";
            }
            button_label_font_size = 55;
            label = tr_str_button_next_track;
            SetText(double_button_label, tr_str_button_next_track_speed_bonus);
        }

        bool video = TessmarTools.IsRewardedVideoAvailable();
        SetInteractable(DoubleButton, video);
        if (video) StartDoublePulse();
        else StopDoublePulse();
        ApplyNextTrackLabel(label);
    }

    void ApplyNextTrackLabel(string _label)
    {
        if (next_track_button_label is null) return;
        next_track_button_label.FontSize = button_label_font_size;
        next_track_button_label.Text = _label;
    }

    /// <summary>Every way on starts here: no second press of any button.</summary>
    public virtual void DeactivateAllButtons()
    {
        SetInteractable(NextTrackButton, false);
        SetInteractable(DoubleButton, false);
        SetInteractable(skip_race_button, false);
        SetInteractable(continue_race_button, false);
        SetInteractable(NoThanksButton, false);
        SetInteractable(watch_again_button, false);
        StopDoublePulse();
    }

    /// <summary>"Watch again": the stage just played is replayed, and the race goes on after it.</summary>
    public void OnWatchAgainButton()
    {
        if (isLeaving || Game.Replays.LastReplay is not { } replay) return;
        isLeaving = true;
        DeactivateAllButtons();
        ReplaySession.Watch(Engine, replay);
    }

    /// <summary>The next-track (or back-to-menu) button.</summary>
    public virtual void OnCollectButton()
    {
        if (isLeaving) return;
        if (Game.Replays.IsPlaying)
        {
            // A replay's end screen leads back to the race it was asked from (or, with none, out).
            isLeaving = true;
            DeactivateAllButtons();
            if (ReplaySession.Of(Engine)?.WayBack is not null) ReplaySession.Return(Engine);
            else Engine.Quit();
            return;
        }
        DeactivateAllButtons();
        Show_FS();
    }

    /// <summary>"No thanks": the second chance is declined and the race starts over from the menu.</summary>
    public virtual void OnNoThanksButton() => OnCollectButton();

    /// <summary>An interstitial if one may be shown, then on.</summary>
    public void Show_FS()
    {
        isLeaving = true;
        if (TessmarTools.IsInterstitialAvailable()) TessmarTools.ShowInterstitial(FS_Complete_Callback);
        else GoToNextLevel(0.3f);
    }

    public void FS_Complete_Callback() => GoToNextLevel(0.3f);

    /// <summary>The next track with a speed bonus, for a rewarded video.</summary>
    public virtual void OnDoubleCollectButton()
    {
        if (isLeaving) return;
        if (!TessmarTools.IsRewardedVideoAvailable())
        {
            SetInteractable(DoubleButton, false);
            StopDoublePulse();
            return;
        }
        DeactivateAllButtons();
        isLeaving = true;
        TessmarTools.ShowRewardedVideo(RV_SpeedBoost_Callback);
    }

    /// <summary>The second chance: the lost stage again, for a rewarded video.</summary>
    public virtual void OnContinueButton()
    {
        if (isLeaving) return;
        SetInteractable(continue_race_button, false);
        SetInteractable(skip_race_button, false);
        if (!TessmarTools.IsRewardedVideoAvailable()) return;
        DeactivateAllButtons();
        TessmarTools.ShowRewardedVideo(RV_ContinueRaceCallBack);
    }

    /// <summary>The skip: straight on to the next race, for a rewarded video.</summary>
    public virtual void OnSkipRaceButton()
    {
        if (isLeaving) return;
        if (!TessmarTools.IsRewardedVideoAvailable())
        {
            SetInteractable(skip_race_button, false);
            return;
        }
        DeactivateAllButtons();
        TessmarTools.ShowRewardedVideo(RV_SkipRace_Callback);
    }

    /// <summary>The speed-bonus video is over: on to the next track, boosted if it was watched.</summary>
    public void RV_SpeedBoost_Callback(bool _success)
    {
        isLeaving = true;
        GoToNextLevel(0.3f);
        if (!_success) return;
        if (Game.World.player is { } player) player.RACE_SPEED_UP_BOOSTER = SPEED_UP_BOOSTER;
        // Said once the next stage is in view, not behind the cover.
        if (_boostMessage is not null) StopRoutine(_boostMessage);
        _boostMessage = StartRoutine(_ShowBoostMessageAfterCover());
    }

    IEnumerator _ShowBoostMessageAfterCover()
    {
        var ui = Game.UI;
        yield return Wait.Until(() => !isLeaving && ui.cover_panel is not { GameObject.ActiveSelf: true });
        _boostMessage = null;
        ui.mainMenu_UI?.ShowSpeedBoostMsg();
    }

    public void RV_ContinueRaceCallBack(bool _success)
    {
        if (!_success) { OnVideoNotWatched(); return; }
        isLeaving = true;
        Game.World.PrepareToContinueRace();
        GoToNextLevel(0.7f);
    }

    public void RV_SkipRace_Callback(bool _success)
    {
        if (!_success) { OnVideoNotWatched(); return; }
        isLeaving = true;
        Game.Score.OnRaceSkip();
        GoToNextLevel(1f);
    }

    /// <summary>A second-chance or skip video cut short: nothing is granted and the offers stand again.</summary>
    void OnVideoNotWatched()
    {
        if (!isShown || isLeaving) return;
        bool video = TessmarTools.IsRewardedVideoAvailable();
        SetInteractable(skip_race_button, video);
        SetInteractable(continue_race_button, video);
        SetInteractable(NextTrackButton, true);
        if (no_thanks_button is { GameObject.ActiveSelf: true }) SetInteractable(NoThanksButton, true);
        ShowMessage(tr_str_video_not_finished);
    }

    void ShowMessage(string _text)
    {
        if (message_label is null) return;
        if (_message is not null) StopRoutine(_message);
        message_label.KillTweens();
        message_label.Text = _text;
        message_label.Color = message_label.Color with { A = 1f };
        message_label.GameObject.SetActive(true);
        _message = StartRoutine(_FadeMessage());
    }

    IEnumerator _FadeMessage()
    {
        yield return Wait.RealSeconds(MESSAGE_TIME);
        _message = null;
        var label = message_label!;
        label.TweenAlpha(0f, 0.4f).SetUnscaled().OnComplete(() => label.GameObject.SetActive(false));
    }

    /// <summary>The incremental mode's money count-up after collecting (or doubling) the stage's money.</summary>
    public void UpdateTotalMoneyLabel(bool _is_double)
    {
        var score = Game.Score;
        int start = score.CollectMoneyAfterRace(_is_double);
        next_track_button?.GameObject.SetActive(false);
        double_button?.GameObject.SetActive(false);
        if (total_money_label is null) { StartRoutine(_LeaveAfter(2.8f)); return; }
        var label = total_money_label;
        label.Text = BraskTools.GetDotedString(start) + " $";
        label.Color = label.Color with { A = 0f };
        label.GameObject.SetActive(true);
        label.TweenAlpha(1f, 0.35f).SetUnscaled();
        int end = score.total_money;
        Tween.Float(Engine, start, end, 0.8f, v => label.Text = BraskTools.GetDotedString((int)v) + " $")
            .SetDelay(0.5f).SetUnscaled().SetTarget(label);
        StartRoutine(_LeaveAfter(2.8f));
    }

    IEnumerator _LeaveAfter(float _seconds)
    {
        yield return Wait.RealSeconds(_seconds);
        isLeaving = true;
        GoToNextLevel(0.3f);
    }

    /// <summary>Covers the screen and, <paramref name="_delay"/> s later, sets the next race up.</summary>
    public virtual void GoToNextLevel(float _delay)
    {
        isLeaving = true;
        DeactivateAllButtons();
        Game.UI.ShowCoverPanel();
        if (_leave is not null) StopRoutine(_leave);
        _leave = StartRoutine(_NextLevel(_delay));
    }

    IEnumerator _NextLevel(float _delay)
    {
        // Real seconds: the stage's slow motion would stretch the wait to several times its length.
        yield return Wait.RealSeconds(Math.Max(_delay, UIManager.COVER_SHOW_TIME));
        _leave = null;
        isLeaving = false;
        Game.Game.SetState<GamePlayState>();
    }

    // ----- keyboard and layout -----

    public void Update()
    {
        if (!isShown) return;
        layout?.Arrange();
        if (!isReady || isLeaving || TessmarTools.IsShowingScreen()) return;
        if (!GameControls.Confirm(Input) && !Input.GetKeyDown(Key.Space)) return;
        // Space is also the pointer: a press it starts on a button is that button's.
        if (Engine.Ui.PressedSelectable is not null) return;
        if (NextTrackButton is { IsInteractable: true }) OnCollectButton();
        else if (NoThanksButton is { IsInteractable: true }) OnNoThanksButton();
    }

    /// <summary>The button Enter would press now, if any.</summary>
    public UiButton? DefaultButton =>
        !isReady || isLeaving ? null
        : NextTrackButton is { IsInteractable: true } next ? next
        : NoThanksButton is { IsInteractable: true } no ? no
        : null;

    // ----- helpers -----

    void StartDoublePulse()
    {
        if (double_button is null || isDoubleAnimating) return;
        isDoubleAnimating = true;
        var t = double_button.Transform;
        t.LocalScale = Vector3.One;
        _doublePulse = t.TweenScale(1.06f, 0.55f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled();
    }

    void StopDoublePulse()
    {
        isDoubleAnimating = false;
        _doublePulse?.Kill();
        _doublePulse = null;
        if (double_button is not null) double_button.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Stops what the last showing left running (the booster message waits on into the next stage).</summary>
    void StopScreenRoutines()
    {
        foreach (var r in new[] { _guard, _leave, _message })
            if (r is not null) StopRoutine(r);
        _guard = _leave = _message = null;
    }

    void SetTrackMess(string _text, float _size)
    {
        if (track_mess is null) return;
        track_mess.FontSize = _size;
        track_mess.Text = _text;
    }

    static void SetText(UiText? _label, string _text)
    {
        if (_label is not null) _label.Text = _text;
    }

    static void Place(RectTransform? _rect, Vector2 _size, Vector2 _pos)
    {
        if (_rect is null) return;
        _rect.SizeDelta = _size;
        _rect.AnchoredPosition = _pos;
    }

    static void SetInteractable(UiSelectable? _s, bool _on)
    {
        if (_s is not null) _s.Interactable = _on;
    }
}
