/*
 * Checks the layout functions that turn a race number into a template choice and into each stage's
 * length, part types and obstacle layers. They are called directly, without an engine, and a
 * seeded GameRandom is passed in wherever stages are drawn, so a failing seed can be run again.
 * Fixed tables are compared entry by entry, while drawn values are checked by range over many
 * seeds. Within a stage, track_parts and part_layers run in parallel, and a layer of -1 marks a
 * bare part.
 */
using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Track;

public class TrackLayoutsTests
{
    /// <summary>
    /// Configuration 5 maps to 3, 0, 1, 3, 2: template 3 comes twice, so a cycle takes five races
    /// to visit four templates.
    /// </summary>
    const int LiveMap = 5;
    const float LiveScale = 1.75f;

    [Theory]
    [InlineData(0, new[] { 0, 1, 2 })]
    [InlineData(1, new[] { 0, 1, 2, 3 })]
    [InlineData(2, new[] { 0, 1, 3, 2 })]
    [InlineData(3, new[] { 3, 0, 1, 2 })]
    [InlineData(4, new[] { 3, 1, 0, 2 })]
    [InlineData(5, new[] { 3, 0, 1, 3, 2 })]
    public void Track_maps_by_configuration(int config, int[] expected) =>
        Assert.Equal(expected, TrackLayouts.TracksMap(config));

    /// <summary>
    /// -1 and 6 are the nearest values outside the known range 0 to 5; the result is null rather
    /// than an exception, so a caller has to handle it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(int.MaxValue)]
    public void Unknown_map_configuration_gives_no_map(int config) => Assert.Null(TrackLayouts.TracksMap(config));

    [Fact]
    public void Races_cycle_through_the_live_map_from_race_one()
    {
        var map = TrackLayouts.TracksMap(LiveMap)!;
        // Seven races overrun the five-entry map: race 6 wraps to slot 0 (template 3) and race 7
        // to slot 1 (template 0).
        var templates = Enumerable.Range(1, 7).Select(r => map[TrackLayouts.MapIndex(r, map.Length)]);
        Assert.Equal([3, 0, 1, 3, 2, 3, 0], templates);
        // A race number below 1 (a damaged save) still lands inside the map.
        Assert.InRange(TrackLayouts.MapIndex(0, map.Length), 0, map.Length - 1);
        // A C# remainder keeps the sign of its dividend, so a plain (race - 1) % length would give
        // -1 for race 0 and miss the array.
        Assert.InRange(TrackLayouts.MapIndex(int.MinValue, map.Length), 0, map.Length - 1);
    }

    /// <summary>
    /// The scale leaves the first stage alone: race 2 is 6, 5, 6, 6 at scale 1 and 6, 8, 9, 9 at
    /// 1.75. From race 4 on the lengths no longer change.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 5, 6, 7, 7 })]
    [InlineData(2, new[] { 6, 8, 9, 9 })]
    [InlineData(3, new[] { 6, 10, 11, 11 })]
    [InlineData(4, new[] { 6, 11, 11, 11 })]
    [InlineData(5, new[] { 6, 11, 11, 11 })]
    [InlineData(6, new[] { 6, 11, 11, 11 })]
    public void Beginner_stage_lengths_grow_after_the_first_stage(int race, int[] lengths)
    {
        var stages = TrackLayouts.GetBeginnerTD(race, LiveMap, LiveScale, new GameRandom(race));
        Assert.Equal(lengths, stages.Select(s => s.length));
        Assert.All(stages, s => Assert.Equal(s.length, s.track_parts.Length));
        Assert.All(stages, s => Assert.All(s.track_parts, p => Assert.InRange(p, 0, 2)));
    }

