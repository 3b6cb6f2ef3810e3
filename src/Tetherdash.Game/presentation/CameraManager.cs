using System.Collections;
using System.Numerics;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// The race's follow camera. At every race set-up it frames the race for the window's shape (a tall
/// window gets a wide field of view and a camera close behind, a wide one a narrower view from
/// further back) and places the camera at the start; while the race runs the movement code asks it
/// for field-of-view kicks, which widen the view slowly and give way step by step. A change of the
/// window's shape during a race re-frames the field of view at once. With reduced motion the kicks
/// widen the lens and the follow camera shakes by <see cref="AccessibilitySettings.MotionScale"/> of
/// their size; the kicks keep their timing, so only the picture changes.
/// </summary>
public class CameraManager : Component, IFixedUpdatable, IUpdatable
{
    /// <summary>Aspect (width / height) of a tall phone: the widest view and the closest camera.</summary>
    public const float NARROW_ASPECT = 0.46f;
    /// <summary>Aspects from <see cref="NARROW_ASPECT"/> to this much more get the views in between.</summary>
    public const float ASPECT_RANGE = 0.29f;
    public const float KICK_TARGET_LIMIT = 1.3f;
    /// <summary>The follow camera's shake gain at full strength.</summary>
    public const float SHAKE_GAIN = 0.25f;
    public const float HELD_KICK_LIMIT = 1.32f;
    /// <summary>How much the kick target falls each physics step (times <see cref="t_accel"/>).</summary>
    public const float KICK_DECAY_STEP = 0.02f;
    /// <summary>Depth at which <see cref="GetWorldDelta"/> takes its world points.</summary>
    public const float WORLD_DELTA_DEPTH = 20f;
    /// <summary>Game seconds between switching the director on and the studio's behind camera taking over.</summary>
    public const float CAM_BEHIND_DELAY = 0.15f;
    /// <summary>
    /// The widest shape whose view gets wider with the window (4:3). The framing above is made for
    /// phones and tablets held upright; on a wider window, a landscape desktop one, the lens keeps
    /// the width of view a 4:3 window has and gives up height instead, so the kicks do not bend the
    /// picture at its sides.
    /// </summary>
    public const float WIDEST_VIEW_ASPECT = 4f / 3f;
    /// <summary>
    /// The widest a kick opens a landscape window's view, in degrees across: beyond about 110° a flat
    /// lens visibly stretches and bends the buildings at the sides (77° high at 16:9, 63° at 21:9).
    /// </summary>
    public const float LANDSCAPE_KICK_WIDTH_CAP = 110f;

    // ----- scene references -----
    /// <summary>The rendering camera.</summary>
    public Camera? main_;
    public Transform? cameraTransform;
    /// <summary>What the follow camera follows: the human racer's camera target.</summary>
    public Transform? target_player;
    /// <summary>The race's follow camera and its follow, aim and noise parts.</summary>
    public VirtualCamera? v_cam;
    public CameraFollow? cm_transposer;
    public CameraAim? cm_composer;
    public CameraNoise? cm_noise;
    /// <summary>The camera director.</summary>
    public CameraBrain? brain;
    /// <summary>A start-screen backdrop hidden at race start.</summary>
    public GameObject? start_bkg;

    // ----- state and tuning -----
    /// <summary>Set by the race world at the player's finish.</summary>
    public bool isFinished;
    /// <summary>The window's aspect (width / height) at the first race.</summary>
    public float cam_aspect;
    /// <summary>Multiplies the decay of the field-of-view kick.</summary>
    public float t_accel = 1f;
    /// <summary>Half height of the view used by the width helper.</summary>
    public float IN_GAME_SIZE = 22f;
    public Vector3 IN_GAME_POS = new(0f, 53.5f, -5.79f);
    /// <summary>Camera rotation at race start, Euler degrees.</summary>
    public Vector3 IN_GAME_ROT = new(15.702f, 0f, 0f);
    public bool isActive;
    public bool isInGame;
    public bool isFly;
    public bool isInit;
    /// <summary>Follow offset of the follow camera, fixed at the first race.</summary>
    public Vector3 follow_offset;
    /// <summary>A field-of-view kick is running.</summary>
    public bool isAccel;
    /// <summary>Current and target strength of the kick.</summary>
    public float current_a;
    public float target_a;
    /// <summary>Base field of view in degrees; replaced at every race.</summary>
    public int std_fov = 85;
    /// <summary>Degrees added per unit of kick; replaced at every race.</summary>
    public float RACE_FOV_SHIFT = 53f;
    /// <summary>Strength of the follow camera's hand-held shake (<see cref="SetShakeNoise"/>), before reduced motion.</summary>
    public float shake_per = 1f;
    /// <summary>Follow offsets for the narrowest and the widest window.</summary>
    public Vector3 from_d_offset = new(0f, 3.4f, -4f);
    public Vector3 to_d_offset = new(0f, 3.5f, -6f);

