using System.Numerics;

namespace Tetherdash.Platform;

public enum Key
{
    None, Left, Right, Up, Down, Space, Enter, Escape, Tab, Backspace,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>The buttons of a gamepad, named by their place (the face buttons as on any layout).</summary>
public enum GamepadButton
{
    FaceDown, FaceRight, FaceLeft, FaceUp,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Select, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>What the player last played with.</summary>
public enum InputDevice { Mouse, Keyboard, Gamepad }

/// <summary>
/// Pointer, keyboard and gamepad state as the game sees it in one frame. Hosts queue raw events; at the start of
/// a frame they are applied so that a press and a release that both arrived since the last frame still
/// show as a press this frame and a release the next, and no tap is lost. A gamepad button takes its
/// edges the same way. One gamepad plays at a time (the host picks it); when it goes away, the buttons
/// it held are released.
/// </summary>
public sealed class InputState
{
    public const int PointerButtons = 3;

    readonly Queue<(int Button, bool Down)> _pointerQueue = new();
    readonly Queue<(Key Key, bool Down)> _keyQueue = new();
    readonly Queue<char> _textQueue = new();
    readonly bool[] _held = new bool[PointerButtons];
    readonly bool[] _pressed = new bool[PointerButtons];
    readonly bool[] _released = new bool[PointerButtons];
    readonly HashSet<Key> _keysHeld = [];
    readonly HashSet<Key> _keysPressed = [];
    readonly HashSet<Key> _keysReleased = [];
    readonly List<char> _text = [];
    readonly Queue<(GamepadButton Button, bool Down)> _padQueue = new();
    readonly bool[] _padHeld = new bool[GamepadButtons];
    readonly bool[] _padPressed = new bool[GamepadButtons];
    readonly bool[] _padReleased = new bool[GamepadButtons];
    string? _pendingGamepad;
    bool _gamepadChanged;

    static readonly int GamepadButtons = Enum.GetValues<GamepadButton>().Length;

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public float ScrollDelta { get; private set; }
    public IReadOnlyList<char> TextEntered => _text;

    float _pendingScroll;
    Vector2 _pendingPosition;

    public bool GetPointer(int button) => (uint)button < PointerButtons && _held[button];
    public bool GetPointerDown(int button) => (uint)button < PointerButtons && _pressed[button];
    public bool GetPointerUp(int button) => (uint)button < PointerButtons && _released[button];
    public bool GetKey(Key key) => _keysHeld.Contains(key);
    public bool GetKeyDown(Key key) => _keysPressed.Contains(key);
    public bool GetKeyUp(Key key) => _keysReleased.Contains(key);

    /// <summary>
    /// Spends this frame's press of <paramref name="key"/>: later readers see no press. Whoever answers a
    /// key that several places could take (Escape closes a field before it would pause) spends it.
    /// </summary>
    public void UseKey(Key key) => _keysPressed.Remove(key);

    public bool GetGamepadButton(GamepadButton button) => (uint)button < (uint)GamepadButtons && _padHeld[(int)button];
    public bool GetGamepadButtonDown(GamepadButton button) => (uint)button < (uint)GamepadButtons && _padPressed[(int)button];
    public bool GetGamepadButtonUp(GamepadButton button) => (uint)button < (uint)GamepadButtons && _padReleased[(int)button];

    /// <summary>The connected gamepad's name as its driver gives it; null with none.</summary>
    public string? GamepadName { get; private set; }
    public bool IsGamepadConnected => GamepadName is not null;

    /// <summary>
    /// The device of the last press, key or pointer move: what the player plays with now. Before any,
    /// a connected gamepad, else the mouse.
    /// </summary>
    public InputDevice LastDevice { get; private set; }
    bool _deviceUsed, _positionKnown;

    // ----- host side -----

    public void QueuePointer(int button, bool down) => _pointerQueue.Enqueue((button, down));
    public void QueuePointerPosition(Vector2 position) => _pendingPosition = position;
    public void QueueKey(Key key, bool down) => _keyQueue.Enqueue((key, down));
    public void QueueText(char c) => _textQueue.Enqueue(c);
    public void QueueScroll(float delta) => _pendingScroll += delta;
    public void QueueGamepadButton(GamepadButton button, bool down) => _padQueue.Enqueue((button, down));

    /// <summary>A gamepad came (its name; a blank one is called "Gamepad") or went (null).</summary>
    public void QueueGamepad(string? name)
    {
        _pendingGamepad = name is null ? null : string.IsNullOrWhiteSpace(name) ? "Gamepad" : name.Trim();
        _gamepadChanged = true;
    }

    /// <summary>
    /// Applies queued events in order. A button takes at most one edge a frame: once it has been pressed
    /// or released this frame, the rest of the pointer queue waits for the next frame.
    /// </summary>
    internal void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        _keysPressed.Clear();
        _keysReleased.Clear();
        _text.Clear();
        Array.Clear(_padPressed);
        Array.Clear(_padReleased);
        // The host's first position is where the mouse rests, not a move.
        if (_positionKnown && _pendingPosition != PointerPosition) Used(InputDevice.Mouse);
        _positionKnown |= _pendingPosition != PointerPosition;
        PointerPosition = _pendingPosition;
        ScrollDelta = _pendingScroll;
        _pendingScroll = 0;

        while (_pointerQueue.TryPeek(out var e))
        {
            var (b, down) = e;
            if ((uint)b >= PointerButtons || _held[b] == down) { _pointerQueue.Dequeue(); continue; }
            if (_pressed[b] || _released[b]) break;
            _pointerQueue.Dequeue();
            _held[b] = down;
            if (down) { _pressed[b] = true; Used(InputDevice.Mouse); }
            else _released[b] = true;
        }

        while (_keyQueue.Count > 0)
        {
            var (k, down) = _keyQueue.Dequeue();
            if (down) { if (_keysHeld.Add(k)) { _keysPressed.Add(k); Used(InputDevice.Keyboard); } }
            else if (_keysHeld.Remove(k)) _keysReleased.Add(k);
        }
        while (_textQueue.Count > 0) _text.Add(_textQueue.Dequeue());

        ApplyGamepad();
    }

    void ApplyGamepad()
    {
        if (_gamepadChanged)
        {
            _gamepadChanged = false;
            bool lost = GamepadName is not null && _pendingGamepad != GamepadName;
            GamepadName = _pendingGamepad;
            if (lost)
            {
                if (LastDevice == InputDevice.Gamepad) LastDevice = InputDevice.Mouse;
                // What the old pad held is let go now; whatever it still had queued is dropped.
                _padQueue.Clear();
                for (int i = 0; i < _padHeld.Length; i++)
                    if (_padHeld[i]) { _padHeld[i] = false; _padReleased[i] = true; }
                return;
            }
        }
        if (!_deviceUsed) LastDevice = GamepadName is null ? InputDevice.Mouse : InputDevice.Gamepad;
        if (GamepadName is null) { _padQueue.Clear(); return; }

        while (_padQueue.TryPeek(out var e))
        {
            int b = (int)e.Button;
            if ((uint)b >= (uint)_padHeld.Length || _padHeld[b] == e.Down) { _padQueue.Dequeue(); continue; }
            if (_padPressed[b] || _padReleased[b]) break;
            _padQueue.Dequeue();
            _padHeld[b] = e.Down;
            if (e.Down) { _padPressed[b] = true; Used(InputDevice.Gamepad); }
            else _padReleased[b] = true;
        }
    }

    void Used(InputDevice device)
    {
        LastDevice = device;
        _deviceUsed = true;
    }

}