    [Fact]
    public void Race_one_starts_bare_on_type_zero_then_runs_type_one()
    {
        var stages = TrackLayouts.GetBeginnerTD(1, LiveMap, LiveScale, new GameRandom(1));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, stages[0].track_parts);
        Assert.Equal(new[] { -1, -1, -1, -1, -1 }, stages[0].part_layers);
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1 }, stages[1].track_parts);
        // The part added beyond the base length draws a layer up to the largest fixed one (none: 0).
        Assert.Equal(new[] { -1, -1, -1, -1, -1, 0 }, stages[1].part_layers);
        // Stage 3 alternates types 1 and 2 on the live map; stage 4 draws its types.
        Assert.Equal(new[] { 1, 2, 1, 2, 1, 2, 1 }, stages[2].track_parts);
        // Only the first six entries are compared, although the stage has seven parts.
        Assert.Equal(new[] { -1, 0, 1, 2, 0, -1 }, stages[2].part_layers[..6]);
    }

    [Fact]
    public void Race_three_replaces_bare_parts_and_fills_the_extension_up_to_the_largest_layer()
    {
        for (int seed = 0; seed < 40; seed++)
        {
            var stage2 = TrackLayouts.GetBeginnerTD(3, LiveMap, LiveScale, new GameRandom(seed))[1];
            Assert.Equal(10, stage2.length);
            var layers = stage2.part_layers;
            Assert.Equal(-1, layers[0]);                 // the first part is never replaced
            Assert.Equal(0, layers[1]);                  // fixed entries stay
            Assert.Equal(0, layers[2]);                  // -1 after a largest layer of 0 can only become 0
            Assert.Equal(1, layers[3]);
            // The largest layer so far is now 1, so from here on an entry may be 0 or 1 depending
            // on the seed.
            Assert.InRange(layers[4], 0, 1);
            Assert.All(layers[5..], l => Assert.InRange(l, 0, 1));
        }
    }

    [Fact]
    public void Later_beginner_races_rotate_part_types_by_stage()
    {
        var stages = TrackLayouts.GetBeginnerTD(5, LiveMap, LiveScale, new GameRandom(3));
        // Stage index i shifts the cycle 0, 1, 2 by i places, so the second stage runs 1, 2, 0, 1
        // and so on.
        for (int i = 0; i < stages.Length; i++)
            for (int j = 0; j < stages[i].length; j++)
                Assert.Equal((i + j) % 3, stages[i].track_parts[j]);
    }

    [Fact]
    public void Without_length_scale_the_fixed_table_stands()
    {
        var stages = TrackLayouts.GetBeginnerTD(2, LiveMap, 1f, new GameRandom(0));
        Assert.Equal(new[] { 6, 5, 6, 6 }, stages.Select(s => s.length));
        Assert.Equal(new[] { -1, -1, 1, 0, -1, -1 }, stages[3].part_layers);
        // At scale 1 the arrays keep ten entries although the stages use five or six, so length,
        // not the array size, says where a stage ends.
        Assert.All(stages, s => Assert.Equal(10, s.track_parts.Length));
        Assert.All(stages[1].track_parts, p => Assert.Equal(1, p));
    }

    [Fact]
    public void Race_seven_alternates_ten_and_twelve()
    {
        // The lengths must come out the same for each seed; only the contents of the stages may
        // vary.
        for (int seed = 0; seed < 10; seed++)
        {
            var stages = TrackLayouts.GenerateRaceTracks(7, 4, LiveScale, new GameRandom(seed));
            Assert.Equal(new[] { 10, 12, 10, 12 }, stages.Select(s => s.length));
        }
    }

    [Fact]
    public void Generated_races_stay_within_fifteen_parts_and_six_layers()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 30; seed++)
        {
            foreach (var td in TrackLayouts.GenerateRaceTracks(40, 4, LiveScale, new GameRandom(seed)))
            {
                Assert.InRange(td.length, 10, 15);
                seen.Add(td.length);
                Assert.All(td.track_parts, p => Assert.InRange(p, 0, 2));
                Assert.All(td.part_layers, l => Assert.InRange(l, -1, 5));
            }
        }
        // Shows that the upper bound is really reached, which the range check alone would not.
        Assert.Contains(15, seen);
    }

    [Fact]
    public void Test_layouts_and_level_map()
    {
        var test = TrackLayouts.GetTestTD(2, 1, 2);
        Assert.All(test, td => { Assert.Equal(5, td.length); Assert.All(td.track_parts, p => Assert.Equal(1, p)); Assert.All(td.part_layers, l => Assert.Equal(2, l)); });

        var video = TrackLayouts.GetTest_VIDEO_TD(1, new GameRandom(4))[0];
        // The part types count up from the given 1 and wrap after 2.
        Assert.Equal(new[] { 1, 2, 0, 1 }, video.track_parts);
        Assert.Equal(new[] { -1, -1 }, video.part_layers[..2]);

        Assert.Equal(new[] { 4, 4, 4 }, TrackLayouts.LevelMap(12, 3, 5)); // (12 / 5 + 12 % 5) % 5
        // 13 / 5 + 13 % 5 is 2 + 3 = 5, which wraps to 0.
        Assert.Equal(new[] { 0, 0 }, TrackLayouts.LevelMap(13, 2, 5));
        Assert.Empty(TrackLayouts.LevelMap(13, 0, 5));
    }
}
