using System.Collections;
using System.Globalization;
using Tetherdash.Game.Core;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Services;
using Tetherdash.Game.Studio;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The home screen over the race scene before each race: the title and race number, the start button
/// and the start with a speed booster (after a rewarded video), the player's name, the rank block, the
/// skin chooser with its lock block, and the settings. Start hides the menu and runs the countdown,
/// whose numbers the menu shows. On the desktop Enter, Space or a gamepad's A presses start, and the
/// arrow keys or the directional pad browse the skins.
/// </summary>
public class MainMenu : Component, IUpdatable
{
    /// <summary>Below this width-to-height the start row sits higher (tall phones).</summary>
    public const float TALL_ASPECT = 0.52f;
    public const float START_ROW_Y = 295f, START_ROW_Y_TALL = 345f;
    public const float START_BUTTON_X = -295f, BOOSTER_BUTTON_X = 175f;
    public const float SPEED_UP_BOOSTER = 0.25f;
    public const float BOOSTER_MESS_TIME = 4.5f, BOOSTER_MESS_FADE = 0.5f, NO_BOOSTER_MESS_TIME = 2f;
    static readonly Color NO_BOOSTER_COLOR = Color.FromHex("#ffb0a8");
    public const float MAIN_COVER_FADE = 0.3f;
    public const float TIMER_HIDE_DELAY = 1f;
    /// <summary>The name an empty entry stores.</summary>
    public const string EMPTY_NAME = "Player1";

    // ----- scene references -----
    /// <summary>The menu's own block: title, race number and settings.</summary>
    public GameObject? button_block;
    public RectTransform? startButton;
    public RectTransform? start_booster_button;
    public UiText? booster_mess;
    /// <summary>The launch cover: shown when the game opens, faded away once.</summary>
    public CanvasGroup? MainCover;
    public SettingsButton? settings_button;
    public RaceInfoBlock? race_info;
    public CharachterSelectController? char_select;
    public SkinLockedBlockController? SkinLockedBlock;
    public MainRankController? MainRank;
    public UpgradesBlockController? UpgradesBlock;
    /// <summary>The countdown text: "3", "2", "1", then the translation of "go".</summary>
    public UiText? start_timer;
    public UiInputField? player_name;
    public UiText? race_num;
    /// <summary>Places the blocks for a wide or a tall screen.</summary>
    public HomeScreenLayout? layout;
    /// <summary>How to play, before the first race of a fresh save.</summary>
    public ControlsHelp? controls_help;
    /// <summary>The daily challenges' button and card (challenges mode).</summary>
    public ChallengesPanel? challenges;
    /// <summary>The language and game-mode menus of the settings column.</summary>
    public LanguagesDebugMenu? languages_menu;
    public GameModeMenu? mode_menu;

    // ----- state -----
    /// <summary>The menu is up.</summary>
    public bool isActive;
    /// <summary>The launch cover is still shown.</summary>
    public bool isCover = true;
    /// <summary>The booster video was asked for.</summary>
    public bool isBoosterVideo;
    public bool isInit;
    public bool CTA_isTimerVis = true;
    public bool CTA_isEnable;
    /// <summary>The countdown steps shown so far in this race.</summary>
    public readonly List<int> shown_timer_steps = [];

    [NotCopied] Routine? _boosterMessRoutine, _timerRoutine;
    /// <summary>Frame in which the name field last ended its edit (its Enter is not a start).</summary>
    [NotCopied] long _nameEditEndedFrame = -1;

    UiButton? StartButtonControl => startButton?.GetComponent<UiButton>();
    UiButton? BoosterButtonControl => start_booster_button?.GetComponent<UiButton>();

    // ----- showing -----

    /// <summary>The home state: the menu comes up unless a next stage starts at once.</summary>
    public virtual void Show()
    {
        if (!Managers.Score.isNewStage)
        {
            isBoosterVideo = false;
            isActive = true;
            Init();
        }
        HideMainCover();
    }

