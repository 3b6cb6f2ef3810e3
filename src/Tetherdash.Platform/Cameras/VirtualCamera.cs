using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// One way of filming the scene, shown by a <see cref="CameraBrain"/> when it is the active virtual
/// camera of highest priority. Each frame the director asks it for its <see cref="State"/>: the body
/// places it (a <see cref="CameraDolly"/> with a path, else a <see cref="CameraFollow"/> with a
/// <see cref="Follow"/> target, else wherever its transform is), the aim turns it (a
/// <see cref="CameraAim"/> with a <see cref="LookAt"/> target, else its transform's rotation), the
/// lens is its own, and a <see cref="CameraNoise"/> shakes the result. The placed and turned pose is
/// written back to the transform, so moving the transform of a camera without a body or aim moves the
/// view, and damping starts from wherever the camera last was.
/// </summary>
public sealed class VirtualCamera : Component
{
    int _priority = 10;
    float _fieldOfView = 60f;
    float _near = 0.3f;
    float _far = 1000f;
    long _updatedFrame = -1;
    bool _hasState;

    /// <summary>The highest active priority is shown; among equals, the one enabled or re-prioritised last.</summary>
    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority == value) return;
            _priority = value;
            if (IsActiveAndEnabled) GameObject.Scene?.Engine.Cameras.Touch(this);
        }
    }

    /// <summary>Vertical field of view of the lens in degrees, 1..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : _fieldOfView;
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = float.IsFinite(value) ? Math.Max(0.01f, value) : _near;
    }

    public float FarClipPlane
    {
        get => Math.Max(_far, _near + 0.01f);
        set => _far = float.IsFinite(value) ? value : _far;
    }

    /// <summary>What the follow body keeps its offset from.</summary>
    public Transform? Follow { get; set; }

    /// <summary>What the aim keeps at its screen position.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>The picture this camera wants, as of the last frame it was directed.</summary>
    public CameraState State { get; private set; } = CameraState.Default;

    /// <summary>For the priority order among equal priorities.</summary>
    internal long ActivationStamp { get; set; }

    /// <summary>Whether a director is showing this camera, alone or in a blend.</summary>
    public bool IsLive => GameObject.Scene?.Engine.Cameras.IsLive(this) ?? false;

    /// <summary>
    /// Tells the camera that <paramref name="target"/> (its follow or look-at target; null means
    /// either) jumped by <paramref name="delta"/>: the camera jumps with it instead of damping across
    /// the distance.
    /// </summary>
    public void NotifyTargetJumped(Transform? target, Vector3 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y) || !float.IsFinite(delta.Z)) return;
        if (target is not null && target != Follow && target != LookAt) return;
        var follow = GetComponent<CameraFollow>();
        if (follow is not { Enabled: true } || Follow is null) return;
        Transform.Position += delta;
        State = State with { Position = State.Position + delta };
    }

    /// <summary>
    /// Works out this frame's state. <paramref name="deltaTime"/> below zero places the camera without
    /// damping (the first frame it is shown).
    /// </summary>
    internal void UpdateState(float deltaTime, float time, float aspect)
    {
        long frame = Time.FrameCount;
        if (_updatedFrame == frame) return;
        _updatedFrame = frame;
        bool snap = deltaTime < 0f || !_hasState;
        float dt = Math.Max(0f, deltaTime);

        var t = Transform;
        var position = t.Position;
        var rotation = t.Rotation;

        var dolly = GetComponent<CameraDolly>();
        var follow = GetComponent<CameraFollow>();
        if (dolly is { Enabled: true, Path: not null })
            position = dolly.Evaluate();
        else if (follow is { Enabled: true } && Follow is not null)
            position = follow.Solve(position, TargetPosition(Follow), dt, snap);

        var aim = GetComponent<CameraAim>();
        if (aim is { Enabled: true } && LookAt is not null)
            rotation = aim.Solve(position, rotation, TargetPosition(LookAt), FieldOfView, aspect, dt, snap);

        if (position != t.Position) t.Position = position;
        if (rotation != t.Rotation) t.Rotation = rotation;

        var state = new CameraState(position, rotation, FieldOfView, NearClipPlane, FarClipPlane);
        var noise = GetComponent<CameraNoise>();
        if (noise is { Enabled: true }) state = noise.Apply(state, time);
        State = state;
        _hasState = true;
    }

    /// <summary>Where a target is drawn this frame (between physics steps for interpolated objects).</summary>
    static Vector3 TargetPosition(Transform target) => FixedStepInterpolation.DrawPositionOf(target);

    protected internal override void OnEnable()
    {
        _hasState = false;
        _updatedFrame = -1;
        State = State with { Position = Transform.Position, Rotation = Transform.Rotation, FieldOfView = FieldOfView, NearClipPlane = NearClipPlane, FarClipPlane = FarClipPlane };
        Engine.Cameras.Register(this);
    }

    protected internal override void OnDisable() => Engine.Cameras.Unregister(this);
}
