using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// A text in the interface font, laid out in its rectangle: size in layout units to the em, colour,
/// alignment, wrapping at the rectangle's width (or running over it when <see cref="Wrap"/> is off) and
/// rich-text tags (<see cref="RichText"/>; switch <see cref="RichTextEnabled"/> off for texts the player
/// typed, so that a name like "&lt;b&gt;" shows as written). Fading the colour's alpha fades coloured runs
/// too. With <see cref="BestFit"/> the size shrinks (down to <see cref="MinSize"/>) until the text fits.
/// A <see cref="ShadowColor"/> with some alpha draws a copy of the text under it, shifted by
/// <see cref="ShadowOffset"/>, so that light text reads over a light scene.
/// </summary>
public sealed class UiText : UiGraphic
{
    string _text = "";
    float _fontSize = 36;

    [NotCopied] TextLayout? _layout;
    [NotCopied] List<TextRun>? _runs;
    [NotCopied] LayoutKey _key;
    [NotCopied] float _fitScale = 1;

    /// <summary>The focused input field that shows its caret in this text.</summary>
    [NotCopied] internal UiInputField? CaretOwner;

    /// <summary>How far the text is shifted left (an input field keeps its caret in view with it).</summary>
    [NotCopied] internal float ScrollX;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Em size in layout units, 0..<see cref="Platform.RichText.MaxSize"/>.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) ? Math.Clamp(value, 0, RichText.MaxSize) : 36;
    }

    public bool Bold { get; set; }
    public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;
    public bool Wrap { get; set; } = true;
    public bool RichTextEnabled { get; set; } = true;

    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing { get; set; } = 1f;

    public bool BestFit { get; set; }
    public float MinSize { get; set; } = 10;
    public float MaxSize { get; set; } = 300;

    /// <summary>Colour of the drop shadow (faded with the text); none while its alpha is 0.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shift of the drop shadow in layout units (y up), scaled with the text's best fit.</summary>
    public Vector2 ShadowOffset { get; set; } = new(3, -3);

    /// <summary>Sprites for "&lt;sprite=N&gt;" tags; the interface's default sheet when null.</summary>
    public SpriteSheet? SpriteSheet { get; set; }

    /// <summary>Width the text needs on one line per paragraph (no wrapping).</summary>
    public float PreferredWidth => Measure(new Vector2(float.PositiveInfinity, float.PositiveInfinity), false).X;

    /// <summary>Height the text needs at the rectangle's current width.</summary>
    public float PreferredHeight => Measure(new Vector2(RectTransform.Rect.Width, float.PositiveInfinity), Wrap).Y;

    /// <summary>The layout as last drawn (or laid out now for the current rectangle).</summary>
    public TextLayout Layout
    {
        get { EnsureLayout(RectTransform.Rect.Size); return _layout!; }
    }

    /// <summary>The em size the text is drawn at after best fit.</summary>
    public float DrawnFontSize
    {
        get { EnsureLayout(RectTransform.Rect.Size); return _fontSize * _fitScale; }
    }

    ITextMetrics Metrics => GameObject.Scene?.Engine.Ui.TextMetrics ?? ApproximateTextMetrics.Instance;
    SpriteSheet? Sprites => SpriteSheet ?? GameObject.Scene?.Engine.Ui.DefaultSpriteSheet;

    readonly record struct LayoutKey(
        string Text, float Size, bool Bold, bool Rich, bool Wrap, TextAlign Align, float Spacing,
        Vector2 Area, bool BestFit, float Min, float Max, ITextMetrics? Metrics, SpriteSheet? Sprites);

    Vector2 Measure(Vector2 area, bool wrap)
    {
        var runs = RichText.Parse(_text, new TextStyle(_fontSize, OwnColor, Bold), RichTextEnabled);
        var layout = new TextLayout();
        layout.Build(runs, Metrics, area, wrap, Alignment, LineSpacing, Sprites, 1, _fontSize);
        return layout.ContentSize;
    }

    internal void EnsureLayout(Vector2 area)
    {
        var metrics = Metrics;
        var sprites = Sprites;
        var key = new LayoutKey(_text, _fontSize, Bold, RichTextEnabled, Wrap, Alignment,
            LineSpacing, area, BestFit, MinSize, MaxSize, metrics, sprites);
        if (_layout is not null && key == _key) return;
        _key = key;
        _layout ??= new TextLayout();
        _runs ??= [];
        _runs.Clear();
        RichText.Parse(_text, new TextStyle(_fontSize, OwnColor, Bold), _runs, RichTextEnabled);

        _fitScale = 1;
        if (BestFit && _fontSize > 0)
        {
            // Largest whole size between the bounds at which the text fits.
            int lo = (int)MathF.Ceiling(MathF.Max(1, MinSize)), hi = (int)MathF.Floor(MathF.Max(lo, MaxSize));
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                _layout.Build(_runs, metrics, area, Wrap, Alignment, LineSpacing, sprites, mid / _fontSize, _fontSize);
                var size = _layout.ContentSize;
                bool fits = size.Y <= area.Y + 0.01f && (Wrap || size.X <= area.X + 0.01f);
                if (fits) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            _fitScale = best / _fontSize;
        }
        _layout.Build(_runs, metrics, area, Wrap, Alignment, LineSpacing, sprites, _fitScale, _fontSize);
    }

    internal override void Paint(UiPainter p)
    {
        var rect = p.Rect;
        EnsureLayout(rect.Size);
        var tint = Tint;
        float alpha = Color.A * tint.A * p.Alpha;
        if (alpha <= 0.001f) return;
        var sprites = Sprites;
        if (CaretOwner is { IsAllSelected: true } selecting && selecting.TextComponent == this)
        {
            var size = _layout!.ContentSize;
            var (bottom, height) = CaretPosition(0);
            p.Quad(UiDrawKind.Rect, new UiRect(bottom.X - ScrollX, bottom.Y, size.X, height), selecting.SelectionColor with { A = selecting.SelectionColor.A * p.Alpha });
        }
        if (ShadowColor.A > 0.001f) PaintShadow(p, rect, alpha);
        foreach (var run in _layout!.PlacedRuns)
        {
            float top = rect.YMax - run.Position.Y;
            float left = rect.X + run.Position.X - ScrollX;
            var rgb = RunColor(run.Color);
            var color = new Color(rgb.R * tint.R, rgb.G * tint.G, rgb.B * tint.B, run.Color.A * alpha);
            if (run.Kind == TextRunKind.Sprite)
            {
                if (sprites?[run.Sprite] is { } sprite)
                    p.Quad(UiDrawKind.Image, new UiRect(left, top - run.Size, run.Width, run.Size), color, 0, sprite);
                continue;
            }
            p.Text(new UiRect(left, top - run.Size, run.Width, run.Size), run.Text, run.Size, run.Bold, color);
        }

        if (CaretOwner is { } field && field.TextComponent == this && field.CaretVisible(p.Time))
        {
            var (bottom, height) = CaretPosition(field.CaretPosition);
            float w = field.CaretWidth;
            p.Quad(UiDrawKind.Rect, new UiRect(bottom.X - ScrollX - w * 0.5f, bottom.Y + height * 0.1f, w, height * 0.8f), field.CaretColor with { A = field.CaretColor.A * p.Alpha });
        }
    }

    /// <summary>
    /// Runs in the text's own colour are laid out with this stand-in and take <see cref="UiGraphic.Color"/>
    /// when drawn, so a colour that changes every frame (a flash, a colour tween) needs no new layout.
    /// </summary>
    static readonly Color OwnColor = new(-1f, -1f, -1f, 1f);

    Color RunColor(Color run) => run.R < 0f ? Color : run;

    void PaintShadow(UiPainter p, in UiRect rect, float alpha)
    {
        var shift = ShadowOffset * _fitScale;
        var shadow = ShadowColor;
        foreach (var run in _layout!.PlacedRuns)
        {
            if (run.Kind != TextRunKind.Text) continue;
            float top = rect.YMax - run.Position.Y + shift.Y;
            float left = rect.X + run.Position.X - ScrollX + shift.X;
            p.Text(new UiRect(left, top - run.Size, run.Width, run.Size), run.Text, run.Size, run.Bold,
                shadow with { A = shadow.A * run.Color.A * alpha });
        }
    }

    /// <summary>
    /// Where a caret before character <paramref name="index"/> of the plain text stands, in the element's
    /// space: the bottom of the caret and its height.
    /// </summary>
    public (Vector2 Bottom, float Height) CaretPosition(int index)
    {
        var rect = RectTransform.Rect;
        EnsureLayout(rect.Size);
        var metrics = Metrics;
        var layout = _layout!;
        float size = _fontSize * _fitScale;
        float lineHeight = metrics.LineHeight(size);
        PlacedRun? last = null;
        foreach (var run in layout.PlacedRuns)
        {
            int length = run.Kind == TextRunKind.Text ? run.Text.Length : 1;
            if (index >= run.PlainStart && index < run.PlainStart + length)
            {
                float x = run.Position.X;
                for (int i = 0; i < index - run.PlainStart && run.Kind == TextRunKind.Text; i++) x += metrics.Advance(run.Text[i], run.Size, run.Bold);
                return (new Vector2(rect.X + x, rect.YMax - run.Position.Y - metrics.LineHeight(run.Size)), metrics.LineHeight(run.Size));
            }
            if (run.PlainStart <= index) last = run;
        }
        if (last is { } l)
            return (new Vector2(rect.X + l.Position.X + l.Width, rect.YMax - l.Position.Y - metrics.LineHeight(l.Size)), metrics.LineHeight(l.Size));

        // Empty text: where the first line would start.
        float h = (int)Alignment % 3 * 0.5f;
        return (new Vector2(rect.X + rect.Width * h, rect.YMax - layout.BlockTop - lineHeight), lineHeight);
    }
}
