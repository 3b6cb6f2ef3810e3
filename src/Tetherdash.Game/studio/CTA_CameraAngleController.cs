using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>
/// The camera set-up's own view: a virtual camera above the race camera while shown, following the
/// racer with an offset that an orbit turns (by dragging in the upper part of the screen) and a
/// distance stretches; its aim's screen position and field of view are edited live.
/// </summary>
public sealed class CTA_CameraAngleController : Component, IUpdatable
{
    public const int SHOWN_PRIORITY = 25, HIDDEN_PRIORITY = 1;
    /// <summary>A press counts for dragging above this share of the screen height, from the bottom.</summary>
    public const float DRAG_AREA_BOTTOM = 0.35f;
    public const float DRAG_DEGREES = 80f;
    public const float DRAG_SMOOTHING = 8f;

    public VirtualCamera? vcam;
    public CameraFollow? follow;
    public CameraAim? aim;

    public bool isInit;
    public Vector3 default_offset;
    public float default_distance;
    public int base_fov;
    public float screen_height;
    /// <summary>Pointer pixels that turn the orbit by <see cref="DRAG_DEGREES"/>.</summary>
    public float ref_density = 300f;

    /// <summary>Rotation of the orbit whose forward axis, at <see cref="distance"/>, is the follow offset.</summary>
    public Quaternion orbit_rotation = Quaternion.Identity;
    public float distance;
    public bool isDragEnabled;

    [NotCopied] bool _dragging;
    [NotCopied] Vector2 _pressAt;
    [NotCopied] Quaternion _pressRotation = Quaternion.Identity;
    [NotCopied] Vector3 _drag;

    public Vector3 FollowOffset => follow?.FollowOffset ?? Vector3.Zero;

    public static CTA_CameraAngleController Build(Transform parent)
    {
        var go = new GameObject("CTA_AngleVCam", parent);
        var c = go.AddComponent<CTA_CameraAngleController>();
        c.vcam = go.AddComponent<VirtualCamera>();
        c.vcam.Priority = HIDDEN_PRIORITY;
        c.vcam.NearClipPlane = 0.3f;
        c.follow = go.AddComponent<CameraFollow>();
        c.aim = go.AddComponent<CameraAim>();
        go.SetActive(false);
        return c;
    }

    /// <summary>Shown at <paramref name="offset"/> with the racer at <paramref name="screen"/>; dragging only in the angle block.</summary>
    public void Show(Vector3 offset, Vector2 screen, bool drag)
    {
        if (!isInit) Record();
        GameObject.SetActive(true);
        if (vcam is not null)
        {
            vcam.Priority = SHOWN_PRIORITY;
            if (Managers.IsLiveIn(Engine) && Managers.Cam.v_cam is { } race) vcam.FarClipPlane = race.FarClipPlane;
        }
        if (aim is not null) aim.ScreenPosition = screen;
        distance = offset.Length();
        orbit_rotation = distance > 1e-4f ? Rot.LookRotation(offset / distance, Vec3.Up) : Quaternion.Identity;
        if (distance <= 1e-4f) distance = default_distance;
        ApplyOffset();
        isDragEnabled = drag;
        _dragging = false;
    }

    public void Hide()
    {
        if (vcam is not null) vcam.Priority = HIDDEN_PRIORITY;
        _dragging = false;
        GameObject.SetActive(false);
    }

    /// <summary>At the first showing: the race camera's follow offset, distance and field of view are the defaults.</summary>
    void Record()
    {
        isInit = true;
        var cam = Managers.Cam;
        default_offset = cam.follow_offset == Vector3.Zero ? CTA_Profile.DEFAULT_ANGLE_SHIFT : cam.follow_offset;
        default_distance = default_offset.Length();
        base_fov = cam.std_fov;
        screen_height = Engine.Ui.ScreenSize.Y;
        if (vcam is not null && follow is not null)
        {
            vcam.Follow = vcam.LookAt = cam.target_player;
            if (cam.cm_transposer is { } race) follow.Damping = race.Damping;
        }
    }

    public void SetDistance(float d)
    {
        distance = d;
        ApplyOffset();
    }

    public void SetScreenPosition(Vector2 screen)
    {
        if (aim is not null) aim.ScreenPosition = screen;
    }

    public void SetFov(bool isFixed, int fixedFov, int shift)
    {
        if (vcam is not null) vcam.FieldOfView = isFixed ? fixedFov : base_fov + shift;
        Engine.Log.Write("_is_fixed_fov = " + isFixed);
    }

    /// <summary>Back to the race camera's offset and distance.</summary>
    public void ResetAngle() => Show(default_offset, CTA_Profile.DEFAULT_SCREEN_SHIFT, isDragEnabled);

    void ApplyOffset()
    {
        if (follow is not null) follow.FollowOffset = Vector3.Transform(new Vector3(0f, 0f, distance), orbit_rotation);
    }

    public void Update()
    {
        if (!isDragEnabled) return;
        var input = Input;
        var size = Engine.Ui.ScreenSize;
        if (input.GetPointerDown(0) && !Engine.Ui.IsPointerOverUi && input.PointerPosition.Y < size.Y * (1f - DRAG_AREA_BOTTOM))
        {
            _dragging = true;
            _pressAt = input.PointerPosition;
            _pressRotation = orbit_rotation;
            _drag = Vector3.Zero;
        }
        if (!_dragging) return;
        if (!input.GetPointer(0))
        {
            _dragging = false;
            return;
        }
        var moved = input.PointerPosition - _pressAt;
        var target = new Vector3(moved.Y * DRAG_DEGREES / ref_density, moved.X * DRAG_DEGREES / ref_density, 0f);
        _drag = Vector3.Lerp(_drag, target, Math.Clamp(DRAG_SMOOTHING * Time.FixedDeltaTime, 0f, 1f));
        orbit_rotation = _pressRotation * Rot.Euler(_drag);
        ApplyOffset();
    }
}
