/*
 * Checks the ready-made meshes and the rules for building meshes from data. Each shape is made
 * with fixed sizes, and its triangles are compared with a known outward direction and with the
 * stored normals, so both winding and shading are covered. Further tests compare bounds with the
 * requested sizes, feed in invalid data to see it refused without harming the mesh, and mirror a
 * box through the builder. A small comparer supplies the tolerance for size checks.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Rendering;

public class MeshTests
{
    /// <summary>
    /// A new name needs a case in Make, which throws on unknown names. It needs one in Outward too,
    /// unless pointing away from the origin is right for that shape.
    /// </summary>
    public static TheoryData<string> Shapes => ["box", "plane", "sphere", "capsule", "cylinder", "cone", "torus"];

    /// <summary>
    /// The sizes here are tied to Outward: the capsule's axis segment of ±1 is 3 / 2 - 0.5, and the
    /// torus's centre circle uses the radius 3.
    /// </summary>
    static Mesh Make(string shape) => shape switch
    {
        "box" => Meshes.Box(new Vector3(2f, 3f, 4f)),
        "plane" => Meshes.Plane(4f, 6f),
        "sphere" => Meshes.Sphere(1.5f),
        "capsule" => Meshes.Capsule(0.5f, 3f),
        "cylinder" => Meshes.Cylinder(1f, 2f),
        "cone" => Meshes.Cone(1f, 2f),
        "torus" => Meshes.Torus(3f, 0.5f),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>Where "outside" is for a point on the surface.</summary>
    static Vector3 Outward(string shape, Vector3 p) => shape switch
    {
        "plane" => Vector3.UnitY,
        // Away from the nearest point of the tube's centre circle (radius 3 in the x-y plane).
        "torus" => p - 3f * Vector3.Normalize(new Vector3(p.X, p.Y, 0f)),
        // Away from the axis segment for the capsule, from the centre for the rest.
        "capsule" => p - new Vector3(0f, Math.Clamp(p.Y, -1f, 1f), 0f),
        _ => p,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outward_and_agrees_with_its_normals(string shape)
    {
        var mesh = Make(shape);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.True(mesh.TriangleCount > 0);
        // Counts the faces really tested, so that a mesh made mostly of collapsed triangles can't
        // pass by having them skipped.
        int checkedFaces = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // The cross product's direction follows the order of the corners, so swapping two of
            // them turns it inward. Its length is twice the triangle's area, which is why a
            // near-zero length means a collapsed triangle.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-10f) continue; // degenerate corner of a pole
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, Outward(shape, centroid)) > 0f, $"{shape}: triangle {i / 3} faces inward");
            // The sum of the three corner normals stands for the face, so on a curved surface each
            // normal may lean away from it a little.
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{shape}: triangle {i / 3} disagrees with its normals");
            checkedFaces++;
        }
        Assert.True(checkedFaces > mesh.TriangleCount / 2);
    }

    [Fact]
    public void Sizes_and_bounds_match_what_was_asked()
    {
        Assert.Equal(new Vector3(2f, 3f, 4f), Meshes.Box(new Vector3(2f, 3f, 4f)).Bounds.Size);
        // The requested height of 3 includes the caps; adding them on top would give 4.
        Assert.Equal(new Vector3(1f, 3f, 1f), Meshes.Capsule(0.5f, 3f).Bounds.Size, new Vec3Comparer(1e-3f));
        // The ring lies across z: its hole looks along the track.
        var ring = Meshes.Torus(3f, 0.5f).Bounds.Size;
        // Across the ring: 2 * (3 + 0.5) = 7; along z only the tube's thickness, 2 * 0.5 = 1.
        Assert.Equal(new Vector3(7f, 7f, 1f), ring, new Vec3Comparer(1e-2f));
        // Four vertices for each of six faces: corners are not shared, so each face can have its
        // own flat normals.
        Assert.Equal(24, Meshes.Box(1f).VertexCount);
    }

    /// <summary>
    /// Each text must appear in the exception's message, so rewording a message means changing it
    /// here. Index 3 is just outside, since three vertices allow 0 to 2.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> BadData => new()
    {
        { "66000 vertices", m => m.SetData(new Vector3[66_000], []) },
        { "outside its 3 vertices", m => m.SetData(new Vector3[3], [0, 1, 3]) },
        { "not a multiple of three", m => m.SetData(new Vector3[3], [0, 1]) },
        { "2 normals for 3 vertices", m => m.SetData(new Vector3[3], [0, 1, 2], normals: new Vector3[2]) },
        { "not a finite point", m => m.SetData([Vector3.Zero, Vector3.One, new Vector3(float.NaN, 0, 0)], [0, 1, 2]) },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_mesh_data_is_refused_with_the_reason_and_the_mesh_is_kept(string reason, Action<Mesh> set)
    {
        var mesh = Meshes.Box(1f);
        // An unchanged version together with the 24 vertices shows that the data was refused
        // before the mesh was touched.
        int version = mesh.Version;
        var e = Assert.Throws<ArgumentException>(() => set(mesh));
        Assert.Contains(reason, e.Message);
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void A_mirroring_placement_keeps_faces_outward()
    {
        var b = new MeshBuilder();
        // A negative scale on one axis reverses the winding of the corners, so the builder has to
        // turn the triangles round again to keep them facing outward.
        b.AddMesh(Meshes.Box(1f), Matrix4x4.CreateScale(-2f, 1f, 1f), Color.White);
        var mesh = b.ToMesh();
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The box is centred on the origin, so a triangle's centroid itself points outward.
            Assert.True(Vector3.Dot(face, (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f) > 0f);
        }
    }
}

sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal but could hash differently if their components
    /// were used. A constant keeps equal values on equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
