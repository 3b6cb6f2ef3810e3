using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// The interface of the engine (<see cref="Engine.Ui"/>): the live canvases, pointer routing and the
/// per-frame draw snapshot.
/// <para>
/// Pointer routing runs at the start of every frame, right after the input edges are applied and
/// before any fixed step or update: the top-most raycast-target graphic under the pointer picks the
/// nearest selectable on or above it; a press of the primary pointer (button 0) on an interactable one
/// belongs to the interface. Game input that must not react to presses on the interface asks
/// <see cref="IsPointerCaptured"/>: it is true from the frame of such a press through the frame of its
/// release, so neither edge reaches the race. Clicks, toggles and field edits run their listeners during
/// routing, before the frame's updates.
/// </para>
/// </summary>
public sealed class UiSystem
{
    readonly Engine _engine;
    readonly List<Canvas> _canvases = [];
    readonly List<UiSelectable> _selectables = [];
    readonly List<Canvas> _order = [];
    readonly List<Node> _nodes = [];
    readonly UiPainter _painter;
    int _registrations;
    bool _captured, _releaseCapture;
    UiSelectable? _pressed, _hovered;

    internal UiSystem(Engine engine)
    {
        _engine = engine;
        _painter = new UiPainter(Snapshot.List);
    }

    /// <summary>Glyph measures of the font the back end draws with; approximate ones until it sets them.</summary>
    public ITextMetrics TextMetrics { get; set; } = ApproximateTextMetrics.Instance;

    /// <summary>Sprites for "&lt;sprite=N&gt;" tags of texts that name no sheet of their own.</summary>
    public SpriteSheet? DefaultSpriteSheet { get; set; } = UiIcons.Sheet;

    /// <summary>The camera world-space canvases are seen through; the main camera when not set.</summary>
    public Camera? Camera { get; set; }

