using System.Numerics;

namespace Tetherdash.Platform;

public enum CanvasRenderMode : byte
{
    /// <summary>Drawn over the 3D view, scaled from the reference resolution to the window.</summary>
    ScreenSpace,

    /// <summary>
    /// Placed in the 3D world at the canvas object's position (where it is drawn, between fixed steps)
    /// and drawn facing the screen (a label above a racer). One canvas unit is one world unit times the object's scale. Hidden when its position is
    /// behind the camera. Labels are drawn over the 3D view, not hidden by what stands in front of them.
    /// </summary>
    WorldSpace,
}

public enum CanvasScaleMode : byte
{
    /// <summary>The whole reference resolution fits in the window; the longer side gains room.</summary>
    Expand,

    /// <summary>The reference resolution fills the window; the longer side is cut.</summary>
    Shrink,

    /// <summary>Blends between matching the width (0) and the height (1) by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>One canvas unit is <see cref="Canvas.ConstantScale"/> pixels.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a tree of interface elements. Elements draw in hierarchy order (a parent before its
/// children, earlier siblings first); screen canvases draw by <see cref="SortingOrder"/>, after every
/// world-space canvas. A canvas inside another canvas is part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;
    public int SortingOrder { get; set; }

    /// <summary>The screen size the layout is designed for (portrait phone by default).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>0 matches the width, 1 the height (with <see cref="CanvasScaleMode.MatchWidthOrHeight"/>).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per canvas unit with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale { get; set; } = 1f;

    internal int Registration;

    /// <summary>Pixels per world unit at a world-space canvas (larger is nearer), for drawing order.</summary>
    internal float Nearness;

    Vector2 ScreenSize => GameObject.Scene?.Engine.Ui.ScreenSize ?? ReferenceResolution;

    /// <summary>Pixels per canvas unit on the current screen (screen-space canvases), the interface scale included.</summary>
    public float ScaleFactor => ScaleOn(ScreenSize);

    /// <summary>The canvas size in canvas units on the current screen (screen-space canvases).</summary>
    public Vector2 Size
    {
        get
        {
            var screen = ScreenSize;
            float s = ScaleOn(screen);
            return s > 0 ? screen / s : Vector2.Zero;
        }
    }

    /// <summary>The designed scale times the engine's interface scale (<see cref="UiSystem.InterfaceScale"/>).</summary>
    float ScaleOn(Vector2 screen)
    {
        float s = ComputeScale(screen);
        return GameObject.Scene?.Engine.Ui is { } ui ? s * ui.InterfaceScaleFor(s, screen) : s;
    }

    /// <summary>Pixels per canvas unit for a screen of the given size, as designed.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (!(screen.X > 0 && screen.Y > 0)) return 0;
        var reference = ReferenceResolution;
        if (!(reference.X > 0 && reference.Y > 0)) reference = new Vector2(1080, 1920);
        float sx = screen.X / reference.X, sy = screen.Y / reference.Y;
        return ScaleMode switch
        {
            CanvasScaleMode.Shrink => MathF.Max(sx, sy),
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2, MathX.Lerp(MathF.Log2(sx), MathF.Log2(sy), MatchWidthOrHeight)),
            CanvasScaleMode.ConstantPixelSize => float.IsFinite(ConstantScale) && ConstantScale > 0 ? ConstantScale : 1,
            _ => MathF.Min(sx, sy),
        };
    }

    /// <summary>
    /// The canvas rectangle and its matrix to the screen. A world-space canvas that cannot be seen (behind
    /// the camera, or no camera) gets a zero matrix.
    /// </summary>
    internal void RootLayout(out UiRect rect, out Matrix3x2 toScreen)
    {
        if (RenderMode == CanvasRenderMode.WorldSpace)
        {
            var rt = GetComponent<RectTransform>();
            var size = rt?.SizeDelta ?? Vector2.Zero;
            var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
            rect = new UiRect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
            toScreen = default;
            var ui = GameObject.Scene?.Engine.Ui;
            if (ui is null || !ui.TryProject(FixedStepInterpolation.DrawPositionOf(Transform), out var screen, out float pixelsPerUnit)) return;
            float k = pixelsPerUnit * MathF.Abs(Transform.LossyScale.X);
            toScreen = Matrix3x2.CreateScale(k, -k);
            toScreen.Translation = screen;
            return;
        }

        var screenSize = ScreenSize;
        float s = ScaleOn(screenSize);
        var canvasSize = s > 0 ? screenSize / s : Vector2.Zero;
        rect = new UiRect(-canvasSize.X * 0.5f, -canvasSize.Y * 0.5f, canvasSize.X, canvasSize.Y);
        toScreen = Matrix3x2.CreateScale(s, -s);
        toScreen.Translation = screenSize * 0.5f;
    }

    protected internal override void OnEnable() => Engine.Ui.Register(this);
    protected internal override void OnDisable() => Engine.Ui.Unregister(this);
}