    // ----- ad-creative studio -----
    public int CTA_FOV_Shift;
    public int CTA_FOV_Fixed;
    public bool CTA_is_FixedFOV;
    public bool CTA_is_CamBehind;

    /// <summary>The aspect the current field of view was worked out for.</summary>
    [NotCopied] float _framedAspect;
    [NotCopied] Routine? _enableRoutine;

    /// <summary>The window's width over its height now.</summary>
    public float ScreenAspect => Engine.Rendering.Aspect;

    // ----- race set-up and end -----

    /// <summary>Race set-up of the follow camera.</summary>
    public virtual void InGame()
    {
        float aspect = ScreenAspect;
        float a = FrameFor(aspect);
        if (!isInit)
        {
            follow_offset = Vector3.Lerp(from_d_offset, to_d_offset, a);
            cam_aspect = aspect;
            if (v_cam is not null)
            {
                cm_transposer ??= v_cam.GetComponent<CameraFollow>();
                cm_composer ??= v_cam.GetComponent<CameraAim>();
                cm_noise ??= v_cam.GetComponent<CameraNoise>();
            }
            if (cm_transposer is not null) cm_transposer.FollowOffset = follow_offset;
            isInit = true;
        }

        isInGame = isActive = true;
        isFly = isAccel = isFinished = false;
        current_a = target_a = 0f;

        var rotation = Rot.Euler(IN_GAME_ROT);
        if (v_cam is not null)
        {
            v_cam.Transform.Position = IN_GAME_POS;
            v_cam.Transform.Rotation = rotation;
        }
        var camT = cameraTransform ?? main_?.Transform;
        if (camT is not null)
        {
            camT.Position = IN_GAME_POS;
            camT.Rotation = rotation;
        }
        SetFov(RestingFov);
        ApplyShake();
        start_bkg?.SetActive(false);

        // Off until the views are set up, so that it cuts to them instead of blending from the last race.
        if (brain is not null) brain.Enabled = false;
        if (_enableRoutine is not null) StopRoutine(_enableRoutine);
        _enableRoutine = StartRoutine(_EnableDirector());
    }

    IEnumerator _EnableDirector()
    {
        yield return Wait.EndOfFrame;
        if (brain is not null) brain.Enabled = true;
        yield return Wait.Seconds(CAM_BEHIND_DELAY);
        if (CTA_is_CamBehind) SetFollowing(true);
        _enableRoutine = null;
    }

    /// <summary>
    /// The end of a race: the field-of-view kicks stop. The director keeps running, so the view under
    /// the end screen keeps its racer framed (see <see cref="VCamManager.OnStageEnd"/>).
    /// </summary>
    public virtual void OnEndGame()
    {
        isActive = false;
        if (_enableRoutine is not null)
        {
            StopRoutine(_enableRoutine);
            _enableRoutine = null;
        }
        if (!CTA_is_CamBehind) return;
        SetFollowing(false);
        if (v_cam is not null)
        {
            v_cam.Transform.Position = IN_GAME_POS;
            v_cam.Transform.Rotation = Rot.Euler(IN_GAME_ROT);
        }
    }

    void SetFollowing(bool on)
    {
        if (v_cam is null) return;
        if (on) v_cam.GameObject.SetActive(true);
        if (cm_transposer is not null) cm_transposer.Enabled = on;
        if (cm_composer is not null) cm_composer.Enabled = on;
        if (!on) v_cam.GameObject.SetActive(false);
    }

    /// <summary>
    /// Works out the base field of view and the kick scale for a window of <paramref name="aspect"/>
    /// and returns its place 0..1 between the tallest and the widest shape.
    /// </summary>
    float FrameFor(float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 16f / 9f;
        float a = MathX.Clamp01((aspect - NARROW_ASPECT) / ASPECT_RANGE);
        std_fov = (int)MathF.Round(MathX.Lerp(92f, 75f, a), MidpointRounding.AwayFromZero);
        RACE_FOV_SHIFT = MathX.Lerp(50f, 56f, a);
        _framedAspect = aspect;
        return a;
    }

    // ----- field-of-view kicks -----

