using Tetherdash.Game.Core;

namespace Tetherdash.Tests.Game.Core;

public sealed class UserNamesTests
{
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("  Ada \t  Lovelace\n", "Ada Lovelace")]              // spaces and breaks fold into one space
    [InlineData("\u202eAda\u200b\u0007", "Ada")]                     // direction override, zero-width space, bell
    [InlineData("<b>Me</b>", "<b>Me</b>")]                            // markup is kept; the screens show it as written
    [InlineData("Алексей Жёлтый", "Алексей Жёлтый")]
    [InlineData("שלום עולם", "שלום עולם")]                            // right-to-left letters are letters
    [InlineData("abcdefghijklmno\U0001F600", "abcdefghijklmno")]      // the emoji would not fit whole
    [InlineData("\U0001F600\U0001F680 go", "\U0001F600\U0001F680 go")]
    [InlineData("abcdefghijklmnoe\u0301", "abcdefghijklmno")]         // a letter is not parted from its accent
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Names_are_kept_as_typed_without_what_cannot_be_shown(string? typed, string kept) =>
        Assert.Equal(kept, UserNames.Clean(typed));

    [Fact]
    public void A_long_name_is_cut_to_the_limit_without_a_trailing_space()
    {
        Assert.Equal(UserNames.MAX_LENGTH, UserNames.Clean(new string('W', 200)).Length);
        Assert.Equal("abcdefghijklmno", UserNames.Clean("abcdefghijklmno pqr"));
        Assert.Equal("xy", UserNames.Clean("\uD800x\uDC00y"));    // broken surrogate halves (test data cannot carry them)
    }
}
