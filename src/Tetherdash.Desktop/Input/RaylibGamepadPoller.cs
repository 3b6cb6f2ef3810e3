using Raylib_cs;
using Tetherdash.Platform;
using Pad = Tetherdash.Platform.GamepadButton;
using RlPad = Raylib_cs.GamepadButton;

namespace Tetherdash.Desktop.Input;

/// <summary>
/// The first connected gamepad into the engine's input, once before every frame: its buttons by place,
/// the left stick as the directional pad and the analogue triggers as buttons. A pad plugged in or
/// pulled out while the game runs is picked up at the next poll; when it goes, the engine releases
/// what it held.
/// </summary>
public sealed class RaylibGamepadPoller
{
    const int MaxPads = 4;
    // A stick or trigger counts as pressed past the first value and released again below the second.
    const float On = 0.5f, Off = 0.3f;

    static readonly (Pad Pad, RlPad Raylib)[] ButtonMap =
    [
        (Pad.FaceDown, RlPad.RightFaceDown), (Pad.FaceRight, RlPad.RightFaceRight),
        (Pad.FaceLeft, RlPad.RightFaceLeft), (Pad.FaceUp, RlPad.RightFaceUp),
        (Pad.LeftShoulder, RlPad.LeftTrigger1), (Pad.RightShoulder, RlPad.RightTrigger1),
        (Pad.LeftTrigger, RlPad.LeftTrigger2), (Pad.RightTrigger, RlPad.RightTrigger2),
        (Pad.Select, RlPad.MiddleLeft), (Pad.Start, RlPad.MiddleRight),
        (Pad.DpadUp, RlPad.LeftFaceUp), (Pad.DpadDown, RlPad.LeftFaceDown),
        (Pad.DpadLeft, RlPad.LeftFaceLeft), (Pad.DpadRight, RlPad.LeftFaceRight),
    ];

    readonly bool[] _down = new bool[Enum.GetValues<Pad>().Length];
    readonly bool[] _axisDown = new bool[Enum.GetValues<Pad>().Length];
    int _pad = -1;

    public void Poll(InputState input)
    {
        int pad = FirstConnected();
        if (pad != _pad)
        {
            _pad = pad;
            Array.Clear(_down);
            Array.Clear(_axisDown);
            input.QueueGamepad(pad < 0 ? null : Raylib.GetGamepadName_(pad));
        }
        if (pad < 0) return;

        float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        Axis(Pad.DpadLeft, -x);
        Axis(Pad.DpadRight, x);
        Axis(Pad.DpadUp, -y);
        Axis(Pad.DpadDown, y);
        // Analogue triggers rest at -1 on most drivers and at 0 on some; either way past half is a press.
        Axis(Pad.LeftTrigger, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger));
        Axis(Pad.RightTrigger, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger));

        foreach (var (button, rl) in ButtonMap)
        {
            bool down = Raylib.IsGamepadButtonDown(pad, rl) || _axisDown[(int)button];
            if (down == _down[(int)button]) continue;
            _down[(int)button] = down;
            input.QueueGamepadButton(button, down);
        }
    }

    void Axis(Pad button, float value) =>
        _axisDown[(int)button] = _axisDown[(int)button] ? value > Off : value > On;

    static int FirstConnected()
    {
        for (int i = 0; i < MaxPads; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }
}