    /// <summary>
    /// Raises the kick target to <paramref name="a"/> (at most 1.32) if that is more (held kicks:
    /// swinging, ramps). A running kick is never lowered, not even one that an added kick's extra
    /// took past 1.32.
    /// </summary>
    public void SetTargetFOV(float a)
    {
        if (!(a > target_a)) return;
        float held = MathX.Clamp(a, 0f, HELD_KICK_LIMIT);
        if (held <= target_a) return;
        target_a = held;
        isAccel = true;
    }

    /// <summary>Adds a kick of <paramref name="a"/>, and <paramref name="extra_a"/> beyond the usual limit.</summary>
    public void UpdateFOV(float a, float extra_a)
    {
        if (!float.IsFinite(a) || !float.IsFinite(extra_a)) return;
        target_a = MathX.Clamp(target_a + a, 0f, KICK_TARGET_LIMIT) + extra_a;
        isAccel = true;
    }

    /// <summary>Every physics step: the kick widens the view towards its target while the target falls.</summary>
    public void FixedUpdate()
    {
        if (CTA_is_FixedFOV)
        {
            SetFov(CTA_FOV_Fixed);
            return;
        }
        if (!isAccel) return;
        current_a = MathX.Lerp(current_a, target_a, Time.DeltaTime);
        SetFov(KickedFov);
        target_a -= t_accel * KICK_DECAY_STEP;
        if (current_a <= 0f)
        {
            current_a = target_a = 0f;
            SetFov(std_fov + CTA_FOV_Shift);
            isAccel = false;
        }
    }

    /// <summary>Every frame: a window whose shape changed during a race is framed for its new shape.</summary>
    public void Update()
    {
        if (!isInGame || !isInit) return;
        float aspect = ScreenAspect;
        if (MathF.Abs(aspect - _framedAspect) < 1e-4f) return;
        FrameFor(aspect);
        if (!isAccel) SetFov(RestingFov);
    }

    /// <summary>The field of view with the running kick, as much of it as the motion setting lets through.</summary>
    float KickedFov => RACE_FOV_SHIFT * current_a * AccessibilitySettings.MotionScale + std_fov + CTA_FOV_Shift;

    /// <summary>The field of view without a kick.</summary>
    float RestingFov => CTA_is_FixedFOV ? CTA_FOV_Fixed : std_fov + CTA_FOV_Shift;

    void SetFov(float fov)
    {
        if (v_cam is not null) v_cam.FieldOfView = KickedLensFov(fov, RestingFov, ScreenAspect);
    }

    /// <summary>
    /// The lens for a kicked view of <paramref name="fov"/> degrees over a resting one of
    /// <paramref name="restingFov"/>: as <see cref="LensFov"/>, except that on a landscape window the
    /// kick's widening eases towards <see cref="LANDSCAPE_KICK_WIDTH_CAP"/> across instead of passing it.
    /// Small kicks keep their size, every kick its timing and its order among the others; tall
    /// windows keep the full kick.
    /// </summary>
    public static float KickedLensFov(float fov, float restingFov, float aspect)
    {
        float lens = LensFov(fov, aspect);
        if (!(aspect > 1f) || !float.IsFinite(aspect) || !(fov > restingFov)) return lens;
        float rest = Across(LensFov(restingFov, aspect), aspect);
        float room = LANDSCAPE_KICK_WIDTH_CAP - rest;
        if (!(room > 0f)) return LensFov(restingFov, aspect);
        float across = rest + room * MathF.Tanh((Across(lens, aspect) - rest) / room);
        return 2f * MathF.Atan(MathF.Tan(across * 0.5f * MathX.Deg2Rad) / aspect) * MathX.Rad2Deg;
    }

    /// <summary>The field of view across a window of <paramref name="aspect"/> whose lens is <paramref name="fov"/> degrees high.</summary>
    static float Across(float fov, float aspect) => 2f * MathF.Atan(MathF.Tan(fov * 0.5f * MathX.Deg2Rad) * aspect) * MathX.Rad2Deg;

    /// <summary>
    /// The lens's vertical field of view for a view of <paramref name="fov"/> degrees on a window of
    /// <paramref name="aspect"/>: the same up to 4:3; on wider windows the one that shows as much
    /// width as <paramref name="fov"/> shows on a 4:3 window.
    /// </summary>
    public static float LensFov(float fov, float aspect)
    {
        if (!(aspect > WIDEST_VIEW_ASPECT) || !float.IsFinite(aspect) || !(fov > 0f) || !(fov < 180f)) return fov;
        float half = MathF.Tan(fov * 0.5f * MathX.Deg2Rad) * WIDEST_VIEW_ASPECT / aspect;
        return 2f * MathF.Atan(half) * MathX.Rad2Deg;
    }

