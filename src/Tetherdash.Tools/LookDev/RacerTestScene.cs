using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Platform;

namespace Tetherdash.Tools.LookDev;

/// <summary>
/// Look-development scenes for the racer's body, opened from the command line:
/// "racer-test": a racer swings from rope to rope under its drone over a street, with a camera that
/// alternates between a close view of the character and a wide view of the rope and the drone;
/// "racer-test-clips": every clip of the character at once on a lineup of racers in all the skins;
/// "racer-test-skins": the skins base side by side in the start stance;
/// "racer-test-clip-NAME": a film strip of the state NAME, held at six points of its length from the side and the front.
/// </summary>
public static class RacerTestScene
{
    public const string Name = "racer-test";
    public const string ClipsName = "racer-test-clips";
    public const string SkinsName = "racer-test-skins";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(Name, scene => BuildSwing(scene.Engine));
        engine.Scenes.Register(ClipsName, scene => BuildLineup(scene.Engine, clips: true));
        engine.Scenes.Register(SkinsName, scene => BuildLineup(scene.Engine, clips: false));
        RacerContent content;
        try { content = RacerContent.Load(engine); }
        catch (ContentException) { return; } // the scenes above report the broken file when opened
        foreach (var state in content.Controller.States)
            engine.Scenes.Register(ClipPrefix + state.Name, scene => BuildSingle(scene.Engine, state.Name));
    }

    public const string ClipPrefix = "racer-test-clip-";

    static LookDevKit.Racers Prepare(Engine engine)
    {
        engine.Time.TimeScale = Constants.DEFAULT_TIME_SCALE > 0 ? Constants.DEFAULT_TIME_SCALE : 1.35f;
        engine.Physics.Gravity = new Vector3(0, -25f, 0);
        return LookDevKit.LoadRacers(engine);
    }

    static readonly LookDevKit.StreetPlan Street = new(
        Seed: 11, GroundWidth: 400f, GroundEndZ: 4200f, RoadWidth: 14f, EndZ: 4200f,
        BuildingsFromZ: -60f, Kerb: 14f, MinHeight: 10f, MaxHeight: 42f);

    // ----- the swing -----

    static void BuildSwing(Engine engine)
    {
        LookDevKit.DaySky(engine, 60f, 520f);
        var racers = Prepare(engine);
        StaticBatching.Combine(LookDevKit.BuildStreet(engine.Scene, Street).Root);

        var parts = racers.Spawn(engine, 0, "racer");
        var driver = parts.GameObject.AddComponent<SwingDriver>();
        driver.parts = parts;
        parts.animation_events!.racer = driver;

        var cam = LookDevKit.MainCamera(engine.Scene, 58f);
        var follow = cam.GameObject.AddComponent<RacerTestCamera>();
        follow.target = parts;
        driver.Begin(new Vector3(0f, 45f, 0f), new Vector3(0f, 0f, 28f));
    }

    /// <summary>A grey floor for racers to stand on; returns its material.</summary>
    static Material Floor(Engine engine, Vector3 position, Vector3 size)
    {
        var material = new Material("floor") { Color = new Color(0.62f, 0.66f, 0.72f) };
        LookDevKit.Block(engine.Scene.Create("floor"), Meshes.Box(1f), material, position, size);
        return material;
    }

    // ----- the lineup -----

    static void BuildLineup(Engine engine, bool clips)
    {
        LookDevKit.DaySky(engine, 40f, 200f);
        var racers = Prepare(engine);
        var skins = racers.Skins;
        var floor = Floor(engine, new Vector3(0f, -0.05f, 6f), new Vector3(60f, 0.1f, 40f));

        var states = clips ? racers.Content.Controller.States.Select(s => s.Name).ToArray() : [];
        int count = clips ? states.Length : skins.GetSkinsCount();
        int columns = clips ? 8 : 7;
        int rows = (count + columns - 1) / columns;
        const float spacingX = 2.4f, stepZ = 3f, stepY = 2.3f;
        for (int i = 0; i < count; i++)
        {
            int row = i / columns, col = i % columns;
            var parts = racers.Spawn(engine, i % skins.GetSkinsCount(), clips ? "racer_" + states[i] : "skin_" + i);
            // Later rows stand further back and higher, like a choir, so that none hides another.
            var pos = new Vector3((col - (columns - 1) / 2f) * spacingX, row * stepY, row * stepZ);
            parts.char_body!.Position = pos;
            parts.char_body.Rotation = Rot.Euler(0f, 200f, 0f);
            parts.drone!.GameObject.SetActive(false);
            if (clips)
            {
                var player = parts.GameObject.AddComponent<ClipPlayer>();
                player.animator = parts.animator;
                player.state = states[i];
            }
            if (row > 0)
            {
                LookDevKit.Block(engine.Scene.Create("step"), Meshes.Box(1f), floor,
                    pos + new Vector3(0f, -0.05f - stepY / 2f, 0f), new Vector3(spacingX, stepY, 2f));
            }
        }
        var cam = LookDevKit.MainCamera(engine.Scene, 30f);
        var centre = new Vector3(0f, 1.0f + (rows - 1) * stepY / 2f, (rows - 1) * stepZ / 2f);
        float width = columns * spacingX;
        float distance = width / (2f * MathF.Tan(MathX.Deg2Rad * 25.6f)) + 2f;
        cam.Transform.Position = centre + new Vector3(0f, 1.5f, -distance);
        cam.Transform.LookAt(centre);
    }

    /// <summary>A film strip of one state: six racers hold it at 0, 0.2, ... 1 of its length, seen from the side and from the front.</summary>
    static void BuildSingle(Engine engine, string state)
    {
        LookDevKit.DaySky(engine, 60f, 260f);
        var racers = Prepare(engine);
        Floor(engine, new Vector3(0f, -0.05f, 0f), new Vector3(40f, 0.1f, 40f));
        const int frames = 6;
        const float spacing = 2.6f;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < frames; i++)
            {
                var parts = racers.Spawn(engine, 0, $"racer_{row}_{i}");
                // Row 0 faces +z (as in a race, seen from its left side); row 1 faces the camera.
                parts.char_body!.Position = new Vector3(row * 3.5f, 1.2f + row * 3.4f, (frames - 1) / 2f * spacing - i * spacing);
                parts.char_body.Rotation = Rot.Euler(0f, row == 0 ? 0f : -90f, 0f);
                parts.drone!.GameObject.SetActive(false);
                var player = parts.GameObject.AddComponent<ClipPlayer>();
                player.animator = parts.animator;
                player.state = state;
                player.phase = i / (frames - 1f);
            }
        var cam = LookDevKit.MainCamera(engine.Scene, 42f);
        cam.Transform.Position = new Vector3(-17f, 3.6f, 0f);
        cam.Transform.LookAt(new Vector3(0f, 3.3f, 0f));
    }

    /// <summary>Replays one state over and over (one-shot clips from their start), or holds it at <see cref="phase"/>.</summary>
    sealed class ClipPlayer : Component, IUpdatable
    {
        public Animator? animator;
        public string state = "";
        /// <summary>When 0 or more, the fraction of the state's length to hold still.</summary>
        public float phase = -1f;
        float _until;

        public void Update()
        {
            if (animator?.Controller?.FindState(state) is not { } s) return;
            if (phase >= 0f)
            {
                animator.Speed = 0f;
                animator.Play(state, MathF.Min(phase, 0.999f));
                return;
            }
            if (Time.Time < _until) return;
            animator.Play(state);
            _until = Time.Time + (s.Clip is { IsLooping: true } ? float.MaxValue : s.Length + 0.6f);
        }
    }
}

