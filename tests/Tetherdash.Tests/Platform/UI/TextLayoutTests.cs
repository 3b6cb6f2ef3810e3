using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.UI;

/// <summary>Every character half an em wide; ascent 0.8 em, lines 1 em apart: easy to count.</summary>
sealed class MonoMetrics : ITextMetrics
{
    public static readonly MonoMetrics Instance = new();
    public float Advance(char c, float size, bool bold) => size * 0.5f;
    public float Ascent(float size) => size * 0.8f;
    public float LineHeight(float size) => size;
}

public class TextLayoutTests
{
    static TextLayout Lay(string text, float width, TextAlign align = TextAlign.UpperLeft, bool wrap = true, float height = 1000, SpriteSheet? sprites = null)
    {
        var layout = new TextLayout();
        layout.Build(RichText.Parse(text, new TextStyle(20, Color.White)), MonoMetrics.Instance, new Vector2(width, height), wrap, align, 1, sprites, 1, 20);
        return layout;
    }

    static string Lines(TextLayout layout) =>
        string.Join("|", layout.Runs.GroupBy(r => r.Position.Y + r.Size * 0.8f).Select(g => string.Concat(g.Select(r => r.Text))));

    [Theory]
    // 10 units a character at size 20.
    [InlineData("HOLD TO SWING", 80, "HOLD TO|SWING")]
    [InlineData("HOLD TO SWING", 200, "HOLD TO SWING")]
    [InlineData("ABCDEFGHIJ", 40, "ABCD|EFGH|IJ")]        // wider than a line: broken between characters
    [InlineData("A  B", 25, "A|B")]                      // spaces at a break take no room and do not start the next line
    [InlineData("one\n\nthree", 500, "one|three")]      // the empty line still takes its height (checked below)
    public void Wraps_at_spaces_and_breaks_long_words(string text, float width, string expected) =>
        Assert.Equal(expected, Lines(Lay(text, width)));

    [Fact]
    public void Lines_and_blocks_are_aligned()
    {
        var centre = Lay("AB\nABCD", 100, TextAlign.MiddleCenter, height: 100);
        Assert.Equal(40f, centre.Runs[0].Position.X);   // (100 - 20) / 2
        Assert.Equal(30f, centre.Runs[1].Position.X);   // (100 - 40) / 2
        Assert.Equal(30f, centre.BlockTop);            // two 20-unit lines in 100
        var right = Lay("AB", 100, TextAlign.LowerRight, height: 100);
        Assert.Equal(new Vector2(80, 80), right.Runs[0].Position);

        var blank = Lay("one\n\nthree", 500);
        Assert.Equal(3, blank.LineCount);
        Assert.Equal(60f, blank.ContentSize.Y);
    }

    [Fact]
    public void Runs_of_different_sizes_share_a_baseline()
    {
        var layout = Lay("<size=40>#</size>3", 500);
        var (big, small) = (layout.Runs[0], layout.Runs[1]);
        Assert.Equal(big.Position.Y + 40 * 0.8f, small.Position.Y + 20 * 0.8f, 3);
        Assert.Equal(20f, small.Position.X);
        Assert.Equal(40f, layout.ContentSize.Y);
    }

    [Fact]
    public void A_word_split_across_styles_wraps_as_one_word()
    {
        // "AB<b>CD</b>" is one word: it moves to the next line whole.
        var layout = Lay("XYZ AB<b>CD</b>", 60);
        Assert.Equal("XYZ|ABCD", Lines(layout));
    }

    [Fact]
    public void Inline_sprites_take_room_by_their_aspect_and_missing_ones_none()
    {
        var sheet = SpriteSheet.Grid("sprites/icons.png", 128, 64, 2, 2);
        var layout = Lay("A<sprite=1>B<sprite=9>C", 500, sprites: sheet);
        Assert.Equal(["A", "", "B", "C"], layout.Runs.Select(r => r.Text));
        var sprite = layout.Runs[1];
        Assert.Equal(TextRunKind.Sprite, sprite.Kind);
        Assert.Equal(40f, sprite.Width);                  // 20 high, twice as wide
        Assert.Equal(50f, layout.Runs[2].Position.X);     // 10 + 40
        Assert.Equal(60f, layout.Runs[3].Position.X);     // the missing sprite takes no room
    }
}
