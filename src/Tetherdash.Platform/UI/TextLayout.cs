using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAlign : byte
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A run placed by <see cref="TextLayout"/>: a stretch of text in one style, or an inline sprite.
/// <see cref="Position"/> is the top-left corner of its box in layout units from the top-left of the
/// text area (y down); for text the box top is the baseline minus the ascent of <see cref="Size"/>, for a
/// sprite <see cref="Size"/> is its height. <see cref="PlainStart"/> is the index of its first character
/// in the text with the tags taken out (line breaks count one).
/// </summary>
public readonly record struct PlacedRun(
    TextRunKind Kind, string Text, Vector2 Position, float Width, float Size, Color Color, bool Bold, int Sprite, int PlainStart);

/// <summary>
/// Lays styled runs out in lines: wraps at spaces (a word wider than the line is broken between
/// characters), aligns each line, and places the block in its area. Runs of different sizes on one line
/// share a baseline. Coordinates are layout units, y down from the top of the area. Reusable: each
/// <see cref="Build"/> replaces the previous result.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Height of an inline sprite relative to the size of its run.</summary>
    public const float SpriteHeight = 1f;

    /// <summary>How far above the baseline an inline sprite reaches, relative to its height.</summary>
    public const float SpriteRise = 0.84f;

    readonly List<Atom> _atoms = [];
    readonly List<Atom> _segments = [];
    readonly List<Line> _lines = [];
    readonly List<PlacedRun> _placed = [];
    float _scale = 1;

    public IReadOnlyList<PlacedRun> Runs => _placed;
    internal List<PlacedRun> PlacedRuns => _placed;
    public int LineCount => _lines.Count;

    /// <summary>Size of the laid-out block: the widest line and the sum of the line heights.</summary>
    public Vector2 ContentSize { get; private set; }

    /// <summary>Top of the first line in the area (after vertical alignment).</summary>
    public float BlockTop { get; private set; }

    struct Atom
    {
        public int Run, Start, Length, PlainStart;
        public float Width;
        public TextRunKind Kind;
        public bool IsSpace;
    }

    struct Line
    {
        public int First, Count;
        public float Width, MaxSize, Top, Height;
    }

    /// <param name="runs">Runs from <see cref="RichText.Parse(string?, TextStyle, List{TextRun}, bool)"/>.</param>
    /// <param name="area">Width and height of the text area; an infinite width never wraps.</param>
    /// <param name="sizeScale">Multiplies every size (best fit).</param>
    /// <param name="emptySize">Size of a line with nothing on it (an empty text, or between two line breaks).</param>
    public void Build(IReadOnlyList<TextRun> runs, ITextMetrics metrics, Vector2 area, bool wrap, TextAlign align,
        float lineSpacing = 1f, SpriteSheet? sprites = null, float sizeScale = 1f, float emptySize = 0f)
    {
        _atoms.Clear();
        _segments.Clear();
        _lines.Clear();
        _placed.Clear();
        _scale = float.IsFinite(sizeScale) && sizeScale > 0 ? sizeScale : 0;
        if (!float.IsFinite(lineSpacing)) lineSpacing = 1f;
        float maxWidth = float.IsFinite(area.X) ? MathF.Max(0, area.X) : float.PositiveInfinity;

        SplitAtoms(runs, metrics, sprites);
        BreakLines(runs, metrics, maxWidth, wrap && float.IsFinite(maxWidth), emptySize * _scale);

        float top = 0, widest = 0;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            line.Top = top;
            line.Height = metrics.LineHeight(line.MaxSize) * lineSpacing;
            top += line.Height;
            widest = MathF.Max(widest, line.Width);
            _lines[l] = line;
        }
        ContentSize = new Vector2(widest, top);

        float h = (int)align % 3 * 0.5f;
        float v = (int)align / 3 * 0.5f;
        float areaWidth = float.IsFinite(maxWidth) ? maxWidth : widest;
        float areaHeight = float.IsFinite(area.Y) ? area.Y : top;
        BlockTop = (areaHeight - top) * v;

        foreach (var line in _lines)
            PlaceLine(runs, metrics, line, (areaWidth - line.Width) * h, BlockTop + line.Top + metrics.Ascent(line.MaxSize));
    }

    float SizeOf(IReadOnlyList<TextRun> runs, in Atom a) => runs[a.Run].Size * _scale;

    void SplitAtoms(IReadOnlyList<TextRun> runs, ITextMetrics metrics, SpriteSheet? sprites)
    {
        int plain = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float size = run.Size * _scale;
            switch (run.Kind)
            {
                case TextRunKind.LineBreak:
                    _atoms.Add(new Atom { Run = r, Kind = TextRunKind.LineBreak, PlainStart = plain });
                    plain++;
                    break;
                case TextRunKind.Sprite:
                    if (sprites?[run.Sprite] is not { } sprite) break;
                    _atoms.Add(new Atom { Run = r, Kind = TextRunKind.Sprite, Width = size * SpriteHeight * sprite.Aspect, PlainStart = plain });
                    break;
                default:
                    var text = run.Text;
                    int i = 0;
                    while (i < text.Length)
                    {
                        bool space = text[i] == ' ' || text[i] == '\t';
                        int j = i;
                        float w = 0;
                        while (j < text.Length && (text[j] == ' ' || text[j] == '\t') == space) { w += metrics.Advance(text[j], size, run.Bold); j++; }
                        _atoms.Add(new Atom { Run = r, Start = i, Length = j - i, Width = w, Kind = TextRunKind.Text, IsSpace = space, PlainStart = plain + i });
                        i = j;
                    }
                    plain += text.Length;
                    break;
            }
        }
    }

    void BreakLines(IReadOnlyList<TextRun> runs, ITextMetrics metrics, float maxWidth, bool wrap, float emptySize)
    {
        var line = new Line();
        bool hasContent = false, afterWrap = false;

        void Close(ref Line ln, float breakSize)
        {
            // Spaces at the end of a line take no room.
            while (_segments.Count > ln.First && _segments[^1].IsSpace)
            {
                ln.Width -= _segments[^1].Width;
                _segments.RemoveAt(_segments.Count - 1);
            }
            ln.Count = _segments.Count - ln.First;
            if (ln.MaxSize <= 0) ln.MaxSize = breakSize > 0 ? breakSize : emptySize;
            _lines.Add(ln);
            ln = new Line { First = _segments.Count };
            hasContent = false;
        }

        void Add(ref Line ln, Atom a, float size)
        {
            _segments.Add(a);
            ln.Width += a.Width;
            ln.MaxSize = MathF.Max(ln.MaxSize, size);
        }

        int i = 0;
        while (i < _atoms.Count)
        {
            var a = _atoms[i];
            if (a.Kind == TextRunKind.LineBreak)
            {
                Close(ref line, SizeOf(runs, a));
                afterWrap = false;
                i++;
                continue;
            }
            if (a.IsSpace)
            {
                if (!(afterWrap && !hasContent)) Add(ref line, a, SizeOf(runs, a));
                i++;
                continue;
            }

            int j = i;
            float word = 0;
            while (j < _atoms.Count && !_atoms[j].IsSpace && _atoms[j].Kind != TextRunKind.LineBreak) word += _atoms[j++].Width;

            if (wrap && hasContent && line.Width + word > maxWidth + 0.01f)
            {
                Close(ref line, 0);
                afterWrap = true;
            }

            if (wrap && word > maxWidth + 0.01f)
            {
                // Too wide for any line: break between characters.
                for (int k = i; k < j; k++)
                {
                    var w = _atoms[k];
                    if (w.Kind != TextRunKind.Text)
                    {
                        if (hasContent && line.Width + w.Width > maxWidth + 0.01f) { Close(ref line, 0); afterWrap = true; }
                        Add(ref line, w, SizeOf(runs, w));
                        hasContent = true;
                        continue;
                    }
                    var run = runs[w.Run];
                    float size = SizeOf(runs, w);
                    for (int c = 0; c < w.Length; c++)
                    {
                        float cw = metrics.Advance(run.Text[w.Start + c], size, run.Bold);
                        if (hasContent && line.Width + cw > maxWidth + 0.01f) { Close(ref line, 0); afterWrap = true; }
                        var piece = w with { Start = w.Start + c, Length = 1, Width = cw, PlainStart = w.PlainStart + c };
                        Add(ref line, piece, size);
                        hasContent = true;
                    }
                }
            }
            else
            {
                for (int k = i; k < j; k++) Add(ref line, _atoms[k], SizeOf(runs, _atoms[k]));
                hasContent = true;
            }
            i = j;
        }

        bool endsWithBreak = _atoms.Count > 0 && _atoms[^1].Kind == TextRunKind.LineBreak;
        if (_segments.Count > line.First || endsWithBreak || _lines.Count == 0)
            Close(ref line, endsWithBreak ? SizeOf(runs, _atoms[^1]) : 0);
    }

    void PlaceLine(IReadOnlyList<TextRun> runs, ITextMetrics metrics, in Line line, float x, float baseline)
    {
        int end = line.First + line.Count;
        int k = line.First;
        while (k < end)
        {
            var s = _segments[k];
            var run = runs[s.Run];
            float size = SizeOf(runs, s);
            if (s.Kind == TextRunKind.Sprite)
            {
                float height = size * SpriteHeight;
                _placed.Add(new PlacedRun(TextRunKind.Sprite, "", new Vector2(x, baseline - height * SpriteRise), s.Width, height, run.Color, false, run.Sprite, s.PlainStart));
                x += s.Width;
                k++;
                continue;
            }

            // Join the pieces of one run that follow each other on this line.
            int start = s.Start, length = s.Length;
            float width = s.Width;
            int m = k + 1;
            while (m < end && _segments[m].Run == s.Run && _segments[m].Kind == TextRunKind.Text && _segments[m].Start == start + length)
            {
                length += _segments[m].Length;
                width += _segments[m].Width;
                m++;
            }
            string text = start == 0 && length == run.Text.Length ? run.Text : run.Text.Substring(start, length);
            _placed.Add(new PlacedRun(TextRunKind.Text, text, new Vector2(x, baseline - metrics.Ascent(size)), width, size, run.Color, run.Bold, -1, s.PlainStart));
            x += width;
            k = m;
        }
    }
}