/// <summary>
/// Flies a racer from swing to swing for the look-development scene: free flight under the flight force,
/// a grab with alternate hands, the rope thrown and caught by the grab's animation events, a swing on the
/// hinge until the top of the arc, and a release with each of the three release poses in turn.
/// </summary>
public sealed class SwingDriver : PlayerController, IFixedUpdatable
{
    public RacerParts? parts;
    public float grab_after = 0.9f;
    public Vector3 hand_to_rope_shift = new(5f, 0f, 25f);
    public new bool isRopeUpdate;
    float _state_time;
    float _follow_y = 4f;

    public void Begin(Vector3 position, Vector3 velocity)
    {
        var p = parts!;
        var ball = p.phys_ball!;
        ball.GameObject.SetActive(true);
        ball.Position = position;
        ball.Velocity = velocity;
        p.char_body!.Position = position + new Vector3(0f, 3f, 0f);
        p.anchor!.Disconnect();
        p.anchor.ShowDrone();
        p.animation!.A_Fly_EndSwing(0);
    }

    public void FixedUpdate()
    {
        if (parts is not { phys_ball: { } ball, char_body: { } body, anchor: { } anchor, rope: { } rope } p) return;
        float step = Time.DeltaTime;
        _state_time += step;

        if (!isSwing)
        {
            ball.AddForce(constant_force);
            // No grab at or above the race's start limit.
            if (_state_time > grab_after && body.Position.Y < GRAB_HEIGHT_LIMIT) Grab();
        }
        else if (isConnected && (anchor.CheckForLimit(false) || _state_time > 3.5f)) Release();
        if (ball.Position.Y < 6f) Begin(new Vector3(0f, 45f, ball.Position.Z), new Vector3(0f, 0f, MathF.Max(ball.Velocity.Z, 20f)));

        // The character follows the ball, lifted above it, and looks where it goes.
        var c = body.Position;
        float y = MathX.Lerp(c.Y, ball.Position.Y + 3f, step * _follow_y);
        float z = MathX.Lerp(c.Z, ball.Position.Z, step * 8f);
        _follow_y = _follow_y < 4f ? _follow_y + 0.15f : 4f;
        var look = new Vector3(c.X, MathF.Max(y, ball.Position.Y), ball.Position.Z);
        if (Vector3.DistanceSquared(look, c) > 1e-4f && MathF.Abs(look.Z - c.Z) > 0.01f) body.LookAt(look);
        body.Position = new Vector3(c.X, y, z);

        anchor.UpdateDronePos(hand_to_rope_shift);
        if (isRopeUpdate) rope.RopeUpdate(Hand(p).Position);
    }

