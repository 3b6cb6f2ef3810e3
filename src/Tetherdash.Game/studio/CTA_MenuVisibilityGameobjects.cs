/*
 * Builds the studio page of switches for track objects, bots and pickups. Each row pairs a getter,
 * run when the page is shown, with a setter, run when the toggle changes, and the base class does
 * the rest.
 */
using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>Which objects of the track and which bots are shown, and whether money and coins are placed.</summary>
public sealed class CTA_MenuVisibilityGameobjects : CTA_MenuWindow
{
    public static CTA_MenuVisibilityGameobjects Build(Transform parent)
    {
        var page = UiFactory.CreateRect(parent, "VisibilitySettings").Stretch().GameObject.AddComponent<CTA_MenuVisibilityGameobjects>();
        page.AddShowHideAll();
        // The lambdas go through Profile at each call, so they reach whichever set-up is current
        // then. Rows added with AddToggle join Show all and Hide all; one added with BindToggle
        // would be left out of both.
        page.AddToggle("Road", "Road", () => Profile.is_visibility_road, v => Profile.is_visibility_road = v);
        page.AddToggle("Buildings", "Buildings", () => Profile.is_visibility_buildings, v => Profile.is_visibility_buildings = v);
        page.AddToggle("Traffic", "Traffic", () => Profile.is_visibility_traffic, v => Profile.is_visibility_traffic = v);
        page.AddToggle("Layers", "Obstacle layers", () => Profile.is_visibility_layers, v => Profile.is_visibility_layers = v);
        page.AddToggle("Rings", "Rings", () => Profile.is_visibility_rings, v => Profile.is_visibility_rings = v);
        page.AddToggle("Opponents", "Opponents", () => Profile.is_visibility_opponents, v => Profile.is_visibility_opponents = v);
        page.AddToggle("StickersCrown", "Name stickers and crown", () => Profile.is_visibility_sticker_crown, v => Profile.is_visibility_sticker_crown = v);
        page.AddToggle("Money", "Money", () => Profile.is_visibility_money, v => Profile.is_visibility_money = v);
        page.AddToggle("Coins", "Coins", () => Profile.is_visibility_coins, v => Profile.is_visibility_coins = v);
        return page;
    }
}
