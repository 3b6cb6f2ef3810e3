namespace Tetherdash.Desktop.Rendering;

/// <summary>How smooth the 3D view's edges are drawn: no pass, a light post pass, or a wider search along edges.</summary>
public enum AntiAliasing { Off = 0, Low = 1, High = 2 }

/// <summary>
/// Drawing features that can be switched while the game runs: the window host and its renderer share one
/// instance and read it every frame, the game's settings set it, and the benches time frames with them on
/// against the same frames with them off (<see cref="Presets"/>, copied in with <see cref="CopyFrom"/>).
/// </summary>
public sealed class RenderFeatures
{
    /// <summary>Racers and drones cast sun shadows on what is below them, and the scenery shades the ground.</summary>
    public bool Shadows { get; set; } = true;
    /// <summary>Edge smoothing of the 3D view (the interface is drawn after it, untouched).</summary>
    public AntiAliasing AntiAliasing { get; set; } = AntiAliasing.Low;
    /// <summary>The player's racer carries its own glowing rim, so it reads against bots and scenery.</summary>
    public bool RacerAccent { get; set; } = true;
    /// <summary>A sky with a lit horizon and drifting clouds; off, the plain gradient.</summary>
    public bool Sky { get; set; } = true;

    public void CopyFrom(RenderFeatures other)
    {
        Shadows = other.Shadows;
        AntiAliasing = other.AntiAliasing;
        RacerAccent = other.RacerAccent;
        Sky = other.Sky;
    }

    /// <summary>Every switchable feature off: the plain picture.</summary>
    public static RenderFeatures None() => new() { Shadows = false, AntiAliasing = AntiAliasing.Off, RacerAccent = false, Sky = false };

    /// <summary>Named sets of features, from none to all at the highest quality, for timing side by side (copy them in, never draw with them).</summary>
    public static IReadOnlyList<(string Name, RenderFeatures Features)> Presets { get; } =
    [
        ("all off", None()),
        ("shadows only", With(f => f.Shadows = true)),
        ("sky only", With(f => f.Sky = true)),
        ("rim only", With(f => f.RacerAccent = true)),
        ("all, AA off", new() { AntiAliasing = AntiAliasing.Off }),
        ("all, AA low", new() { AntiAliasing = AntiAliasing.Low }),
        ("all, AA high", new() { AntiAliasing = AntiAliasing.High }),
    ];

    static RenderFeatures With(Action<RenderFeatures> on)
    {
        var f = None();
        on(f);
        return f;
    }

    /// <summary>The anti-aliasing of a stored setting (0 off, 1 low, 2 high); anything else falls back to low.</summary>
    public static AntiAliasing AntiAliasingOf(int stored) =>
        Enum.IsDefined((AntiAliasing)stored) ? (AntiAliasing)stored : AntiAliasing.Low;
}
