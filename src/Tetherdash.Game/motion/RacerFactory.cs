using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>The racer template's tuning and looks (content/racers/racer.json).</summary>
public sealed class RacerTuning
{
    /// <summary>
    /// The initialisers make a new tuning complete, and these defaults pass Validate as they stand.
    /// </summary>
    public BallSettings Ball { get; set; } = new();
    public GroundBodySettings GroundBody { get; set; } = new();
    public HingeSettings Hinge { get; set; } = new();
    public RopeSettings Rope { get; set; } = new();
    public DroneSettings Drone { get; set; } = new();
    public BodyMaterialSettings BodyMaterial { get; set; } = new();

    public sealed class BallSettings
    {
        public float Radius { get; set; } = 0.5f;
        public float Mass { get; set; } = 1f;
        public float Drag { get; set; }
        /// <summary>
        /// RacerAssembly.SetUpLayers switches off collisions for its constant BALL_LAYER, which is
        /// 9, and does not read this value. The two must agree for the ball to pass through the
        /// track.
        /// </summary>
        public int Layer { get; set; } = 9;
    }

    public sealed class GroundBodySettings
    {
        public float[] CapsuleCenter { get; set; } = [0f, 1.15f, 0f];
        public float CapsuleHeight { get; set; } = 1.15f;
        public float CapsuleRadius { get; set; } = 0.52f;
        public float[] TriggerSize { get; set; } = [1.2f, 2f, 1.2f];
        /// <summary>
        /// With the default height of 2 and a centre at 1, the box reaches from 0 to 2 above the
        /// body's origin.
        /// </summary>
        public float[] TriggerCenter { get; set; } = [0f, 1f, 0f];
        /// <summary>
        /// Must agree with RacerAssembly.GROUND_BODY_LAYER, as the rule that lets racers pass
        /// through each other is set for that constant.
        /// </summary>
        public int Layer { get; set; } = 8;
    }

    public sealed class HingeSettings
    {
        /// <summary>
        /// The axis the swing turns about. Pointing along X, it keeps the swing in the plane of
        /// height and forward direction.
        /// </summary>
        public float[] Axis { get; set; } = [-1f, 0f, 0f];
    }

    public sealed class RopeSettings
    {
        public float Width { get; set; } = 0.09f;
        public string Colour { get; set; } = "#f4efe2";
        public string EndColour { get; set; } = "#ffd23a";
    }

    public sealed class DroneSettings
    {
        public float Scale { get; set; } = 1f;
        public string Body { get; set; } = "#2f3442";
        public string Arms { get; set; } = "#4a5163";
        public string Rotors { get; set; } = "#d8dde6";
        public string Guards { get; set; } = "#ff7a1a";
        public string Light { get; set; } = "#3ee0ff";
        public string LightEmission { get; set; } = "#3ee0ff";
    }

    public sealed class BodyMaterialSettings
    {
        public string Colour { get; set; } = "#ffffff";
    }