    // ----- helpers -----

    public void SetShakeNoise(float per)
    {
        if (!(per >= 0f)) return;
        shake_per = per;
        ApplyShake();
    }

    /// <summary>
    /// Puts the reduced-motion setting in force now: the shake and, in a kick, the lens. The kick's
    /// own strength is untouched; the next step widens the lens by it again.
    /// </summary>
    public void ApplyMotionSetting()
    {
        ApplyShake();
        if (isAccel && !CTA_is_FixedFOV) SetFov(KickedFov);
    }

    void ApplyShake()
    {
        if (cm_noise is not null) cm_noise.AmplitudeGain = shake_per * SHAKE_GAIN * AccessibilitySettings.MotionScale;
    }

    public void UpdateTAccel(float t) => t_accel = MathX.Clamp(t, 1f, 1.06f);

    public void StartGamePlay() => isActive = true;

    public void Init_EndGame() => isInGame = false;

    public void Init_Menu() => isInGame = false;

    /// <summary>Camera height plus the half height of the view (<see cref="IN_GAME_SIZE"/>).</summary>
    public float GetCameraTopBound() => CameraPosition.Y + IN_GAME_SIZE;

    public float GetCameraBottomBound() => CameraPosition.Y - IN_GAME_SIZE;

    public float GetWorldWidth() => IN_GAME_SIZE * ScreenAspect * 2f;

    /// <summary>Viewport point of screen position <paramref name="current"/> minus that of <paramref name="start"/>.</summary>
    public Vector3 GetDelta(Vector2 start, Vector2 current) => GetScreenPos(current) - GetScreenPos(start);

    /// <summary>World point of screen position <paramref name="current"/> minus that of <paramref name="start"/>, both at depth 20.</summary>
    public Vector3 GetWorldDelta(Vector2 start, Vector2 current) => WorldPointAt(current) - WorldPointAt(start);

    /// <summary>The viewport point (0..1, y from the bottom) of a screen position in pixels (y from the top).</summary>
    public Vector3 GetScreenPos(Vector2 pos)
    {
        var size = ScreenSize;
        return new Vector3(pos.X / size.X, 1f - pos.Y / size.Y, 0f);
    }

    Vector3 WorldPointAt(Vector2 screen)
    {
        if (main_ is null) return Vector3.Zero;
        var (origin, direction) = main_.ScreenPointToRay(screen, ScreenSize);
        float along = Vector3.Dot(direction, main_.Transform.Forward);
        return along > 1e-5f ? origin + direction * (WORLD_DELTA_DEPTH / along) : origin;
    }

    Vector2 ScreenSize => new(Engine.Rendering.ViewportWidth, Engine.Rendering.ViewportHeight);

    Vector3 CameraPosition => (cameraTransform ?? main_?.Transform)?.Position ?? Vector3.Zero;

    /// <summary>Called by the track set-up; the fog is set with the views.</summary>
    public void CamFogSetUp(int _id) { }

    public void PerfectColorFlash() { }

    // ----- ad-creative studio -----

    /// <summary>
    /// The studio's camera set-up: sky or a plain background (grey when the colour text does not
    /// parse), the follow offset, the aim's screen position, a fixed or shifted field of view, and
    /// whether the camera films from behind.
    /// </summary>
    public void CTA_Setup_Camera(bool _is_sky, string? _bkg_color, Vector3 _follow_offset, Vector2 _screen_shift,
        bool _is_fixed_fov, int _fixed_fov, int _fov_shift, bool _is_cam_behind)
    {
        if (main_ is not null)
        {
            if (_is_sky) main_.ClearFlags = CameraClear.Sky;
            else
            {
                main_.ClearFlags = CameraClear.SolidColor;
                main_.BackgroundColor = Color.TryParseHex(_bkg_color ?? "", out var c) ? c : Color.Gray;
            }
        }
        follow_offset = _follow_offset;
        if (cm_transposer is not null) cm_transposer.FollowOffset = _follow_offset;
        if (cm_composer is not null) cm_composer.ScreenPosition = _screen_shift;
        CTA_is_FixedFOV = _is_fixed_fov;
        CTA_FOV_Fixed = _fixed_fov;
        CTA_FOV_Shift = _fov_shift;
        CTA_is_CamBehind = _is_cam_behind;
        if (!isAccel) SetFov(RestingFov);
    }
}
