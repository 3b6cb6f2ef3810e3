using System.Collections;
using System.Numerics;
using Tetherdash.Game.Bots;
using Tetherdash.Game.Core;
using Tetherdash.Game.Progression;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// The race's named views and the switches between them: the start-race view the home screen shows
/// and its start move, the wall-run view, the respawn view, the view on a bot that eliminates the
/// player, and the winner's finish view with its finish move. Each switch is a change of priorities
/// on the camera director with the blend style and time that suit it. With reduced motion the two
/// slow-motion moves (the bot-finish glide and the winner's orbit) travel a share of their way
/// (<see cref="AccessibilitySettings.MotionScale"/>).
/// </summary>
public class VCamManager : Component, IUpdatable
{
    public const string START_VIEW = "start";
    public const string FINISH_VIEW = "finish";
    public const string WINNER_VIEW = "winner";
    public const string BOT_FINISH_VIEW = "bot_finish";
    public const string WALL_RUN_VIEW = "wall_run";
    public const string RESPAWN_VIEW = "respawn";

    public const int START_PRIORITY = 11;
    public const int START_BEHIND_PRIORITY = 5;
    public const int HIDDEN_PRIORITY = 5;
    public const int BOT_FINISH_HIDDEN_PRIORITY = 4;
    public const int WALL_RUN_HIDDEN_PRIORITY = 3;
    public const int WALL_RUN_PRIORITY = 14;
    public const int RESPAWN_PRIORITY = 15;
    public const int BOT_FINISH_PRIORITY = 16;
    public const int FINISH_PRIORITY = 11;
    public const float FAR_CLIP = 450f;
    public const float FAR_CLIP_NEW_LOCATIONS = 1000f;
    public const float FOG_START = 113f, FOG_END = 440f;
    public const float FOG_START_NEW_LOCATIONS = 150f, FOG_END_NEW_LOCATIONS = 800f;
    /// <summary>How far the finish move is scrubbed each frame of the winner's slow motion.</summary>
    public const float FINISH_TRACK_STEP = 0.019f;
    /// <summary>The bot-finish view starts this far behind the bot's finish point and glides this far on.</summary>
    public const float BOT_FINISH_BACK = 6f, BOT_FINISH_TRAVEL = 25f;
    /// <summary>How close the bot-finish glide comes to a building in its way.</summary>
    public const float BOT_FINISH_CLEARANCE = 5f;
    /// <summary>The bot-finish glide stops this close to the bot it films (a bot that lands past the line would be run into).</summary>
    public const float BOT_FINISH_KEEP = 8f;
    /// <summary>How far from the reported finish point the finishing bot may be (the report is lifted by up to 5).</summary>
    public const float BOT_FINISH_REACH = 8f;
    /// <summary>
    /// The home view aims this far above the racer's feet, so the racer, its short rope and its drone sit
    /// between the home screen's blocks; tall windows see it through a wider lens.
    /// </summary>
    public const float HOME_AIM_HEIGHT = 1.1f, HOME_AIM_HEIGHT_TALL = 1.85f;
    public const float HOME_AIM_SCREEN_Y_TALL = 0.44f;
    public const float HOME_FOV_TALL = 70f;
    /// <summary>How long the start move takes to turn from the home framing to the racer.</summary>
    public const float HOME_AIM_RELEASE_TIME = 1.3f;
    /// <summary>How long the views take to turn the racer to the end screen's free place.</summary>
    public const float END_FRAME_TIME = 0.9f;
    /// <summary>The bot-finish view's rotation, Euler degrees, when no bot is there to aim at.</summary>
    public static readonly Vector3 BOT_FINISH_ROT = new(5f, 0f, 0f);