    internal void Validate(string path)
    {
        static void Need(bool ok, string path, string field, string problem)
        {
            if (!ok) throw new ContentException(path, $"{field}: {problem}");
        }
        static bool Finite3(float[]? v) => v is { Length: 3 } && v.All(float.IsFinite);
        Need(Ball.Radius > 0 && float.IsFinite(Ball.Radius), path, "ball.radius", "must be above 0");
        Need(Ball.Mass > 0 && float.IsFinite(Ball.Mass), path, "ball.mass", "must be above 0");
        Need(Ball.Drag >= 0 && float.IsFinite(Ball.Drag), path, "ball.drag", "must be 0 or more");
        Need(Ball.Layer is >= 0 and < 32, path, "ball.layer", "must be 0..31");
        Need(GroundBody.Layer is >= 0 and < 32, path, "ground_body.layer", "must be 0..31");
        Need(Finite3(GroundBody.CapsuleCenter), path, "ground_body.capsule_center", "expected three numbers");
        Need(Finite3(GroundBody.TriggerCenter), path, "ground_body.trigger_center", "expected three numbers");
        Need(Finite3(GroundBody.TriggerSize) && GroundBody.TriggerSize.All(v => v > 0), path, "ground_body.trigger_size", "expected three sizes above 0");
        Need(GroundBody.CapsuleRadius > 0 && GroundBody.CapsuleHeight > 0, path, "ground_body.capsule_*", "sizes must be above 0");
        Need(Finite3(Hinge.Axis) && new Vector3(Hinge.Axis[0], Hinge.Axis[1], Hinge.Axis[2]).LengthSquared() > 1e-6f, path, "hinge.axis", "expected a direction");
        Need(Rope.Width > 0 && float.IsFinite(Rope.Width), path, "rope.width", "must be above 0");
        Need(Drone.Scale > 0 && float.IsFinite(Drone.Scale), path, "drone.scale", "must be above 0");
        foreach (var (field, hex) in new[] { ("rope.colour", Rope.Colour), ("rope.end_colour", Rope.EndColour), ("drone.body", Drone.Body), ("drone.arms", Drone.Arms),
                     ("drone.rotors", Drone.Rotors), ("drone.guards", Drone.Guards), ("drone.light", Drone.Light), ("drone.light_emission", Drone.LightEmission), ("body_material.colour", BodyMaterial.Colour) })
            Need(Color.TryParseHex(hex, out _), path, field, $"'{hex}' is not a colour (#rrggbb)");
    }

    /// <summary>
    /// Reads racer.json: names as the file writes them ("ground_body", "end_colour") or in any other case
    /// ("groundBody"), members starting with "_" are notes; a field left out keeps its default, an unknown one
    /// is refused (it is nearly always a misspelt one).
    /// </summary>
    internal static RacerTuning Read(ref JsonContentReader r)
    {
        var t = new RacerTuning();
        r.BeginObject("the racer tuning");
        while (r.NextField(out var section))
            switch (section)
            {
                case "ball": ReadBall(ref r, t.Ball); break;
                case "groundbody": ReadGroundBody(ref r, t.GroundBody); break;
                case "hinge": ReadHinge(ref r, t.Hinge); break;
                case "rope": ReadRope(ref r, t.Rope); break;
                case "drone": ReadDrone(ref r, t.Drone); break;
                case "bodymaterial": ReadBodyMaterial(ref r, t.BodyMaterial); break;
                default: throw r.Unknown("the racer tuning");
            }
        return t;
    }

    static void ReadBall(ref JsonContentReader r, BallSettings ball)
    {
        r.BeginObject("the ball");
        while (r.NextField(out var field))
            switch (field)
            {
                case "radius": ball.Radius = r.Float(); break;
                case "mass": ball.Mass = r.Float(); break;
                case "drag": ball.Drag = r.Float(); break;
                case "layer": ball.Layer = r.Int(); break;
                default: throw r.Unknown("the ball");
            }
    }

    static void ReadGroundBody(ref JsonContentReader r, GroundBodySettings body)
    {
        r.BeginObject("the ground body");
        while (r.NextField(out var field))
            switch (field)
            {
                case "capsulecenter": body.CapsuleCenter = r.Floats("capsule_center"); break;
                case "capsuleheight": body.CapsuleHeight = r.Float(); break;
                case "capsuleradius": body.CapsuleRadius = r.Float(); break;
                case "triggersize": body.TriggerSize = r.Floats("trigger_size"); break;
                case "triggercenter": body.TriggerCenter = r.Floats("trigger_center"); break;
                case "layer": body.Layer = r.Int(); break;
                default: throw r.Unknown("the ground body");
            }
    }

    static void ReadHinge(ref JsonContentReader r, HingeSettings hinge)
    {
        r.BeginObject("the hinge");
        while (r.NextField(out var field))
            if (field == "axis") hinge.Axis = r.Floats("axis");
            else throw r.Unknown("the hinge");
    }

