namespace Tetherdash.Platform;

/// <summary>What the game may ask of its window: the host sets one (<see cref="Engine.Window"/>).</summary>
public interface IWindowControl
{
    /// <summary>There is a window whose mode can change.</summary>
    bool CanChangeMode { get; }

    /// <summary>The window covers the screen (borderless full screen).</summary>
    bool IsFullscreen { get; set; }
}

/// <summary>No window (headless): nothing to change.</summary>
public sealed class NoWindow : IWindowControl
{
    public static readonly NoWindow Instance = new();

    public bool CanChangeMode => false;
    public bool IsFullscreen { get => false; set { } }
}