    // ----- scene references -----
    /// <summary>The follow camera's manager (the registry's when not set).</summary>
    public CameraManager? cam_manager;
    public CameraBrain? main_cam_brain;
    /// <summary>The follow camera of <see cref="CameraManager"/>.</summary>
    public VirtualCamera? main_vcam;
    public VirtualCamera? begin_race_vcam;
    public VirtualCamera? respawn_vcam;
    public VirtualCamera? bot_finish_vcam;
    public VirtualCamera? wall_run_vcam;
    public VirtualCamera? finish_race_vcam;
    /// <summary>Players of the start and finish camera moves.</summary>
    public CameraSequencePlayer? start_race_pd;
    public CameraSequencePlayer? finish_race_pd;
    /// <summary>The objects that carry the start and finish dolly paths.</summary>
    public Transform? begin_track_transform;
    public Transform? finish_track_transform;
    /// <summary>Dollies of the start and finish cameras, looked up at the first <see cref="Init"/>.</summary>
    public CameraDolly? begin_cam_dollytrack;
    public CameraDolly? finish_cam_dollytrack;

    // ----- state -----
    /// <summary>The director's default blend as last set.</summary>
    public CameraBlendDefinition main_cam_blend = CameraBlendDefinition.Standard;
    public bool isInit;
    /// <summary>Layers of the track's solid parts, which the bot-finish glide stops short of.</summary>
    public int track_layers = 1;
    /// <summary>Where the start dolly path sits relative to the race's start position.</summary>
    public Vector3 start_track_shift = new(0.66f, 0.88f, 3.3f);
    /// <summary>Ad-creative studio: no start-race view.</summary>
    public bool CTA_is_StartCamBehind;

    /// <summary>The view last asked for (one of the view names); empty after <see cref="Init"/>.</summary>
    public string current_view = "";

    [NotCopied] Tween? _botFinishMove;
    [NotCopied] Tween? _homeAimRelease;
    /// <summary>The start move as loaded; the one played starts at the home view's lens.</summary>
    [NotCopied] CameraSequence? _startMove;
    /// <summary>The window shape the home view was last framed for.</summary>
    [NotCopied] bool? _homeFramedWide;
    [NotCopied] Routine? _finishBlendRoutine;
    [NotCopied] Tween? _endFraming;
    /// <summary>The aim the end framing moved, and how far: taken back at the next race.</summary>
    [NotCopied] CameraAim? _endAim;
    [NotCopied] Vector2 _endShift;
    [NotCopied] Vector3 _endAimOffset;
    /// <summary>What the follow and finish cameras follow and look at, put back at every race.</summary>
    [NotCopied] Transform? _mainLookAt, _mainFollow, _finishLookAt;

    // ----- set-up -----

    /// <summary>Race set-up of the views.</summary>
    public virtual void Init()
    {
        if (!isInit)
        {
            begin_cam_dollytrack ??= begin_race_vcam?.GetComponent<CameraDolly>();
            finish_cam_dollytrack ??= finish_race_vcam?.GetComponent<CameraDolly>();
            if (main_cam_brain is not null) main_cam_blend = main_cam_brain.DefaultBlend;
            _mainLookAt = main_vcam?.LookAt;
            _mainFollow = main_vcam?.Follow;
            _finishLookAt = finish_race_vcam?.LookAt;
            bool wide = Constants.IS_NEW_LOCATIONS;
            float far = wide ? FAR_CLIP_NEW_LOCATIONS : FAR_CLIP;
            foreach (var cam in new[] { main_vcam, respawn_vcam, finish_race_vcam, begin_race_vcam, bot_finish_vcam })
                if (cam is not null) cam.FarClipPlane = far;
            var rendering = Engine.Rendering;
            rendering.FogStartDistance = wide ? FOG_START_NEW_LOCATIONS : FOG_START;
            rendering.FogEndDistance = wide ? FOG_END_NEW_LOCATIONS : FOG_END;
            isInit = true;
        }
        if (begin_track_transform is not null) begin_track_transform.Position = Constants.START_PLAYER_POS + start_track_shift;
        ResetCamView();
        current_view = "";
        _homeFramedWide = null;
        FrameHomeView();
    }

    /// <summary>While the home screen is up the view follows the window's shape (it may be resized).</summary>
    public void Update()
    {
        if (current_view.Length == 0) FrameHomeView();
        else if (current_view == BOT_FINISH_VIEW && _botFinishMove is { IsPlaying: true } && bot_finish_vcam?.LookAt is { } bot
                 && Vector3.Distance(bot_finish_vcam.Transform.Position, bot.Position) < BOT_FINISH_KEEP)
        {
            _botFinishMove.Kill();
            _botFinishMove = null;
        }
    }