    static void ReadRope(ref JsonContentReader r, RopeSettings rope)
    {
        r.BeginObject("the rope");
        while (r.NextField(out var field))
            switch (field)
            {
                case "width": rope.Width = r.Float(); break;
                case "colour": rope.Colour = r.String(); break;
                case "endcolour": rope.EndColour = r.String(); break;
                default: throw r.Unknown("the rope");
            }
    }

    static void ReadDrone(ref JsonContentReader r, DroneSettings drone)
    {
        r.BeginObject("the drone");
        while (r.NextField(out var field))
            switch (field)
            {
                case "scale": drone.Scale = r.Float(); break;
                case "body": drone.Body = r.String(); break;
                case "arms": drone.Arms = r.String(); break;
                case "rotors": drone.Rotors = r.String(); break;
                case "guards": drone.Guards = r.String(); break;
                case "light": drone.Light = r.String(); break;
                case "lightemission": drone.LightEmission = r.String(); break;
                default: throw r.Unknown("the drone");
            }
    }

    static void ReadBodyMaterial(ref JsonContentReader r, BodyMaterialSettings material)
    {
        r.BeginObject("the body material");
        while (r.NextField(out var field))
            if (field == "colour") material.Colour = r.String();
            else throw r.Unknown("the body material");
    }

    internal static Color C(string hex) => Color.FromHex(hex);
    /// <summary>
    /// Indexes without a check, relying on Validate having made sure of three numbers.
    /// </summary>
    internal static Vector3 V(float[] v) => new(v[0], v[1], v[2]);
}

/// <summary>Everything the racer template is built from, read once per content folder.</summary>
public sealed class RacerContent
{
    public const string CharacterFile = "racers/character.json";
    public const string ClipsFile = "racers/clips.json";
    public const string MachineFile = "racers/animator.json";
    public const string TuningFile = "racers/racer.json";

    /// <summary>
    /// Keyed by full path, so a relative and an absolute path to one folder share an entry. Entries
    /// are not removed, so edits to the files show up only in a new process.
    /// </summary>
    static readonly Dictionary<string, RacerContent> Cache = new(StringComparer.Ordinal);
    static readonly Lock CacheLock = new();

    /// <summary>
    /// Private, so content comes into being through Load and its tuning has been validated.
    /// </summary>
    RacerContent(CharacterRigDefinition rig, IReadOnlyDictionary<string, AnimationClip> clips, AnimatorController controller, RacerTuning tuning)
    {
        Rig = rig;
        Clips = clips;
        Controller = controller;
        Tuning = tuning;
    }

    public CharacterRigDefinition Rig { get; }
    public IReadOnlyDictionary<string, AnimationClip> Clips { get; }
    public AnimatorController Controller { get; }
    public RacerTuning Tuning { get; }

    /// <summary>The racer content of <paramref name="contentDirectory"/>; bad files are reported with file and field.</summary>
    public static RacerContent Load(string contentDirectory)
    {
        var key = Path.GetFullPath(contentDirectory);
        lock (CacheLock)
        {
            if (Cache.TryGetValue(key, out var cached)) return cached;
            var rig = CharacterRigDefinition.Load(Path.Combine(key, CharacterFile));
            var clipsPath = Path.Combine(key, ClipsFile);
            var machinePath = Path.Combine(key, MachineFile);
            var clips = AnimationJson.ReadClips(ContentFiles.ReadText(clipsPath), clipsPath).ToDictionary(c => c.Name, StringComparer.Ordinal);
            var controller = AnimationJson.ReadController(ContentFiles.ReadText(machinePath), machinePath, clips);
            var tuningPath = Path.Combine(key, TuningFile);
            var tuning = ContentLibrary.ReadFile(tuningPath, tuningPath, RacerTuning.Read);
            tuning.Validate(tuningPath);
            var content = new RacerContent(rig, clips, controller, tuning);
            Cache[key] = content;
            return content;
        }
    }

