/*
 * Builds the showcase scene in code and holds the small components that keep it moving. `Register`
 * stores a builder under the scene's name; when it runs, `Build` sets fog, sky, light and camera,
 * then hands each group of objects to its own method. Those methods run once, and afterwards the
 * motion comes from the components they attach. `Spin` turns objects each frame and `Pendulum`
 * places the racer in fixed steps. `RopeBetween` and `FitView` work in the late update, so they
 * see the poses and window shape the frame has settled on.
 */
using System.Numerics;
using Tetherdash.Platform;
using Tetherdash.Tools.LookDev;

namespace Tetherdash.Desktop.Showcase;

/// <summary>
/// A sample scene that exercises the whole renderer: a street of lit, fogged boxes merged into chunks,
/// a glowing ring that spins, a racer swinging on a rope below a drone with a hand trail, spark
/// bursts at the ring and fireworks, under a gradient sky. The interface panel is added by
/// <see cref="AddInterfacePanel"/> where the interface code provides it.
/// </summary>
public static partial class ShowcaseScene
{
    public const string Name = "showcase";

    /// <summary>
    /// The lambda runs only when the scene is built, not at registration. `Build` then reads
    /// `engine.Scene`, so that must already be the scene being filled.
    /// </summary>
    public static void Register(Engine engine) => engine.Scenes.Register(Name, scene => Build(scene.Engine));

