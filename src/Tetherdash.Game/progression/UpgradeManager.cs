using Tetherdash.Platform;

namespace Tetherdash.Game.Progression;

/// <summary>
/// Upgrades and offline earnings of the incremental mode (stand-in: the mode is off, so the calls
/// the race flow makes do nothing).
/// </summary>
public class UpgradeManager : Component
{
    public bool isInit;

    /// <summary>Start-up, only in the incremental mode.</summary>
    public virtual void Init() => isInit = true;
    /// <summary>Keeps the moment of leaving, for offline earnings.</summary>
    public virtual void SaveOETime() { }
    public virtual void CheckOfflineBonus(bool _isResume) { }
    /// <summary>Ring boost level of the human racer (1 without upgrades).</summary>
    public virtual float Get_RingBoostPlayer() => 1f;
    /// <summary>Swing strength level of the human racer (1 without upgrades).</summary>
    public virtual float Get_SwingBoostPlayer() => 1f;
}
