using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>Which objects of the track and which bots are shown, and whether money and coins are placed.</summary>
public sealed class CTA_MenuVisibilityGameobjects : CTA_MenuWindow
{
    public readonly List<UiToggle> toggles = [];

    public static CTA_MenuVisibilityGameobjects Build(Transform parent)
    {
        var page = UiFactory.CreateRect(parent, "VisibilitySettings").Stretch().GameObject.AddComponent<CTA_MenuVisibilityGameobjects>();
        page.AddButton("ShowAll", "Show all", () => SetAll(page.toggles, true), -230, 440);
        page.AddButton("HideAll", "Hide all", () => SetAll(page.toggles, false), 230, 440, sameRow: true);
        page.Add("Road", "Road", () => Profile.is_visibility_road, v => Profile.is_visibility_road = v);
        page.Add("Buildings", "Buildings", () => Profile.is_visibility_buildings, v => Profile.is_visibility_buildings = v);
        page.Add("Traffic", "Traffic", () => Profile.is_visibility_traffic, v => Profile.is_visibility_traffic = v);
        page.Add("Layers", "Obstacle layers", () => Profile.is_visibility_layers, v => Profile.is_visibility_layers = v);
        page.Add("Rings", "Rings", () => Profile.is_visibility_rings, v => Profile.is_visibility_rings = v);
        page.Add("Opponents", "Opponents", () => Profile.is_visibility_opponents, v => Profile.is_visibility_opponents = v);
        page.Add("StickersCrown", "Name stickers and crown", () => Profile.is_visibility_sticker_crown, v => Profile.is_visibility_sticker_crown = v);
        page.Add("Money", "Money", () => Profile.is_visibility_money, v => Profile.is_visibility_money = v);
        page.Add("Coins", "Coins", () => Profile.is_visibility_coins, v => Profile.is_visibility_coins = v);
        return page;
    }

    void Add(string name, string text, Func<bool> get, Action<bool> set) => toggles.Add(BindToggle(name, text, get, set));
}
