using System.Numerics;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;
using static Tetherdash.Game.UI.ScreenKit;

namespace Tetherdash.Game.UI;

/// <summary>
/// How to play, in the words of the device in use (mouse, keyboard or gamepad): the home screen's card
/// before the first race of a fresh save, the prompt of the wait before "Go!", and the pause menu's line.
/// The card follows the device as the player switches.
/// </summary>
public sealed class ControlsHelp : Component, IUpdatable
{
    public const float WIDTH = 900f, HEIGHT = 300f;

    public UiText? hold_label;
    public UiText? release_label;
    public UiText? pause_label;
    [NotCopied] InputDevice? _shown;

    /// <summary>What holds the rope on <paramref name="device"/>, as a player would name it.</summary>
    public static string HoldName(InputDevice device) => device switch
    {
        InputDevice.Gamepad => "A",
        InputDevice.Keyboard => "SPACE",
        _ => "THE LEFT MOUSE BUTTON",
    };

    /// <summary>The big line: "HOLD SPACE".</summary>
    public static string HoldLine(InputDevice device) => "HOLD " + HoldName(device);

    public static string ReleaseLine(InputDevice device) => device == InputDevice.Gamepad
        ? "to throw the rope and swing (the shoulder buttons and triggers hold too); let go to fly on"
        : "to throw the rope and swing; let go to fly on";

    public static string PauseLine(InputDevice device) => device == InputDevice.Gamepad ? "START pauses" : "ESC pauses";

    /// <summary>The pause menu's one line of help.</summary>
    public static string Summary(InputDevice device) => HoldLine(device) + " to swing, let go to fly · " + PauseLine(device);

    /// <summary>The home screen's card, hidden until <see cref="Show"/>.</summary>
    public static ControlsHelp Build(Transform parent)
    {
        var panel = Pill(parent, "ControlsHelp", new Vector2(WIDTH, HEIGHT));
        panel.Color = PanelStrong;
        panel.CornerRadius = 48;
        panel.RaycastTarget = false;
        var help = panel.GameObject.AddComponent<ControlsHelp>();
        Label(panel.Transform, "Title", "HOW TO PLAY", 36, Gold, bold: true).RectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(WIDTH - 60, 54), new Vector2(0, -20), new Vector2(0.5f, 1f));
        help.hold_label = Label(panel.Transform, "Hold", "", 46, Color.White, bold: true);
        help.hold_label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(WIDTH - 60, 70), new Vector2(0, -76), new Vector2(0.5f, 1f));
        help.release_label = Label(panel.Transform, "Release", "", 30, Pale, bold: true);
        help.release_label.Wrap = true;
        help.release_label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(WIDTH - 80, 90), new Vector2(0, -148), new Vector2(0.5f, 1f));
        help.pause_label = Label(panel.Transform, "Pause", "", 28, Pale);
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
        if (_shown == device) return;
        _shown = device;
        if (hold_label is not null) hold_label.Text = HoldLine(device);
        if (release_label is not null) release_label.Text = ReleaseLine(device);
        if (pause_label is not null) pause_label.Text = PauseLine(device);
    }

    /// <summary>The card is for the first race of a fresh save, until the player has held at its start.</summary>
    public static bool IsNeeded => UserGameData.NeedsControlsHelp;
}
