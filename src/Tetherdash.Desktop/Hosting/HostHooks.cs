using Tetherdash.Platform;

namespace Tetherdash.Desktop.Hosting;

/// <summary>Turns the window's mouse, touch and keyboard into the engine's input; called before each frame.</summary>
public interface IHostInput
{
    void Poll(Engine engine);
}

/// <summary>Draws the interface over the 3D view, after it, in the same frame.</summary>
public interface IHostOverlay : IDisposable
{
    void Draw(Engine engine, int width, int height);
}

/// <summary>Opens the sound device when the window opens and closes it at shutdown.</summary>
public interface IHostAudio : IDisposable
{
    void Start(Engine engine);
}
