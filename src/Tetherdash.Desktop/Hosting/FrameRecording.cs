using System.Globalization;

namespace Tetherdash.Desktop.Hosting;

/// <summary>
/// The names of a recorded frame sequence: frame_000001.png onwards, in the order drawn, so that a
/// video tool reads the folder as one clip (for example "ffmpeg -framerate 60 -i frame_%06d.png").
/// </summary>
public static class FrameRecording
{
    public static string FramePath(string folder, long frame) =>
        Path.Combine(folder, "frame_" + frame.ToString("000000", CultureInfo.InvariantCulture) + ".png");
}
