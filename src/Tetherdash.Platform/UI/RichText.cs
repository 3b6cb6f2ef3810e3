using System.Globalization;
using System.Text;

namespace Tetherdash.Platform;

public enum TextRunKind : byte { Text, Sprite, LineBreak }

/// <summary>
/// A piece of a text with one style. A line break and an inline sprite are runs of their own;
/// a sprite run carries the sprite's index in <see cref="Sprite"/> and no text.
/// </summary>
public readonly record struct TextRun(TextRunKind Kind, string Text, float Size, Color Color, bool Bold, int Sprite = -1)
{
    public static TextRun LineBreak(float size) => new(TextRunKind.LineBreak, "", size, Color.White, false);
}

/// <summary>The style a text starts with before any tag changes it.</summary>
public readonly record struct TextStyle(float Size, Color Color, bool Bold = false);

/// <summary>
/// Splits a displayed text into styled runs. Tags, case-insensitive because most texts are upper-cased
/// after translation ("&lt;SIZE=60&gt;" works like "&lt;size=60&gt;"):
/// <c>&lt;size=N&gt;</c> (N in font units; "N%" relative to the current size), <c>&lt;color=#rrggbb&gt;</c>,
/// <c>&lt;color=#rrggbbaa&gt;</c>, <c>&lt;color=#rgb&gt;</c> or a colour name, <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>
/// (accepted, drawn upright), <c>&lt;sprite=N&gt;</c> (also <c>&lt;sprite index=N&gt;</c>), each closed by its
/// <c>&lt;/...&gt;</c>. A closing tag with nothing open is dropped; anything else in angle brackets, and any
/// tag with a value that makes no sense (a negative size, an unknown colour), is shown as written.
/// "\n" breaks the line; "\r" is ignored.
/// </summary>
public static class RichText
{
    /// <summary>Largest size a size tag may ask for; larger values are clamped.</summary>
    public const float MaxSize = 1000f;

    const int MaxTagLength = 64;

