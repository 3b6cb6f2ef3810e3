using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>
/// A design tool: samples the ballistic path of a launch from <see cref="startTarget"/> with the game's
/// launch direction and gravity, one sample every <see cref="stepScale"/> integration steps, until the
/// path comes down to height 0. Nothing in a race calls it.
/// </summary>
public sealed class TrajectoryPrediction : Component
{
    /// <summary>Integration steps stop after this many, whatever the path does (a launch that never comes down).</summary>
    public const int MAX_ITERATIONS = 1_000_000;

    public Transform? startTarget;
    /// <summary>Draws the samples when asked.</summary>
    public LineRenderer? DebugLR;
    /// <summary>Distance covered by one integration step.</summary>
    public float segmentScale = 1f;
    public int stepScale = 150;

    public List<Vector3> GetTrajectoryPositions(float launchParam, bool isDebugDraw)
    {
        _ = launchParam; // kept for callers of the tool; the launch comes from the constants
        stepScale = 150;
        var positions = new List<Vector3>();
        float step = Engine.Time.FixedDeltaTime;
        var v = Constants.LAUNCHING_DIRECTION + 0.45f * Constants.GRAVITY * step;
        var p = startTarget?.Position ?? Transform.Position;
        positions.Add(p);

        for (int i = 1; i <= MAX_ITERATIONS && p.Y > 0f; i++)
        {
            float speed = v.Length();
            float dt = speed > 0f ? segmentScale / speed : 0f;
            v += Constants.GRAVITY * dt;
            p += v * dt;
            if (i % stepScale == 0) positions.Add(p);
        }
        positions.Add(p);

        if (isDebugDraw && DebugLR is not null) DebugLR.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions));
        return positions;
    }
}

/// <summary>Kept on racers for the tools; it does nothing.</summary>
public sealed class GravityController : Component;
