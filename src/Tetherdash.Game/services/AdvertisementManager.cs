using Tetherdash.Platform;

namespace Tetherdash.Game.Services;

/// <summary>
/// Connects the publisher services for the life of the play scene: they are installed when the
/// managers' object wakes, with the desktop's stand-ins drawn on screens of their own, and
/// disconnected when it is torn down.
/// </summary>
public sealed class AdvertisementManager : Component
{
    public LocalAdScreens? screens;
    bool _installed;

    protected override void Awake()
    {
        // Their own root: the managers' tree is still coming to life.
        screens = LocalAdScreens.Build(Scene);
        TessmarTools.Install(Engine, new PublisherBackends
        {
            Advertising = new LocalAdvertising(screens, Engine.Settings),
            Consent = new LocalConsent(Engine, screens),
        });
        _installed = true;
    }

    protected override void OnDestroy()
    {
        if (_installed) TessmarTools.Uninstall();
        _installed = false;
        if (screens is not null && GameObject.Scene is { } scene) scene.Destroy(screens.GameObject);
        screens = null;
    }
}
