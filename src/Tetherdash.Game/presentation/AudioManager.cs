using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>Music and sound effects (stand-in; the race flow does not call it yet).</summary>
public class AudioManager : Component
{
}
