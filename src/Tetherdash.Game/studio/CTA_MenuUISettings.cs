/*
 * Builds the studio page of switches for the parts of the race display, each bound to one flag of
 * the set-up; copying in, writing back and the bulk buttons come from the base class.
 */
using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>Which parts of the race display are shown.</summary>
public sealed class CTA_MenuUISettings : CTA_MenuWindow
{
    public static CTA_MenuUISettings Build(Transform parent)
    {
        var page = UiFactory.CreateRect(parent, "DisplaySettings").Stretch().GameObject.AddComponent<CTA_MenuUISettings>();
        // Can precede the toggles, since the buttons walk the toggle list only when clicked.
        page.AddShowHideAll();
        page.AddToggle("Scores", "Scores", () => Profile.is_ui_vis_scores, v => Profile.is_ui_vis_scores = v);
        page.AddToggle("RaceInfo", "Race information", () => Profile.is_ui_vis_race_info, v => Profile.is_ui_vis_race_info = v);
        page.AddToggle("StartTimer", "Start countdown", () => Profile.is_ui_vis_start_timer, v => Profile.is_ui_vis_start_timer = v);
        page.AddToggle("Messages", "Messages", () => Profile.is_ui_vis_messages, v => Profile.is_ui_vis_messages = v);
        return page;
    }
}