    public virtual void Init()
    {
        if (!isInit)
        {
            TessmarTools.SubscribeOnRewardedVideoLoaded(OnRVAvailable);
            Engine.Phrases.LanguageChanged += OnLanguageChanged;
            isInit = true;
        }
        if (startButton is not null) startButton.GameObject.SetActive(true);
        if (StartButtonControl is { } start) start.Interactable = true;
        start_booster_button?.GameObject.SetActive(true);
        SetUpStartButton();
        CheckStartBooster();
        SkinLockedBlock?.Hide();
        booster_mess?.GameObject.SetActive(false);

        if (player_name is not null)
        {
            player_name.SetTextWithoutNotify(UserGameData.user_name ?? UserGameData.DEFAULT_USER_NAME);
            player_name.GameObject.SetActive(true);
        }
        button_block?.SetActive(true);
        ShowRaceNumber();

        char_select?.Init();
        settings_button?.Init();
        challenges?.Show();
        UpgradesBlock?.Show();
        if (Constants.IS_INCREMENTAL) Managers.Upgrades.CheckWaitingOfflineBonus();
        layout?.Arrange();
        if (ControlsHelp.IsNeeded) controls_help?.Show();
        else controls_help?.Hide();
        if (CTA_isEnable) CreativesTestApp.Instance?.CTA_Vis_CM_Button(true);
    }

    /// <summary>The race about to be run, over the home screen.</summary>
    void ShowRaceNumber()
    {
        if (race_num is null) return;
        var score = Managers.Score;
        race_num.Text = score.isTutorial ? Engine.Phrases.Translate("tutorial", "TUTORIAL") : RaceInfoBlock.RaceText(Engine.Phrases, score.current_race);
        race_num.GameObject.SetActive(true);
    }

    /// <summary>First time only: the launch cover fades away (with the cover panel, which waits for the first frames).</summary>
    public void HideMainCover()
    {
        if (!isCover) return;
        isCover = false;
        if (MainCover is null) return;
        MainCover.BlocksRaycasts = false;
        MainCover.TweenAlpha(0f, MAIN_COVER_FADE).SetDelay(UIManager.COVER_HIDE_DELAY)
            .OnComplete(() => MainCover.GameObject.SetActive(false));
    }

    public virtual void Hide() { }

    /// <summary>The start row: higher on tall screens; the lock block takes the start button's row.</summary>
    public void SetUpStartButton()
    {
        float aspect = Managers.Cam.ScreenAspect;
        float y = aspect < TALL_ASPECT ? START_ROW_Y_TALL : START_ROW_Y;
        if (SkinLockedBlock?.GetComponent<RectTransform>() is { } lockRect) lockRect.AnchoredPosition = new(0f, y);
        if (start_booster_button is not null) start_booster_button.AnchoredPosition = new(BOOSTER_BUTTON_X, y);
        if (startButton is not null) startButton.AnchoredPosition = new(START_BUTTON_X, y);
    }

    /// <summary>The booster button works only while a rewarded video is ready.</summary>
    public void CheckStartBooster()
    {
        if (BoosterButtonControl is { } booster) booster.Interactable = TessmarTools.IsRewardedVideoAvailable();
    }

    /// <summary>A rewarded video has loaded.</summary>
    public void OnRVAvailable(string _id)
    {
        if (isActive && !isBoosterVideo) CheckStartBooster();
    }

    /// <summary>Star crediting shows the rank block and the skin chooser.</summary>
    public virtual void ShowMainRank()
    {
        UpgradesBlock?.Show();
        MainRank?.Show();
        char_select?.Show();
    }

    // ----- keyboard -----

    public void Update()
    {
        if (!isActive) return;
        // A replay starts its race itself, when the recording did.
        if (Managers.Replays.IsPlaying)
        {
            _startClicked = false;
            return;
        }
        // A click on start takes effect here, where the keys do, after the frame's fixed steps: a race
        // then starts at the same point of a frame however it is started, and its replay can start it there.
        if (_startClicked)
        {
            _startClicked = false;
            OnStartButton();
            return;
        }
        SetUpStartButton();
        layout?.Arrange();
        var ui = Engine.Ui;
        if (ui.IsTextInputActive || _nameEditEndedFrame == Time.FrameCount || TessmarTools.IsShowingScreen()) return;
        if (OpenWindow is { } window)
        {
            // An open window takes the keys and nothing starts behind it; B closes it (Escape is the pause menu's, which closes it too).
            // The offline bonus also takes Enter, Space or A as COLLECT.
            if (Input.GetGamepadButtonDown(GamepadButton.FaceRight)) window.Dismiss();
            else if (window is OfflineBonusWindow bonus && GameControls.Confirm(Input) && ui.PressedSelectable is null) bonus.OnCollectButton();
            return;
        }
        // The open settings column and the challenges card keep the help out of their way.
        bool covered = settings_button is { isExtended: true } || challenges is { IsOpen: true };
        if (controls_help is not null && ControlsHelp.IsNeeded && controls_help.GameObject.ActiveSelf == covered)
            controls_help.GameObject.SetActive(!covered);
        if (challenges is { IsOpen: true } open)
        {
            if (ui.PressedSelectable is null) open.HandleKeys(Input);
            return;
        }
        if (GameControls.Confirm(Input) || Input.GetKeyDown(Key.Space))
        {
            if (StartButtonControl is { IsInteractable: true } && ui.PressedSelectable is null) OnStartButton();
        }
        else if (GameControls.Left(Input)) char_select?.OnLeftButton();
        else if (GameControls.Right(Input)) char_select?.OnRightButton();
        else if (ChallengesPanel.IsOn && ChallengesPanel.TogglePressed(Input)) challenges?.OnOpenButton();
    }

