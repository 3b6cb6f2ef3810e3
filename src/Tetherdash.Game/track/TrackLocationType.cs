namespace Tetherdash.Game.Track;

/// <summary>Where a track template is set. The ground probe and the mesh batching branch on it.</summary>
public enum TrackLocationType
{
    CITY_CURVED = 0,
    RAILWAY = 1,
    RIVER_PORT = 2,
    BIG_CITY_FLAT = 3,
}
