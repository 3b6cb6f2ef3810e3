/*
 * Checks how a bot's name is drawn: names holds entries of a group and a name around a separator,
 * ids holds their shuffled order, and the race count decides which four places of that order the
 * bots take. GetName puts a flag tag in front of the stored name, or of a generic player name in
 * some draws. This state is static, so the constructor shuffles it with a fixed seed before each
 * test and Dispose resets it. The last test checks the flag picture itself.
 */
using System.Text.RegularExpressions;
using Tetherdash.Game.Bots;
using Tetherdash.Game.Flow;
using Tetherdash.Platform;
using Tetherdash.Tests.Desktop;

namespace Tetherdash.Tests.Game.Bots;

/// <summary>The bots' names: the list, the per-race places in the shuffled order, flags and generic names.</summary>
[Collection("Game")]
public sealed class NicknameBaseTests : IDisposable
{
    /// <summary>
    /// Generic names match this pattern too, so they have to be filtered out before a text is
    /// split. Singleline lets a name containing a line break still match as a whole.
    /// </summary>
    static readonly Regex Tagged = new(@"^<sprite=(\d+)>(.*)$", RegexOptions.Singleline);
    static readonly Regex Generic = new(@"^<sprite=(\d+)>Player (\d+)$");

    public NicknameBaseTests() => NicknameBase.Shuffle(new GameRandom(5));
    public void Dispose() => GameStatics.Reset();

    static (int Flag, string Name) Split(string text)
    {
        var m = Tagged.Match(text);
        Assert.True(m.Success, $"'{text}' is not a flag tag and a name");
        return (int.Parse(m.Groups[1].Value), m.Groups[2].Value);
    }

    /// <summary>Names of bot <paramref name="id"/> over many draws, generic ones left out.</summary>
    static List<(int Flag, string Name)> Draws(int id, GameRandom random, int count = 400) =>
        Enumerable.Range(0, count).Select(_ => NicknameBase.GetName(id, random))
            .Where(t => !Generic.IsMatch(t)).Select(Split).ToList();