    // ----- windows -----

    IEnumerable<MenuWindow?> Windows =>
        [Managers.Upgrades.UpgradesWindow, Managers.Upgrades.OfflineEarningsWindow, languages_menu, mode_menu];

    /// <summary>The window open over the menu, if any (the offline bonus over the upgrades).</summary>
    public MenuWindow? OpenWindow => Windows.LastOrDefault(w => w is { IsOpen: true });

    void CloseWindows()
    {
        foreach (var window in Windows) if (window is { IsOpen: true }) window.Dismiss();
    }

    /// <summary>The current language's texts of the menu.</summary>
    void OnLanguageChanged(string _language) => ShowRaceNumber();

    // ----- start -----

    bool _startClicked;

    /// <summary>The start button was clicked: the race starts in this frame's update.</summary>
    public void OnStartClicked() => _startClicked = true;

    /// <summary>Start: the menu hides itself and the countdown begins.</summary>
    public virtual void OnStartButton()
    {
        isActive = false;
        controls_help?.Hide();
        player_name?.GameObject.SetActive(false);
        UpgradesBlock?.Hide();
        CloseWindows();
        MainRank?.Hide();
        char_select?.Hide();
        SkinLockedBlock?.Hide();
        challenges?.Hide();
        if (start_timer is not null) start_timer.Text = "3";
        shown_timer_steps.Clear();

        if (Managers.Score.current_race_stage == 1) Managers.UI.inGame_UI?.ShowRaceScores();
        else race_info?.ShowBlock();
        Managers.World.LaunchStartTimer();

        startButton?.GameObject.SetActive(false);
        start_booster_button?.GameObject.SetActive(false);
        button_block?.SetActive(false);
        if (CTA_isEnable) CreativesTestApp.Instance?.CTA_Vis_CM_Button(false);
    }

    /// <summary>The booster button: a rewarded video, then a start with the speed booster.</summary>
    public void OnStartWithBoosterButton()
    {
        isBoosterVideo = true;
        if (StartButtonControl is { } start) start.Interactable = false;
        if (BoosterButtonControl is { } booster) booster.Interactable = false;
        TessmarTools.ShowRewardedVideo(OnRVComplete);
    }

    /// <summary>
    /// The booster video is over. Watched: the racer gets the booster and the race starts. Cut short:
    /// no booster, and the menu stays up so the player can start without it or try again.
    /// </summary>
    public void OnRVComplete(bool _success)
    {
        Engine.Log.Write("Success = " + _success);
        if (_success)
        {
            if (Managers.World.player is { } player) player.RACE_SPEED_UP_BOOSTER = SPEED_UP_BOOSTER;
            ShowSpeedBoostMsg();
            OnStartButton();
            return;
        }
        isBoosterVideo = false;
        if (StartButtonControl is { } start) start.Interactable = true;
        CheckStartBooster();
        ShowMessage(Engine.Phrases.Translate("no_booster", "VIDEO NOT FINISHED: NO BOOSTER"), NO_BOOSTER_COLOR, NO_BOOSTER_MESS_TIME);
    }

    /// <summary>The booster message, in white; it fades after a while.</summary>
    public void ShowSpeedBoostMsg()
    {
        if (CTA_isEnable) return;
        ShowMessage(Engine.Phrases.Translate("speed_boost", "SPEED BOOST +25%"), Color.White, BOOSTER_MESS_TIME);
    }

