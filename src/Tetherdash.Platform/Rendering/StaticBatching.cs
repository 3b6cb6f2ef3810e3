using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// Merges the meshes of static scene objects into a few large meshes, so that a track of thousands of
/// pieces draws in a few dozen calls. Meshes are grouped by material (and draw order and per-object
/// values), then cut along z into chunks of <see cref="DefaultChunkLength"/> units and fewer than
/// <see cref="Mesh.MaxVertices"/> vertices, which the renderer can skip when they are behind the camera
/// or beyond the fog. Merged pieces cannot move afterwards; hiding or showing one rebuilds its chunk.
/// </summary>
public static class StaticBatching
{
    public const float DefaultChunkLength = 60f;

    /// <summary>Merges every mesh renderer under <paramref name="root"/> (itself included, inactive ones too).</summary>
    public static CombinedMeshes Combine(GameObject root, float chunkLength = DefaultChunkLength) =>
        Combine(root.SelfAndDescendants(), root, chunkLength);

    /// <summary>
    /// Merges the mesh renderers of <paramref name="objects"/> (each object's own, not its children's)
    /// under <paramref name="root"/>: the merged meshes live in the root's space and follow it.
    /// Renderers without a mesh or material, or already merged, are left alone.
    /// </summary>
    public static CombinedMeshes Combine(IEnumerable<GameObject> objects, GameObject root, float chunkLength = DefaultChunkLength)
    {
        var combined = Claim(objects, root, chunkLength);
        combined.BuildPending(int.MaxValue);
        return combined;
    }

    /// <summary>
    /// Takes the mesh renderers under <paramref name="root"/> into merged chunks whose meshes are made later,
    /// a share at a time, by <see cref="CombinedMeshes.BuildPending"/>: a big merge spread over frames.
    /// The claimed renderers stop being drawn at once; a chunk shows once its mesh is made.
    /// </summary>
    public static CombinedMeshes Claim(GameObject root, float chunkLength = DefaultChunkLength) =>
        Claim(root.SelfAndDescendants(), root, chunkLength);

    /// <summary>Claims the mesh renderers of <paramref name="objects"/> under <paramref name="root"/>, as <see cref="Combine(IEnumerable{GameObject}, GameObject, float)"/> merges them.</summary>
    public static CombinedMeshes Claim(IEnumerable<GameObject> objects, GameObject root, float chunkLength = DefaultChunkLength)
    {
        ArgumentNullException.ThrowIfNull(objects);
        ArgumentNullException.ThrowIfNull(root);
        if (!(chunkLength > 0f)) chunkLength = DefaultChunkLength;

        var rootToLocal = Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        var groups = new Dictionary<GroupKey, List<CombinedMeshes.Source>>();
        var order = new List<GroupKey>();
        foreach (var go in objects)
        {
            if (go is null || go.IsDestroyed) continue;
            foreach (var c in go.Components)
            {
                if (c is not MeshRenderer { Mesh: { VertexCount: > 0 } mesh, Material: { } material } r || r.Batch is not null || c.IsDestroyed) continue;
                var key = new GroupKey(material, r.SortingOrder, r.ResolveLook(Color.White));
                if (!groups.TryGetValue(key, out var list)) { groups[key] = list = []; order.Add(key); }
                var world = r.Transform.LocalToWorldMatrix;
                list.Add(new CombinedMeshes.Source(r, mesh, world * rootToLocal, mesh.Bounds.Transformed(world).Center.Z));
            }
        }

        var combined = root.GetComponent<CombinedMeshes>() ?? root.AddComponent<CombinedMeshes>();
        foreach (var key in order)
        {
            var sources = groups[key];
            // Stable by z: the order of equal z stays the order given.
            var sorted = sources.Select((s, i) => (s, i)).OrderBy(p => p.s.WorldZ).ThenBy(p => p.i).Select(p => p.s).ToList();
            MaterialPropertyBlock? block = null;
            if (sorted[0].Renderer.HasPropertyBlock)
            {
                block = new MaterialPropertyBlock();
                sorted[0].Renderer.GetPropertyBlock(block);
            }

            var chunk = new List<CombinedMeshes.Source>();
            int vertices = 0;
            float startZ = sorted[0].WorldZ;
            foreach (var s in sorted)
            {
                if (chunk.Count > 0 && (vertices + s.Mesh.VertexCount > Mesh.MaxVertices || s.WorldZ - startZ > chunkLength))
                {
                    combined.AddChunk(key.Material, block, key.SortingOrder, chunk);
                    chunk = [];
                    vertices = 0;
                    startZ = s.WorldZ;
                }
                chunk.Add(s);
                vertices += s.Mesh.VertexCount;
            }
            if (chunk.Count > 0) combined.AddChunk(key.Material, block, key.SortingOrder, chunk);
        }
        return combined;
    }

