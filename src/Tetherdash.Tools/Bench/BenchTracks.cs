using Tetherdash.Game.Track;

namespace Tetherdash.Tools.Bench;

/// <summary>Track layouts the benchmarks build and race, the same in every one of them.</summary>
public static class BenchTracks
{
    /// <summary>The longest track the generator lays out, cycling through the part types and layers.</summary>
    public static TrackData Longest()
    {
        var td = new TrackData(TrackLayouts.MAX_GENERATED_LENGTH);
        for (int j = 0; j < td.length; j++)
        {
            td.track_parts[j] = j % 3;
            td.part_layers[j] = j % 3;
        }
        return td;
    }
}
