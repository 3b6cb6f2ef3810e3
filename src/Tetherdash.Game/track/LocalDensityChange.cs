using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>Makes its object's body heavy at its first frame: a density of 5000, the mass following from its colliders.</summary>
public class LocalDensityChange : Component
{
    public const float DENSITY = 5000f;

    protected override void Start() => GetComponent<Rigidbody>()?.SetDensity(DENSITY);
}