    void ShowMessage(string _text, Color _color, float _time)
    {
        if (booster_mess is null) return;
        booster_mess.KillTweens();
        if (_boosterMessRoutine is not null) StopRoutine(_boosterMessRoutine);
        booster_mess.Text = _text;
        booster_mess.Color = _color;
        booster_mess.GameObject.SetActive(true);
        _boosterMessRoutine = StartRoutine(_FadeMessage(_time));
    }

    IEnumerator _FadeMessage(float _time)
    {
        yield return Wait.Seconds(_time);
        var message = booster_mess!;
        message.TweenAlpha(0f, BOOSTER_MESS_FADE).OnComplete(() => message.GameObject.SetActive(false));
        _boosterMessRoutine = null;
    }

    /// <summary>The countdown shows 3, 2, 1, then "go".</summary>
    public virtual void UpdateStartTimer(int _step)
    {
        shown_timer_steps.Add(_step);
        if (_step == 3)
        {
            if (CTA_isTimerVis) start_timer?.GameObject.SetActive(true);
            if (Managers.Score.current_race_stage == 1) race_info?.ShowBlock();
        }
        if (start_timer is null) return;
        if (_step > 0) start_timer.Text = _step.ToString(CultureInfo.InvariantCulture);
        else
        {
            start_timer.Text = Engine.Phrases.Translate("go", "Go!");
            race_info?.Hide();
            if (_timerRoutine is not null) StopRoutine(_timerRoutine);
            _timerRoutine = StartRoutine(_HideTimer());
        }
        // Each number pops in.
        start_timer.Transform.KillTweens();
        start_timer.Transform.LocalScale = new System.Numerics.Vector3(1.35f);
        start_timer.Transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
    }

    /// <summary>A stage left during its countdown: its number and the race block go.</summary>
    public void HideCountdown()
    {
        if (_timerRoutine is not null) StopRoutine(_timerRoutine);
        _timerRoutine = null;
        start_timer?.GameObject.SetActive(false);
        race_info?.Hide();
    }

    IEnumerator _HideTimer()
    {
        yield return Wait.Seconds(TIMER_HIDE_DELAY);
        start_timer?.GameObject.SetActive(false);
        _timerRoutine = null;
    }

    // ----- skins and name -----

    /// <summary>
    /// The skin shown may be raced: the start row is up and the lock block down. Locked: the start row
    /// gives way to the lock block with the skin's level and, when allowed, its unlock-by-video button.
    /// </summary>
    public virtual void UpdateRaceSkinsState(bool skinSelected, int unlockLevel, bool canUnlockSkin)
    {
        if (skinSelected)
        {
            startButton?.GameObject.SetActive(true);
            start_booster_button?.GameObject.SetActive(true);
            CheckStartBooster();
            SkinLockedBlock?.Hide();
            return;
        }
        startButton?.GameObject.SetActive(false);
        start_booster_button?.GameObject.SetActive(false);
        SkinLockedBlock?.Show(unlockLevel, canUnlockSkin);
    }

    /// <summary>
    /// The name field's edit is over: the name is cleaned (see <see cref="UserNames"/>), an empty one
    /// becomes "Player1", and it is stored and used in this race. Escape puts the stored name back.
    /// </summary>
    public void OnUserNameEnter(string _s)
    {
        _nameEditEndedFrame = Time.FrameCount;
        string name = player_name is { WasCanceled: true } ? UserGameData.user_name ?? UserGameData.DEFAULT_USER_NAME : UserNames.Clean(_s);
        if (name.Length == 0) name = EMPTY_NAME;
        player_name?.SetTextWithoutNotify(name);
        if (name == UserGameData.user_name) return;
        UserGameData.user_name = name;
        UserGameData.SaveUserName();
        Managers.World.RenamePlayer(name);
    }

    protected override void OnDestroy()
    {
        TessmarTools.UnsubscribeOnRewardedVideoLoaded(OnRVAvailable);
        if (isInit) Engine.Phrases.LanguageChanged -= OnLanguageChanged;
    }

    /// <summary>
    /// The studio is in the scene: the menu offers its button from now on (this home screen has no
    /// no-ads button to give way to).
    /// </summary>
    public void CTA_ShowCMButton()
    {
        CTA_isEnable = true;
        if (isActive) CreativesTestApp.Instance?.CTA_Vis_CM_Button(true);
    }

    /// <summary>Studio switches of the menu.</summary>
    public void CTA_Setup_MainMenuUI(bool _isTimerVis, bool _isEnable)
    {
        CTA_isTimerVis = _isTimerVis;
        CTA_isEnable = _isEnable;
    }
}

