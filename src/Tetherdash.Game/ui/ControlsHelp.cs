using System.Numerics;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;
using static Tetherdash.Game.UI.ScreenKit;

namespace Tetherdash.Game.UI;

/// <summary>
/// How to play, in the words of the device in use (mouse, keyboard or gamepad): the home screen's card
/// before the first race of a fresh save, the prompt of the wait before "Go!", and the pause menu's line.
/// The card follows the device as the player switches, and speaks of taps with tap to hold.
/// </summary>
public sealed class ControlsHelp : Component, IUpdatable
{
    public const float WIDTH = 900f, HEIGHT = 300f;

    public UiText? hold_label;
    public UiText? release_label;
    public UiText? pause_label;
    [NotCopied] InputDevice? _shown;
    [NotCopied] bool _shownTap;

    /// <summary>What holds the rope on <paramref name="device"/>, as a player would name it.</summary>
    public static string HoldName(Phrases phrases, InputDevice device) => device switch
    {
        InputDevice.Gamepad => "A",
        InputDevice.Keyboard => phrases.Translate("help_space", "SPACE"),
        _ => phrases.Translate("help_mouse", "THE LEFT MOUSE BUTTON"),
    };

    /// <summary>The big line: "HOLD SPACE".</summary>
    public static string HoldLine(Phrases phrases, InputDevice device) => (Tap
        ? phrases.Translate("help_tap", "TAP #")
        : phrases.Translate("help_hold", "HOLD #")).Replace("#", HoldName(phrases, device));

    /// <summary>The prompt of the wait before "Go!": "HOLD SPACE TO SWING".</summary>
    public static string HoldPrompt(Phrases phrases, InputDevice device) => (Tap
        ? phrases.Translate("help_tap_to_swing", "TAP # TO SWING")
        : phrases.Translate("help_hold_to_swing", "HOLD # TO SWING")).Replace("#", HoldName(phrases, device));

    public static string ReleaseLine(Phrases phrases, InputDevice device) => (Tap, device == InputDevice.Gamepad) switch
    {
        (true, true) => phrases.Translate("help_release_tap_gamepad", "to throw the rope and swing (the shoulder buttons and triggers tap too); tap again to fly on"),
        (true, false) => phrases.Translate("help_release_tap", "to throw the rope and swing; tap again to fly on"),
        (false, true) => phrases.Translate("help_release_gamepad", "to throw the rope and swing (the shoulder buttons and triggers hold too); let go to fly on"),
        _ => phrases.Translate("help_release", "to throw the rope and swing; let go to fly on"),
    };

    static bool Tap => AccessibilitySettings.tap_to_hold;

    public static string PauseLine(Phrases phrases, InputDevice device) => device == InputDevice.Gamepad
        ? phrases.Translate("help_pause_gamepad", "START pauses")
        : phrases.Translate("help_pause", "ESC pauses");

    /// <summary>The pause menu's one line of help.</summary>
    public static string Summary(Phrases phrases, InputDevice device) =>
        (Tap ? phrases.Translate("help_summary_tap", "{hold} to swing, tap again to fly · {pause}")
             : phrases.Translate("help_summary", "{hold} to swing, let go to fly · {pause}"))
            .Replace("{hold}", HoldLine(phrases, device)).Replace("{pause}", PauseLine(phrases, device));

    /// <summary>The home screen's card, hidden until <see cref="Show"/>.</summary>
    public static ControlsHelp Build(Transform parent)
    {
        var panel = Pill(parent, "ControlsHelp", new Vector2(WIDTH, HEIGHT));
        panel.Color = PanelStrong;
        panel.CornerRadius = 48;
        panel.RaycastTarget = false;
        var help = panel.GameObject.AddComponent<ControlsHelp>();
        Label(panel.Transform, "Title", "", 36, Gold, bold: true).Translated("help_title", "HOW TO PLAY").ShrinkToFit().RectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(WIDTH - 60, 54), new Vector2(0, -20), new Vector2(0.5f, 1f));
        help.hold_label = Label(panel.Transform, "Hold", "", 46, Color.White, bold: true).ShrinkToFit();
        help.hold_label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(WIDTH - 60, 70), new Vector2(0, -76), new Vector2(0.5f, 1f));
        help.release_label = Label(panel.Transform, "Release", "", 30, Pale, bold: true);
        help.release_label.Wrap = true;
        help.release_label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(WIDTH - 80, 90), new Vector2(0, -148), new Vector2(0.5f, 1f));
        help.pause_label = Label(panel.Transform, "Pause", "", 28, Pale).ShrinkToFit();
        help.pause_label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(WIDTH - 60, 50), new Vector2(0, 18), new Vector2(0.5f, 0f));
        panel.GameObject.SetActive(false);
        return help;
    }

    public void Show()
    {
        _shown = null;
        GameObject.SetActive(true);
        Refresh();
    }

    public void Hide() => GameObject.SetActive(false);

    public void Update() => Refresh();

    void Refresh()
    {
        var device = Input.LastDevice;
        if (_shown == device && _shownTap == Tap) return;
        _shown = device;
        _shownTap = Tap;
        hold_label?.Translated(p => HoldLine(p, device));
        release_label?.Translated(p => ReleaseLine(p, device));
        pause_label?.Translated(p => PauseLine(p, device));
    }

    /// <summary>The card is for the first race of a fresh save, until the player has held at its start.</summary>
    public static bool IsNeeded => UserGameData.NeedsControlsHelp;
}
