/*
 * Checks how a race's look is put together: the track's location supplies base colours, and the
 * palette's preset or night theme multiplies them. Two theories test the choice of preset as plain
 * functions, while the other tests launch a game and compare the rendering state with the products
 * worked out again from track and palette. Entering GamePlayState applies the look, so race
 * number, stage and the new-race flag are set before it.
 */
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Presentation;

/// <summary>The look of each race: the location's sky, fog and sun in the race's preset or the night theme.</summary>
[Collection("Game")]
public sealed class AtmosphereTests
{
    /// <summary>
    /// The expected values follow (race - 1) / map in whole numbers, wrapped at the preset count.
    /// Race 6 on a map of five gives 5 / 5 = 1, and race 9 on a map of one gives 8, which wraps to
    /// 0.
    /// </summary>
    [Theory]
    // race, map length, preset picked (four presets)
    [InlineData(1, 5, 0)]
    [InlineData(5, 5, 0)]
    [InlineData(6, 5, 1)]
    [InlineData(9, 5, 1)]
    [InlineData(0, 5, 0)]     // the tutorial race
    [InlineData(9, 1, 0)]     // a one-track map wraps round the presets
    public void Presets_advance_one_step_a_pass_through_the_track_map(int race, int map, int expected) =>
        Assert.Equal(expected, ColorManager.PresetFor(race, map, current: 0, count: 4, new GameRandom(1)));

    /// <summary>
    /// Taking the draw as an argument lets the edge cases be named directly instead of hunting for
    /// a random seed that produces them.
    /// </summary>
    [Theory]
    // draw, preset in force, preset picked (four presets)
    [InlineData(0, 0, 1)]     // a draw of the first preset never repeats it
    [InlineData(-2, 2, 0)]
    [InlineData(2, 0, 3)]
    [InlineData(3, 1, 0)]     // (3 + 1) wraps round
    public void From_race_ten_the_preset_is_drawn(int draw, int current, int expected) =>
        Assert.Equal(expected, ColorManager.DrawnPreset(draw, current, 4));

    /// <summary>
    /// Out-of-range ring types are clamped rather than wrapped: 7 reads entry 3 and -1 reads entry
    /// 0.
    /// </summary>
    [Fact]
    public void Ring_and_spark_colours_hold_ring_types_to_zero_to_three()
    {
        using var run = new GameRun().Launch();
        var palette = run.Registry.Palette;
        Assert.Equal(palette.ring_spark_fx_colors[3], palette.GetSparkFxColor(7));
        Assert.Equal(palette.ring_spark_fx_colors[0], palette.GetSparkFxColor(-1));
        Assert.Equal(palette.ring_colors[3], palette.GetRingColor(7));
    }

    [Fact]
    public void Every_location_is_raced_under_its_own_sky_fog_and_sun_and_a_retry_keeps_the_look()
    {
        using var run = new GameRun(sceneRacers: true).Launch();
        var r = run.Engine.Rendering;
        var palette = run.Registry.Palette;
        var seen = new Dictionary<TrackLocationType, Color>();
        // Races on until four locations have been met, with eight races as the limit; the count
        // after the loop fails if that was not enough.
        for (int race = 1; seen.Count < 4 && race <= 8; race++)
        {
            UserGameData.current_race = race;
            UserGameData.current_race_stage = 1;
            run.Score.isNewRace = true;
            run.Registry.Game.SetState<GamePlayState>();
            var track = run.World.TLevelManaget!.current_track!;
            var a = track.atmosphere;
            var (sky, fog, light) = palette.CurrentTints();
            Assert.Equal(a.Fog * fog, r.FogColor);
            Assert.Equal(a.SkyTop, r.SkyTopColor);
            // A material without a tint yields the default colour, so a missing tint shows up as a
            // mismatch.
            Assert.Equal(sky, r.SkyMaterial!.TryGetColor(MaterialProperties.TintName, out var t) ? t : default);
            Assert.Equal(a.Sun * light, palette.d_light!.Color);
            Assert.Same(palette.d_light, r.Sun);
            Assert.Equal(a.FogStart, r.FogStartDistance);
            Assert.Equal(Math.Clamp(a.Clouds * palette.cloud_scales[palette.amb_id], 0f, 1f), r.SkyClouds);
            Assert.Equal(a.Skyline, r.SkyLine);
            seen.TryAdd(track.Location, a.Fog);
        }
        Assert.Equal(4, seen.Count);
        // Distinct fog colours prove that the locations differ in look and not just in name.
        Assert.Equal(4, seen.Values.Distinct().Count());

        // A retried stage keeps the preset even where a new race would draw another.
        palette.amb_id = 2;
        // With the flag off, entering the state counts as a retry, so the preset set by hand just
        // above must survive.
        run.Score.isNewRace = false;
        run.Registry.Game.SetState<GamePlayState>();
        Assert.Equal(2, palette.amb_id);
    }

    [Fact]
    public void The_night_theme_shows_the_location_by_moonlight_and_day_brings_the_preset_back()
    {
        using var run = new GameRun(sceneRacers: true).Launch();
        var r = run.Engine.Rendering;
        var palette = run.Registry.Palette;
        // Taken before the night theme goes on, as the reference for the way back to day.
        var day = r.FogColor;

        palette.SetNightTheme(true);
        var a = run.World.TLevelManaget!.current_track!.atmosphere;
        Assert.Equal(a.Fog * palette.night_fog_color, r.FogColor);
        Assert.Equal(a.Sun * palette.night_light_color, palette.d_light!.Color);
        Assert.True(r.AmbientColor.R < a.Ambient.R);
        Assert.Equal(a.Clouds * palette.night_cloud_scale, r.SkyClouds);

        palette.SetNightTheme(false);
        Assert.Equal(day, r.FogColor);
    }
}
