using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>
/// A tool against passing through thin colliders between two physics steps: it remembers where its body
/// was, and when the body moved further than its own smallest extent in one step it casts a ray along
/// the way and logs "hit_help_tool" on a hit. Nothing in a race uses it; its per-step callback is empty.
/// </summary>
public sealed class DontGoThroughThings : Component
{
    public int layerMask = PhysicsWorld.AllLayers;
    public float skinWidth = 0.1f;

    public float minimumExtent;
    public float partialExtent;
    public float sqrMinimumExtent;
    public Vector3 previousPosition;
    Rigidbody? _body;

    public void Init()
    {
        _body = GetComponent<Rigidbody>();
        var collider = GetComponent<Collider>();
        previousPosition = _body?.Position ?? Transform.Position;
        var size = collider?.Bounds.Size ?? Vector3.Zero;
        minimumExtent = MathF.Min(MathF.Min(size.X, size.Y), size.Z);
        partialExtent = minimumExtent * (1f - skinWidth);
        sqrMinimumExtent = minimumExtent * minimumExtent;
    }

    /// <summary>Checks the way moved since the last call; true when a collider lay across it.</summary>
    public bool CheckForTrigger()
    {
        var now = _body?.Position ?? Transform.Position;
        var movement = now - previousPosition;
        float sqr = movement.LengthSquared();
        bool hit = false;
        if (sqr > 1.1f * sqrMinimumExtent && sqr > 0f)
        {
            float length = MathF.Sqrt(sqr);
            if (Engine.Physics.Raycast(previousPosition, movement / length, length, layerMask, out _))
            {
                Engine.Log.Write("hit_help_tool");
                hit = true;
            }
        }
        previousPosition = now;
        return hit;
    }
}