    public static RacerContent Load(Engine? engine = null) => Load(ContentFiles.ContentDirectory(engine));

    /// <summary>Starts reading an engine's racer content on a worker, so the play scene finds it read; a file at fault is reported where it is loaded.</summary>
    public static void ReadAhead(Engine engine)
    {
        var directory = ContentFiles.ContentDirectory(engine);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            // Whatever goes wrong happens again, and is reported, where the game loads it.
            try { Load(directory); }
            catch (Exception) { }
        });
    }
}

/// <summary>
/// The parts of a racer built by <see cref="RacerFactory"/>, for the racer classes to wire up: the
/// character with its animator and hands, the physics ball, the ground body, the anchor with its
/// hinge, the drone, the rope and the empty slots for the name sticker and the effects.
/// </summary>
public sealed class RacerParts : Component
{
    /// <summary>
    /// The character's own root. RacerController.char_body is something else: RacerAssembly points
    /// it at the ground body's transform, which carries this one.
    /// </summary>
    public Transform? char_body;
    public Transform? model;
    public Animator? animator;
    public PlayerAnimationController? animation;
    public PlayerAnimationEventController? animation_events;
    public PlayerSkinController? skin;
    /// <summary>
    /// Both hands are looked up by name in the rig and stay null if it has no such point or bone.
    /// </summary>
    public Transform? connection_hand_right;
    public Transform? connection_hand_left;
    /// <summary>
    /// The first bone of the rig, whatever its name.
    /// </summary>
    public Transform? hips;
    public Rigidbody? phys_ball;
    public Rigidbody? ground_body;
    public CapsuleCollider? char_collider;
    public BoxCollider? char_trigger;
    public AnchorController? anchor;
    public HingeJoint? joint;
    public Transform? drone;
    public RopeLine? rope;
    public Transform? cam_target;
    public Transform? name_sticker;
    public Transform? fx;
}

