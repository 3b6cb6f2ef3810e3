namespace Tetherdash.Platform;

/// <summary>
/// The camera director, on the object of the render <see cref="Camera"/>. Every frame after everything
/// has moved it shows the active <see cref="VirtualCamera"/> of highest priority; when that changes it
/// blends from what was on screen to the new camera with <see cref="DefaultBlend"/> (a cut for
/// <see cref="CameraBlendStyle.Cut"/> or a time of 0). Its clock is the game's, or the real one with
/// <see cref="IgnoreTimeScale"/> (blends and damping then keep their pace through slow motion).
/// While the director is disabled the render camera is left where it is; the first frame after it is
/// enabled again shows its camera at once. The <see cref="ICameraStage"/> components on its object
/// have the last word on the picture.
/// </summary>
public sealed class CameraBrain : Component
{
    float _clock;
    bool _fresh = true;

    /// <summary>The blend used when the shown camera changes.</summary>
    public CameraBlendDefinition DefaultBlend { get; set; } = CameraBlendDefinition.Standard;

    /// <summary>Blends and camera damping run in real time rather than game time.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The camera shown (the one blended to, during a blend).</summary>
    public VirtualCamera? ActiveCamera { get; private set; }

    /// <summary>The blend running, if any.</summary>
    public CameraBlend? ActiveBlend { get; private set; }

    public bool IsBlending => ActiveBlend is not null;

    /// <summary>The picture written to the render camera last frame.</summary>
    public CameraState CurrentState { get; private set; } = CameraState.Default;

    /// <summary>The director's own clock (seconds of game or real time, see <see cref="IgnoreTimeScale"/>), which drives camera noise.</summary>
    public float Clock => _clock;

    /// <summary>Raised when the shown camera changes: the one before (null at the start) and the new one (null: none left).</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? CameraActivated;

    internal void Direct()
    {
        var cameras = Engine.Cameras;
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        if (!(dt >= 0f) || !float.IsFinite(dt)) dt = 0f;
        _clock += dt;
        float aspect = Engine.Rendering.Aspect;

        var list = cameras.Cameras;
        for (int i = 0; i < list.Count; i++) list[i].UpdateState(_fresh ? -1f : dt, _clock, aspect);

        ActiveBlend?.Advance(dt);
        if (ActiveBlend is { IsComplete: true }) ActiveBlend = null;

        var top = cameras.Top;
        if (!ReferenceEquals(top, ActiveCamera)) SwitchTo(top);

        var state = ActiveBlend?.State ?? ActiveCamera?.State;
        if (state is { } s)
        {
            foreach (var c in GameObject.Components)
                if (c is ICameraStage stage && c.IsActiveAndEnabled) s = stage.Process(s, dt);
            Apply(s);
        }
        _fresh = false;
    }

    void SwitchTo(VirtualCamera? next)
    {
        var previous = ActiveCamera;
        ActiveCamera = next;
        if (next is null || previous is null || _fresh)
        {
            ActiveBlend = null;
        }
        else
        {
            var definition = DefaultBlend;
            float duration = definition.Time;
            var running = ActiveBlend;
            // Turning back to the camera a running blend was leaving takes only as long as the way back.
            if (running is not null && ReferenceEquals(running.From, next)) duration *= running.Progress;
            if (definition.IsCut || !(duration > 1e-4f))
                ActiveBlend = null;
            else if (running is not null)
                ActiveBlend = new CameraBlend(running, next, definition, duration);
            else
                ActiveBlend = new CameraBlend(previous, next, definition, duration);
        }
        CameraActivated?.Invoke(previous, next);
    }

    void Apply(in CameraState s)
    {
        CurrentState = s;
        var t = Transform;
        t.Position = s.Position;
        t.Rotation = s.Rotation;
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        camera.FieldOfView = s.FieldOfView;
        camera.NearClipPlane = s.NearClipPlane;
        camera.FarClipPlane = s.FarClipPlane;
    }

    protected internal override void OnEnable()
    {
        _fresh = true;
        ActiveCamera = null;
        ActiveBlend = null;
        Engine.Cameras.Register(this);
    }

    protected internal override void OnDisable() => Engine.Cameras.Unregister(this);
}
