using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Tetherdash.Platform;

public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    int _rayLayerMask;
    bool _rayHitsTriggers;

    /// <summary>
    /// The nearest collider on the layers of <paramref name="layerMask"/> that the ray from <paramref name="origin"/>
    /// along <paramref name="direction"/> meets within <paramref name="maxDistance"/>. A collider the ray starts inside
    /// is not hit (the ray looks past it). Triggers are skipped unless <paramref name="hitTriggers"/>.
    /// Bad input (a zero or non-finite direction, a negative distance) hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!Collider.IsFinite(origin) || !Collider.IsFinite(direction) || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (length < 1e-9f) return false;
        var dir = direction / length;

        Sync();
        if (_world is null) return false;
        _rayLayerMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        if (!_world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not RigidBodyShape shape || !TryGetCollider(shape, out var collider)) return false;
        var n = Vector3.Normalize(normal);
        hit = new RaycastHit(origin + dir * lambda, Collider.IsFinite(n) ? n : -dir, lambda, collider);
        return true;
    }

    /// <summary>A ray cast against every layer.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false) =>
        Raycast(origin, direction, maxDistance, AllLayers, out hit, hitTriggers);

    bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !TryGetCollider(shape, out var c)) return false;
        if (c.IsTrigger && !_rayHitsTriggers) return false;
        return (_rayLayerMask & (1 << LayerOf(c))) != 0;
    }

    /// <summary>Adds the outline of every collider in the world to <paramref name="into"/>, for a debug view.</summary>
    public void CollectShapeOutlines(List<ShapeOutline> into)
    {
        Sync();
        foreach (var c in _colliders)
        {
            var host = c.Body?.Jitter ?? c.StaticBody!;
            var hostPosition = (Vector3)host.Position;
            var hostRotation = (Quaternion)host.Orientation;
            var local = c.BuiltOffset + Vector3.Transform(c.Center * c.BuiltScale, c.BuiltRotation);
            var (half, radius) = c.OutlineSize(c.BuiltScale);
            var motion = c.Body?.Motion ?? BodyMotion.Static;
            into.Add(new ShapeOutline(
                c.Kind,
                hostPosition + Vector3.Transform(local, hostRotation),
                Quaternion.Normalize(hostRotation * c.BuiltRotation),
                half,
                radius,
                c.IsTrigger,
                motion,
                c.Body is { IsSleeping: true },
                c));
        }
    }
}