/// <summary>
/// Builds the racer template, one for the human racer and the four bots alike:
/// <code>
/// racer                      RacerParts
///   character                PlayerAnimationController, PlayerSkinController
///     model                  Animator, PlayerAnimationEventController; the bones below it
///     ground_body            Rigidbody (kinematic in the air), CapsuleCollider (trigger), BoxCollider (off)
///   phys_ball                Rigidbody, SphereCollider; switched off until the first attach
///   anchor                   AnchorController, HingeJoint
///   drone                    the quadcopter model, DroneRotors
///   rope                     RopeLine, LineRenderer (the racer's root also has RacerHang)
///   cam_target, name_sticker, fx (fx_trail, fx_swing, fx_ring)
/// </code>
/// The racer classes (human or bot) are added by the race set-up.
/// </summary>
public static class RacerFactory
{
    public static GameObject CreateTemplate(RacerContent content, string name = "racer")
    {
        var t = content.Tuning;
        var root = new GameObject(name);
        var parts = root.AddComponent<RacerParts>();

        // The character and its animation.
        var bodyMaterial = new Material("racer_body") { Color = RacerTuning.C(t.BodyMaterial.Colour) };
        var character = RacerCharacter.Build(content.Rig, content.Controller, bodyMaterial);
        character.Transform.SetParent(root.Transform, false);
        var model = character.Transform.Find(RacerCharacter.ModelName)!;
        parts.char_body = character.Transform;
        parts.model = model;
        parts.animator = model.GameObject.GetComponent<Animator>();
        parts.animation = character.AddComponent<PlayerAnimationController>();
        parts.animation.char_animator = parts.animator;
        parts.animation_events = model.GameObject.AddComponent<PlayerAnimationEventController>();
        parts.connection_hand_right = model.FindDeep(RacerCharacter.RightHand);
        parts.connection_hand_left = model.FindDeep(RacerCharacter.LeftHand);
        parts.hips = model.FindDeep(content.Rig.Bones[0].Name);

        var skin = character.AddComponent<PlayerSkinController>();
        skin.skin_bones = content.Rig.Bones.Select(b => b.Name).ToArray();
        skin.skin_mr = RacerCharacter.BodyRenderers(character, content.Rig);
        skin.hair_mr = skin.hair_m_filter = model.FindDeep(RacerCharacter.HairName)?.GameObject.GetComponent<MeshRenderer>();
        parts.skin = skin;

        // The ground body: kinematic and a trigger in the air; the box trigger stays off.
        var g = t.GroundBody;
        var ground = new GameObject("ground_body", character.Transform) { Layer = g.Layer };
        var groundRb = ground.AddComponent<Rigidbody>();
        groundRb.IsKinematic = true;
        groundRb.UseGravity = false;
        var capsule = ground.AddComponent<CapsuleCollider>();
        capsule.Center = RacerTuning.V(g.CapsuleCenter);
        capsule.Height = g.CapsuleHeight;
        capsule.Radius = g.CapsuleRadius;
        capsule.IsTrigger = true;
        var box = ground.AddComponent<BoxCollider>();
        box.Center = RacerTuning.V(g.TriggerCenter);
        box.Size = RacerTuning.V(g.TriggerSize);
        box.IsTrigger = true;
        box.Enabled = false;
        parts.ground_body = groundRb;
        parts.char_collider = capsule;
        parts.char_trigger = box;

        // The physics ball the rope acts on while the racer is in the air.
        var b = t.Ball;
        var ball = new GameObject("phys_ball", root.Transform) { Layer = b.Layer };
        var ballRb = ball.AddComponent<Rigidbody>();
        ballRb.Mass = b.Mass;
        ballRb.Drag = b.Drag;
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = b.Radius;
        ball.SetActive(false);
        parts.phys_ball = ballRb;

        // The anchor: its position is the pivot of the swing.
        var anchorGo = new GameObject("anchor", root.Transform);
        var joint = anchorGo.AddComponent<HingeJoint>();
        joint.Axis = RacerTuning.V(t.Hinge.Axis);
        joint.Motor = new JointMotor(AnchorController.MOTOR_BASE, AnchorController.MOTOR_BASE);
        var anchor = anchorGo.AddComponent<AnchorController>();
        anchor.body = ballRb;
        anchor.joint = joint;
        parts.anchor = anchor;
        parts.joint = joint;

        var drone = DroneModel.Build(t.Drone);
        drone.Transform.SetParent(root.Transform, false);
        anchor.drone = drone.Transform;
        parts.drone = drone.Transform;

        // The rope, drawn from the hand to the drone.
        var ropeGo = new GameObject("rope", root.Transform);
        var lr = ropeGo.AddComponent<LineRenderer>();
        lr.StartWidth = t.Rope.Width;
        lr.EndWidth = t.Rope.Width * 0.8f;
        lr.StartColor = RacerTuning.C(t.Rope.Colour);
        lr.EndColor = RacerTuning.C(t.Rope.EndColour);
        lr.Material = RopeLook.Create();
        lr.PositionCount = 2;
        lr.Enabled = false;
        var rope = ropeGo.AddComponent<RopeLine>();
        rope.lr = lr;
        parts.rope = rope;

        var hang = root.AddComponent<RacerHang>();
        hang.animator = parts.animator;
        hang.hand = parts.connection_hand_right;
        hang.drone = drone.Transform;
        hang.rope = rope;
        hang.skin = skin;

        parts.cam_target = new GameObject("cam_target", root.Transform).Transform;
        parts.name_sticker = new GameObject("name_sticker", root.Transform).Transform;
        var fx = new GameObject("fx", root.Transform);
        foreach (var slot in new[] { "fx_trail", "fx_swing", "fx_ring" }) new GameObject(slot, fx.Transform);
        parts.fx = fx.Transform;
        return root;
    }
}

