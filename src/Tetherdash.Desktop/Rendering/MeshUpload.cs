/*
 * Prepares raylib meshes in two ways: Upload copies a whole engine mesh, while QuadBatch keeps one
 * large dynamic mesh that its caller refills through the public arrays and draws again. Either way
 * the arrays are allocated and filled first, then sent to the GPU. Only Upload converts winding
 * and texture coordinates through GlSpace; QuadBatch takes what is written to it as it stands.
 */
using System.Numerics;
using Raylib_cs;
using GameMesh = Tetherdash.Platform.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Tetherdash.Desktop.Rendering;

/// <summary>Copies game meshes into raylib meshes (arrays from raylib's own allocator, which it frees).</summary>
static class MeshUpload
{
    /// <summary>
    /// The caller owns the result and releases it with Raylib.UnloadMesh. The arrays must be
    /// complete before UploadMesh, which sends them as they are at that moment.
    /// </summary>
    public static RMesh Upload(GameMesh mesh)
    {
        var rm = new RMesh(mesh.VertexCount, mesh.TriangleCount);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocIndices();
        mesh.Vertices.CopyTo(rm.VerticesAs<Vector3>());
        mesh.Normals.CopyTo(rm.NormalsAs<Vector3>());
        var uv = rm.TexCoordsAs<Vector2>();
        var src = mesh.UV;
        for (int i = 0; i < src.Length; i++) uv[i] = GlSpace.TexCoord(src[i]);
        if (mesh.HasColors)
        {
            rm.AllocColors();
            var colors = rm.ColorsAs<byte>();
            var c = mesh.Colors;
            for (int i = 0; i < c.Length; i++)
            {
                var (r, g, b, a) = c[i].ToBytes();
                colors[i * 4] = r;
                colors[i * 4 + 1] = g;
                colors[i * 4 + 2] = b;
                colors[i * 4 + 3] = a;
            }
        }
        GlSpace.Indices(mesh.Triangles, rm.IndicesAs<ushort>());
        Raylib.UploadMesh(ref rm, mesh.IsDynamic);
        return rm;
    }
}

/// <summary>
/// A dynamic mesh of up to <see cref="Capacity"/> quads for lines, trails and particles, rewritten each
/// time it is drawn. The index buffer is fixed: quad q uses vertices 4q..4q+3.
/// </summary>
sealed class QuadBatch : IDisposable
{
    /// <summary>
    /// 16383 quads need 65532 vertices, so the highest index, 65531, fits the 16-bit index buffer.
    /// </summary>
    public const int Capacity = 16383;

    RMesh _mesh;
    readonly byte[] _colorBytes = new byte[Capacity * 16];

    public readonly Vector3[] Positions = new Vector3[Capacity * 4];
    public readonly Vector2[] TexCoords = new Vector2[Capacity * 4];
    public readonly Tetherdash.Platform.Color[] Colors = new Tetherdash.Platform.Color[Capacity * 4];

    public QuadBatch()
    {
        _mesh = new RMesh(Capacity * 4, Capacity * 2);
        _mesh.AllocVertices();
        _mesh.AllocTexCoords();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        var normals = _mesh.NormalsAs<Vector3>();
        normals.Fill(Vector3.UnitY);
        var indices = _mesh.IndicesAs<ushort>();
        // The two triangles share the diagonal from first to third corner: quad 1 writes 4, 5, 6
        // and 4, 6, 7 at indices 6 to 11.
        for (int q = 0; q < Capacity; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref _mesh, true);
    }

    public unsafe void Draw(int quads, Material material)
    {
        if (quads <= 0) return;
        quads = Math.Min(quads, Capacity);
        int verts = quads * 4;
        for (int i = 0; i < verts; i++)
        {
            var (r, g, b, a) = Colors[i].ToBytes();
            _colorBytes[i * 4] = r;
            _colorBytes[i * 4 + 1] = g;
            _colorBytes[i * 4 + 2] = b;
            _colorBytes[i * 4 + 3] = a;
        }
        // Slots 0, 1 and 3 are raylib's buffers for positions, texture coordinates and colours;
        // slot 2, the normals, keeps the constructor's upward vectors.
        Raylib.UpdateMeshBuffer(_mesh, 0, new ReadOnlySpan<Vector3>(Positions, 0, verts), 0);
        Raylib.UpdateMeshBuffer(_mesh, 1, new ReadOnlySpan<Vector2>(TexCoords, 0, verts), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, new ReadOnlySpan<byte>(_colorBytes, 0, verts * 4), 0);
        // The mesh is a struct, so this copy can carry a smaller triangle count (10 quads give 20)
        // while _mesh keeps its full size.
        var part = _mesh;
        part.TriangleCount = quads * 2;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
