namespace Tetherdash.Game.Track;

/// <summary>
/// The layout of one race stage: how many parts, which part template each part is, and which obstacle
/// layer each part shows (-1 none). <see cref="part_layers"/> may hold more entries than
/// <see cref="length"/>; only the first <see cref="length"/> are read.
/// </summary>
public struct TrackData
{
    public int length;
    public int[] track_parts;
    public int[] part_layers;

    public TrackData(int _length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(_length);
        length = _length;
        track_parts = new int[_length];
        part_layers = new int[_length];
    }

    public override readonly string ToString() =>
        $"{length} parts: [{string.Join(",", track_parts ?? [])}] layers [{string.Join(",", part_layers ?? [])}]";
}
