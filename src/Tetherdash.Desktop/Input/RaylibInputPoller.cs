using System.Numerics;
using Raylib_cs;
using Tetherdash.Desktop.Hosting;
using Tetherdash.Platform;

namespace Tetherdash.Desktop.Input;

/// <summary>
/// Turns the window's mouse, touch and keyboard into the engine's input, once before every frame.
/// <para>Pointer button 0 is held while any of the left mouse button, the first touch or the Space bar
/// is (Space is left to the text while an input field is focused); buttons 1 and 2 are the right and
/// middle mouse buttons. Edges are kept here, by comparing each poll with the last, and queued in order,
/// so the engine sees every press and every release. A press and release both seen in one poll are
/// queued as a tap; a key that went down and up between two polls (raylib's key queue still has it) is
/// queued as a tap too. Raylib keeps only the current state of the mouse buttons, so a click shorter
/// than one frame is lost; <see cref="Sample"/> may be called between frames (after raylib's
/// PollInputEvents) to catch more.</para>
/// <para>The first connected gamepad goes in through <see cref="RaylibGamepadPoller"/>.</para>
/// <para>Typed characters go to <see cref="InputState.QueueText"/>, with '\b' for Backspace (repeating
/// while held) and '\n' for Enter (not with Alt, which toggles fullscreen).</para>
/// </summary>
public sealed class RaylibInputPoller : IHostInput
{
    static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    readonly bool[] _keysDown = new bool[KeyMap.Length];
    readonly HashSet<KeyboardKey> _tapped = [];
    readonly List<(int Button, bool Down)> _pointer = [];
    readonly List<(Key Key, bool Down)> _keys = [];
    readonly List<char> _text = [];
    readonly RaylibGamepadPoller _gamepad = new();
    bool _mouse, _touch, _space, _right, _middle;
    Vector2 _position;

    public void Poll(Engine engine)
    {
        Sample(engine.Ui.IsTextInputActive);
        var input = engine.Input;
        input.QueuePointerPosition(_position);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.QueueScroll(wheel);
        foreach (var (button, down) in _pointer) input.QueuePointer(button, down);
        foreach (var (key, down) in _keys) input.QueueKey(key, down);
        foreach (char c in _text) input.QueueText(c);
        _gamepad.Poll(input);
        _pointer.Clear();
        _keys.Clear();
        _text.Clear();
    }

    /// <summary>Reads raylib's current state into the pending edges (Poll hands them to the engine).</summary>
    public void Sample(bool typing = false)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        _position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

        // Keys that went down since the last poll, even if already up again.
        _tapped.Clear();
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            _tapped.Add(k);

        // Pointer 0: mouse, then touch, then Space.
        bool leftPressed = Raylib.IsMouseButtonPressed(MouseButton.Left), leftReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (leftPressed && leftReleased && !_mouse && !left) { SetPrimary(ref _mouse, true); SetPrimary(ref _mouse, false); }
        else SetPrimary(ref _mouse, left);
        SetPrimary(ref _touch, touching);
        bool space = !typing && Raylib.IsKeyDown(KeyboardKey.Space);
        if (!typing && !space && !_space && _tapped.Contains(KeyboardKey.Space)) { SetPrimary(ref _space, true); SetPrimary(ref _space, false); }
        else SetPrimary(ref _space, space);

        SetButton(1, ref _right, Raylib.IsMouseButtonDown(MouseButton.Right));
        SetButton(2, ref _middle, Raylib.IsMouseButtonDown(MouseButton.Middle));

        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (key, rl) = KeyMap[i];
            bool down = Raylib.IsKeyDown(rl);
            if (!down && !_keysDown[i] && _tapped.Contains(rl)) { _keys.Add((key, true)); _keys.Add((key, false)); }
            else if (down != _keysDown[i]) _keys.Add((key, down));
            _keysDown[i] = down;
        }

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp is < 0x20 or > 0x10FFFF || cp is >= 0xD800 and <= 0xDFFF) continue;
            _text.AddRange(char.ConvertFromUtf32(cp));
        }
        if (_tapped.Contains(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) _text.Add('\b');
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (!alt && (_tapped.Contains(KeyboardKey.Enter) || _tapped.Contains(KeyboardKey.KpEnter))) _text.Add('\n');
    }

    bool PrimaryDown => _mouse || _touch || _space;

    void SetPrimary(ref bool source, bool down)
    {
        if (source == down) return;
        bool before = PrimaryDown;
        source = down;
        if (PrimaryDown != before) _pointer.Add((0, down));
    }

    void SetButton(int button, ref bool state, bool down)
    {
        if (state == down) return;
        state = down;
        _pointer.Add((button, down));
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            string name = key.ToString();
            if (name.StartsWith("Digit", StringComparison.Ordinal))
                name = ((KeyboardKey)((int)KeyboardKey.Zero + (name[5] - '0'))).ToString();
            if (Enum.TryParse<KeyboardKey>(name, out var rl)) map.Add((key, rl));
        }
        return map.ToArray();
    }
}