    readonly record struct GroupKey(Material Material, int SortingOrder, SurfaceLook Look);
}

/// <summary>
/// The merged meshes of a <see cref="StaticBatching.Combine(GameObject, float)"/>, kept on the batch root.
/// Drawn while the root is active, placed by the root's transform.
/// </summary>
public sealed class CombinedMeshes : Component
{
    internal readonly record struct Source(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 ToRoot, float WorldZ);

    internal sealed class Chunk(Material material, MaterialPropertyBlock? block, int sortingOrder, List<Source> sources, Mesh mesh)
    {
        public readonly Material Material = material;
        public readonly MaterialPropertyBlock? Block = block;
        public readonly int SortingOrder = sortingOrder;
        public readonly List<Source> Sources = sources;
        public readonly Mesh Mesh = mesh;
        public readonly long Sequence = Interlocked.Increment(ref s_sequence);
        public Bounds LocalBounds;
        /// <summary>Nothing to draw: every source hidden, or the mesh not made yet.</summary>
        public bool Empty = true;
        /// <summary>The mesh has not been made yet (<see cref="BuildPending"/>).</summary>
        public bool Pending = true;
        /// <summary>Which sources the merged mesh holds: those shown when it was last built.</summary>
        public readonly bool[] Shown = new bool[sources.Count];
    }

    static long s_sequence;

    [NotCopied] List<Chunk>? _chunks;
    [NotCopied] bool _anyDirty;
    /// <summary>Chunks before this one have their meshes made.</summary>
    [NotCopied] int _firstPending;

    static readonly List<Chunk> NoChunks = [];

    /// <summary>A list, not an interface, so that the renderer's walk over it every frame allocates nothing.</summary>
    internal List<Chunk> Chunks => _chunks ?? NoChunks;

    public int ChunkCount => _chunks?.Count ?? 0;

    /// <summary>The merged meshes (up to date after the next snapshot).</summary>
    public IEnumerable<Mesh> Meshes => Chunks.Select(c => c.Mesh);

    /// <summary>Number of renderers merged here.</summary>
    public int SourceCount => Chunks.Sum(c => c.Sources.Count);

    internal void AddChunk(Material material, MaterialPropertyBlock? block, int sortingOrder, List<Source> sources)
    {
        _chunks ??= [];
        var chunk = new Chunk(material, block, sortingOrder, sources, new Mesh($"{material.Name} merged {_chunks.Count}"));
        _chunks.Add(chunk);
        foreach (var s in sources) s.Renderer.Batch = this;
        // A renderer that was drawn on its own is now part of the chunk.
        foreach (var s in sources)
            if (s.Renderer.IsActiveAndEnabled) s.Renderer.Engine.Rendering.Unregister(s.Renderer);
    }

    /// <summary>True while some chunk's mesh is still to be made.</summary>
    public bool HasPending => _chunks is not null && _firstPending < _chunks.Count;

