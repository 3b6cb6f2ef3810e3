using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// The body of a following virtual camera: it keeps <see cref="FollowOffset"/> (in world axes) from
/// its camera's <see cref="VirtualCamera.Follow"/> target, catching up on each axis within the
/// <see cref="Damping"/> time of that axis.
/// </summary>
public sealed class CameraFollow : Component
{
    /// <summary>Where the camera wants to be, relative to the target, in world axes.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 3.5f, -6f);

    /// <summary>
    /// Seconds to close nearly all (99 %) of a gap on each axis; 0 keeps the offset exactly. The same
    /// damping gives the same motion at any frame rate.
    /// </summary>
    public Vector3 Damping { get; set; } = new(0.5f, 0.5f, 0.5f);

    internal Vector3 Solve(Vector3 current, Vector3 target, float dt, bool snap)
    {
        var desired = target + FollowOffset;
        if (snap) return desired;
        var gap = desired - current;
        return current + new Vector3(
            gap.X * CameraDamping.Fraction(Damping.X, dt),
            gap.Y * CameraDamping.Fraction(Damping.Y, dt),
            gap.Z * CameraDamping.Fraction(Damping.Z, dt));
    }
}

/// <summary>Exponential catching up that is the same at any frame rate.</summary>
public static class CameraDamping
{
    // ln(0.01): after the damping time 1 % of the gap is left.
    const float LogResidual = -4.60517f;

    /// <summary>The part of a gap closed in <paramref name="dt"/> seconds with damping time <paramref name="damping"/>.</summary>
    public static float Fraction(float damping, float dt)
    {
        if (!(damping > 0f) || !float.IsFinite(damping)) return 1f;
        if (!(dt > 0f)) return 0f;
        return 1f - MathF.Exp(LogResidual * dt / damping);
    }
}