    /// <summary>
    /// Frames the home view: aimed above the racer's feet at the drone's rope, and for tall windows
    /// through a wider lens, which the start move then opens from.
    /// </summary>
    public void FrameHomeView()
    {
        if (begin_race_vcam is null) return;
        bool wide = HomeScreenLayout.IsWide(Engine.Rendering.Aspect);
        if (_homeFramedWide == wide) return;
        _homeFramedWide = wide;
        _homeAimRelease?.Kill();
        if (begin_race_vcam.GetComponent<CameraAim>() is { } aim)
        {
            aim.TrackedObjectOffset = new Vector3(0f, wide ? HOME_AIM_HEIGHT : HOME_AIM_HEIGHT_TALL, 0f);
            aim.ScreenPosition = new Vector2(0.5f, wide ? 0.5f : HOME_AIM_SCREEN_Y_TALL);
        }
        if (start_race_pd is null) return;
        _startMove ??= start_race_pd.Sequence;
        float moveFov = _startMove?.FieldOfView?.Keys[0].Value ?? begin_race_vcam.FieldOfView;
        float fov = wide ? moveFov : MathF.Max(moveFov, HOME_FOV_TALL);
        begin_race_vcam.FieldOfView = fov;
        if (_startMove is not null) start_race_pd.Sequence = StartingAt(_startMove, fov);
    }

    /// <summary>The move with its lens starting at <paramref name="fov"/> (the rest of it unchanged).</summary>
    static CameraSequence StartingAt(CameraSequence move, float fov)
    {
        if (move.FieldOfView is not { } lens || lens.Keys[0].Value == fov) return move;
        var keys = lens.Keys.ToArray();
        keys[0] = keys[0] with { Value = fov };
        return new CameraSequence(move.Name, move.Duration)
        {
            Wrap = move.Wrap, Path = move.Path, Dolly = move.Dolly, Priority = move.Priority, Poses = move.Poses,
            FieldOfView = new SequenceTrack(keys),
        };
    }

    /// <summary>The start move turns from the home framing to the racer itself.</summary>
    void ReleaseHomeAim()
    {
        if (begin_race_vcam?.GetComponent<CameraAim>() is not { } aim) return;
        _homeAimRelease?.Kill();
        var fromOffset = aim.TrackedObjectOffset;
        var fromScreen = aim.ScreenPosition;
        _homeAimRelease = Tween.Float(Engine, 0f, 1f, HOME_AIM_RELEASE_TIME, t =>
        {
            aim.TrackedObjectOffset = Vector3.Lerp(fromOffset, Vector3.Zero, t);
            aim.ScreenPosition = Vector2.Lerp(fromScreen, new Vector2(0.5f, 0.5f), t);
        }).SetEase(Ease.InOutQuad).SetTarget(aim);
        _homeFramedWide = null;
    }

    /// <summary>Default priorities and blend: the start-race view on top, the others out of sight.</summary>
    public void ResetCamView()
    {
        // Whatever a race left running (a start move cut short, the bot-finish move, the finish blend) stops here.
        start_race_pd?.Stop();
        if (start_race_pd is not null) start_race_pd.CurrentTime = 0;
        _botFinishMove?.Kill();
        _botFinishMove = null;
        if (_finishBlendRoutine is not null) StopRoutine(_finishBlendRoutine);
        _finishBlendRoutine = null;
        _endFraming?.Kill();
        _endFraming = null;
        if (isInit) RestoreAims();

        SetPriority(respawn_vcam, HIDDEN_PRIORITY);
        SetPriority(bot_finish_vcam, BOT_FINISH_HIDDEN_PRIORITY);
        SetPriority(wall_run_vcam, WALL_RUN_HIDDEN_PRIORITY);
        if (!CTA_is_StartCamBehind) SetPriority(begin_race_vcam, START_PRIORITY);
        if (begin_cam_dollytrack is not null) begin_cam_dollytrack.PathPosition = 0f;
        SetBlend(2f, CameraBlendStyle.EaseInOut);
        SetIgnoreTimeScale(false);
        SetActive(respawn_vcam, false);
        SetActive(wall_run_vcam, false);
        SetActive(bot_finish_vcam, false);
        SetActive(finish_race_vcam, false);
        finish_track_transform?.GameObject.SetActive(false);
    }

