using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>The space a camera sees, as six planes facing inwards, plus a distance limit (the fog end).</summary>
public readonly struct ViewFrustum
{
    readonly Plane _near, _far, _left, _right, _bottom, _top;
    readonly Vector3 _eye;
    readonly float _maxDistanceSq;

    public ViewFrustum(in CameraView view, float maxDistance = float.PositiveInfinity)
    {
        var f = view.Forward;
        var r = view.Right;
        var u = view.Up;
        float ty = MathF.Tan(view.FieldOfView * 0.5f * MathX.Deg2Rad);
        float tx = ty * view.Aspect;
        _eye = view.Position;
        _near = Through(f, _eye + f * view.Near);
        _far = Through(-f, _eye + f * view.Far);
        _left = Through(Vector3.Normalize(r + f * tx), _eye);
        _right = Through(Vector3.Normalize(-r + f * tx), _eye);
        _bottom = Through(Vector3.Normalize(u + f * ty), _eye);
        _top = Through(Vector3.Normalize(-u + f * ty), _eye);
        _maxDistanceSq = float.IsFinite(maxDistance) ? maxDistance * maxDistance : float.PositiveInfinity;
    }

    static Plane Through(Vector3 inward, Vector3 point) => new(inward, -Vector3.Dot(inward, point));

    /// <summary>False when the box lies wholly outside a plane or beyond the distance limit.</summary>
    public bool Sees(in Bounds box)
    {
        if (box.SqrDistance(_eye) > _maxDistanceSq) return false;
        return Inside(_near, box) && Inside(_far, box) && Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box);
    }

    static bool Inside(in Plane p, in Bounds b)
    {
        var n = p.Normal;
        var e = b.Extents;
        // The box corner farthest along the inward normal.
        float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
        return Vector3.Dot(n, b.Center) + p.D + reach >= 0f;
    }
}
