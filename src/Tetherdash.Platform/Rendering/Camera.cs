using System.Numerics;

namespace Tetherdash.Platform;

public enum CameraClear
{
    /// <summary>The sky (gradient or colour) of <see cref="RenderSystem"/> fills the background.</summary>
    Sky,
    /// <summary><see cref="Camera.BackgroundColor"/> fills the background.</summary>
    SolidColor,
}

/// <summary>
/// A perspective view from its object's place, looking along the object's forward (+z) with its up
/// (+y). The main camera (<see cref="RenderSystem.MainCamera"/>) is the one the window shows.
/// </summary>
public sealed class Camera : Component
{
    float _fieldOfView = 60f;
    float _near = 0.3f;
    float _far = 1000f;

    /// <summary>Vertical field of view in degrees, 1..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    /// <summary>Nearest distance drawn; kept above zero and below the far plane.</summary>
    public float NearClipPlane
    {
        get => _near;
        set => _near = float.IsFinite(value) ? Math.Max(0.01f, value) : 0.3f;
    }

    public float FarClipPlane
    {
        get => Math.Max(_far, _near + 0.01f);
        set => _far = float.IsFinite(value) ? value : 1000f;
    }

    public CameraClear ClearFlags { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Bit per layer of the objects this camera draws; all layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Width over height of the view, from the window the host draws into.</summary>
    public float Aspect => Engine.Rendering.Aspect;

    public Vector3 DrawPosition => FixedStepInterpolation.DrawMatrixOf(Transform).Translation;
    public Quaternion DrawRotation => FixedStepInterpolation.DrawRotationOf(Transform);

    /// <summary>World to camera space, where the camera looks along +z with +y up and +x right.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(DrawRotation) * Matrix4x4.CreateTranslation(DrawPosition);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// A world point in the view: x and y 0..1 from the bottom left, z its distance in front of the
    /// camera (negative behind it; x and y are then meaningless).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => ViewportOf(Vector3.Transform(world, ViewMatrix), FieldOfView, Aspect);

    internal static Vector3 ViewportOf(Vector3 cam, float fov, float aspect)
    {
        float t = MathF.Tan(fov * 0.5f * MathX.Deg2Rad);
        float z = cam.Z;
        if (MathF.Abs(z) < 1e-6f) z = z < 0 ? -1e-6f : 1e-6f;
        float x = cam.X / (z * t * aspect);
        float y = cam.Y / (z * t);
        return new Vector3(0.5f + 0.5f * x, 0.5f + 0.5f * y, cam.Z);
    }

    /// <summary>
    /// A world point on a screen of <paramref name="screenSize"/> pixels: x from the left and y from the
    /// top (like the pointer), z the distance in front of the camera (negative: behind, do not show).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var v = ViewportOf(Vector3.Transform(world, ViewMatrix), FieldOfView, screenSize.Y > 0 ? screenSize.X / screenSize.Y : Aspect);
        return new Vector3(v.X * screenSize.X, (1f - v.Y) * screenSize.Y, v.Z);
    }

    /// <summary>The ray from the camera through a screen point (y from the top).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : Aspect;
        float t = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float x = (screenPoint.X / Math.Max(1f, screenSize.X) * 2f - 1f) * t * aspect;
        float y = (1f - screenPoint.Y / Math.Max(1f, screenSize.Y) * 2f) * t;
        var rot = DrawRotation;
        var dir = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1f), rot));
        return (DrawPosition, dir);
    }

    protected internal override void OnEnable() => Engine.Rendering.Register(this);
    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);
}

public enum LightType { Directional }

/// <summary>The sun: light of one colour along its object's forward (+z) direction.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    /// <summary>The way the light travels.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Engine.Rendering.Register(this);
    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);
}