    public static List<TextRun> Parse(string? text, TextStyle style, bool richText = true)
    {
        var runs = new List<TextRun>();
        Parse(text, style, runs, richText);
        return runs;
    }

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="runs"/>.</summary>
    public static void Parse(string? text, TextStyle style, List<TextRun> runs, bool richText = true)
    {
        if (string.IsNullOrEmpty(text)) return;
        var state = new ParseState(style, runs);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n') { state.Flush(); runs.Add(TextRun.LineBreak(state.Size)); i++; continue; }
            if (c == '\r') { i++; continue; }
            if (c == '<' && richText && TryTag(text, i, ref state, out int end)) { i = end; continue; }
            state.Buffer.Append(c);
            i++;
        }
        state.Flush();
    }

    /// <summary>The text without its tags, as it would read on screen (sprites left out).</summary>
    public static string StripTags(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        foreach (var run in Parse(text, new TextStyle(1, Color.White)))
        {
            if (run.Kind == TextRunKind.Text) sb.Append(run.Text);
            else if (run.Kind == TextRunKind.LineBreak) sb.Append('\n');
        }
        return sb.ToString();
    }

    struct ParseState(TextStyle style, List<TextRun> runs)
    {
        public readonly StringBuilder Buffer = new();
        public readonly List<TextRun> Runs = runs;
        public readonly Stack<float> Sizes = new();
        public readonly Stack<Color> Colors = new();
        public readonly TextStyle Base = style;
        public int BoldDepth;
        public int ItalicDepth;

        public readonly float Size => Sizes.Count > 0 ? Sizes.Peek() : Base.Size;
        public readonly Color Color => Colors.Count > 0 ? Colors.Peek() : Base.Color;
        public readonly bool Bold => Base.Bold || BoldDepth > 0;

        public readonly void Flush()
        {
            if (Buffer.Length == 0) return;
            Runs.Add(new TextRun(TextRunKind.Text, Buffer.ToString(), Size, Color, Bold));
            Buffer.Clear();
        }
    }

    static bool TryTag(string text, int start, ref ParseState state, out int end)
    {
        end = start;
        int close = -1;
        int limit = Math.Min(text.Length, start + MaxTagLength);
        for (int j = start + 1; j < limit; j++)
        {
            if (text[j] == '>') { close = j; break; }
            if (text[j] == '<' || text[j] == '\n') return false;
        }
        if (close < 0) return false;

        var body = text.AsSpan(start + 1, close - start - 1).Trim();
        bool closing = body.Length > 0 && body[0] == '/';
        if (closing) body = body[1..].TrimStart();

        int nameEnd = 0;
        while (nameEnd < body.Length && char.IsAsciiLetter(body[nameEnd])) nameEnd++;
        if (nameEnd == 0) return false;
        var name = body[..nameEnd];
        var rest = body[nameEnd..].Trim();

        if (closing) return TryClose(name, rest, ref state, close, out end);

        ReadOnlySpan<char> value = default;
        if (rest.Length > 0)
        {
            if (rest[0] == '=') value = Unquote(rest[1..].Trim());
            else if (name.Equals("sprite", StringComparison.OrdinalIgnoreCase) && rest.StartsWith("index", StringComparison.OrdinalIgnoreCase))
            {
                var after = rest[5..].TrimStart();
                if (after.Length == 0 || after[0] != '=') return false;
                value = Unquote(after[1..].Trim());
            }
            else return false;
        }

        if (Is(name, "b") && rest.Length == 0) { state.Flush(); state.BoldDepth++; }
        else if (Is(name, "i") && rest.Length == 0) { state.Flush(); state.ItalicDepth++; }
        else if (Is(name, "size") && TryParseSize(value, state.Size, out float size)) { state.Flush(); state.Sizes.Push(size); }
        else if ((Is(name, "color") || Is(name, "colour")) && TryParseColor(value, out var color)) { state.Flush(); state.Colors.Push(color); }
        else if (Is(name, "sprite") && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            state.Flush();
            state.Runs.Add(new TextRun(TextRunKind.Sprite, "", state.Size, Color.White.WithAlpha(state.Color.A), false, index));
        }
        else return false;

        end = close + 1;
        return true;
    }

    static bool TryClose(ReadOnlySpan<char> name, ReadOnlySpan<char> rest, ref ParseState state, int close, out int end)
    {
        end = close + 1;
        if (rest.Length > 0) { end = close; return false; }
        if (Is(name, "b")) { if (state.BoldDepth > 0) { state.Flush(); state.BoldDepth--; } return true; }
        if (Is(name, "i")) { if (state.ItalicDepth > 0) state.ItalicDepth--; return true; }
        if (Is(name, "size")) { if (state.Sizes.Count > 0) { state.Flush(); state.Sizes.Pop(); } return true; }
        if (Is(name, "color") || Is(name, "colour")) { if (state.Colors.Count > 0) { state.Flush(); state.Colors.Pop(); } return true; }
        if (Is(name, "sprite")) return true;
        end = close;
        return false;
    }

    static bool Is(ReadOnlySpan<char> name, string tag) => name.Equals(tag, StringComparison.OrdinalIgnoreCase);

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    static bool TryParseSize(ReadOnlySpan<char> v, float current, out float size)
    {
        size = 0;
        bool percent = v.EndsWith("%");
        if (percent) v = v[..^1];
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (!float.TryParse(v, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out float n)
            || !float.IsFinite(n) || n < 0) return false;
        size = MathF.Min(percent ? current * n / 100f : n, MaxSize);
        return true;
    }

    static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHex(v, out color);
        foreach (var (name, c) in NamedColors)
            if (v.Equals(name, StringComparison.OrdinalIgnoreCase)) { color = c; return true; }
        color = default;
        return false;
    }

    static readonly (string Name, Color Color)[] NamedColors =
    [
        ("white", Color.White), ("black", Color.Black), ("red", Color.Red), ("green", Color.Green),
        ("blue", Color.Blue), ("yellow", Color.Yellow), ("cyan", Color.Cyan), ("magenta", Color.Magenta),
        ("grey", Color.Gray), ("gray", Color.Gray), ("orange", new Color(1f, 0.5f, 0f)), ("purple", new Color(0.63f, 0.13f, 0.94f)),
    ];
}
