using Tetherdash.Platform;

namespace Tetherdash.Game;

/// <summary>Haptics, as far as the race flow reaches them (stand-in: follows the stored switch).</summary>
public class VibroManager : Component
{
    /// <summary>Haptics on (the stored switch).</summary>
    public bool isActive;

    /// <summary>Race set-up: takes the stored haptics switch.</summary>
    public virtual void Init() => isActive = UserGameData.haptic == 1;

    /// <summary>The success pattern (the human racer finishing).</summary>
    public virtual void TriggerSuccess() { }
}
