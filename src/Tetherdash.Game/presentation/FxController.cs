using Tetherdash.Platform;

namespace Tetherdash.Game;

/// <summary>World effects of the race, as far as the race flow reaches them (stand-in).</summary>
public class FxController : Component
{
    public virtual void Init() { }
    /// <summary>The finish effects.</summary>
    public virtual void Finish() { }
}
