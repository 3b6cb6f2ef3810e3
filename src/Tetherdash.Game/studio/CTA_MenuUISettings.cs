using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>Which parts of the race display are shown.</summary>
public sealed class CTA_MenuUISettings : CTA_MenuWindow
{
    public readonly List<UiToggle> toggles = [];

    public static CTA_MenuUISettings Build(Transform parent)
    {
        var page = UiFactory.CreateRect(parent, "DisplaySettings").Stretch().GameObject.AddComponent<CTA_MenuUISettings>();
        page.AddButton("ShowAll", "Show all", () => SetAll(page.toggles, true), -230, 440);
        page.AddButton("HideAll", "Hide all", () => SetAll(page.toggles, false), 230, 440, sameRow: true);
        page.Add("Scores", "Scores", () => Profile.is_ui_vis_scores, v => Profile.is_ui_vis_scores = v);
        page.Add("RaceInfo", "Race information", () => Profile.is_ui_vis_race_info, v => Profile.is_ui_vis_race_info = v);
        page.Add("StartTimer", "Start countdown", () => Profile.is_ui_vis_start_timer, v => Profile.is_ui_vis_start_timer = v);
        page.Add("Messages", "Messages", () => Profile.is_ui_vis_messages, v => Profile.is_ui_vis_messages = v);
        return page;
    }

    void Add(string name, string text, Func<bool> get, Action<bool> set) => toggles.Add(BindToggle(name, text, get, set));
}
