using System.Numerics;

namespace Tetherdash.Platform;

public enum Key
{
    None, Left, Right, Up, Down, Space, Enter, Escape, Tab, Backspace,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// Pointer and keyboard state as the game sees it in one frame. Hosts queue raw events; at the start of
/// a frame they are applied so that a press and a release that both arrived since the last frame still
/// show as a press this frame and a release the next, and no tap is lost.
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

    // ----- host side -----

    public void QueuePointer(int button, bool down) => _pointerQueue.Enqueue((button, down));
    public void QueuePointerPosition(Vector2 position) => _pendingPosition = position;
    public void QueueKey(Key key, bool down) => _keyQueue.Enqueue((key, down));
    public void QueueText(char c) => _textQueue.Enqueue(c);
    public void QueueScroll(float delta) => _pendingScroll += delta;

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
            if (down) _pressed[b] = true;
            else _released[b] = true;
        }

        while (_keyQueue.Count > 0)
        {
            var (k, down) = _keyQueue.Dequeue();
            if (down) { if (_keysHeld.Add(k)) _keysPressed.Add(k); }
            else if (_keysHeld.Remove(k)) _keysReleased.Add(k);
        }
        while (_textQueue.Count > 0) _text.Add(_textQueue.Dequeue());
    }

}
