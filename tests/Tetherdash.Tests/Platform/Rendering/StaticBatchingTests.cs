/*
 * Checks the merging of a root's child boxes into chunk meshes, and how those chunks are drawn,
 * rebuilt, released and copied. Combine builds the chunks at once, while Claim takes the pieces
 * over and leaves the building to later BuildPending calls. Afterwards a snapshot is both the
 * check and the trigger: it brings chunks up to date with hidden or shown pieces and hands over
 * released meshes. Tests therefore call Snapshot for its effect as well as its result.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Rendering;

public class StaticBatchingTests
{
    [Fact]
    public void Merging_groups_by_material_and_cuts_chunks_along_z_under_the_vertex_limit()
    {
        var f = new RenderFixture();
        var root = f.Scene.Create("track");
        var red = new Material("red");
        // 3000 boxes (72 000 vertices) of one material over 300 units, plus 10 of another.
        for (int i = 0; i < 3000; i++) f.Box(new Vector3(i % 10, 0, i * 0.1f), f.Grey, root.Transform);
        for (int i = 0; i < 10; i++) f.Box(new Vector3(0, 5, i * 30f), red, root.Transform);

        var combined = StaticBatching.Combine(root, chunkLength: 50f);

        var chunks = combined.Chunks;
        Assert.Equal(3010, combined.SourceCount);
        // The 50-unit cut alone gives about 500 grey boxes, or 12 000 vertices, per chunk, and the
        // limit must hold for each of them.
        Assert.All(chunks, c => Assert.True(c.Mesh.VertexCount <= Mesh.MaxVertices));
        // Whole boxes are put in a chunk, so its mesh may reach one box size beyond the 50-unit
        // cut.
        Assert.All(chunks, c => Assert.True(c.Mesh.Bounds.Size.Z <= 51f, $"chunk spans {c.Mesh.Bounds.Size.Z}"));
        Assert.All(chunks, c => Assert.Single(c.Sources.Select(s => s.Renderer.Material).Distinct()));
        // Twelve triangles per box: the sum would differ if a piece were lost or merged twice.
        Assert.Equal(3010 * 12, chunks.Sum(c => c.Mesh.TriangleCount));
        // Red boxes 30 apart in chunks of at most 50: two to a chunk.
        Assert.Equal(5, chunks.Count(c => c.Material == red));
    }

    [Fact]
    public void Merged_pieces_are_drawn_only_as_chunks_placed_by_the_root()
    {
        var f = new RenderFixture();
        var root = f.Scene.Create("track");
        // A moved root tells root space from world space; the boxes keep their world positions, so
        // in the root's space they sit at z = 10 and 11.
        root.Transform.Position = new Vector3(0, 0, 20);
        f.Box(new Vector3(1, 0, 30), parent: root.Transform);
        f.Box(new Vector3(-1, 0, 31), parent: root.Transform);
        var loose = f.Box(new Vector3(0, 3, 25));

        StaticBatching.Combine(root);
        var s = f.Snapshot();

        var chunk = Assert.Single(s.Opaque, d => d.IsChunk);
        Assert.Contains(s.Opaque, d => !d.IsChunk && d.Mesh == loose.Mesh);
        Assert.Equal(2, s.Opaque.Count);
        // Vertices are in the root's space; the root's matrix puts them back in the world.
        var worldMin = Vector3.Transform(chunk.Mesh.Bounds.Min, chunk.Model);
        // The lowest corner is half a box below the smallest centres: x = -1 - 0.5, y = 0 - 0.5, z
        // = 30 - 0.5.
        Assert.Equal(new Vector3(-1.5f, -0.5f, 29.5f), worldMin, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void A_claimed_merge_draws_nothing_until_its_chunks_are_built_a_share_at_a_time_and_then_matches_a_whole_merge()
    {
        var f = new RenderFixture();
        var root = f.Scene.Create("track");
        var whole = f.Scene.Create("whole");
        // 40 boxes of 24 vertices 4 apart, six to a chunk of 20 units: seven chunks, all in view.
        for (int i = 0; i < 40; i++)
        {
            f.Box(new Vector3(0, 0, i * 4f), parent: root.Transform);
            f.Box(new Vector3(0, 0, i * 4f), parent: whole.Transform);
        }
        var expected = StaticBatching.Combine(whole, chunkLength: 20f);
        // Hidden once merged, so that the snapshots below count the claimed root's draws alone
        // while the built meshes stay available for comparison.
        whole.SetActive(false);

        var claimed = StaticBatching.Claim(root, chunkLength: 20f);
        Assert.True(claimed.HasPending);
        // Claimed pieces are no longer drawn by themselves, so nothing shows until a chunk is
        // built.
        Assert.Empty(f.Snapshot().Opaque);

        // A budget smaller than a chunk still builds one; a larger one builds as many as it covers.
        Assert.Equal(144, claimed.BuildPending(1));
        Assert.Single(f.Snapshot().Opaque, d => d.IsChunk);
        // After one chunk 144 is still under 200, so a second is built whole and the budget is
        // overrun: 2 x 144 = 288, which makes three chunks in all.
        Assert.Equal(288, claimed.BuildPending(200));
        Assert.Equal(3, f.Snapshot().Opaque.Count);
        claimed.BuildPending(int.MaxValue);

        Assert.False(claimed.HasPending);
        Assert.Equal(0, claimed.BuildPending(int.MaxValue));
        // Compares contents in order, so building in shares must give the same meshes, in the same
        // sequence, as the merge in one go.
        Assert.Equal(expected.Meshes.Select(m => m.Vertices.ToArray()), claimed.Meshes.Select(m => m.Vertices.ToArray()));
        Assert.Equal(7, f.Snapshot().Opaque.Count);
    }

    [Fact]
    public void Hiding_a_merged_piece_rebuilds_its_chunk_and_showing_it_brings_it_back()
    {
        var f = new RenderFixture();
        var root = f.Scene.Create("track");
        var a = f.Box(new Vector3(0, 0, 10), parent: root.Transform);
        f.Box(new Vector3(2, 0, 10), parent: root.Transform);
        var combined = StaticBatching.Combine(root);
        // Kept across the changes below: a rebuild writes into this same mesh object instead of
        // replacing it.
        var mesh = Assert.Single(combined.Meshes);
        Assert.Equal(48, mesh.VertexCount);

        a.GameObject.SetActive(false);
        // Called for its effect: the chunk is rebuilt while the snapshot is made, not when the
        // piece is hidden.
        f.Snapshot();
        Assert.Equal(24, mesh.VertexCount);

        a.GameObject.SetActive(true);
        f.Snapshot();
        Assert.Equal(48, mesh.VertexCount);

        // All pieces hidden: nothing is drawn rather than an empty mesh.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>()) r.Enabled = false;
        Assert.DoesNotContain(f.Snapshot().Opaque, d => d.IsChunk);
    }

    [Fact]
    public void Hiding_a_merged_piece_leaves_the_other_chunks_as_they_are()
    {
        var f = new RenderFixture();
        var root = f.Scene.Create("track");
        var near = f.Box(new Vector3(0, 0, 10), parent: root.Transform);
        f.Box(new Vector3(0, 0, 200), parent: root.Transform);
        var combined = StaticBatching.Combine(root);
        // The boxes are 190 apart and fall into separate chunks; the centre's z picks out the one
        // that must stay untouched.
        var far = combined.Chunks.Single(c => c.LocalBounds.Center.Z > 100f).Mesh;
        int farVersion = far.Version;

        near.GameObject.SetActive(false);
        f.Snapshot();
        near.GameObject.SetActive(true);
        f.Snapshot();

        // Version is the sign that a mesh was rewritten, so an equal value shows that two rebuilds
        // of the near chunk passed this one by.
        Assert.Equal(farVersion, far.Version);
        Assert.Equal(2, f.Snapshot().Opaque.Count(d => d.IsChunk));
    }

    [Fact]
    public void Destroying_the_root_gives_its_meshes_back_to_the_back_end()
    {
        var f = new RenderFixture();
        var root = f.Scene.Create("track");
        f.Box(new Vector3(0, 0, 10), parent: root.Transform);
        var combined = StaticBatching.Combine(root);
        var mesh = Assert.Single(combined.Meshes);

        f.Scene.Destroy(root);
        // The destruction is carried through during a frame, so one must run before the snapshot
        // can report the mesh.
        f.Host.RunFrame();
        var s = f.Snapshot();

        Assert.Contains(mesh, s.ReleasedMeshes);
        Assert.Empty(s.Opaque);
        // A release is reported in one snapshot and then forgotten, so a back end has to act on it
        // when it sees it.
        Assert.Empty(f.Snapshot().ReleasedMeshes);
    }

    [Fact]
    public void With_no_snapshot_taken_a_released_mesh_is_let_go_at_the_next_frame()
    {
        var f = new RenderFixture();
        // Holds just a weak reference, so the test itself does not keep the mesh alive.
        var mesh = MergeAndDestroy(f);
        f.Host.RunFrame();
        Assert.Equal(1, f.Engine.Rendering.ReleasedMeshCount);

        // A headless host draws nothing: the release must not keep the old mesh alive.
        f.Host.RunFrame();
        Assert.Equal(0, f.Engine.Rendering.ReleasedMeshCount);
        // The first collection may leave objects waiting for their finalizers; after those have
        // run, the second can reclaim them.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(mesh.IsAlive, "the released mesh is still held");
    }

    /// <summary>
    /// Inlined into the test, the locals here could stay reachable during the collection and make
    /// the mesh look held. A separate call ends their life on return.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference MergeAndDestroy(RenderFixture f)
    {
        var root = f.Scene.Create("track");
        f.Box(new Vector3(0, 0, 10), parent: root.Transform);
        var mesh = Assert.Single(StaticBatching.Combine(root).Meshes);
        f.Scene.Destroy(root);
        return new WeakReference(mesh);
    }

    [Fact]
    public void Per_object_colours_keep_pieces_apart_and_a_copy_of_the_root_draws_its_pieces_alone()
    {
        var f = new RenderFixture();
        var root = f.Scene.Create("track");
        f.Box(new Vector3(0, 0, 10), parent: root.Transform);
        // Same material and nearly the same place, but its own colour gives it a different look,
        // so it needs its own chunk.
        f.Box(new Vector3(1, 0, 10), parent: root.Transform).SetColor("_Color", Color.Red);
        var combined = StaticBatching.Combine(root);
        Assert.Equal(2, combined.ChunkCount);
        Assert.Contains(f.Snapshot().Opaque, d => d.Look.Color == Color.Red);

        var copy = f.Scene.Instantiate(root);
        // The copy has the component but no chunks, and its renderers are not marked as merged, so
        // they draw singly: two chunks plus two boxes make four.
        Assert.Equal(0, copy.GetComponent<CombinedMeshes>()!.ChunkCount);
        Assert.All(copy.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.IsStaticBatched));
        Assert.Equal(4, f.Snapshot().Opaque.Count);
    }
}
