using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// Procedural meshes, each centred on the origin. Round shapes stand along +y (their axis), except the
/// torus, which lies across +z so that a ring along the track is passed through.
/// </summary>
public static class Meshes
{
    /// <summary>A box of the given full size with flat faces (24 vertices).</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        b.AddFace(new Vector3(h.X, 0, 0), Vector3.UnitX, new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0));
        b.AddFace(new Vector3(-h.X, 0, 0), -Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        b.AddFace(new Vector3(0, h.Y, 0), Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        b.AddFace(new Vector3(0, -h.Y, 0), -Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z));
        b.AddFace(new Vector3(0, 0, h.Z), Vector3.UnitZ, new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0));
        b.AddFace(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        return b.ToMesh(name);
    }

    public static Mesh Box(float size = 1f, string name = "Box") => Box(new Vector3(size), name);

    /// <summary>A flat rectangle in the x-z plane facing up (+y).</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, string name = "Plane")
    {
        var b = new MeshBuilder();
        b.AddFace(Vector3.Zero, Vector3.UnitY, new Vector3(width * 0.5f, 0, 0), new Vector3(0, 0, depth * 0.5f));
        return b.ToMesh(name);
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere") =>
        Capsule(radius, 2f * radius, segments, rings, name);

    /// <summary>
    /// A capsule of full height <paramref name="height"/> (at least twice the radius) along +y: a cylinder
    /// with two half spheres. With height = 2 radius it is a sphere.
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 16, string name = "Capsule")
    {
        CheckPositive(radius, nameof(radius));
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings + (rings & 1)); // even, so the equator is a ring of its own
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        var ringsStart = new List<int>();
        for (int i = 0; i <= rings; i++)
        {
            // Split at the equator: the upper half sphere is lifted by +half, the lower by -half.
            float theta = MathF.PI * i / rings;
            float lift = i <= rings / 2 ? half : -half;
            AddRing(b, ringsStart, theta, lift, radius, segments, (float)i / rings);
            if (i == rings / 2 && half > 0f) AddRing(b, ringsStart, theta, -half, radius, segments, (float)i / rings);
        }
        for (int r = 0; r + 1 < ringsStart.Count; r++)
        {
            int s0 = ringsStart[r], s1 = ringsStart[r + 1];
            for (int j = 0; j < segments; j++)
            {
                var outward = b.GetNormal(s0 + j) + b.GetNormal(s1 + j) + b.GetNormal(s1 + j + 1) + b.GetNormal(s0 + j + 1);
                b.AddQuad(s0 + j, s1 + j, s1 + j + 1, s0 + j + 1, outward);
            }
        }
        return b.ToMesh(name);
    }

    static void AddRing(MeshBuilder b, List<int> starts, float theta, float lift, float radius, int segments, float v)
    {
        starts.Add(b.VertexCount);
        float y = MathF.Cos(theta), s = MathF.Sin(theta);
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var n = new Vector3(s * MathF.Cos(phi), y, s * MathF.Sin(phi));
            b.AddVertex(n * radius + new Vector3(0, lift, 0), n, new Vector2((float)j / segments, 1f - v));
        }
    }

    /// <summary>A closed cylinder of full height along +y.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24, string name = "Cylinder") =>
        Frustum(radius, radius, height, segments, name);

    /// <summary>A cone standing on its base, the tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cone") =>
        Frustum(radius, 0f, height, segments, name);

    static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments, string name)
    {
        CheckPositive(height, nameof(height));
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        float slope = (bottomRadius - topRadius) / height;
        var b = new MeshBuilder();
        int side = b.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            float u = (float)j / segments;
            b.AddVertex(dir * bottomRadius - new Vector3(0, h, 0), n, new Vector2(u, 0));
            b.AddVertex(dir * topRadius + new Vector3(0, h, 0), n, new Vector2(u, 1));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = side + 2 * j;
            float phi = 2f * MathF.PI * (j + 0.5f) / segments;
            b.AddQuad(a, a + 1, a + 3, a + 2, new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi)));
        }
        if (bottomRadius > 0f) AddCap(b, -h, bottomRadius, segments, -Vector3.UnitY);
        if (topRadius > 0f) AddCap(b, h, topRadius, segments, Vector3.UnitY);
        return b.ToMesh(name);
    }

    static void AddCap(MeshBuilder b, float y, float radius, int segments, Vector3 normal)
    {
        int center = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            b.AddVertex(new Vector3(c * radius, y, s * radius), normal, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
        }
        for (int j = 0; j < segments; j++) b.AddTriangle(center, first + j, first + j + 1, normal);
    }

    /// <summary>
    /// A ring of tube radius <paramref name="tubeRadius"/> round a circle of radius <paramref name="radius"/>
    /// in the x-y plane: its hole looks along z.
    /// </summary>
    public static Mesh Torus(float radius = 1f, float tubeRadius = 0.2f, int segments = 32, int tubeSegments = 12, string name = "Torus")
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(tubeRadius, nameof(tubeRadius));
        segments = Math.Max(3, segments);
        tubeSegments = Math.Max(3, tubeSegments);
        var b = new MeshBuilder();
        for (int i = 0; i <= segments; i++)
        {
            float u = 2f * MathF.PI * i / segments;
            var d = new Vector3(MathF.Cos(u), MathF.Sin(u), 0);
            for (int j = 0; j <= tubeSegments; j++)
            {
                float v = 2f * MathF.PI * j / tubeSegments;
                var n = d * MathF.Cos(v) + Vector3.UnitZ * MathF.Sin(v);
                b.AddVertex(d * radius + n * tubeRadius, n, new Vector2((float)i / segments, (float)j / tubeSegments));
            }
        }
        int stride = tubeSegments + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < tubeSegments; j++)
            {
                int a = i * stride + j;
                float u = 2f * MathF.PI * (i + 0.5f) / segments, v = 2f * MathF.PI * (j + 0.5f) / tubeSegments;
                var outward = new Vector3(MathF.Cos(u), MathF.Sin(u), 0) * MathF.Cos(v) + Vector3.UnitZ * MathF.Sin(v);
                b.AddQuad(a, a + stride, a + stride + 1, a + 1, outward);
            }
        return b.ToMesh(name);
    }

    static void CheckPositive(float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(name, value, "must be a positive size");
    }
}
