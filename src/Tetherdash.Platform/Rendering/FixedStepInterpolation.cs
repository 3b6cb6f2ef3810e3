using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// Draws an object that moves in fixed steps (and everything under it) between its pose at the start
/// of the last fixed step and its pose now, by the clock's <see cref="GameClock.InterpolationFactor"/>,
/// so that motion looks smooth at any frame rate. Only drawing is affected: the transform keeps the
/// simulated pose. A move made outside the fixed steps (a teleport, a respawn) is shown at once.
/// </summary>
public sealed class FixedStepInterpolation : Component
{
    Vector3 _previousPosition;
    Quaternion _previousRotation = Quaternion.Identity;
    Vector3 _previousScale = Vector3.One;
    int _recordedVersion = -1;
    bool _movedInStep;

    /// <summary>Called by the render system at the start of every fixed step.</summary>
    internal void Record()
    {
        var t = Transform;
        _previousPosition = t.Position;
        _previousRotation = t.Rotation;
        _previousScale = t.LossyScale;
        _recordedVersion = t.Version;
        _movedInStep = false;
    }

    /// <summary>Called at the end of every fixed step: notes whether the step moved the object.</summary>
    internal void AfterStep()
    {
        if (Transform.Version != _recordedVersion) _movedInStep = true;
        _recordedVersion = Transform.Version;
    }

    /// <summary>Forgets the last pose, so the next frame draws the object where it is (after a teleport).</summary>
    public void Snap() => Record();

    /// <summary>The pose to draw: between the last two fixed-step poses, or the transform when it was moved outside them.</summary>
    public Matrix4x4 DrawMatrix
    {
        get
        {
            var t = Transform;
            if (!IsActiveAndEnabled || _recordedVersion < 0 || t.Version != _recordedVersion || !_movedInStep)
                return t.LocalToWorldMatrix;
            float f = Time.InterpolationFactor;
            var pos = Vector3.Lerp(_previousPosition, t.Position, f);
            var rot = Quaternion.Slerp(_previousRotation, t.Rotation, f);
            var scale = Vector3.Lerp(_previousScale, t.LossyScale, f);
            return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        }
    }

    public Quaternion DrawRotation
    {
        get
        {
            var t = Transform;
            if (!IsActiveAndEnabled || _recordedVersion < 0 || t.Version != _recordedVersion || !_movedInStep) return t.Rotation;
            return Quaternion.Slerp(_previousRotation, t.Rotation, Time.InterpolationFactor);
        }
    }

    protected internal override void OnEnable()
    {
        Record();
        Engine.Rendering.Register(this);
    }

    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);

    /// <summary>
    /// What carries <paramref name="t"/> between fixed steps: the nearest active interpolation component or
    /// live rigid body at or above it (a body's children ride along with it).
    /// </summary>
    static Component? FindMotion(Transform t)
    {
        if (t.GameObject.Scene is null) return null;
        for (var p = t; p is not null; p = p.Parent)
        {
            // By index: this runs for every drawn renderer every frame, and a foreach over the list's interface allocates.
            var components = p.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is FixedStepInterpolation { IsActiveAndEnabled: true } or Rigidbody { IsActiveAndEnabled: true, IsLive: true }) return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Where a transform is drawn this frame: its world matrix, carried to the in-between pose of an
    /// interpolated ancestor or of the rigid body it rides on.
    /// </summary>
    public static Matrix4x4 DrawMatrixOf(Transform t)
    {
        switch (FindMotion(t))
        {
            case FixedStepInterpolation fi:
            {
                var root = fi.Transform;
                var drawn = fi.DrawMatrix;
                if (root == t) return drawn;
                // Relative to the interpolated object, the child is where the transforms put it.
                return Matrix4x4.Invert(root.LocalToWorldMatrix, out var inv) ? t.LocalToWorldMatrix * inv * drawn : t.LocalToWorldMatrix;
            }
            case Rigidbody rb:
                return t.LocalToWorldMatrix * rb.InterpolationOffset(rb.Time.InterpolationFactor);
            default:
                return t.LocalToWorldMatrix;
        }
    }

    public static Vector3 DrawPositionOf(Transform t) => DrawMatrixOf(t).Translation;

    public static Quaternion DrawRotationOf(Transform t)
    {
        switch (FindMotion(t))
        {
            case FixedStepInterpolation fi:
            {
                var root = fi.Transform;
                var drawn = fi.DrawRotation;
                return root == t ? drawn : Quaternion.Normalize(drawn * Quaternion.Inverse(root.Rotation) * t.Rotation);
            }
            case Rigidbody rb:
            {
                var drawn = rb.InterpolatedRotation(rb.Time.InterpolationFactor);
                return Quaternion.Normalize(drawn * Quaternion.Inverse(rb.Transform.Rotation) * t.Rotation);
            }
            default:
                return t.Rotation;
        }
    }
}