    /// <summary>Plays the start camera move (tap on start).</summary>
    public virtual void PlayStartRaceCam()
    {
        current_view = START_VIEW;
        ReleaseHomeAim();
        if (!CTA_is_StartCamBehind) start_race_pd?.Play();
    }

    // ----- views during the race -----

    /// <summary>The human racer started running up a wall.</summary>
    public virtual void OnWallRun_Start()
    {
        current_view = WALL_RUN_VIEW;
        SetBlend(0.7f);
        if (wall_run_vcam is null) return;
        if (main_vcam is not null) wall_run_vcam.FieldOfView = main_vcam.FieldOfView;
        wall_run_vcam.Priority = WALL_RUN_PRIORITY;
        wall_run_vcam.GameObject.SetActive(true);
    }

    public virtual void OnWallRun_End()
    {
        SetPriority(wall_run_vcam, HIDDEN_PRIORITY);
        NoticeJump();
        SetBlend(1.4f);
    }

    /// <summary>The racer fell and will come back at <paramref name="_pos"/>.</summary>
    public virtual void OnRespawn(Vector3 _pos)
    {
        current_view = RESPAWN_VIEW;
        SetBlend(1f);
        if (respawn_vcam is null) return;
        respawn_vcam.Transform.Position = _pos;
        respawn_vcam.Priority = RESPAWN_PRIORITY;
        respawn_vcam.GameObject.SetActive(true);
    }

    /// <summary>The racer is back; the follow camera takes over again.</summary>
    public virtual void AfterRespawn(Vector3 _delta_pos)
    {
        SetPriority(respawn_vcam, HIDDEN_PRIORITY);
        NoticeJump();
        SetBlend(1.4f);
    }

    /// <summary>Tells the follow camera its target jumped by the follow offset (after a wall run or a respawn).</summary>
    void NoticeJump()
    {
        if (main_vcam is null) return;
        var manager = cam_manager ?? (Managers.IsLiveIn(Engine) ? Managers.Cam : null);
        var offset = manager?.follow_offset ?? Vector3.Zero;
        main_vcam.NotifyTargetJumped(main_vcam.Follow, offset);
    }

    // ----- end of a stage -----

    /// <summary>
    /// The view on the bot that crossed the finish at <paramref name="_pos"/> and eliminated the player:
    /// from behind the line it glides 25 on down the track, turning to keep the bot in sight (a bot
    /// that climbs the building past the line would otherwise leave the top of the picture), and stops
    /// short of a building in its way instead of flying into it.
    /// </summary>
    public virtual void OnBotFinish(Vector3 _pos)
    {
        current_view = BOT_FINISH_VIEW;
        SetPriority(respawn_vcam, HIDDEN_PRIORITY);
        SetIgnoreTimeScale(true);
        SetBlend(0.9f, CameraBlendStyle.EaseOut);
        if (bot_finish_vcam is null) return;
        var t = bot_finish_vcam.Transform;
        var start = new Vector3(0f, _pos.Y, _pos.Z - BOT_FINISH_BACK);
        t.Position = start;
        t.Rotation = Rot.Euler(BOT_FINISH_ROT);
        bot_finish_vcam.LookAt = FinishingBot(_pos);
        // The view comes close to the bots at the line: their name stickers would fill the picture.
        if (Managers.IsLiveIn(Engine))
            foreach (var bot in Managers.World.bots) bot.name_sticker?.Hide();
        bot_finish_vcam.Priority = BOT_FINISH_PRIORITY;
        bot_finish_vcam.GameObject.SetActive(true);
        _botFinishMove?.Kill();
        _botFinishMove = t.TweenPositionZ(start.Z + BotFinishTravel(start) * AccessibilitySettings.MotionScale, 4.5f).SetEase(Ease.OutExpo);
    }

