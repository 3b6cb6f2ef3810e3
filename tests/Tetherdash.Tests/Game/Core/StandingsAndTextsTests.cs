/*
 * Checks the race standings, the random helpers and the number and angle helpers by calling them
 * directly, with no engine or game. The random tests use fixed seeds, so a failure repeats on each
 * run. They draw hundreds of times and compare the set of results seen with the full set allowed.
 */
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Core;

public sealed class StandingsAndTextsTests
{
    static PlayerScoreData Record(int id, float pos) => new() { id = id, pos = pos };

    [Fact]
    public void Standings_sort_by_progress_keeping_the_order_of_ties()
    {
        // Ids 1 and 4 tie at 9, and 0 and 2 tie at 5, so each pair must come out in list order.
        // List.Sort gives no such promise for equal items.
        var list = new List<PlayerScoreData> { Record(0, 5), Record(1, 9), Record(2, 5), Record(3, -600), Record(4, 9) };
        PlayerScoreData.StableSort(list);
        Assert.Equal(new[] { 1, 4, 0, 2, 3 }, list.Select(r => r.id));

        Assert.Equal(0, PlayerScoreData.SortByScore(Record(0, 3), Record(1, 3)));
        // Negative puts the first record ahead, so the larger pos sorts first.
        Assert.True(PlayerScoreData.SortByScore(Record(0, 4), Record(1, 3)) < 0);
        Assert.True(PlayerScoreData.SortByScore(Record(0, 2), Record(1, 3)) > 0);
    }

    [Fact]
    public void A_record_set_up_again_forgets_the_last_race()
    {
        // Each field set here differs from what Init must leave, so one it skipped would show.
        var r = new PlayerScoreData { pos = 40, reward = 30, delta_pos = Vector3.One, race_place = 2, isOutOfRace = true };
        r.Init(3, "Wren", Color.Red);
        Assert.Equal((3, "Wren", Color.Red, 0f, 0, Vector3.Zero, 0, false),
            (r.id, r.name, r.col, r.pos, r.reward, r.delta_pos, r.race_place, r.isOutOfRace));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(17)]
    public void Shuffle_gives_every_number_below_the_size_once(int size)
    {
        var result = BraskTools.Shuffle(new GameRandom(3), size);
        Assert.Equal(Enumerable.Range(0, size), result.Order());
    }

    [Fact]
    public void Shuffles_reach_every_order_of_a_small_array()
    {
        var random = new GameRandom(11);
        var seen = new HashSet<string>();
        // Four different values have 4! = 24 orders; 400 shuffles give each about 17 chances to
        // turn up.
        for (int i = 0; i < 400; i++) seen.Add(string.Join(",", BraskTools.ShuffleArray(random, [35, 50, 70, 80])));
        Assert.Equal(24, seen.Count);
    }

    [Fact]
    public void A_random_pick_never_returns_an_exclusion_and_falls_back_when_none_is_left()
    {
        var random = new GameRandom(5);
        var seen = new HashSet<int>();
        // The upper bound is exclusive: 0 to 4 without 1 and 3 leaves 0, 2 and 4.
        for (int i = 0; i < 300; i++) seen.Add(BraskTools.GetRandomWithoutNumber(random, 0, 5, 1, 3));
        Assert.Equal(new[] { 0, 2, 4 }, seen.Order());
        // The range holds only 2, which is excluded, so 2 comes back anyway.
        Assert.Equal(2, BraskTools.GetRandomWithoutNumber(random, 2, 3, 2, 2));
    }

    [Fact]
    public void Number_texts_group_digits_and_add_their_suffix()
    {
        Assert.Equal("1,234 $", BraskTools.GetMoneyString(1234));
        Assert.Equal("1,234 $", BraskTools.GetMoneyStringShorted(1234));
        Assert.Equal("0 $", BraskTools.GetMoneyString(0));
        Assert.Equal("1,234,567", BraskTools.GetDotedString(1234567));
        Assert.Equal("1,235m", BraskTools.GetDistanceString(1234.6f, true));
        Assert.Equal("12", BraskTools.GetDistanceString(12.2f, false));
    }

    [Theory]
    [InlineData(1f, 0f, 360f)]
    [InlineData(0f, 1f, 450f)]
    [InlineData(0f, -1f, 270f)]
    [InlineData(-1f, 0f, 540f)]
    public void Direction_angles_lie_between_180_and_540(float x, float y, float expected)
    {
        // The usual angle plus a full turn: straight down is -90 + 360 = 270. The last argument
        // compares to three decimals.
        Assert.Equal(expected, BraskTools.DirectionToAngle(new Vector2(x, y)), 3);
    }
}