    /// <summary>The window's size in pixels (from the host, through <see cref="InputState.ScreenSize"/>).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var s = _engine.Input.ScreenSize;
            return s.X >= 1 && s.Y >= 1 ? s : new Vector2(1, 1);
        }
    }

    /// <summary>
    /// Multiplies the scale of every screen canvas (the player's interface size; 1 as designed). A scale
    /// above 1 is cut back where it would leave a canvas smaller than <see cref="MinimumCanvasSize"/>.
    /// </summary>
    public float InterfaceScale { get; set; } = 1f;

    /// <summary>The least canvas size, in canvas units, a larger <see cref="InterfaceScale"/> may leave; zero for no limit.</summary>
    public Vector2 MinimumCanvasSize { get; set; }

    /// <summary>
    /// The interface scale in force on a canvas of <paramref name="baseScale"/> pixels per unit on a
    /// screen of <paramref name="screen"/> pixels: the player's scale, but never so large that the
    /// canvas falls below <see cref="MinimumCanvasSize"/> (nor cut below 1 for it).
    /// </summary>
    public float InterfaceScaleFor(float baseScale, Vector2 screen) => InterfaceScaleFor(baseScale, screen, InterfaceScale);

    /// <summary>As <see cref="InterfaceScaleFor(float, Vector2)"/> for an interface scale of <paramref name="scale"/>.</summary>
    public float InterfaceScaleFor(float baseScale, Vector2 screen, float scale)
    {
        float k = float.IsFinite(scale) && scale > 0f ? scale : 1f;
        var min = MinimumCanvasSize;
        if (!(k > 1f) || !(baseScale > 0f)) return k;
        if (min.X > 0f) k = MathF.Min(k, MathF.Max(1f, screen.X / (baseScale * min.X)));
        if (min.Y > 0f) k = MathF.Min(k, MathF.Max(1f, screen.Y / (baseScale * min.Y)));
        return k;
    }

    /// <summary>The interface as laid out at the end of the last frame.</summary>
    public UiSnapshot Snapshot { get; } = new();

    /// <summary>The pointer is over a graphic that catches it (this frame).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The pointer is over an interactable selectable (this frame).</summary>
    public bool IsPointerOverInteractable => _hovered is not null;

    /// <summary>The selectable under the pointer, if interactable.</summary>
    public UiSelectable? HoveredSelectable => _hovered;

    /// <summary>The selectable the primary pointer went down on, while it is held.</summary>
    public UiSelectable? PressedSelectable => _pressed;

    /// <summary>
    /// True while the current press of <paramref name="button"/> belongs to the interface: from the
    /// frame it went down on an interactable element through the frame it was released. Only the
    /// primary pointer (0) works the interface.
    /// </summary>
    public bool IsPointerCaptured(int button = 0) => button == 0 && _captured;

    /// <summary>The input field being typed into.</summary>
    public UiInputField? FocusedField { get; internal set; }

    /// <summary>Typing goes to an input field (hosts stop treating keys such as Space as the pointer).</summary>
    public bool IsTextInputActive => FocusedField is { IsFocused: true };

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.Registration = ++_registrations;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(UiSelectable s)
    {
        if (!_selectables.Contains(s)) _selectables.Add(s);
    }

    internal void Unregister(UiSelectable s)
    {
        _selectables.Remove(s);
        if (_hovered == s) _hovered = null;
        if (_pressed == s) _pressed = null;
    }

    /// <summary>A world point on the screen through <see cref="Camera"/>: false when behind it or there is no camera.</summary>
    public bool TryProject(Vector3 world, out Vector2 screen, out float pixelsPerUnit)
    {
        screen = default;
        pixelsPerUnit = 0;
        var camera = Camera is { IsActiveAndEnabled: true } c ? c : _engine.Rendering.MainCamera;
        if (camera is null) return false;
        var size = ScreenSize;
        var p = camera.WorldToScreenPoint(world, size);
        if (!(p.Z > camera.NearClipPlane) || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        screen = new Vector2(p.X, p.Y);
        pixelsPerUnit = size.Y * 0.5f / (p.Z * MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad));
        return true;
    }

    /// <summary>The top-most graphic that catches the pointer at a screen point, or null.</summary>
    public UiGraphic? Raycast(Vector2 screenPoint)
    {
        Layout();
        return Hit(screenPoint);
    }

    // ----- frame phases -----

    /// <summary>Pointer routing and typing; the frame loop calls it right after the input edges.</summary>
    internal void ProcessInput()
    {
        if (_releaseCapture) { _captured = false; _releaseCapture = false; }
        var input = _engine.Input;

        UiSelectable? hovered = null;
        if (_canvases.Count > 0)
        {
            Layout();
            var graphic = Hit(input.PointerPosition);
            IsPointerOverUi = graphic is not null;
            var selectable = graphic is null ? null : SelectableOf(graphic);
            if (selectable is not null && selectable.IsInteractable) hovered = selectable;
        }
        else IsPointerOverUi = false;

        if (_hovered != hovered)
        {
            if (_hovered is not null) _hovered.IsHovered = false;
            if (hovered is not null) hovered.IsHovered = true;
            _hovered = hovered;
        }

        if (input.GetPointerDown(0))
        {
            if (FocusedField is { } focused && focused != hovered) focused.EndEdit();
            if (hovered is not null)
            {
                _pressed = hovered;
                _captured = true;
                hovered.IsPressed = true;
                hovered.PointerDown();
            }
        }
        if (input.GetPointerUp(0))
        {
            if (_captured) _releaseCapture = true;
            if (_pressed is { } pressed)
            {
                _pressed = null;
                pressed.IsPressed = false;
                pressed.PointerUp();
                if (pressed == _hovered && pressed.IsInteractable) pressed.Click();
            }
        }

        if (FocusedField is { } field)
        {
            if (field.IsActiveAndEnabled) field.ProcessKeyboard(input);
            else FocusedField = null;
        }
    }

    /// <summary>Builds <see cref="Snapshot"/>; the frame loop calls it after the late updates.</summary>
    internal void BuildSnapshot()
    {
        var list = Snapshot.List;
        list.Clear();
        Snapshot.ScreenSize = ScreenSize;
        Snapshot.Frame = _engine.Time.FrameCount;

        float dt = _engine.Time.RealDeltaTime;
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].UpdateTint(dt);
        if (FocusedField is { } f) f.Refresh();

        // Only the painting reads this layout (a pointer query lays the screens out afresh first), and the
        // painting only feeds the picture: nobody watching, nothing to lay out.
        if (_canvases.Count == 0 || !_engine.Rendering.IsWatched) return;
        Layout();
        var p = _painter;
        p.Metrics = TextMetrics;
        p.Sprites = DefaultSpriteSheet;
        p.Time = _engine.Time.RealTime;
        foreach (var node in _nodes)
        {
            if (node.Alpha <= 0.001f) continue;
            p.Matrix = node.Matrix;
            p.Rect = node.Rect;
            p.Alpha = node.Alpha;
            p.IsClipped = node.IsClipped;
            p.Clip = node.Clip;
            var components = node.Object.Components;
            for (int ci = 0; ci < components.Count; ci++)
                if (components[ci] is UiGraphic { IsActiveAndEnabled: true } g) g.Paint(p);
        }
    }

    // ----- layout -----

    struct Node
    {
        public GameObject Object;
        public Matrix3x2 Matrix;
        public UiRect Rect;
        public float Alpha;
        public bool BlocksRaycasts;
        public bool IsClipped;
        public UiRect Clip;
    }

    /// <summary>Lays every visible element out in drawing order into <see cref="_nodes"/>.</summary>
    void Layout()
    {
        _nodes.Clear();
        _order.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && UiLayout.RootCanvas(c.Transform) == c) _order.Add(c);

        // World labels first, farthest first; then screen canvases by sorting order.
        foreach (var c in _order)
            if (c.RenderMode == CanvasRenderMode.WorldSpace)
                c.Nearness = TryProject(FixedStepInterpolation.DrawPositionOf(c.Transform), out _, out float ppu) ? ppu : 0;
        _order.Sort(static (a, b) =>
        {
            bool wa = a.RenderMode == CanvasRenderMode.WorldSpace, wb = b.RenderMode == CanvasRenderMode.WorldSpace;
            if (wa != wb) return wa ? -1 : 1;
            if (wa) { int d = a.Nearness.CompareTo(b.Nearness); if (d != 0) return d; }
            else if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
            return a.Registration.CompareTo(b.Registration);
        });

        foreach (var canvas in _order)
        {
            canvas.RootLayout(out var rect, out var m);
            if (m.M11 == 0 && m.M12 == 0) continue;
            Visit(canvas.Transform, rect, m, 1f, true, false, default, root: true);
        }
    }

    void Visit(Transform t, UiRect parentRect, Matrix3x2 parentMatrix, float alpha, bool blocks, bool clipped, UiRect clip, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;

        UiRect rect = parentRect;
        var matrix = parentMatrix;
        if (!root && go.GetComponent<RectTransform>() is { } rt)
        {
            UiLayout.Place(rt, parentRect, out rect, out var local);
            matrix = local * parentMatrix;
        }

        var components = go.Components;
        for (int ci = 0; ci < components.Count; ci++)
            if (components[ci] is CanvasGroup { Enabled: true } g)
            {
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            }

        _nodes.Add(new Node { Object = go, Matrix = matrix, Rect = rect, Alpha = alpha, BlocksRaycasts = blocks, IsClipped = clipped, Clip = clip });

        if (t.ChildCount == 0) return;
        if (go.GetComponent<RectMask>() is { Enabled: true })
        {
            var bounds = UiLayout.Bounds(rect, matrix);
            clip = clipped ? clip.Intersect(bounds) : bounds;
            clipped = true;
        }
        for (int i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i), rect, matrix, alpha, blocks, clipped, clip, root: false);
    }

    UiGraphic? Hit(Vector2 point)
    {
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var node = _nodes[i];
            if (!node.BlocksRaycasts || (node.IsClipped && !node.Clip.Contains(point))) continue;
            UiGraphic? graphic = null;
            var components = node.Object.Components;
            for (int ci = 0; ci < components.Count; ci++)
                if (components[ci] is UiGraphic { IsActiveAndEnabled: true, RaycastTarget: true } g) { graphic = g; break; }
            if (graphic is null || !Matrix3x2.Invert(node.Matrix, out var inv)) continue;
            if (graphic.Hit(Vector2.Transform(point, inv), node.Rect)) return graphic;
        }
        return null;
    }

    static UiSelectable? SelectableOf(UiGraphic graphic)
    {
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int ci = 0; ci < components.Count; ci++)
                if (components[ci] is UiSelectable { IsActiveAndEnabled: true } s) return s;
            if (t.GameObject.GetComponent<Canvas>() is { } canvas && UiLayout.RootCanvas(t) == canvas) break;
        }
        return null;
    }
}
