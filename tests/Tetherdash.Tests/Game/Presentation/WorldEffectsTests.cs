/*
 * Checks the effects object that the race world shares between its racers: river spray and
 * splashes, speed streaks, bursts and the finish fireworks. Most tests call it directly and read
 * the particle systems it drives, often with no time passing in between. The last two go through
 * the running world instead, with a moving racer that the fireworks follow and a bot's body that
 * is set down on the water. Tests that need the racers' bodies launch with sceneRacers set.
 */
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Track.Content;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Presentation;

/// <summary>The race world's effects as the racers and the race flow call them.</summary>
[Collection("Game")]
public sealed class WorldEffectsTests
{
    /// <summary>
    /// The rows fit 150 * (2.45 - height), so a height of 2 gives 150 * 0.45 = 67.5. Above 2.45 the
    /// rate is held at 0 and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(1.45f, 150f)]
    [InlineData(2f, 67.5f)]
    [InlineData(2.45f, 0f)]
    [InlineData(3f, 0f)]
    public void The_spray_is_fuller_the_lower_the_racer_skims(float height, float rate) =>
        Assert.Equal(rate, FxController.WaterSlideRate(height), 3);

    /// <summary>
    /// The rows lie on one slope, 60 down for every 710 along, starting from -2.5: at 455 that is
    /// -2.5 - 38.45 = -40.95.
    /// </summary>
    [Theory]
    [InlineData(0f, -2.5f)]
    [InlineData(710f, -62.5f)]
    [InlineData(455f, -40.95f)]
    public void The_river_surface_falls_a_part_step_every_part(float z, float height)
    {
        using var run = new GameRun().Launch();
        Assert.Equal(height, run.World.Fx!.WaterHeight(z), 2);
    }

    [Fact]
    public void Streaks_play_from_the_first_set_up_at_the_human_racers_speed_and_only_at_full_effects()
    {
        using var run = new GameRun().Launch();
        var fx = run.World.Fx!;
        var streaks = fx.air_speed_ps!;
        fx.AirSpeedUpdate(0f);
        run.Host.RunFrames(3);
        // At zero speed the system is already playing but with a rate of 0, so a later update only
        // has to raise the rate.
        Assert.True(streaks.IsEmitting);
        Assert.Equal(0f, streaks.RateOverTime);
        Assert.Equal(5f, streaks.StartSpeed.Min);

        fx.AirSpeedUpdate(1f);
        Assert.Equal(28f, streaks.RateOverTime);
        Assert.Equal(19f, streaks.StartSpeed.Min);
        run.Host.RunFor(0.5);
        Assert.True(streaks.ParticleCount > 0);
        // They keep ahead of the camera.
        var cam = run.Engine.Rendering.MainCamera!.Transform;
        // The dot product with the forward direction measures only the distance ahead, so a shift
        // to the side or upwards cannot satisfy it.
        Assert.True(Vector3.Dot(streaks.Transform.Position - cam.Position, cam.Forward) > 10f);

        // The saved level reaches the streaks through ApplyEffectsLevel, so it has to be saved
        // first. Reduced is enough to switch them off.
        Tetherdash.Game.Progression.UserGameData.SaveEffectsLevel((int)EffectsLevel.Reduced);
        fx.ApplyEffectsLevel();
        Assert.False(streaks.Enabled);
        Assert.Equal(0f, streaks.RateOverTime);
    }

    [Fact]
    public void Bursts_play_where_they_are_asked_in_their_colours_and_a_splash_stops_the_spray()
    {
        using var run = new GameRun().Launch();
        var fx = run.World.Fx!;
        var at = new Vector3(3f, 20f, 100f);

        fx.RingExplode(at, 9);
        Assert.Equal(at + new Vector3(0, 0, 2), fx.ring_explode!.Transform.Position);
        Assert.Equal(run.Registry.Palette.GetSparkFxColor(3), fx.ring_explode.StartColor);
        Assert.Equal(FxController.RING_BURST, fx.ring_explode.ParticleCount);
        fx.JumpDust(at);
        Assert.Equal(at + new Vector3(0, 0.3f, 2), fx.jump_dust_ps!.Transform.Position);
        fx.MoneyCollectFx(at);
        Assert.Equal(at + new Vector3(0, 0, 1), fx.money_ps!.Transform.Position);

        fx.WaterSlide(at, 2f, true);
        Assert.True(fx.water_slide_ps!.IsEmitting && fx.isWaterSlide);
        Assert.Equal(67.5f, fx.water_slide_ps.RateOverTime, 3);
        // The spray takes its height from the river surface at its own z and not from the racer's
        // 20. The splash below sits one unit further on, so its height is read at at.Z + 1.
        Assert.Equal(fx.WaterHeight(at.Z), fx.water_slide_ps.Transform.Position.Y);
        fx.WaterSplash(at);
        Assert.False(fx.water_slide_ps.IsEmitting);
        Assert.Equal(fx.WaterHeight(at.Z + 1f), fx.water_splash_ps!.Transform.Position.Y);
        Assert.Equal(1, fx.splash_count);
        fx.WaterSplash(at);                   // the same landing reported twice: one splash
        Assert.Equal(1, fx.splash_count);

        fx.Finish();
        // The burst particles belong to a sub-emitter that fires when a rocket dies, so the wait
        // has to outlast the rockets' flight.
        run.Host.RunFor(1.6);
        Assert.True(fx.finish_ps!.DeathSubEmitter!.ParticleCount > 0);   // the rockets have burst
    }

    [Fact]
    public void The_fireworks_keep_pace_with_the_finishing_racer_while_they_go_up()
    {
        using var run = new GameRun(sceneRacers: true).Launch();
        // The race has to be running so that the racer moves; with a still racer the launcher
        // would not cover the distance checked below.
        run.StartRace();
        var fx = run.World.Fx!;
        var body = run.World.player!.char_body!;
        fx.Finish();
        var launched = fx.finish_ps!.Transform.Position;
        run.Host.RunFor(1.0);
        Assert.True(Vector3.Distance(launched, fx.finish_ps.Transform.Position) > 5f, "the launcher stayed at the line");
        Assert.True(Vector3.Distance(body.Position + FxController.FIREWORKS_SHIFT, fx.finish_ps.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_racer_coming_down_onto_the_river_port_splashes()
    {
        using var run = new GameRun(sceneRacers: true).Launch();
        var world = run.World;
        // Build the river port and drop a bot's body onto its water.
        var templates = TrackTemplates.ForEngine(run.Engine);
        int river = Array.FindIndex(templates.Files, f => f.Location == Tetherdash.Game.Track.TrackLocationType.RIVER_PORT);
        var part = run.Engine.Scene.Instantiate(templates.Tracks[river].GetComponent<Tetherdash.Game.Track.LevelTrack>()!.track_parts_prefabs[0]);
        var water = part.SelfAndDescendants().First(g => g.Name == TrackTemplateBuilder.RiverBottom);
        var body = world.bots[0].moving_controller!.char_ragdoll!.main_rb!;
        // A kinematic body stays where the test puts it, so gravity cannot take it to the water
        // early.
        body.IsKinematic = true;
        body.Position = water.Transform.Position + new Vector3(0f, 6f, 0f);
        run.Host.RunFrames(3);
        // The count is read only after some frames above the water, so a splash from before the
        // drop is not mistaken for this one. Three frames in the water must then add exactly one.
        int before = world.Fx!.splash_count;
        body.Position = water.Transform.Position;
        run.Host.RunFrames(3);
        Assert.Equal(before + 1, world.Fx.splash_count);
    }
}
