using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// The aim of a virtual camera: it turns the camera (without roll, about the world's up) so that its
/// <see cref="VirtualCamera.LookAt"/> target sits at <see cref="ScreenPosition"/> on the screen, for
/// the camera's lens and the window's shape.
/// </summary>
public sealed class CameraAim : Component
{
    const float MaxPitch = 89.5f * MathX.Deg2Rad;
    Vector2 _screen = new(0.5f, 0.5f);

    /// <summary>Where the target sits on the screen: x from the left, y from the top, 0..1; (0.5, 0.5) is the centre.</summary>
    public Vector2 ScreenPosition
    {
        get => _screen;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y))
                _screen = new Vector2(Math.Clamp(value.X, -0.5f, 1.5f), Math.Clamp(value.Y, -0.5f, 1.5f));
        }
    }

    /// <summary>Aim at this offset from the target (world axes).</summary>
    public Vector3 TrackedObjectOffset { get; set; }

    /// <summary>Seconds to turn nearly all the way to the aim; 0 aims exactly every frame.</summary>
    public float Damping { get; set; }

    internal Quaternion Solve(Vector3 position, Quaternion current, Vector3 target, float fieldOfView, float aspect, float dt, bool snap)
    {
        var desired = AimRotation(position, target + TrackedObjectOffset, ScreenPosition, fieldOfView, aspect, current);
        if (snap) return desired;
        float f = CameraDamping.Fraction(Damping, dt);
        return f >= 1f ? desired : Quaternion.Normalize(Quaternion.Slerp(current, desired, f));
    }

    /// <summary>
    /// The roll-free rotation of a camera at <paramref name="from"/> that shows <paramref name="target"/>
    /// at <paramref name="screen"/> (x from the left, y from the top); <paramref name="fallback"/> when
    /// the target is where the camera is.
    /// </summary>
    public static Quaternion AimRotation(Vector3 from, Vector3 target, Vector2 screen, float fieldOfView, float aspect, Quaternion fallback)
    {
        var d = target - from;
        float length = d.Length();
        if (!(length > 1e-5f)) return fallback;
        d /= length;

        float tanHalf = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 1f;
        // The target's direction in camera space (+z forward, +y up, +x right) at that screen place.
        float vx = (2f * screen.X - 1f) * tanHalf * aspect;
        float vy = (1f - 2f * screen.Y) * tanHalf;
        float vLength = MathF.Sqrt(vx * vx + vy * vy + 1f);

        // Pitch first (yaw does not change heights): the pitched direction's height must match the target's.
        float r = MathF.Sqrt(vy * vy + 1f);
        float phi = MathF.Atan2(1f, vy);
        float c = Math.Clamp(d.Y * vLength / r, -1f, 1f);
        // A place the target cannot reach without tipping over (far to the side of a very wide view)
        // stops at looking straight up or down.
        float pitch = Math.Clamp(MathF.Acos(c) - phi, -MaxPitch, MaxPitch);

        // Then yaw the pitched direction round onto the target's heading.
        float sin = MathF.Sin(pitch), cos = MathF.Cos(pitch);
        float ux = vx, uz = vy * sin + cos;
        float yaw = MathF.Atan2(d.X, d.Z) - MathF.Atan2(ux, uz);
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
