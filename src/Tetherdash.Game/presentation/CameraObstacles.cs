using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// What the race camera must stay out of and see past: every drawn piece under a track's root
/// (buildings, billboards, the finish gate, rings, obstacles, trains and cars), tested against its
/// triangles, so that pieces drawn without a collider count as well as solid ones. Merged (static)
/// pieces keep the place they were built at; the others are read where they are drawn this frame.
/// Only reads the scene: nothing here changes what the race does.
/// </summary>
public sealed class CameraObstacles
{
    /// <summary>
    /// Directions for counting crossings, a little off the axes so that a ray seldom runs along an edge.
    /// A point is inside when most of them cross an odd number of faces: a lone decal face (a roof
    /// painted on a deck, a cornice without a top) then fools one of them, not the verdict.
    /// </summary>
    static readonly Vector3[] InsideProbes =
    [
        Vector3.Normalize(new Vector3(0.96f, 0.12f, 0.25f)),
        Vector3.Normalize(new Vector3(-0.21f, 0.09f, 0.97f)),
        Vector3.Normalize(new Vector3(0.27f, 0.92f, -0.29f)),
    ];

    sealed class Piece(MeshRenderer renderer)
    {
        public readonly MeshRenderer Renderer = renderer;
        public Matrix4x4 World, Inverse;
        public Bounds Bounds;
        public bool Placed;
    }

    readonly List<Piece> _pieces = [];
    readonly List<Piece> _near = [];
    readonly List<Piece> _ignored = [];
    long _placedFrame = -1;

    /// <summary>The root whose pieces these are.</summary>
    public GameObject Root { get; }