/// <summary>
/// The drone's quadcopter look, made to read from a racer's distance (it flies some 85 units above its
/// racer): a light shell on dark arms, bright guards round the four rotors that give it its outline from
/// below and from the side, a glowing beacon under the shell, and the hook the rope hangs from. The
/// shell, arms and guards are one mesh, which casts a shadow.
/// </summary>
public static class DroneModel
{
    /// <summary>Where the rotors sit, at the drone's own size.</summary>
    static readonly Vector3[] Motors = [new(0.62f, 0, 0.62f), new(-0.62f, 0, 0.62f), new(0.62f, 0, -0.62f), new(-0.62f, 0, -0.62f)];
    const float RotorRadius = 0.36f;

    public static GameObject Build(RacerTuning.DroneSettings s)
    {
        var root = new GameObject("drone");
        root.Transform.LocalScale = new Vector3(s.Scale);
        var body = RacerTuning.C(s.Body);
        var arms = RacerTuning.C(s.Arms);
        var guards = RacerTuning.C(s.Guards);

        var frame = new MeshBuilder();
        // The shell, a darker canopy on top and the hook below.
        frame.AddMesh(Meshes.Capsule(0.32f, 0.9f, 14, 8), Matrix4x4.CreateScale(1.1f, 0.55f, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2), body);
        frame.AddMesh(Meshes.Sphere(0.24f, 12, 8), Matrix4x4.CreateScale(1f, 0.7f, 1f) * Matrix4x4.CreateTranslation(0, 0.12f, -0.05f), arms);
        frame.AddMesh(Meshes.Box(new Vector3(0.5f, 0.06f, 0.16f)), Matrix4x4.CreateTranslation(0, -0.2f, 0.3f), arms);
        frame.AddMesh(Meshes.Cylinder(0.04f, 0.22f, 8), Matrix4x4.CreateTranslation(0, -0.26f, 0), arms);
        foreach (var m in Motors)
        {
            float len = new Vector2(m.X, m.Z).Length();
            float yaw = MathF.Atan2(m.X, m.Z);
            frame.AddMesh(Meshes.Box(new Vector3(0.09f, 0.07f, len)),
                Matrix4x4.CreateTranslation(0, 0, len / 2) * Matrix4x4.CreateRotationY(yaw), arms);
            frame.AddMesh(Meshes.Cylinder(0.09f, 0.18f, 10), Matrix4x4.CreateTranslation(m + new Vector3(0, 0.05f, 0)), body);
            // A guard round the rotor's sweep: the ring is what makes the outline read as a quadcopter far off.
            frame.AddMesh(Meshes.Torus(RotorRadius + 0.06f, 0.045f, 20, 6), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(m + new Vector3(0, 0.16f, 0)), guards);
        }
        // Skids.
        frame.AddMesh(Meshes.Box(new Vector3(0.05f, 0.3f, 0.05f)), Matrix4x4.CreateTranslation(0.35f, -0.3f, 0), arms);
        frame.AddMesh(Meshes.Box(new Vector3(0.05f, 0.3f, 0.05f)), Matrix4x4.CreateTranslation(-0.35f, -0.3f, 0), arms);
        frame.AddMesh(Meshes.Box(new Vector3(0.06f, 0.05f, 0.9f)), Matrix4x4.CreateTranslation(0.35f, -0.45f, 0), arms);
        frame.AddMesh(Meshes.Box(new Vector3(0.06f, 0.05f, 0.9f)), Matrix4x4.CreateTranslation(-0.35f, -0.45f, 0), arms);

        var frameGo = new GameObject("drone_frame", root.Transform);
        var fr = frameGo.AddComponent<MeshRenderer>();
        fr.Mesh = frame.ToMesh("drone_frame");
        fr.Material = new Material("drone_frame");
        fr.CastsShadow = true;

        var rotorMesh = Meshes.Cylinder(RotorRadius, 0.02f, 16, "drone_rotor");
        var bladeMesh = Meshes.Box(new Vector3(0.74f, 0.025f, 0.07f), "drone_blade");
        var rotorMaterial = new Material("drone_rotor") { Color = RacerTuning.C(s.Rotors).WithAlpha(0.35f), Blend = BlendMode.Alpha };
        var bladeMaterial = new Material("drone_blade") { Color = RacerTuning.C(s.Rotors) };
        var spinner = root.AddComponent<DroneRotors>();
        var rotors = new List<Transform>();
        foreach (var m in Motors)
        {
            var rotor = new GameObject("rotor", root.Transform);
            rotor.Transform.LocalPosition = m + new Vector3(0, 0.16f, 0);
            var disc = rotor.AddComponent<MeshRenderer>();
            disc.Mesh = rotorMesh;
            disc.Material = rotorMaterial;
            var blade = new GameObject("blade", rotor.Transform).AddComponent<MeshRenderer>();
            blade.Mesh = bladeMesh;
            blade.Material = bladeMaterial;
            rotors.Add(rotor.Transform);
        }
        spinner.rotors = [.. rotors];

        // The beacon under the shell, unlit so it glows against the sky and the city alike.
        var light = new GameObject("drone_light", root.Transform);
        light.Transform.LocalPosition = new Vector3(0, -0.2f, 0.12f);
        var lr = light.AddComponent<MeshRenderer>();
        lr.Mesh = Meshes.Sphere(0.15f, 12, 8, "drone_light");
        lr.Material = new Material("drone_light") { Color = RacerTuning.C(s.Light), EmissionColor = RacerTuning.C(s.LightEmission), Unlit = true };
        return root;
    }
}

