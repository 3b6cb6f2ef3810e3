/*
 * Builds the race world's particle systems and hands them over as one controller. Build makes the
 * controller's object, then lets a recipe method create each system under it and stores the result
 * in the matching controller field. The recipes start from New, which sets common defaults, and
 * then override what differs, so a change in New reaches them all. No effect is started here: the
 * systems come out idle, and playing them is up to the code that holds the controller.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>The world effects' particle recipes: shapes, lifetimes, colours and sizes.</summary>
public static class WorldFxLooks
{
    /// <summary>
    /// Additive blending adds light to what lies behind it, which suits sparks and streaks, while
    /// Soft covers the background by its alpha, for dust and water. Each material is one instance
    /// shared by the systems using it, so altering it at run time would show in all of them.
    /// </summary>
    static readonly Material Glow = new("world_fx_glow") { Blend = BlendMode.Additive, Unlit = true };
    static readonly Material Soft = new("world_fx_soft") { Blend = BlendMode.Alpha, Unlit = true };

    /// <summary>
    /// Opacity goes from 1 at birth to 0.8 at 60 percent of the lifetime and to 0 at death, so most
    /// of the fade falls in the last part. The keys stay white so that the start colour keeps its
    /// hue.
    /// </summary>
    static readonly Gradient FadeOut = new(new GradientKey(0f, Color.White), new GradientKey(0.6f, Color.White.WithAlpha(0.8f)), new GradientKey(1f, Color.White.WithAlpha(0f)));

    /// <summary>The race world's effects controller with every one of its effects under it.</summary>
    public static FxController Build(Transform parent)
    {
        var go = new GameObject("FxController", parent);
        var fx = go.AddComponent<FxController>();
        // Both ring effects share one recipe; the perfect one has a gold tint and 1.5 more speed,
        // so the range of 6 to 13 becomes 7.5 to 14.5.
        fx.ring_explode = RingBurst(go.Transform, "ring_explode", Color.White, 0f);
        fx.ring_perfect = RingBurst(go.Transform, "ring_perfect", new Color(1f, 0.9f, 0.5f), 1.5f);
        fx.money_ps = Pickup(go.Transform, "money_ps", new Color(1f, 0.85f, 0.25f));
        fx.coins_ps = Pickup(go.Transform, "coins_ps", new Color(1f, 0.95f, 0.55f));
        fx.jump_dust_ps = Dust(go.Transform);
        fx.water_slide_ps = Spray(go.Transform);
        fx.water_splash_ps = Splash(go.Transform);
        // Only the rockets go into the field; their sparks system is a second object under the
        // same parent, reached through the rockets' death sub-emitter.
        fx.finish_ps = Fireworks(go.Transform);
        fx.air_speed_ps = AirStreaks(go.Transform);
        return fx;
    }

    /// <summary>
    /// Common start of each recipe: an idle, one-shot system that fades out. The max argument caps
    /// the particles alive at once, so it must leave room for the largest emission expected.
    /// </summary>
    static ParticleSystem New(Transform parent, string name, Material material, int max)
    {
        var ps = new GameObject(name, parent).AddComponent<ParticleSystem>();
        ps.Material = material;
        ps.PlayOnAwake = false;
        ps.Looping = false;
        // At a zero rate nothing flows out by itself, not even from a looping recipe, until bursts
        // are set, particles are emitted by a call or the rate is raised.
        ps.RateOverTime = 0f;
        ps.MaxParticles = max;
        ps.ColorOverLifetime = FadeOut;
        return ps;
    }

    static ParticleSystem RingBurst(Transform parent, string name, Color color, float extraSpeed)
    {
        var ps = New(parent, name, Glow, 400);
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 3.4f;
        ps.StartLifetime = new FloatRange(0.45f, 0.9f);
        ps.StartSpeed = new FloatRange(6f + extraSpeed, 13f + extraSpeed);
        ps.StartSize = new FloatRange(0.22f, 0.45f);
        ps.StartColor = color;
        ps.Drag = 2f;
        ps.RenderMode = ParticleRenderMode.Stretched;
        ps.LengthScale = 2.2f;
        ps.SpeedScale = 0.1f;
        // Each spark shrinks to a quarter of its start size while drag slows it, so the burst
        // thins out as it fades.
        ps.SizeOverLifetime = LinearCurve.Line(1f, 0.25f);
        return ps;
    }

    static ParticleSystem Pickup(Transform parent, string name, Color color)
    {
        var ps = New(parent, name, Glow, 120);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.5f;
        ps.StartLifetime = new FloatRange(0.35f, 0.7f);
        ps.StartSpeed = new FloatRange(4f, 9f);
        ps.StartSize = new FloatRange(0.2f, 0.4f);
        ps.StartColor = color;
        ps.Drag = 3f;
        ps.SizeOverLifetime = LinearCurve.Line(1f, 0.2f);
        return ps;
    }

    static ParticleSystem Dust(Transform parent)
    {
        var ps = New(parent, "jump_dust_ps", Soft, 120);
        // Tilts the cone from the forward axis to point up; the wide angle of 70 set below then
        // spreads the dust low over the ground.
        ps.Transform.Rotation = Rot.Euler(-90f, 0f, 0f);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 1.2f;
        ps.ShapeAngle = 70f;
        ps.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.StartSpeed = new FloatRange(1.5f, 4f);
        ps.StartSize = new FloatRange(0.7f, 1.3f);
        ps.StartColor = new Color(0.82f, 0.78f, 0.72f, 0.6f);
        ps.Drag = 2.5f;
        // Dust grows while it fades, as a spreading puff does: a particle of start size 1 goes
        // from 0.6 to 1.6.
        ps.SizeOverLifetime = LinearCurve.Line(0.6f, 1.6f);
        return ps;
    }

    static ParticleSystem Spray(Transform parent)
    {
        var ps = New(parent, "water_slide_ps", Soft, 600);
        // Thrown up and back off the racer's wake.
        ps.Transform.Rotation = Rot.LookRotation(Vector3.Normalize(new Vector3(0f, 1f, -0.6f)), Vec3.Up);
        // Overrides the one-shot default, because the spray has to last as long as the slide does.
        ps.Looping = true;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.8f;
        ps.ShapeAngle = 35f;
        ps.StartLifetime = new FloatRange(0.35f, 0.7f);
        ps.StartSpeed = new FloatRange(5f, 10f);
        ps.StartSize = new FloatRange(0.3f, 0.6f);
        ps.StartColor = new Color(0.92f, 0.97f, 1f, 0.8f);
        ps.GravityModifier = 1.5f;
        return ps;
    }

    static ParticleSystem Splash(Transform parent)
    {
        var ps = New(parent, "water_splash_ps", Soft, 300);
        ps.Transform.Rotation = Rot.Euler(-90f, 0f, 0f);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 1.4f;
        ps.ShapeAngle = 30f;
        ps.StartLifetime = new FloatRange(0.6f, 1.1f);
        ps.StartSpeed = new FloatRange(7f, 15f);
        ps.StartSize = new FloatRange(0.4f, 0.9f);
        ps.StartColor = new Color(0.9f, 0.96f, 1f, 0.85f);
        // Stronger gravity than the spray's 1.5 pulls the faster splash drops back down within
        // their short life.
        ps.GravityModifier = 2.2f;
        return ps;
    }

    static ParticleSystem Fireworks(Transform parent)
    {
        // Made before the rockets because they take it as their sub-emitter. The cap of 1200 is
        // shared by the sparks of all the rockets whose bursts overlap.
        var sparks = New(parent, "finish_sparks", Glow, 1200);
        sparks.Shape = ParticleShape.Point;
        sparks.StartLifetime = new FloatRange(0.9f, 1.5f);
        sparks.StartSpeed = new FloatRange(10f, 16f);
        // Big enough to read from the finish views, which keep well back from the racer.
        sparks.StartSize = new FloatRange(0.8f, 1.3f);
        sparks.GravityModifier = 0.4f;
        sparks.Drag = 1.4f;
        sparks.RenderMode = ParticleRenderMode.Stretched;
        sparks.LengthScale = 1.6f;
        sparks.SpeedScale = 0.06f;
        // The finish runs in slow motion; the celebration does not.
        sparks.UseUnscaledTime = true;

        var rockets = New(parent, "finish_ps", Glow, 40);
        rockets.Transform.Rotation = Rot.Euler(-90f, 0f, 0f);   // up
        // Must stay longer than the last burst time of 1.8 s, or that burst would fall outside the
        // run.
        rockets.Duration = 2.4f;
        rockets.Shape = ParticleShape.Cone;
        rockets.ShapeRadius = 14f;
        rockets.ShapeAngle = 12f;
        // Time and count pairs: 3 rockets at once, then 2 at 0.6, 1.2 and 1.8 s, 9 in all and well
        // under the cap of 40.
        rockets.Bursts = [new(0f, 3), new(0.6f, 2), new(1.2f, 2), new(1.8f, 2)];
        rockets.StartLifetime = new FloatRange(0.9f, 1.3f);
        rockets.StartSpeed = new FloatRange(12f, 17f);
        rockets.StartSize = 0.9f;
        rockets.GravityModifier = 0.6f;
        rockets.RenderMode = ParticleRenderMode.Stretched;
        rockets.StartColorChoices =
        [
            new(1f, 0.35f, 0.4f), new(0.4f, 0.8f, 1f), new(1f, 0.85f, 0.3f), new(0.55f, 1f, 0.45f), new(0.85f, 0.5f, 1f),
        ];
        // Drops the default fade, so a rocket keeps its full colour until it dies and the sparks
        // take over.
        rockets.ColorOverLifetime = null;
        rockets.UseUnscaledTime = true;
        rockets.DeathSubEmitter = sparks;
        // The count comes from the controller's constant; raising it calls for a look at the
        // sparks' cap too.
        rockets.DeathSubEmitterCount = FxController.FIREWORK_SPARKS;
        return rockets;
    }

    static ParticleSystem AirStreaks(Transform parent)
    {
        var ps = New(parent, "air_speed_ps", Glow, 300);
        ps.Looping = true;
        ps.Duration = 1f;
        // A wide box ahead of the camera, the streaks flying back past it.
        ps.Shape = ParticleShape.Box;
        ps.ShapeBoxSize = new Vector3(22f, 14f, 8f);
        ps.StartLifetime = new FloatRange(0.9f, 1.3f);
        ps.StartSize = new FloatRange(0.03f, 0.07f);
        ps.StartColor = new Color(1f, 1f, 1f, 0.55f);
        ps.RenderMode = ParticleRenderMode.Stretched;
        ps.LengthScale = 6f;
        ps.SpeedScale = 0.12f;
        // Replaces the plain fade with a rise over the first quarter of life, so a streak doesn't
        // pop into view: with a lifetime of 1 s it is at its brightest after 0.25 s.
        ps.ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White.WithAlpha(0f)), new GradientKey(0.25f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f)));
        return ps;
    }
}