    public static void Build(Engine engine)
    {
        var scene = engine.Scene;
        var r = engine.Rendering;
        // The horizon and the lower sky reuse the fog colour, so a box that has faded out
        // completely matches the sky behind it. Fog ends at 230, well inside the camera's far
        // plane of 600, which hides the cut where the street passes out of range. Change the three
        // colours together, and keep the fog end below the far plane.
        r.FogEnabled = true;
        r.FogColor = new Color(0.80f, 0.86f, 0.93f);
        r.FogStartDistance = 35f;
        r.FogEndDistance = 230f;
        r.SkyTopColor = new Color(0.30f, 0.52f, 0.86f);
        r.SkyHorizonColor = r.FogColor;
        r.SkyBottomColor = r.FogColor;
        r.AmbientColor = new Color(0.46f, 0.49f, 0.58f);

        var sun = scene.Create("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rot.Euler(50f, -35f, 0f);
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 1.05f;

        var camera = LookDevKit.MainCamera(scene, 60f, near: 0.3f, far: 600f).GameObject;
        camera.Transform.Position = new Vector3(-1.5f, 9.5f, -12f);
        camera.Transform.LookAt(new Vector3(1.5f, 7.5f, 26f));
        // `FitView` writes the field of view in every late update, so the 60 given to `MainCamera`
        // lasts only until then. To change the view for good, set `VerticalDegrees` on this
        // component too.
        camera.AddComponent<FitView>();

        BuildStreet(scene);
        BuildRing(scene, new Vector3(-2.5f, 7f, 16f));
        BuildSwing(scene, anchor: new Vector3(3f, 17.5f, 9f));
        BuildFireworks(scene, new Vector3(4f, 14f, 55f));

        AddInterfacePanel(engine);
    }

    /// <summary>Filled in by the interface code with its showcase panel; nothing happens without it.</summary>
    static partial void AddInterfacePanel(Engine engine);

    static void BuildStreet(Scene scene)
    {
        var root = scene.Create("Street");
        // The fixed seed is there to give the same street on each run. Each building depends on
        // the draws before it, so adding, removing or reordering a `Range` call changes everything
        // placed after it.
        var rng = new GameRandom(7);
        var palette = new[]
        {
            new Material("building_sand") { Color = new Color(0.93f, 0.80f, 0.62f) },
            new Material("building_rose") { Color = new Color(0.93f, 0.55f, 0.52f) },
            new Material("building_mint") { Color = new Color(0.55f, 0.82f, 0.72f) },
            new Material("building_sky") { Color = new Color(0.55f, 0.70f, 0.92f) },
            new Material("building_white") { Color = new Color(0.95f, 0.95f, 0.93f) },
        };
        // One unit cube serves every box, with its size as the scale, and the materials are shared
        // too. Boxes that share a material are what the merge at the end has to work with, so
        // avoid creating a material per building.
        var box = Meshes.Box(1f);
        var ground = new Material("ground") { Color = new Color(0.52f, 0.62f, 0.45f) };
        var road = new Material("road") { Color = new Color(0.36f, 0.37f, 0.41f) };
        var stripe = new Material("road_stripe") { Color = new Color(0.98f, 0.92f, 0.55f), EmissionColor = new Color(0.12f, 0.1f, 0.02f) };

        // The layers are stacked by height: the ground's top is at -0.1, the road fills -0.1 to 0,
        // and the stripes reach 0.05. The small steps keep the surfaces from lying in one plane
        // and flickering.
        AddBox(root, box, ground, new Vector3(0f, -0.6f, 300f), new Vector3(140f, 1f, 700f));
        AddBox(root, box, road, new Vector3(0f, -0.05f, 300f), new Vector3(10f, 0.1f, 700f));
        for (float z = -40f; z < 640f; z += 8f)
            AddBox(root, box, stripe, new Vector3(0f, 0.02f, z), new Vector3(0.35f, 0.06f, 3.5f));

        foreach (float side in new[] { -1f, 1f })
        {
            // There is no step in the loop header because each plot sets its own length: `z` moves
            // on by the building's depth plus a gap of 1 to 4, so 7 to 18 in all.
            for (float z = -30f; z < 640f;)
            {
                float depth = rng.Range(6f, 14f);
                float width = rng.Range(7f, 13f);
                float height = rng.Range(5f, 28f);
                // Half the width is added so that the near wall, not the centre, stands 8 to 10
                // from the middle of the road. The road is 5 wide on each side, so a building
                // never reaches it. For example, width 10 and an extra 1 give a centre at 14 and a
                // near wall at 9.
                float x = side * (8f + width * 0.5f + rng.Range(0f, 2f));
                // The palette length is passed as the upper bound, which relies on the integer
                // `Range` leaving that bound out.
                var mat = palette[rng.Range(0, palette.Length)];
                // Half the height as `y` rests the base at 0, and half the depth makes the
                // building start at `z` instead of straddling it.
                AddBox(root, box, mat, new Vector3(x, height * 0.5f, z + depth * 0.5f), new Vector3(width, height, depth));
                // A second row behind, taller, for depth.
                float backHeight = rng.Range(12f, 45f);
                AddBox(root, box, palette[rng.Range(0, palette.Length)],
                    new Vector3(side * (26f + rng.Range(0f, 10f)), backHeight * 0.5f, z + depth * 0.5f), new Vector3(12f, backHeight, depth));
                z += depth + rng.Range(1f, 4f);
            }
        }
        // Must come after the last `AddBox`, since it works on the boxes already under the root.
        // The street has no moving parts, so merging it costs nothing in motion.
        StaticBatching.Combine(root);
    }

    static void AddBox(GameObject parent, Mesh mesh, Material material, Vector3 position, Vector3 size) =>
        LookDevKit.AddBlock(parent, mesh, material, position, size, name: "box");

    static void BuildRing(Scene scene, Vector3 at)
    {
        var ring = scene.Create("Ring");
        ring.Transform.Position = at;
        var mr = ring.AddComponent<MeshRenderer>();
        mr.Mesh = Meshes.Torus(3.2f, 0.42f, 48, 16, "ring");
        mr.Material = new Material("ring") { Color = new Color(1f, 0.62f, 0.12f), EmissionColor = new Color(0.55f, 0.25f, 0.02f) };
        ring.AddComponent<Spin>().DegreesPerSecond = new Vector3(0f, 0f, 45f);

        // The sparks get their own object at the same place, so the emitter does not turn with the
        // ring.
        var sparks = scene.Create("RingSparks");
        sparks.Transform.Position = at;
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Material = new Material("sparks") { Blend = BlendMode.Additive, Unlit = true };
        ps.Shape = ParticleShape.Circle;
        // Matches the torus radius of 3.2 so that sparks start on the ring itself; change both
        // together.
        ps.ShapeRadius = 3.2f;
        ps.Duration = 1.4f;
        ps.Looping = true;
        ps.RateOverTime = 0f;
        // With the steady rate at zero, all sparks come from this burst of 90 at the start of each
        // 1.4 second cycle. The longest lifetime is 1.1 seconds, so one burst has died out before
        // the next begins.
        ps.Bursts = [new ParticleBurst(0f, 90)];
        ps.StartLifetime = new FloatRange(0.6f, 1.1f);
        ps.StartSpeed = new FloatRange(4f, 9f);
        ps.StartSize = new FloatRange(0.25f, 0.5f);
        ps.StartColor = new Color(1f, 0.8f, 0.3f);
        ps.ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(1f, new Color(1f, 0.3f, 0.1f, 0f)));
        ps.SizeOverLifetime = LinearCurve.Line(1f, 0.3f);
        ps.RenderMode = ParticleRenderMode.Stretched;
        ps.LengthScale = 2f;
        ps.SpeedScale = 0.12f;
        ps.Drag = 1.5f;
    }