    [Fact]
    public void The_list_holds_the_groups_and_names_as_stored()
    {
        var names = NicknameBase.names;
        Assert.Equal(299, names.Length);
        Assert.Equal(names.Length, names.Distinct().Count());
        // The group is the part before the separator. An entry without one would make this range
        // throw, and the four counts add up to the 299 entries.
        var groups = names.GroupBy(e => e[..e.IndexOf('|')]).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<string, int> { ["all"] = 261, ["cyr"] = 15, ["mex"] = 7, ["ja"] = 16 }, groups);
        Assert.All(names, e => Assert.True(e.IndexOf('|') is > 0 && e.IndexOf('|') < e.Length - 1, e));
        Assert.Equal("all|BrickWally", names[0]);
        Assert.Equal("ja|Kazuko", names[^1]);
        Assert.Equal("mex|Mr. America", names[69]);
        Assert.Contains("all|Fat’n’Mad", names);
        Assert.Contains("cyr|Злой Гусь", names);
        Assert.Contains("all|...Loading...", names);
    }

    [Fact]
    public void Shuffle_gives_a_new_order_of_every_place_and_restarts_the_race_count()
    {
        // Moves the race count off zero first; otherwise the check for zero after the shuffle
        // would prove nothing.
        NicknameBase.NextRace();
        NicknameBase.Shuffle(new GameRandom(11));
        Assert.Equal(0, NicknameBase.local_race_count);
        Assert.Equal(299, NicknameBase.names_count);
        // Sorted, the order must give 0 to 298 exactly, so no entry is lost or doubled by the
        // shuffle.
        Assert.Equal(Enumerable.Range(0, 299), NicknameBase.ids.Order());
        Assert.NotEqual(Enumerable.Range(0, 299), NicknameBase.ids);
    }

    [Fact]
    public void A_race_takes_the_next_four_places_and_wraps_around_the_order()
    {
        var random = new GameRandom(3);
        // Forty draws leave stored names over once the generic ones are dropped, and the first
        // will do because they are all the same.
        string NameAt(int id) => Draws(id, random, 40)[0].Name;
        // Goes from place to entry through ids. The limit of 2 keeps any further separator inside
        // the name.
        static string Stored(int place) => NicknameBase.names[NicknameBase.ids[place]].Split('|', 2)[1];

        // Without a new race the same entry comes back, whatever the flag.
        Assert.Single(Draws(2, random).Select(d => d.Name).Distinct());
        Assert.Equal(Stored(2), NameAt(2));

        NicknameBase.NextRace();
        // The race count is now 1, so bot 0 takes place 1 × 4 + 0 = 4 and bot 3 takes place 7.
        Assert.Equal([Stored(4), Stored(5), Stored(6), Stored(7)], Enumerable.Range(0, 4).Select(NameAt));

        // 4 × 75 = 300 places on: one past the 299 places, so the bots take places 1 to 4.
        NicknameBase.local_race_count = 75;
        Assert.Equal([1, 2, 3, 4], Enumerable.Range(0, 4).Select(NicknameBase.Place));
        Assert.Equal([Stored(1), Stored(2), Stored(3), Stored(4)], Enumerable.Range(0, 4).Select(NameAt));
    }

    [Theory]
    [InlineData("all|Lose, plz", "Lose, plz", new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25 })]
    [InlineData("cyr|Кря Кря", "Кря Кря", new[] { 0, 1, 2, 23, 24, 25 })]
    [InlineData("mex|Conquistador", "Conquistador", new[] { 0, 16 })]
    [InlineData("ja|Fumika", "Fumika", new[] { 0, 1, 2, 6, 7, 19, 24 })]
    public void Names_come_whole_after_the_separator_with_a_flag_of_their_group(string entry, string name, int[] flags)
    {
        // After the constructor's shuffle the race count is 0, so bot 0 reads place 0 and gets
        // this entry. The order may now hold it twice, which does not matter as only place 0 is
        // read.
        NicknameBase.ids[0] = Array.IndexOf(NicknameBase.names, entry);
        // About 1700 of the 2000 draws remain without the generic names, roughly 65 for each of 26
        // flags, so a missing flag is not bad luck.
        var draws = Draws(0, new GameRandom(8), 2000);
        Assert.All(draws, d => Assert.Equal(name, d.Name));
        Assert.Equal(flags, draws.Select(d => d.Flag).Distinct().Order());
    }

    [Fact]
    public void About_three_names_in_twenty_are_generic_players_with_any_flag()
    {
        var random = new GameRandom(21);
        var texts = Enumerable.Range(0, 20000).Select(_ => NicknameBase.GetName(1, random)).ToList();
        var generic = texts.Select(t => Generic.Match(t)).Where(m => m.Success).ToList();
        Assert.InRange(generic.Count / 20000.0, 0.13, 0.17);
        // The second argument of Range is a count: the numbers run from 11 to 98. Some 3000
        // generic names give each about 34 chances to appear.
        Assert.Equal(Enumerable.Range(11, 88), generic.Select(m => int.Parse(m.Groups[2].Value)).Distinct().Order());
        Assert.Equal(Enumerable.Range(0, 26), generic.Select(m => int.Parse(m.Groups[1].Value)).Distinct().Order());
    }

    [Fact]
    public void The_flag_sheet_covers_its_picture_with_26_different_flags()
    {
        var picture = PngReader.Read(Path.Combine(GameRun.ContentFolder, NameFlags.Texture));
        Assert.Equal((NameFlags.Columns * NameFlags.CellWidth, 2 * NameFlags.CellHeight), (picture.Width, picture.Height));
        Assert.Equal(NameFlags.Count, NameFlags.Sheet.Count);
        var looks = new HashSet<string>();
        foreach (var sprite in NameFlags.Sheet.Sprites)
        {
            var r = sprite.Rect;
            var pixels = new List<uint>();
            // Three pixels are left out on every side, so the rim of a cell counts neither as a
            // hole nor as a difference.
            for (int y = (int)r.Y + 3; y < r.Y + r.Height - 3; y++)
                for (int x = (int)r.X + 3; x < r.X + r.Width - 3; x++) pixels.Add(picture.At(x, y));
            Assert.DoesNotContain(0u, pixels); // no hole in the cloth
            // The pixels are joined into a string because the set would compare lists by reference
            // and take them all as different.
            looks.Add(string.Join(",", pixels));
        }
        Assert.Equal(NameFlags.Count, looks.Count);
    }
}
