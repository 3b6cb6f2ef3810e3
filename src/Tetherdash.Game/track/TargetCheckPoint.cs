using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>A point of a part's lane for the two-way city traffic.</summary>
public class TargetCheckPoint : Component
{
    public bool isSpawnZonePoint;
    /// <summary>A car placed on this segment starts exactly at the point instead of at the requested z.</summary>
    public bool isSmallZone;
    public float Taret_Rotation;
    /// <summary>Lateral variation: a car aiming at this point goes randomly left or right by this much.</summary>
    public float x_shift;
    /// <summary>World position, recorded by <see cref="Init"/>.</summary>
    public Vector3 position;

    public void Init() => position = Transform.Position;
}