    static void BuildSwing(Scene scene, Vector3 anchor)
    {
        var drone = scene.Create("Drone");
        drone.Transform.Position = anchor;
        var body = drone.AddComponent<MeshRenderer>();
        body.Mesh = Meshes.Box(new Vector3(1.6f, 0.35f, 1.6f));
        body.Material = new Material("drone") { Color = new Color(0.2f, 0.22f, 0.27f) };
        // The four sign pairs put a rotor near each corner of the body. As children of the drone,
        // the rotors are carried round by its `Spin`.
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var rotor = new GameObject("rotor", drone.Transform);
            rotor.Transform.LocalPosition = new Vector3(x * 0.9f, 0.25f, z * 0.9f);
            var rr = rotor.AddComponent<MeshRenderer>();
            rr.Mesh = Meshes.Cylinder(0.45f, 0.05f, 16);
            rr.Material = new Material("rotor") { Color = new Color(0.85f, 0.9f, 1f) };
        }
        drone.AddComponent<Spin>().DegreesPerSecond = new Vector3(0f, 30f, 0f);

        var racer = scene.Create("Racer");
        racer.AddComponent<FixedStepInterpolation>();
        var swing = racer.AddComponent<Pendulum>();
        // The anchor is a copied value, not a link to the drone. Both start from the same
        // argument, so code that moves the drone must also update `Anchor`, or the racer will
        // swing about the old point.
        swing.Anchor = anchor;
        swing.Length = 9.5f;
        swing.AmplitudeDegrees = 55f;
        swing.PeriodSeconds = 3.2f;
        swing.PhaseSeconds = 1.0f;
        var suit = new Material("racer_suit") { Color = new Color(0.95f, 0.25f, 0.35f) };
        var skin = new Material("racer_skin") { Color = new Color(1f, 0.82f, 0.66f) };
        // The pivot is the end of the pendulum arm. The body hangs below it, while the head and
        // helmet sit above it, towards the drone.
        AddPart(racer, Meshes.Capsule(0.45f, 1.7f, 20, 12), suit, new Vector3(0f, -0.9f, 0f));
        AddPart(racer, Meshes.Sphere(0.36f, 20, 12), skin, new Vector3(0f, 0.3f, 0f));
        AddPart(racer, Meshes.Cone(0.3f, 0.5f, 16), new Material("helmet") { Color = new Color(1f, 0.85f, 0.2f) }, new Vector3(0f, 0.75f, 0f));

