using Tetherdash.Platform;

namespace Tetherdash.Game;

/// <summary>The skins base, as far as the race flow reaches it (stand-in).</summary>
public class SpawnManager : Component
{
    public bool isInit;

    /// <summary>Start-up, after the user data is loaded.</summary>
    public virtual void InitSkinsBase() => isInit = true;
}
