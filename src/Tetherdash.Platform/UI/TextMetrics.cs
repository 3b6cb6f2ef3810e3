namespace Tetherdash.Platform;

/// <summary>
/// Glyph measures of the interface font, linear in the size. Sizes are em sizes: a text of size 40
/// has glyphs 40 units to the em, like font sizes in most layout tools. The back end that draws the
/// text supplies the real measures (<see cref="UiSystem.TextMetrics"/>); until then
/// <see cref="ApproximateTextMetrics"/> stands in, so headless runs lay text out the same way every time.
/// </summary>
public interface ITextMetrics
{
    /// <summary>Horizontal advance of one character at <paramref name="size"/>.</summary>
    float Advance(char c, float size, bool bold);

    /// <summary>Distance from the top of a line to its baseline.</summary>
    float Ascent(float size);

    /// <summary>Distance from one baseline to the next with a line spacing of 1.</summary>
    float LineHeight(float size);
}

/// <summary>Proportions close to a humanist sans-serif, with no font file behind them.</summary>
public sealed class ApproximateTextMetrics : ITextMetrics
{
    public static readonly ApproximateTextMetrics Instance = new();

    public float Advance(char c, float size, bool bold)
    {
        float em = c switch
        {
            ' ' => 0.32f,
            '\t' => 1.28f,
            'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' or 'I' => 0.28f,
            'm' or 'w' or 'M' or 'W' => 0.9f,
            >= 'A' and <= 'Z' => 0.7f,
            >= '0' and <= '9' => 0.64f,
            _ => 0.6f,
        };
        return em * size * (bold ? 1.08f : 1f);
    }

    public float Ascent(float size) => 0.93f * size;
    public float LineHeight(float size) => 1.16f * size;
}