    public CameraObstacles(GameObject root)
    {
        Root = root;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.Mesh is { TriangleCount: > 0 }) _pieces.Add(new Piece(r));
    }

    public int PieceCount => _pieces.Count;

    /// <summary>Reads where the moving pieces are drawn; once a frame is enough.</summary>
    public void Place(long frame)
    {
        if (frame == _placedFrame) return;
        _placedFrame = frame;
        foreach (var p in _pieces)
        {
            if (p.Placed && p.Renderer.IsStaticBatched) continue;
            if (!p.Renderer.IsVisible || p.Renderer.Mesh is not { } mesh) continue;
            p.World = p.Renderer.DrawMatrix;
            if (!Matrix4x4.Invert(p.World, out p.Inverse)) continue;
            p.Bounds = mesh.Bounds.Transformed(p.World);
            p.Placed = true;
        }
    }

    /// <summary>
    /// Distance along the ray from <paramref name="origin"/> (unit <paramref name="direction"/>) to the
    /// first face it meets within <paramref name="maxDistance"/>, from either side; infinity when none.
    /// Pieces that hold <paramref name="origin"/> are looked past unless <paramref name="lookPastHolders"/>
    /// is false (then the first face may be the way out of one), so a subject inside a piece still sees out.
    /// </summary>
    public float Raycast(Vector3 origin, Vector3 direction, float maxDistance, bool lookPastHolders = true)
    {
        var end = origin + direction * maxDistance;
        var segment = Bounds.FromMinMax(Vector3.Min(origin, end), Vector3.Max(origin, end));
        Gather(segment);
        _ignored.Clear();
        if (lookPastHolders) MarkHolders(origin);
        float best = float.PositiveInfinity;
        foreach (var p in _near)
        {
            if (_ignored.Contains(p)) continue;
            float t = FirstHit(p, origin, direction, Math.Min(maxDistance, best));
            if (t < best) best = t;
        }
        return best;
    }

    /// <summary>Whether the line from <paramref name="from"/> to <paramref name="to"/> passes through a face (pieces that hold <paramref name="to"/> are looked past).</summary>
    public bool IsBlocked(Vector3 from, Vector3 to)
    {
        var d = from - to;
        float length = d.Length();
        return length > 1e-4f && Raycast(to, d / length, length) < length;
    }

    /// <summary>Whether <paramref name="point"/> is inside a closed piece (an odd number of faces in one direction).</summary>
    public bool IsInside(Vector3 point) => HolderOf(point) is not null;

    /// <summary>The renderer of a closed piece that holds <paramref name="point"/>, if any.</summary>
    public MeshRenderer? HolderOf(Vector3 point)
    {
        Gather(new Bounds(point, Vector3.Zero));
        foreach (var p in _near)
            if (Holds(p, point)) return p.Renderer;
        return null;
    }

    /// <summary>
    /// The nearest point of a face within <paramref name="radius"/> of <paramref name="point"/>, if any.
    /// </summary>
    public bool NearestFace(Vector3 point, float radius, out Vector3 nearest)
    {
        nearest = default;
        Gather(new Bounds(point, new Vector3(radius)));
        float best = radius * radius;
        bool found = false;
        foreach (var p in _near)
        {
            var mesh = p.Renderer.Mesh!;
            var v = mesh.Vertices;
            var tri = mesh.Triangles;
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                var a = Vector3.Transform(v[tri[i]], p.World);
                var b = Vector3.Transform(v[tri[i + 1]], p.World);
                var c = Vector3.Transform(v[tri[i + 2]], p.World);
                var q = ClosestOnTriangle(point, a, b, c);
                float d = Vector3.DistanceSquared(point, q);
                if (d < best)
                {
                    best = d;
                    nearest = q;
                    found = true;
                }
            }
        }
        return found;
    }

    void Gather(Bounds region)
    {
        _near.Clear();
        foreach (var p in _pieces)
            if (p.Placed && p.Renderer.IsVisible && p.Bounds.Intersects(region)) _near.Add(p);
    }

    void MarkHolders(Vector3 point)
    {
        _ignored.Clear();
        foreach (var p in _near)
            if (p.Bounds.Contains(point) && Holds(p, point)) _ignored.Add(p);
    }

    static bool Holds(Piece p, Vector3 point)
    {
        if (!p.Bounds.Contains(point)) return false;
        var o = Vector3.Transform(point, p.Inverse);
        var mesh = p.Renderer.Mesh!;
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        int odd = 0;
        foreach (var probe in InsideProbes)
        {
            var d = Vector3.TransformNormal(probe, p.Inverse);
            int crossings = 0;
            for (int i = 0; i + 2 < tri.Length; i += 3)
                if (RayTriangle(o, d, v[tri[i]], v[tri[i + 1]], v[tri[i + 2]], float.PositiveInfinity) >= 0f) crossings++;
            odd += crossings & 1;
        }
        return odd * 2 > InsideProbes.Length;
    }

    /// <summary>The first face of a piece along a world ray, in world distance; infinity when none.</summary>
    static float FirstHit(Piece p, Vector3 origin, Vector3 direction, float maxDistance)
    {
        // An affine map keeps the ray's parameter, so local hits are world distances.
        var o = Vector3.Transform(origin, p.Inverse);
        var d = Vector3.TransformNormal(direction, p.Inverse);
        var mesh = p.Renderer.Mesh!;
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        float best = float.PositiveInfinity;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            float t = RayTriangle(o, d, v[tri[i]], v[tri[i + 1]], v[tri[i + 2]], Math.Min(maxDistance, best));
            if (t >= 0f) best = t;
        }
        return best;
    }

    /// <summary>Möller–Trumbore from either side: the ray parameter of the hit within (0, max], or −1.</summary>
    static float RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float max)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return -1f;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return -1f;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        if (w < 0f || u + w > 1f) return -1f;
        float t = Vector3.Dot(e2, q) * inv;
        return t > 1e-5f && t <= max ? t : -1f;
    }

    /// <summary>The point of triangle abc nearest to <paramref name="p"/> (by regions of the triangle).</summary>
    static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + d5 - d6));
        float denom = 1f / (va + vb + vc);
        float v = vb * denom, w = vc * denom;
        return a + ab * v + ac * w;
    }
}