        // The hand is an empty child that carries the trail and serves as the lower end of the
        // rope. It sits 0.6 above the pivot, so the drawn rope is about 8.9 long, although the
        // pendulum length is 9.5.
        var hand = new GameObject("hand", racer.Transform);
        hand.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var trail = hand.AddComponent<TrailRenderer>();
        trail.Material = new Material("trail") { Blend = BlendMode.Additive, Unlit = true };
        trail.Time = 0.9f;
        trail.StartWidth = 0.55f;
        trail.EndWidth = 0.05f;
        trail.ColorGradient = new Gradient(new GradientKey(0f, new Color(0.5f, 0.95f, 1f, 0.9f)), new GradientKey(1f, new Color(0.2f, 0.4f, 1f, 0f)));
        trail.MinVertexDistance = 0.15f;

        var rope = scene.Create("Rope");
        var line = rope.AddComponent<LineRenderer>();
        line.Material = new Material("rope") { Color = new Color(0.15f, 0.15f, 0.18f), Blend = BlendMode.Alpha, Unlit = true };
        line.StartWidth = 0.12f;
        line.EndWidth = 0.12f;
        line.PositionCount = 2;
        var follow = rope.AddComponent<RopeBetween>();
        follow.From = drone.Transform;
        follow.To = hand.Transform;
    }

    /// <summary>
    /// Parts are children placed by a local offset, so the pendulum only has to move the parent.
    /// They are left out of static merging because they move.
    /// </summary>
    static void AddPart(GameObject parent, Mesh mesh, Material material, Vector3 local)
    {
        var go = new GameObject(mesh.Name, parent.Transform);
        go.Transform.LocalPosition = local;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
    }

    static void BuildFireworks(Scene scene, Vector3 at)
    {
        var glow = new Material("firework") { Blend = BlendMode.Additive, Unlit = true };
        var sparks = scene.Create("FireworkSparks").AddComponent<ParticleSystem>();
        sparks.Material = glow;
        // This system has no rate and no bursts and does not start by itself. It emits only as the
        // death emitter of the shells set up below.
        sparks.PlayOnAwake = false;
        sparks.Looping = false;
        sparks.RateOverTime = 0f;
        sparks.Shape = ParticleShape.Point;
        sparks.StartLifetime = new FloatRange(0.8f, 1.3f);
        sparks.StartSpeed = new FloatRange(5f, 9f);
        sparks.StartSize = new FloatRange(0.6f, 1.1f);
        sparks.GravityModifier = 0.35f;
        sparks.Drag = 1.2f;
        sparks.MaxParticles = 3000;
        sparks.ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.7f, Color.White), new GradientKey(1f, Color.Clear));

        var shells = scene.Create("Fireworks");
        shells.Transform.Position = at;
        // Tilts the cone's axis from forward to straight up, so the shells climb within 20 degrees
        // of vertical.
        shells.Transform.Rotation = Rot.Euler(-90f, 0f, 0f);
        var ps = shells.AddComponent<ParticleSystem>();
        ps.Material = glow;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 1.5f;
        ps.ShapeAngle = 20f;
        ps.Duration = 2f;
        ps.RateOverTime = 0f;
        // Three shells leave at the start and two more at 0.9 seconds, each living 0.3 to 0.45
        // seconds. At 70 sparks per death, one cycle makes 5 x 70 = 350 sparks, far below the
        // limit of 3000; check that limit when raising any of these counts.
        ps.Bursts = [new ParticleBurst(0f, 3), new ParticleBurst(0.9f, 2)];
        ps.StartLifetime = new FloatRange(0.3f, 0.45f);
        ps.StartSpeed = new FloatRange(14f, 18f);
        ps.StartSize = 0.5f;
        ps.GravityModifier = 1f;
        ps.StartColorChoices = [new Color(1f, 0.35f, 0.4f), new Color(0.4f, 0.9f, 1f), new Color(1f, 0.9f, 0.3f), new Color(0.7f, 0.5f, 1f)];
        ps.RenderMode = ParticleRenderMode.Stretched;
        ps.SpeedScale = 0.05f;
        ps.DeathSubEmitter = sparks;
        ps.DeathSubEmitterCount = 70;
    }
}

