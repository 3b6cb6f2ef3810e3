/*
 * Checks how marked-up text is parsed into styled runs, line breaks and sprites. Most cases go
 * through a helper that parses with one fixed base style and flattens the runs into a compact
 * string, so a data row can state the whole expected result. The remaining tests look at the runs
 * directly for size clamping and plain mode, or at the text left after stripping tags.
 */
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.UI;

public class RichTextTests
{
    /// <summary>
    /// Text outside any tag must come out as 40 and #000000, so a row showing other values proves
    /// that a tag took effect.
    /// </summary>
    static readonly TextStyle Base = new(40, Color.Black);

    /// <summary>Runs written compactly: "text|size|#rrggbbaa|b" per run, "/" for a line break, "[n]" for sprite n.</summary>
    static string Describe(string text)
    {
        // The alpha digits appear for the half-transparent colour, as in #FF000080, and are absent
        // for the opaque ones.
        var parts = RichText.Parse(text, Base).Select(r => r.Kind switch
        {
            TextRunKind.LineBreak => "/",
            TextRunKind.Sprite => $"[{r.Sprite}]",
            _ => $"{r.Text}|{r.Size:0.##}|{r.Color.ToHex()}{(r.Bold ? "|b" : "")}",
        });
        return string.Join(" ; ", parts);
    }

    /// <summary>
    /// Closing a tag returns to the value around it: with 10 and 20 nested, a is 20, b is 10 and c
    /// is back at 40. A percentage scales the size, so 50% of 40 is 20. A tag left open lasts to
    /// the end of the text, and the italic tag is consumed without altering size, colour or weight.
    /// </summary>
    [Theory]
    [InlineData("PLAIN", "PLAIN|40|#000000")]
    [InlineData("<size=78>COMPLETED</size>", "COMPLETED|78|#000000")]
    // Texts are upper-cased after translation: tags and colours must survive it.
    [InlineData("<SIZE=60><COLOR=#FFFFFF>YOU PLACED</COLOR></SIZE><SIZE=80> #3</SIZE>", "YOU PLACED|60|#FFFFFF ;  #3|80|#000000")]
    [InlineData("<color=#ffffff>RACE</color>\n<size=78>COMPLETED</size>", "RACE|40|#FFFFFF ; / ; COMPLETED|78|#000000")]
    [InlineData("<size=2.8>#</size>4", "#|2.8|#000000 ; 4|40|#000000")]
    [InlineData("<size=50%>half</size>", "half|20|#000000")]
    [InlineData("a<b>b</b>c", "a|40|#000000 ; b|40|#000000|b ; c|40|#000000")]
    [InlineData("<color=#ff000080>x</color>", "x|40|#FF000080")]
    [InlineData("<color=#f00>x</color><color=red>y", "x|40|#FF0000 ; y|40|#FF0000")]
    [InlineData("<size=10><size=20>a</size>b</size>c", "a|20|#000000 ; b|10|#000000 ; c|40|#000000")]
    [InlineData("coin <sprite=2> 5", "coin |40|#000000 ; [2] ;  5|40|#000000")]
    [InlineData("<sprite index=1>", "[1]")]
    [InlineData("<i>slanted</i>", "slanted|40|#000000")]
    public void Tags_become_styled_runs(string text, string expected) => Assert.Equal(expected, Describe(text));

    /// <summary>
    /// A rejected tag joins the surrounding text in a single run, and dropping a stray closing tag
    /// does not split "xy" in two.
    /// </summary>
    [Theory]
    // Nothing that is not a well-formed tag is lost: it shows as written.
    [InlineData("1 < 2 > 0", "1 < 2 > 0|40|#000000")]
    [InlineData("<unknown>x", "<unknown>x|40|#000000")]
    [InlineData("<size=-5>x", "<size=-5>x|40|#000000")]
    [InlineData("<size=big>x", "<size=big>x|40|#000000")]
    [InlineData("<color=#12>x", "<color=#12>x|40|#000000")]
    [InlineData("<color=notacolour>x", "<color=notacolour>x|40|#000000")]
    [InlineData("<b", "<b|40|#000000")]
    [InlineData("<sprite=-1>", "<sprite=-1>|40|#000000")]
    // A closing tag with nothing open is dropped.
    [InlineData("x</size></color></b>y", "xy|40|#000000")]
    public void Malformed_or_unknown_tags_stay_as_text(string text, string expected) => Assert.Equal(expected, Describe(text));

    [Fact]
    public void A_huge_size_is_clamped_and_plain_mode_ignores_tags()
    {
        Assert.Equal(RichText.MaxSize, RichText.Parse("<size=99999999>x", Base)[0].Size);
        // Plain mode still breaks lines, and \r\n counts as one break whose run has empty text.
        var plain = RichText.Parse("<b>Me</b>\r\nYou", Base, richText: false);
        Assert.Equal(["<b>Me</b>", "", "You"], plain.Select(r => r.Text));
        Assert.Equal(TextRunKind.LineBreak, plain[1].Kind);
    }

    [Fact]
    public void Strip_tags_keeps_what_reads_on_screen() =>
        Assert.Equal("PERFECT!\nSPEED UP X2", RichText.StripTags("<color=#ffffff>PERFECT!</color>\n<size=48>SPEED UP<color=#ffffff> X2</color></size>"));
}