    /// <summary>
    /// Makes the meshes of pending chunks, in order, until about <paramref name="vertexBudget"/> vertices have
    /// been merged (at least one chunk a call). Returns the vertices merged.
    /// </summary>
    public int BuildPending(int vertexBudget)
    {
        int merged = 0;
        while (HasPending && (merged == 0 || merged < vertexBudget))
        {
            var chunk = _chunks![_firstPending++];
            Rebuild(chunk);
            chunk.Pending = false;
            merged += Math.Max(1, chunk.Mesh.VertexCount);
        }
        return merged;
    }

    /// <summary>A merged renderer was shown or hidden: its chunk is rebuilt before the next draw.</summary>
    internal void SourceChanged() => _anyDirty = true;

    internal void RefreshDirty()
    {
        if (!_anyDirty || _chunks is null) return;
        _anyDirty = false;
        // Which chunk changed is not tracked per renderer; a visible-set change is rare (a layer shown or
        // hidden), so every chunk checks whether its visible sources differ from what it holds.
        foreach (var c in _chunks)
            if (!c.Pending && ShownChanged(c)) Rebuild(c);
    }

    static bool ShownChanged(Chunk chunk)
    {
        for (int i = 0; i < chunk.Sources.Count; i++)
            if (Shows(chunk.Sources[i].Renderer) != chunk.Shown[i]) return true;
        return false;
    }

    static void Rebuild(Chunk chunk)
    {
        int vertexCount = 0, indexCount = 0;
        bool colors = false;
        for (int i = 0; i < chunk.Sources.Count; i++)
        {
            var s = chunk.Sources[i];
            if (!(chunk.Shown[i] = Shows(s.Renderer))) continue;
            vertexCount += s.Mesh.VertexCount;
            indexCount += s.Mesh.Triangles.Length;
            colors |= s.Mesh.HasColors;
        }
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var cols = colors ? new Color[vertexCount] : null;
        var indices = new int[indexCount];
        int v = 0, t = 0;
        for (int k = 0; k < chunk.Sources.Count; k++)
        {
            if (!chunk.Shown[k]) continue;
            var s = chunk.Sources[k];
            var m = s.ToRoot;
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            var src = s.Mesh;
            var sv = src.Vertices;
            var sn = src.Normals;
            var su = src.UV;
            var sc = src.Colors;
            for (int i = 0; i < sv.Length; i++)
            {
                positions[v + i] = Vector3.Transform(sv[i], m);
                var n = Vector3.TransformNormal(sn[i], normalMatrix);
                normals[v + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                uv[v + i] = su[i];
                if (cols is not null) cols[v + i] = sc.Length > 0 ? sc[i] : Color.White;
            }
            var st = src.Triangles;
            bool mirrored = m.GetDeterminant() < 0;
            for (int i = 0; i < st.Length; i += 3)
            {
                indices[t + i] = v + st[i];
                indices[t + i + 1] = v + (mirrored ? st[i + 2] : st[i + 1]);
                indices[t + i + 2] = v + (mirrored ? st[i + 1] : st[i + 2]);
            }
            v += sv.Length;
            t += st.Length;
        }
        chunk.Mesh.SetData(positions, indices, normals, uv, cols);
        chunk.LocalBounds = chunk.Mesh.Bounds;
        chunk.Empty = vertexCount == 0;
    }

    static bool Shows(MeshRenderer r) => r.IsActiveAndEnabled;

    protected internal override void OnEnable() => Engine.Rendering.Register(this);
    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);

    protected internal override void OnDestroy()
    {
        if (_chunks is null) return;
        var rendering = GameObject.Scene?.Engine.Rendering;
        foreach (var c in _chunks)
        {
            rendering?.ReleaseMesh(c.Mesh);
            foreach (var s in c.Sources)
            {
                if (s.Renderer.Batch != this) continue;
                // A merged renderer outside the destroyed root is drawn on its own again.
                s.Renderer.Batch = null;
                if (s.Renderer.IsActiveAndEnabled) rendering?.Register(s.Renderer);
            }
        }
        _chunks = null;
    }
}
