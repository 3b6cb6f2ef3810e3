using Tetherdash.Platform;

namespace Tetherdash.Game.Services;

/// <summary>
/// Connects the publisher services for the life of the play scene: they are installed when the
/// managers' object wakes and disconnected when it is torn down.
/// </summary>
public sealed class AdvertisementManager : Component
{
    bool _installed;

    protected override void Awake()
    {
        TessmarTools.Install(Engine);
        _installed = true;
    }

    protected override void OnDestroy()
    {
        if (_installed) TessmarTools.Uninstall();
        _installed = false;
    }
}
