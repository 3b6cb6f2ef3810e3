namespace Tetherdash.Desktop.Hosting;

/// <summary>How the window host runs: size, mode, a frame limit and a screenshot.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>Frames to run before closing; 0 runs until the window is closed or the game quits.</summary>
    public int Frames { get; init; }

    /// <summary>Where to write the last frame as PNG (with <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where to write every frame as a numbered PNG (frame_000001.png, ...); null writes none.</summary>
    public string? RecordFolder { get; init; }

    /// <summary>
    /// Real seconds per frame fed to the engine instead of measured time: a run that is the same every
    /// time (screenshots, smoke tests). Null measures real time.
    /// </summary>
    public double? FixedFrameSeconds { get; init; }

    /// <summary>Frames per second to pace at instead of the game's; 0 draws as fast as possible, without vertical sync (benchmarks).</summary>
    public int? TargetFps { get; init; }

    public string Title { get; init; } = "Tetherdash";
}
