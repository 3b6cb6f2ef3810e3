using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// The crown the race leader wears: a gold band with five pointed teeth, a ball on every tip and gems
/// round the band, built from our own shapes. Its origin is the bottom of the band, so the race world
/// can set it on a racer's head; it turns slowly and bobs a little so it catches the eye.
/// </summary>
public static class CrownModel
{
    public const string ObjectName = "Crown";
    public const int TEETH = 5;
    public const float RADIUS = 0.3f, BAND_HEIGHT = 0.14f, TOOTH_HEIGHT = 0.2f, THICKNESS = 0.04f;

    static readonly Color Gold = Color.FromHex("#ffc42e");
    static readonly Color GoldDark = Color.FromHex("#d98c0a");
    static readonly Color Ruby = Color.FromHex("#ff3b5c");
    static readonly Color Sapphire = Color.FromHex("#3fb8ff");

    public static GameObject Build(Transform parent)
    {
        var root = new GameObject(ObjectName, parent);
        root.AddComponent<FixedStepInterpolation>();   // the race world moves it every physics step
        var model = new GameObject("model", root.Transform);
        model.AddComponent<CrownSpin>();
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = BuildMesh();
        renderer.Material = new Material("crown")
        {
            Color = Color.White,
            EmissionColor = new Color(0.3f, 0.2f, 0.04f),
            DoubleSided = true,
        };
        return root;
    }

    public static Mesh BuildMesh()
    {
        var b = new MeshBuilder();
        Band(b);
        for (int i = 0; i < TEETH; i++) Tooth(b, i);
        var ball = Meshes.Sphere(0.035f, 10, 6);
        var gem = Meshes.Sphere(0.03f, 8, 6);
        for (int i = 0; i < TEETH; i++)
        {
            float tip = Angle(i + 0.5f);
            b.AddMesh(ball, Matrix4x4.CreateTranslation(Ring(tip, RADIUS + THICKNESS * 0.5f, BAND_HEIGHT + TOOTH_HEIGHT + 0.02f)), Gold);
            // Gems on the band under each tooth, red and blue by turns.
            var at = Ring(tip, RADIUS + THICKNESS, BAND_HEIGHT * 0.5f);
            b.AddMesh(gem, Matrix4x4.CreateScale(1f, 1f, 0.55f) * Matrix4x4.CreateWorld(at, Vector3.Normalize(at with { Y = 0f }), Vector3.UnitY),
                i % 2 == 0 ? Ruby : Sapphire);
        }
        return b.ToMesh("crown");
    }

    static float Angle(float tooth) => tooth / TEETH * MathF.Tau;

    static Vector3 Ring(float angle, float radius, float y) => new(MathF.Sin(angle) * radius, y, MathF.Cos(angle) * radius);

    /// <summary>The band: an outer and an inner wall and a rim on top.</summary>
    static void Band(MeshBuilder b)
    {
        const int segments = 40;
        float outer = RADIUS + THICKNESS, inner = RADIUS;
        for (int j = 0; j < segments; j++)
        {
            float a0 = MathF.Tau * j / segments, a1 = MathF.Tau * (j + 1) / segments;
            var mid = Ring((a0 + a1) * 0.5f, 1f, 0f);
            Quad(b, Ring(a0, outer, 0f), Ring(a1, outer, 0f), Ring(a1, outer, BAND_HEIGHT), Ring(a0, outer, BAND_HEIGHT), mid, GoldDark, Gold);
            Quad(b, Ring(a0, inner, 0f), Ring(a1, inner, 0f), Ring(a1, inner, BAND_HEIGHT), Ring(a0, inner, BAND_HEIGHT), -mid, GoldDark, GoldDark);
            Quad(b, Ring(a0, inner, BAND_HEIGHT), Ring(a1, inner, BAND_HEIGHT), Ring(a1, outer, BAND_HEIGHT), Ring(a0, outer, BAND_HEIGHT), Vector3.UnitY, Gold, Gold);
            Quad(b, Ring(a0, inner, 0f), Ring(a1, inner, 0f), Ring(a1, outer, 0f), Ring(a0, outer, 0f), -Vector3.UnitY, GoldDark, GoldDark);
        }
    }

    /// <summary>One pointed tooth standing on the band, curved with it.</summary>
    static void Tooth(MeshBuilder b, int i)
    {
        const int steps = 6;
        float a0 = Angle(i), a1 = Angle(i + 1);
        float outer = RADIUS + THICKNESS, inner = RADIUS;
        for (int s = 0; s < steps; s++)
        {
            // The tooth rises linearly to its tip from both ends of its arc.
            float t0 = (float)s / steps, t1 = (float)(s + 1) / steps;
            float b0 = MathX.LerpUnclamped(a0, a1, t0), b1 = MathX.LerpUnclamped(a0, a1, t1);
            float h0 = BAND_HEIGHT + TOOTH_HEIGHT * (1f - MathF.Abs(t0 * 2f - 1f));
            float h1 = BAND_HEIGHT + TOOTH_HEIGHT * (1f - MathF.Abs(t1 * 2f - 1f));
            var mid = Ring((b0 + b1) * 0.5f, 1f, 0f);
            Quad(b, Ring(b0, outer, BAND_HEIGHT), Ring(b1, outer, BAND_HEIGHT), Ring(b1, outer, h1), Ring(b0, outer, h0), mid, Gold, Gold);
            Quad(b, Ring(b0, inner, BAND_HEIGHT), Ring(b1, inner, BAND_HEIGHT), Ring(b1, inner, h1), Ring(b0, inner, h0), -mid, GoldDark, GoldDark);
            // The slanted top edge.
            var along = Ring(b1, outer, h1) - Ring(b0, outer, h0);
            var up = Vector3.Normalize(Vector3.Cross(Vector3.Cross(mid, along), along));
            if (up.Y < 0f) up = -up;
            Quad(b, Ring(b0, inner, h0), Ring(b1, inner, h1), Ring(b1, outer, h1), Ring(b0, outer, h0), up, Gold, Gold);
        }
    }

    static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color bottom, Color top)
    {
        var n = Vector3.Normalize(normal);
        int v0 = b.AddVertex(p0, n, default, bottom);
        int v1 = b.AddVertex(p1, n, default, bottom);
        int v2 = b.AddVertex(p2, n, default, top);
        int v3 = b.AddVertex(p3, n, default, top);
        b.AddQuad(v0, v1, v2, v3, n);
    }
}

/// <summary>Turns the crown slowly about its axis and bobs it (display only, game time).</summary>
public sealed class CrownSpin : Component, IUpdatable
{
    /// <summary>Degrees a second.</summary>
    public float speed = 90f;
    public float bob = 0.06f;
    float _angle;
    float _phase;

    public void Update()
    {
        float dt = Time.DeltaTime;
        _angle = MathX.Repeat(_angle + speed * dt, 360f);
        _phase = MathX.Repeat(_phase + dt * 3f, MathF.Tau);
        Transform.LocalRotation = Rot.Euler(0f, _angle, 0f);
        Transform.LocalPosition = new Vector3(0f, bob * MathF.Sin(_phase), 0f);
    }
}
