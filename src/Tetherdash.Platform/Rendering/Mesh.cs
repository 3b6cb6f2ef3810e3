using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and optional colours, in the
/// object's local space.
/// <para>Winding: a triangle (a, b, c) faces the side its normal cross(b - a, c - a) points to, which is
/// the side from which a, b, c appear clockwise (the usual left-handed convention of this engine).
/// Back faces are not drawn unless the material is double-sided.</para>
/// <para>A mesh holds at most <see cref="MaxVertices"/> vertices, so that it can be drawn with 16-bit
/// indices. Every change bumps <see cref="Version"/> so that a back end knows to upload it again.</para>
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    Vector3[] _vertices = [];
    Vector3[] _normals = [];
    Vector2[] _uv = [];
    Color[]? _colors;
    int[] _triangles = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> UV => _uv;
    /// <summary>Per-vertex colours multiplied with the material colour; empty when the mesh has none (white).</summary>
    public ReadOnlySpan<Color> Colors => _colors;
    public bool HasColors => _colors is not null;
    /// <summary>Vertex indices, three per triangle.</summary>
    public ReadOnlySpan<int> Triangles => _triangles;

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;
    public Bounds Bounds { get; private set; }
    public int Version { get; private set; }

    /// <summary>A hint that the mesh is rewritten often (ribbons), so a back end keeps a dynamic buffer.</summary>
    public bool IsDynamic { get; set; }

    /// <summary>
    /// Replaces the mesh's data. The mesh keeps the arrays given (do not change them afterwards). Missing
    /// normals are computed from the triangles, missing texture coordinates are zero. Throws
    /// <see cref="ArgumentException"/> with the reason when the data does not form a mesh.
    /// </summary>
    public void SetData(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (vertices.Length > MaxVertices)
            throw new ArgumentException($"Mesh '{Name}' has {vertices.Length} vertices; at most {MaxVertices} fit one mesh.", nameof(vertices));
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}' has {triangles.Length} indices, not a multiple of three.", nameof(triangles));
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{Name}': index {i} is {triangles[i]}, outside its {vertices.Length} vertices.", nameof(triangles));
        CheckLength(normals, vertices.Length, "normals");
        CheckLength(uv, vertices.Length, "texture coordinates");
        CheckLength(colors, vertices.Length, "colours");
        foreach (var v in vertices)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                throw new ArgumentException($"Mesh '{Name}' has a vertex that is not a finite point.", nameof(vertices));

        _vertices = vertices;
        _triangles = triangles;
        _uv = uv ?? new Vector2[vertices.Length];
        _colors = colors;
        _normals = normals ?? ComputeNormals(vertices, triangles);
        Bounds = Bounds.Around(vertices);
        Version++;
    }

    void CheckLength<T>(T[]? array, int count, string what)
    {
        if (array is not null && array.Length != count)
            throw new ArgumentException($"Mesh '{Name}' has {array.Length} {what} for {count} vertices.");
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of the faces that use it.</summary>
    public static Vector3[] ComputeNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
