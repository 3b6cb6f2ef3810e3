/*
 * Checks how a racer's trails and sparks answer to boosts, swings, bounces, swimming and the
 * effects setting. Each test launches its own run through Human, calls the racer's movement code
 * or the effects controller directly, lets the host run for a stated time, then reads time, width,
 * gradient and emission. Those waits are part of the test, since the trails change over time.
 * Expected values come partly from the controller's constants and partly from literals, so a
 * change of timing can fail a test though its constants still agree.
 */
using Tetherdash.Game.Motion;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;
using Fx = Tetherdash.Game.Presentation.FxPlayerTrailController;

namespace Tetherdash.Tests.Game.Presentation;

/// <summary>The racers' trails and sparks as the movement code drives them, on the scene's own racers.</summary>
[Collection("Game")]
public sealed class RacerTrailTests
{
    /// <summary>
    /// The caller owns the returned run and must dispose it; the player and its effects controller
    /// belong to that run and are read from it once it has launched.
    /// </summary>
    static (GameRun Run, PlayerController Player, Fx Fx) Human()
    {
        var run = new GameRun(sceneRacers: true).Launch();
        var player = run.World.player!;
        return (run, player, player.fx_trail!);
    }

    [Fact]
    public void A_ring_boost_lengthens_the_trails_and_a_second_one_a_second_later_keeps_the_first_fade()
    {
        var (run, player, fx) = Human();
        using var _ = run;
        Assert.Equal(Fx.REST_TIME, fx.trail_lh!.Time);

        player.RingBoost(false, 0, 2);
        run.Host.RunFor(0.3);
        Assert.Equal(0.2f, fx.trail_lh.Time, 4);
        Assert.Equal(fx.trail_lh.Time, fx.trail_rh!.Time);
        Assert.Equal(Fx.STD_WIDTH, fx.trail_lh.WidthMultiplier);
        Assert.True(fx.sprak_ps!.ParticleCount > 0);
        Assert.Equal(run.Registry.Palette.GetSparkFxColor(2), fx.sprak_ps.StartColor);

        run.Host.RunFor(0.7);
        player.RingBoost(false, 1, 0);      // finds the trail already at 0.2: no new fade routine
        // The first boost is 1.0 second old here, so this ends 4 seconds after it. Had the second
        // boost restarted the hold, the trail would still be close to 0.2 and miss the upper bound
        // of 0.19.
        run.Host.RunFor(3.0 - 1.0 + 1.0);   // one second into the first boost's fade
        Assert.InRange(fx.trail_lh.Time, 0.04f, 0.19f);
        run.Host.RunFor(1.4);
        Assert.Equal(Fx.FADED_TIME, fx.trail_lh.Time, 4);
        Assert.Same(fx.std_gradient, fx.trail_lh.ColorGradient);
    }

    /// <summary>
    /// Both rows give a trail time of one fifth of the risk, 0.4 to 0.08 and 0.8 to 0.16, and they
    /// lie on either side of one half to cover both colourings.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false, 0.08f)]
    [InlineData(0.8f, true, 0.16f)]
    public void A_swing_ends_with_a_trail_as_long_as_its_risk_and_red_above_half(float risk, bool red, float time)
    {
        var (run, player, fx) = Human();
        using var _ = run;
        // The risk is written straight into the controller, so no real swing is needed; it has to
        // be there before FX_EndSwing is called.
        player.moving_controller!.swinging_risk_length = risk;
        player.FX_EndSwing();
        run.Host.RunFor(0.3);
        Assert.Equal(time, fx.trail_lh!.Time, 4);
        Assert.Same(red ? fx.red_gradient : fx.std_gradient, fx.trail_lh.ColorGradient);
        Assert.Equal(red ? Fx.RED_WIDTH : Fx.STD_WIDTH, fx.trail_rh!.WidthMultiplier);

        // A bot's risky swing keeps the standard colouring, and it has no sparks.
        var bot = run.World.bots[0];
        var botFx = bot.fx_trail!;
        botFx.RingBoost(0.8f, true);
        botFx.RingBoostFx(1);
        Assert.Same(botFx.std_gradient, botFx.trail_lh!.ColorGradient);
        Assert.Null(botFx.sprak_ps);
    }

    [Fact]
    public void A_bounce_turns_the_trails_blue_holds_off_ring_boosts_then_fades_and_the_bounce_trail_stops()
    {
        var (run, player, fx) = Human();
        using var _ = run;
        player.moving_controller!.Jump_AfterBouncePlatform(false);
        run.Host.RunFor(0.15);
        Assert.Same(fx.blue_gradient, fx.trail_lh!.ColorGradient);
        Assert.Same(fx.blue_gradient, fx.bounce_trail!.ColorGradient);
        Assert.Equal(Fx.BOUNCE_WIDTH, fx.trail_lh.WidthMultiplier);
        Assert.Equal(Fx.BOUNCE_TIME, fx.bounce_trail.Time, 4);
        Assert.True(fx.bounce_trail.Emitting && fx.isBounceFx);

        fx.RingBoost(1f, true);             // during the bounce: nothing changes
        Assert.Same(fx.blue_gradient, fx.trail_lh.ColorGradient);

        run.Host.RunFor(1.5 + 1.45);
        Assert.False(fx.isBounceFx);
        Assert.Equal(Fx.FADED_TIME, fx.trail_lh.Time, 4);
        Assert.Equal(0f, fx.bounce_trail.Time);  // 0.04 less 0.06, held at zero
        Assert.False(fx.bounce_trail.Emitting);
        Assert.Same(fx.current_std_gradient, fx.trail_rh!.ColorGradient);
    }

    [Fact]
    public void Swimming_shows_the_wake_and_waves_and_a_hit_stops_the_speed_trails()
    {
        var (run, player, fx) = Human();
        using var _ = run;
        fx.SwimFx_Start();
        Assert.True(fx.water_swim_trail!.GameObject.ActiveSelf && fx.water_swim_trail.Emitting);
        Assert.True(fx.water_wave_ps!.IsPlaying);
        fx.SwimFx_Stop();
        Assert.False(fx.water_swim_trail.Emitting);
        Assert.False(fx.water_wave_ps.GameObject.ActiveSelf);

        fx.EnbleTrail(false);
        Assert.False(fx.trail_lh!.Emitting || fx.trail_rh!.Emitting);
        // Init must undo both earlier steps: emission was switched off just above, and the wake
        // had only stopped emitting, so its object has still to be hidden.
        fx.Init();
        Assert.True(fx.trail_lh.Emitting);
        Assert.False(fx.water_swim_trail.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_effects_off_nothing_of_a_racer_is_drawn_and_reduced_halves_the_sparks()
    {
        var (run, player, fx) = Human();
        using var _ = run;
        UserGameData.SaveEffectsLevel((int)EffectsLevel.Reduced);
        // The level is saved first and Init called after it, here and for Off below, so that the
        // controller takes up the new level before anything is measured.
        fx.Init();
        player.RingBoost(false, 0, 0);
        // Adding one before the integer division rounds the half up, so an odd count of 5 would
        // give 3.
        Assert.Equal((Fx.SPARK_COUNT + 1) / 2, fx.sprak_ps!.ParticleCount);

        UserGameData.SaveEffectsLevel((int)EffectsLevel.Off);
        fx.Init();
        Assert.False(fx.trail_lh!.Enabled || fx.sprak_ps.Enabled || fx.bounce_trail!.Enabled);
    }
}
