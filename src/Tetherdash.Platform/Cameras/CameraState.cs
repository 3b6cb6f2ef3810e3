using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// What a virtual camera (or a blend of two) wants the screen to show: where the view is, which way
/// it looks and its lens.
/// </summary>
public readonly record struct CameraState(
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfView,
    float NearClipPlane,
    float FarClipPlane)
{
    public static CameraState Default { get; } = new(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 1000f);

    /// <summary>
    /// The state a weight <paramref name="t"/> (0..1) of the way from <paramref name="a"/> to
    /// <paramref name="b"/>: positions and lenses move in straight lines, the rotation along the
    /// shorter arc.
    /// </summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        return new CameraState(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
            a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
            a.NearClipPlane + (b.NearClipPlane - a.NearClipPlane) * t,
            a.FarClipPlane + (b.FarClipPlane - a.FarClipPlane) * t);
    }
}
