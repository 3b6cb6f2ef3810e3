namespace Tetherdash.Desktop.Rendering;

/// <summary>
/// Drawing features that can be switched while the game runs; the benches time frames with them on
/// against the same frames with them off.
/// </summary>
public sealed class RenderFeatures
{
    /// <summary>Racers and drones cast sun shadows on what is below them, and the scenery shades the ground.</summary>
    public bool Shadows { get; set; } = true;
}