/// <summary>Widens the camera's vertical view on tall windows so that the sides of the scene stay in view.</summary>
public sealed class FitView : Component, ILateUpdatable
{
    public float VerticalDegrees { get; set; } = 60f;
    public float MinHorizontalDegrees { get; set; } = 64f;

    /// <summary>
    /// Turns the wanted horizontal angle into the vertical one for the current aspect, then takes
    /// the larger. With the defaults, an aspect of 0.5 gives 2 * atan(tan(32°) / 0.5), about 103
    /// degrees, while 16:9 gives about 39, so 60 stays. The switch comes at an aspect of about
    /// 1.08.
    /// </summary>
    public void LateUpdate()
    {
        if (GetComponent<Camera>() is not { } cam) return;
        float needed = 2f * MathF.Atan(MathF.Tan(MinHorizontalDegrees * 0.5f * MathX.Deg2Rad) / cam.Aspect) * MathX.Rad2Deg;
        cam.FieldOfView = MathF.Max(VerticalDegrees, needed);
    }
}

/// <summary>Turns its object at a steady rate (degrees per second about local axes).</summary>
public sealed class Spin : Component, IUpdatable
{
    public Vector3 DegreesPerSecond { get; set; }
    /// <summary>
    /// Scaling by the frame time keeps the speed independent of the frame rate: at 45 degrees per
    /// second, a frame of 0.1 seconds turns 4.5 degrees.
    /// </summary>
    public void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}

/// <summary>Swings its object below an anchor like a pendulum, in fixed steps (drawn interpolated).</summary>
public sealed class Pendulum : Component, IFixedUpdatable
{
    public Vector3 Anchor { get; set; }
    public float Length { get; set; } = 10f;
    public float AmplitudeDegrees { get; set; } = 45f;
    public float PeriodSeconds { get; set; } = 3f;
    public float PhaseSeconds { get; set; }

    /// <summary>
    /// Puts the object on its arc before the first fixed step, so it is not left where it was
    /// created.
    /// </summary>
    protected override void Start() => Place(0f);

    public void FixedUpdate() => Place(Time.FixedTime);

    /// <summary>
    /// Computes the pose from absolute time instead of adding up steps, so errors do not build up.
    /// With the showcase values at time 0, the sine is that of 112.5°, about 0.92, so the angle is
    /// about 50.8 degrees and the object hangs 7.4 to the side and 6.0 below the anchor. The same
    /// angle tilts it along the rope. `PeriodSeconds` is a divisor and must not be zero.
    /// </summary>
    void Place(float t)
    {
        float angle = AmplitudeDegrees * MathX.Deg2Rad * MathF.Sin(2f * MathF.PI * (t + PhaseSeconds) / PeriodSeconds);
        var offset = new Vector3(MathF.Sin(angle), -MathF.Cos(angle), 0f) * Length;
        Transform.SetPositionAndRotation(Anchor + offset, Rot.Euler(0f, 0f, angle * MathX.Rad2Deg));
    }
}

/// <summary>Keeps a two-point line between two objects, at their drawn positions.</summary>
public sealed class RopeBetween : Component, ILateUpdatable
{
    public Transform? From { get; set; }
    public Transform? To { get; set; }

    /// <summary>
    /// The racer moves in fixed steps but is drawn between them, so its raw position would leave
    /// the rope's end off the hand. If the line or either end is missing, the line keeps its last
    /// points.
    /// </summary>
    public void LateUpdate()
    {
        var line = GetComponent<LineRenderer>();
        if (line is null || From is null || To is null) return;
        line.PositionCount = 2;
        line.SetPosition(0, FixedStepInterpolation.DrawPositionOf(From));
        line.SetPosition(1, FixedStepInterpolation.DrawPositionOf(To));
    }
}