    /// <summary>
    /// The body of the bot nearest <paramref name="_pos"/>, the one that just crossed there; null when
    /// none with a body is near (the view then keeps looking down the track).
    /// </summary>
    Transform? FinishingBot(Vector3 _pos)
    {
        if (!Managers.IsLiveIn(Engine)) return null;
        PlayerBotController? nearest = null;
        float best = BOT_FINISH_REACH * BOT_FINISH_REACH;
        foreach (var bot in Managers.World.bots)
        {
            if (bot?.char_body is null || !bot.GameObject.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(bot.player_pos, _pos);
            if (d > best) continue;
            best = d;
            nearest = bot;
        }
        return nearest?.char_body;
    }

    /// <summary>How far the bot-finish view glides from <paramref name="start"/>: the full way, or up to the clearance before a building.</summary>
    float BotFinishTravel(Vector3 start)
    {
        if (!Engine.Physics.Raycast(start, Vector3.UnitZ, BOT_FINISH_TRAVEL + BOT_FINISH_CLEARANCE, track_layers, out var hit))
            return BOT_FINISH_TRAVEL;
        return MathX.Clamp(hit.Distance - BOT_FINISH_CLEARANCE, 0f, BOT_FINISH_TRAVEL);
    }

    /// <summary>The player finished in a place other than first: the follow camera stays.</summary>
    public virtual void OnFinish()
    {
        current_view = FINISH_VIEW;
        SetIgnoreTimeScale(true);
        SetPriority(respawn_vcam, HIDDEN_PRIORITY);
    }

    /// <summary>The winner's finish view, the player's body at <paramref name="_pos"/>; it looks at the racer itself, not the camera target, which stops after the race.</summary>
    public virtual void PlayFinishCamView(Vector3 _pos)
    {
        current_view = WINNER_VIEW;
        if (finish_race_vcam is not null && PlayerBody() is { } body) finish_race_vcam.LookAt = body;
        SetBlend(0.4f);
        SetIgnoreTimeScale(true);
        SetActive(finish_race_vcam, true);
        finish_track_transform?.GameObject.SetActive(true);
        if (finish_cam_dollytrack is not null) finish_cam_dollytrack.PathPosition = 0f;
        // The finish move starts over at every win (it is scrubbed, not played).
        if (finish_race_pd is not null) finish_race_pd.CurrentTime = 0;
        SetPriority(finish_race_vcam, FINISH_PRIORITY);
        SetPriority(respawn_vcam, HIDDEN_PRIORITY);
        if (finish_track_transform is not null) finish_track_transform.Position = new Vector3(_pos.X, _pos.Y + 1.5f, _pos.Z + 4f);
        if (_finishBlendRoutine is not null) StopRoutine(_finishBlendRoutine);
        _finishBlendRoutine = StartRoutine(_FinishBlend());
    }

    IEnumerator _FinishBlend()
    {
        yield return Wait.Seconds(0.8f);
        SetBlend(1.5f);
        _finishBlendRoutine = null;
    }

    /// <summary>Every frame of the winner's slow motion: the finish path keeps up and the finish move is scrubbed on.</summary>
    public virtual void UpdateFinishTrack(Vector3 _pos)
    {
        if (finish_track_transform is not null) finish_track_transform.Position = new Vector3(0f, _pos.Y + 1.5f, _pos.Z + 4f);
        if (finish_race_pd is null) return;
        finish_race_pd.CurrentTime += FINISH_TRACK_STEP * AccessibilitySettings.MotionScale;
        finish_race_pd.Evaluate();
    }

    /// <summary>
    /// The stage is over and its end screen is about to come up: whatever view is on turns so that the
    /// player's racer (which flies on while the camera target stops) stays in the picture, at the place
    /// the end screen leaves free. After an elimination the picture cuts back from the bot to the player.
    /// </summary>
    public virtual void OnStageEnd()
    {
        // A wall run or a fall under way would keep its own view, which loses the racer once the camera target stops.
        SetPriority(wall_run_vcam, WALL_RUN_HIDDEN_PRIORITY);
        SetPriority(respawn_vcam, HIDDEN_PRIORITY);
        if (current_view == BOT_FINISH_VIEW)
        {
            // A cut: the player is far back down the track, and a blend would fly through the buildings between.
            SetBlend(0f, CameraBlendStyle.Cut);
            SetPriority(bot_finish_vcam, BOT_FINISH_HIDDEN_PRIORITY);
            current_view = FINISH_VIEW;
        }
        bool winner = current_view == WINNER_VIEW;
        var cam = winner ? finish_race_vcam : main_vcam;
        if (cam is null) return;
        if (PlayerBody() is { } body)
        {
            cam.LookAt = body;
            // The follow camera follows the racer itself too, or a building the racer runs under would hide it.
            if (!winner) cam.Follow = body;
        }
        if (cam.GetComponent<CameraAim>() is not { } aim) return;

        // The aim is moved by a shift of its own (the running framing shifts it too), onto the racer's chest.
        _endFraming?.Kill();
        TakeBackEndFraming();
        _endAim = aim;
        _endAimOffset = aim.TrackedObjectOffset;
        aim.TrackedObjectOffset = _endAimOffset + new Vector3(0f, CameraObstruction.BODY_HEIGHT, 0f);
        var shift = EndScreenLayout.SubjectScreenPosition(Engine.Rendering.Aspect, RaceCompleted()) - aim.ScreenPosition;
        _endFraming = Tween.Float(Engine, 0f, 1f, END_FRAME_TIME, t =>
        {
            var step = shift * t - _endShift;
            aim.ScreenPosition += step;
            _endShift += step;
        }).SetEase(Ease.InOutQuad).SetUnscaled().SetTarget(aim);
    }

    void TakeBackEndFraming()
    {
        if (_endAim is not { } aim) return;
        aim.ScreenPosition -= _endShift;
        aim.TrackedObjectOffset = _endAimOffset;
        _endAim = null;
        _endShift = Vector2.Zero;
    }

    Transform? PlayerBody() => Managers.IsLiveIn(Engine) ? Managers.World.player?.char_body : null;

    /// <summary>The stage ending completes the race (its end screen celebrates it).</summary>
    bool RaceCompleted() => Managers.IsLiveIn(Engine) && Managers.World.isFinished && Managers.Score is { isFinalRace: true, isLost: false, isTutorial: false };

    void RestoreAims()
    {
        TakeBackEndFraming();
        if (main_vcam is not null)
        {
            main_vcam.LookAt = _mainLookAt;
            main_vcam.Follow = _mainFollow;
        }
        if (finish_race_vcam is not null) finish_race_vcam.LookAt = _finishLookAt;
    }

    // ----- ad-creative studio -----

    /// <summary>The studio's start: filming from behind leaves out the start-race view.</summary>
    public void CTA_Setup_Start_Cam(bool _is_start_cam_behind)
    {
        CTA_is_StartCamBehind = _is_start_cam_behind;
        SetPriority(begin_race_vcam, _is_start_cam_behind ? START_BEHIND_PRIORITY : START_PRIORITY);
    }

    // ----- director -----

    /// <summary>A blend of <paramref name="time"/> s from now on, in <paramref name="style"/> or the style kept.</summary>
    void SetBlend(float time, CameraBlendStyle? style = null)
    {
        main_cam_blend = main_cam_blend with { Time = time, Style = style ?? main_cam_blend.Style };
        if (main_cam_brain is not null) main_cam_brain.DefaultBlend = main_cam_blend;
    }

    void SetIgnoreTimeScale(bool ignore)
    {
        if (main_cam_brain is not null) main_cam_brain.IgnoreTimeScale = ignore;
    }

    static void SetPriority(VirtualCamera? cam, int priority)
    {
        if (cam is not null) cam.Priority = priority;
    }

    static void SetActive(VirtualCamera? cam, bool active) => cam?.GameObject.SetActive(active);
}
