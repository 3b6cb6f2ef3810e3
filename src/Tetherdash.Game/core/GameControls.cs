using Tetherdash.Platform;

namespace Tetherdash.Game.Core;

/// <summary>
/// What each device's keys and buttons mean to the game, in one place. The race has one control, the
/// hold: the primary pointer (left mouse button or Space, as the host folds them) or a gamepad's
/// bottom face button, with the shoulder buttons and triggers as alternatives. The menus take
/// Enter or Space and the bottom face button to confirm, Escape and the right face button to go back,
/// the arrow keys, the directional pad and the left stick to move, and Escape or Start to pause.
/// </summary>
public static class GameControls
{
    /// <summary>The gamepad buttons that hold the rope.</summary>
    public static readonly GamepadButton[] HoldButtons =
        [GamepadButton.FaceDown, GamepadButton.LeftShoulder, GamepadButton.RightShoulder, GamepadButton.LeftTrigger, GamepadButton.RightTrigger];

    /// <summary>A gamepad hold button is down.</summary>
    public static bool IsPadHolding(InputState input)
    {
        foreach (var b in HoldButtons)
            if (input.GetGamepadButton(b)) return true;
        return false;
    }

    /// <summary>A gamepad hold button went down this frame.</summary>
    public static bool PadHoldPressed(InputState input)
    {
        foreach (var b in HoldButtons)
            if (input.GetGamepadButtonDown(b)) return true;
        return false;
    }

    /// <summary>The player holds with any device: the pointer, Space or a gamepad hold button.</summary>
    public static bool IsHolding(InputState input) => input.GetPointer(0) || IsPadHolding(input);

    public static bool Confirm(InputState input) =>
        input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.FaceDown);

    /// <summary>Confirm from the gamepad alone (Space and Enter are also the pointer and the text's).</summary>
    public static bool PadConfirm(InputState input) => input.GetGamepadButtonDown(GamepadButton.FaceDown);

    public static bool Back(InputState input) =>
        input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.FaceRight);

    /// <summary>Opens or closes the pause menu.</summary>
    public static bool Pause(InputState input) =>
        input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.Start);

    public static bool Up(InputState input) => input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DpadUp);
    public static bool Down(InputState input) => input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DpadDown);
    public static bool Left(InputState input) => input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DpadLeft);
    public static bool Right(InputState input) => input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DpadRight);
}