    Transform Hand(RacerParts p) => (swing_count & 1) == 0 ? p.connection_hand_right! : p.connection_hand_left!;

    void Grab()
    {
        var p = parts!;
        bool right = (swing_count & 1) == 0;
        hand_to_rope_shift = new Vector3(right ? 5f : -5f, 0f, 25f);
        p.animation!.A_Fly_StartSwing(right);
        p.phys_ball!.AddForce(GRAB_IMPULSE, ForceMode.Impulse);
        isSwing = true;
        _state_time = 0f;
    }

    void Release()
    {
        var p = parts!;
        isSwing = isConnected = isRopeUpdate = false;
        p.animation!.A_Fly_EndSwing(swing_count % 3);
        p.anchor!.Disconnect();
        p.rope!.Disconnect();
        p.phys_ball!.AddForce(RELEASE_IMPULSE, ForceMode.Impulse);
        swing_count++;
        _state_time = 0f;
    }

    public override void Anim_ConnectAnchor()
    {
        if (!isSwing || parts is null) return;
        var to = parts.anchor!.Connect() + hand_to_rope_shift;
        parts.rope!.Connect(Hand(parts).Position, to);
        isRopeUpdate = true;
    }

    public override void Anim_StartSwing()
    {
        if (!isSwing || !isRopeUpdate || parts is null) return;
        _follow_y = 0.01f;
        parts.anchor!.StartSwing();
        isConnected = true;
    }
}

/// <summary>Follows the test racer: a close three-quarter view, and now and then a wide one with the rope and drone.</summary>
public sealed class RacerTestCamera : Component, ILateUpdatable
{
    public RacerParts? target;
    public float close_seconds = 7f;
    public float wide_seconds = 4f;
    Vector3 _position;
    bool _placed;

    public void LateUpdate()
    {
        if (target?.char_body is not { } body) return;
        float cycle = close_seconds + wide_seconds;
        bool wide = Time.Time % cycle > close_seconds;
        var focus = body.Position + new Vector3(0f, 1.2f, 0f);
        Vector3 want;
        Vector3 look;
        if (!wide)
        {
            want = focus + new Vector3(-7.5f, 2.2f, -5.5f);
            look = focus + new Vector3(0f, 0.2f, 2.5f);
        }
        else
        {
            var drone = target.drone!.Position;
            var mid = Vector3.Lerp(focus, drone, 0.45f);
            want = mid + new Vector3(-72f, -8f, -30f);
            look = mid;
        }
        _position = _placed ? Vec3.Lerp(_position, want, Time.DeltaTime * (wide ? 2.5f : 6f)) : want;
        _placed = true;
        Transform.Position = _position;
        Transform.LookAt(look);
    }
}
