using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// Builds a <see cref="Mesh"/> from code, vertex by vertex. Faces added with an outward hint are wound
/// so that they face that way, whatever order the corners come in.
/// </summary>
public sealed class MeshBuilder
{
    // Plain arrays grown by hand rather than lists: list code over the framework's own vectors cannot be
    // compiled ahead of time with the game, and a launch builds thousands of vertices before the
    // compiler at run time has caught up.
    Vector3[] _vertices = new Vector3[64];
    Vector3[] _normals = new Vector3[64];
    Vector2[] _uv = new Vector2[64];
    Color[] _colors = new Color[64];
    int[] _triangles = new int[96];
    int _vertexCount, _indexCount;
    bool _hasColors;

    public int VertexCount => _vertexCount;
    public Vector3 GetPosition(int index) => _vertices[CheckedVertex(index)];
    public Vector3 GetNormal(int index) => _normals[CheckedVertex(index)];

    int CheckedVertex(int index) =>
        (uint)index < (uint)_vertexCount ? index : throw new ArgumentOutOfRangeException(nameof(index), index, $"the mesh has {_vertexCount} vertices");

    /// <summary>Colour given to vertices added without one.</summary>
    public Color CurrentColor { get; set; } = Color.White;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        if (_vertexCount == _vertices.Length)
        {
            int size = _vertexCount * 2;
            Array.Resize(ref _vertices, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _uv, size);
            Array.Resize(ref _colors, size);
        }
        int i = _vertexCount++;
        _vertices[i] = position;
        _normals[i] = normal;
        _uv[i] = uv;
        _colors[i] = CurrentColor;
        if (CurrentColor != Color.White) _hasColors = true;
        return i;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        var keep = CurrentColor;
        CurrentColor = color;
        int i = AddVertex(position, normal, uv);
        CurrentColor = keep;
        return i;
    }

    /// <summary>A triangle as given: it faces where cross(b - a, c - a) points.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if (_indexCount + 3 > _triangles.Length) Array.Resize(ref _triangles, _triangles.Length * 2);
        _triangles[_indexCount++] = a;
        _triangles[_indexCount++] = b;
        _triangles[_indexCount++] = c;
    }

    /// <summary>A triangle wound to face <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(GetPosition(b) - GetPosition(a), GetPosition(c) - GetPosition(a));
        if (Vector3.Dot(n, outward) < 0) AddTriangle(a, c, b);
        else AddTriangle(a, b, c);
    }

    /// <summary>A quad a-b-c-d (corners in order round its edge) as two triangles, as given.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A quad (corners in order round its edge) wound to face <paramref name="outward"/>.</summary>
    public void AddQuad(int a, int b, int c, int d, Vector3 outward)
    {
        // The diagonals' cross product is not degenerate even when two corners meet (sphere poles).
        var n = Vector3.Cross(GetPosition(c) - GetPosition(a), GetPosition(d) - GetPosition(b));
        if (Vector3.Dot(n, outward) < 0) AddQuad(a, d, c, b);
        else AddQuad(a, b, c, d);
    }

    /// <summary>A flat quad facing <paramref name="normal"/> with its centre, half-axes and colour.</summary>
    public void AddFace(Vector3 center, Vector3 normal, Vector3 halfRight, Vector3 halfUp)
    {
        int a = AddVertex(center - halfRight - halfUp, normal, new Vector2(0, 0));
        int b = AddVertex(center - halfRight + halfUp, normal, new Vector2(0, 1));
        int c = AddVertex(center + halfRight + halfUp, normal, new Vector2(1, 1));
        int d = AddVertex(center + halfRight - halfUp, normal, new Vector2(1, 0));
        AddQuad(a, b, c, d, normal);
    }

    /// <summary>Adds another mesh's triangles placed by a row-vector matrix (normals follow).</summary>
    public void AddMesh(Mesh mesh, in Matrix4x4 placement, Color tint)
    {
        int start = _vertexCount;
        Matrix4x4.Invert(placement, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.UV;
        var colors = mesh.Colors;
        for (int i = 0; i < verts.Length; i++)
        {
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            var color = (colors.Length > 0 ? colors[i] : Color.White) * tint;
            AddVertex(Vector3.Transform(verts[i], placement), n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY, uv[i], color);
        }
        // A mirroring placement turns faces inside out; swap two corners to keep them facing out.
        bool mirrored = placement.GetDeterminant() < 0;
        var tris = mesh.Triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            if (mirrored) AddTriangle(start + tris[i], start + tris[i + 2], start + tris[i + 1]);
            else AddTriangle(start + tris[i], start + tris[i + 1], start + tris[i + 2]);
        }
    }

    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _hasColors = false;
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        mesh.SetData(_vertices[.._vertexCount], _triangles[.._indexCount], _normals[.._vertexCount], _uv[.._vertexCount],
            _hasColors ? _colors[.._vertexCount] : null);
        return mesh;
    }
}