/// <summary>
/// The rope's look: a band whose middle is lighter than its edges, so the flat ribbon facing the camera
/// reads as a round cord.
/// </summary>
public static class RopeLook
{
    public static Material Create()
    {
        const int texels = 16;
        var pixels = new byte[texels * 4];
        for (int i = 0; i < texels; i++)
        {
            float across = (i + 0.5f) / texels;
            // Lit a little off the middle, dark at both edges.
            float shade = 0.5f + 0.5f * MathF.Sqrt(MathF.Sin(MathF.PI * across)) * (1f - 0.25f * MathF.Abs(across - 0.4f));
            byte b = (byte)Math.Clamp((int)MathF.Round(shade * 255f), 0, 255);
            (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]) = (b, b, b, 255);
        }
        return new Material("rope")
        {
            MainTexture = Texture.FromPixels("rope_shading", 1, texels, pixels),
            Blend = BlendMode.Alpha,
            Unlit = true,
            DoubleSided = true,
        };
    }
}

/// <summary>Spins the drone's rotors (alternate ones the other way), in game time.</summary>
public sealed class DroneRotors : Component, IUpdatable
{
    /// <summary>
    /// Empty until DroneModel.Build fills it, and Update then has nothing to turn.
    /// </summary>
    public Transform[] rotors = [];
    /// <summary>Turns per second.</summary>
    public float speed = 9f;
    /// <summary>
    /// One angle in degrees for the whole set, which keeps the rotors in step.
    /// </summary>
    float _angle;

    public void Update()
    {
        // The wrap at 360 keeps the number small, so precision does not fade over a long race. At
        // 9 turns per second a frame of 0.02 s adds 64.8 degrees, and 300 becomes 4.8.
        _angle = MathX.Repeat(_angle + speed * 360f * Time.DeltaTime, 360f);
        for (int i = 0; i < rotors.Length; i++)
            rotors[i].LocalRotation = Rot.Euler(0f, (i & 1) == 0 ? _angle : -_angle, 0f);
    }
}
