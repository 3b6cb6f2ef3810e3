/*
 * Builds small scenes through RenderFixture, takes a snapshot of them and checks what ended up in
 * its lists. A snapshot separates opaque draws, blended draws, shadow casters and batched chunks,
 * and carries the sun, sky and fog with them. Scenes are finished before Snapshot is called, and a
 * later change to the scene needs a new snapshot. Expected lists are compared in order wherever
 * the order itself is the rule under test.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Rendering;

public class SnapshotTests
{
    [Theory]
    [InlineData(0f, 0f, 30f, true, true)]      // ahead
    [InlineData(0f, 0f, -30f, true, false)]    // behind the camera
    [InlineData(200f, 0f, 30f, true, false)]   // far out to the side
    [InlineData(0f, 0f, 250f, true, false)]    // past the fog end
    [InlineData(0f, 0f, 250f, false, true)]    // no fog: only the far plane limits
    [InlineData(0f, 0f, 0.1f, true, true)]     // around the eye
    public void Chunks_and_objects_are_culled_behind_the_camera_outside_the_view_and_past_the_fog(float x, float y, float z, bool fog, bool drawn)
    {
        // The same box is placed twice, once merged into a chunk by StaticBatching and once loose,
        // so that both culling paths must reach the same verdict. There is just one chunk, so the
        // drawn and culled counts swap between 1 and 0.
        var f = new RenderFixture();
        f.Engine.Rendering.FogEnabled = fog;
        var root = f.Scene.Create("track");
        f.Box(new Vector3(x, y, z), parent: root.Transform);
        StaticBatching.Combine(root);
        var loose = f.Box(new Vector3(x, y, z));

        var s = f.Snapshot();

        Assert.Equal(drawn ? 1 : 0, s.Stats.ChunksDrawn);
        Assert.Equal(drawn ? 0 : 1, s.Stats.ChunksCulled);
        Assert.Equal(drawn, s.Opaque.Any(d => d.Mesh == loose.Mesh));
    }

    [Fact]
    public void Shadow_casters_are_listed_nearest_first_whether_seen_or_not_and_only_within_the_fog()
    {
        var f = new RenderFixture();
        Vector3[] casting = [new(0, 0, 40), new(0, 0, -10), new(0, 60, 5), new(0, 0, 250)]; // ahead, behind, above the view, past the fog
        foreach (var p in casting) f.Box(p).CastsShadow = true;
        f.Box(new Vector3(0, 0, 20));                                                    // seen, casts nothing

        var s = f.Snapshot();

        // The distances are 10, 40 and about 60.2, which differs from the order of creation. The
        // box at 250 lies beyond the fog and drops out.
        Assert.Equal([new Vector3(0, 0, -10), new Vector3(0, 0, 40), new Vector3(0, 60, 5)], s.ShadowCasters.Select(d => d.Model.Translation));
        // Only the boxes at z = 40 and z = 20 are in view, which shows that casting a shadow does
        // not make a box drawn.
        Assert.Equal(2, s.Opaque.Count);
    }

    [Fact]
    public void Chunks_are_listed_for_the_sun_whether_seen_or_not_and_only_within_the_fog()
    {
        var f = new RenderFixture();
        Vector3[] at = [new(0, 0, 30), new(0, 0, -30), new(150, 0, 5), new(0, 0, 250)]; // ahead, behind, beside the view, past the fog
        foreach (var p in at)
        {
            // Every box gets its own root, so Combine yields one chunk per box and the centre of a
            // chunk's bounds is the box's position.
            var root = f.Scene.Create("block");
            f.Box(p, parent: root.Transform);
            StaticBatching.Combine(root);
        }
        var glass = f.Scene.Create("glass");                                          // seen, but lets the light through
        f.Box(new Vector3(0, 0, 20), new Material("glass") { Blend = BlendMode.Alpha }, glass.Transform);
        StaticBatching.Combine(glass);

        var s = f.Snapshot();

        Assert.Equal(at[..3], s.ShadowChunks.Select(c => c.Bounds.Center));
        // The chunk at z = 30 and the glass are drawn, so the glass is missing from the shadow
        // list because of its blending and not because it was culled.
        Assert.Equal(2, s.Stats.ChunksDrawn);
    }

    /// <summary>
    /// Each box is hidden in a different way: inactive object, disabled renderer, masked layer, no
    /// material. They differ in height, so the one remaining matrix tells which box was drawn.
    /// </summary>
    [Fact]
    public void Hidden_things_are_not_drawn()
    {
        var f = new RenderFixture();
        var inactive = f.Box(new Vector3(0, 0, 10));
        inactive.GameObject.SetActive(false);
        var disabled = f.Box(new Vector3(0, 1, 10));
        disabled.Enabled = false;
        var masked = f.Box(new Vector3(0, 2, 10));
        masked.GameObject.Layer = 5;
        f.Camera.CullingMask = ~(1 << 5);
        var noMaterial = f.Box(new Vector3(0, 3, 10));
        noMaterial.Material = null;
        var shown = f.Box(new Vector3(0, 4, 10));

        var draw = Assert.Single(f.Snapshot().Opaque);
        Assert.Equal(shown.Transform.LocalToWorldMatrix, draw.Model);
    }

    [Fact]
    public void Opaque_goes_by_queue_and_draw_order_and_blended_things_go_far_to_near()
    {
        var f = new RenderFixture();
        var glass = new Material("glass") { Blend = BlendMode.Alpha };
        var early = new Material("early") { RenderQueue = 1050 };
        // Created first but expected last, since its sorting order of 5 puts it behind the plain
        // box. The early material does the reverse: queue 1050 brings the box made third to the
        // front.
        var late = f.Box(new Vector3(0, 0, 10));
        late.SortingOrder = 5;
        var plain = f.Box(new Vector3(1, 0, 10));
        var first = f.Box(new Vector3(2, 0, 10), early);
        var near = f.Box(new Vector3(0, 0, 20), glass);
        var far = f.Box(new Vector3(0, 0, 60), glass);
        // Lies at z = 40, between the glass boxes at 20 and 60, so lines and meshes have to be
        // sorted together by depth.
        var line = f.Scene.Create("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 40), new Vector3(0, 1, 40)]);

        var s = f.Snapshot();

        Assert.Equal([first.Transform.Position, plain.Transform.Position, late.Transform.Position], s.Opaque.Select(d => d.Model.Translation));
        Assert.Equal([BlendedKind.Mesh, BlendedKind.Line, BlendedKind.Mesh], s.Blended.Select(b => b.Kind));
        // A blended entry holds only a kind and an index; for a mesh, the index leads into
        // BlendedMeshes.
        Assert.Equal(far.Transform.Position, s.BlendedMeshes[s.Blended[0].Index].Model.Translation);
        Assert.Equal(near.Transform.Position, s.BlendedMeshes[s.Blended[2].Index].Model.Translation);
    }

    [Fact]
    public void Per_object_values_override_the_shared_material_and_survive_copies_apart()
    {
        var f = new RenderFixture();
        var m = new Material("city") { Color = Color.Blue, EmissionColor = new Color(0.1f, 0, 0) };
        m.SetColor("_TintColor", new Color(0.5f, 0.5f, 0.5f));
        var a = f.Box(new Vector3(0, 0, 10), m);
        a.SetColor("_EmissionColor", Color.Green);
        a.SetColor("_FogColor", Color.Red);
        // The copy is made after the overrides are set and then gets its own emission. Were the
        // values shared between the two, the original would turn yellow and the last check would
        // fail.
        var b = f.Scene.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;
        b.SetColor("_EmissionColor", Color.Yellow);

        var looks = f.Snapshot().Opaque.Select(d => d.Look).ToList();

        // Blue multiplied by the half-grey tint gives (0, 0, 0.5), and overriding the emission
        // leaves this colour alone on both boxes.
        Assert.All(looks, l => Assert.Equal(new Color(0, 0, 0.5f), l.Color));
        Assert.Contains(looks, l => l.Emission == Color.Green && l.FogColor == Color.Red);
        Assert.Contains(looks, l => l.Emission == Color.Yellow);
        Assert.Equal(Color.Green, a.GetColor("_EmissionColor", Color.Black));
    }

    [Fact]
    public void Sun_fog_and_sky_come_from_the_scene_and_no_camera_draws_only_the_background()
    {
        var f = new RenderFixture();
        var sunObject = f.Scene.Create("sun");
        sunObject.Transform.Rotation = Rot.Euler(90f, 0f, 0f); // straight down
        var sun = sunObject.AddComponent<Light>();
        sun.Color = new Color(1f, 0.5f, 0.5f);
        sun.Intensity = 2f;
        var sky = new Material("sky");
        sky.SetColor("_TintColor", new Color(0.5f, 1f, 1f));
        f.Engine.Rendering.SkyMaterial = sky;
        f.Engine.Rendering.SkyTopColor = Color.White;

        var s = f.Snapshot();
        Assert.Equal(-Vector3.UnitY, s.Sun.Direction, new Vec3Comparer(1e-5f));
        // Colour is multiplied by intensity and not clamped at 1: (1, 0.5, 0.5) · 2 = (2, 1, 1).
        // The sky's top is likewise white multiplied by the tint.
        Assert.Equal(new Color(2f, 1f, 1f), s.Sun.Color);
        Assert.Equal(new Color(0.5f, 1f, 1f), s.Sky.Top);
        Assert.Equal(new FogState(true, f.Engine.Rendering.FogColor, 50f, 200f), s.Fog);

        f.Camera.ClearFlags = CameraClear.SolidColor;
        f.Camera.BackgroundColor = Color.Magenta;
        Assert.Equal(Color.Magenta, f.Snapshot().Sky.Horizon);

        f.Camera.Enabled = false;
        // Added straight ahead, where an enabled camera would draw it, so the empty list below is
        // due to the missing camera and not to an empty scene.
        f.Box(new Vector3(0, 0, 10));
        s = f.Snapshot();
        Assert.False(s.HasCamera);
        Assert.Empty(s.Opaque);
    }
}
