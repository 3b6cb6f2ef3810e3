using Tetherdash.Platform;

namespace Tetherdash.Game.Progression;

/// <summary>Booster icons and data; no operation of the game reads them.</summary>
public sealed class BoosterManager : Component
{
    public int boosters_count;
}
