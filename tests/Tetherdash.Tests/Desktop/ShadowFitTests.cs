/*
 * Checks how ShadowFit places the shadow map's patch, by projecting known points through the frame
 * it returns and looking at where they land in clip space. Casters fits a patch around shadow
 * casters and View fits one to what a camera sees. All tests share one sun direction, and depth
 * grows along it, so whatever stands nearer the sun has the smaller Z.
 */
using System.Numerics;
using Tetherdash.Desktop.Rendering;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Desktop;

public class ShadowFitTests
{
    /// <summary>
    /// Points the way the light travels, downwards, and has length one, so Sun * 20 is a step of 20
    /// world units down the ray.
    /// </summary>
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    /// <summary>
    /// X and Y must lie strictly inside -1..1, but Z has only its lower bound checked: a point
    /// beyond the far end still counts as on the map.
    /// </summary>
    static bool OnMap(Vector3 clip) => MathF.Abs(clip.X) < 1f && MathF.Abs(clip.Y) < 1f && clip.Z > -1f;

    [Fact]
    public void The_casters_patch_holds_the_nearest_casters_and_what_lies_below_them_is_further_down_the_light()
    {
        // The fourth caster is 400 units from the first, about 382 of them across the light, far
        // more than a patch of at most 96 can span. The third is 85 units higher but only about 77
        // away across the light, so it still fits.
        ShadowCaster[] casters = [new(new(0, 30, 0), 1.5f), new(new(8, 28, 12), 1.5f), new(new(30, 115, 23), 3f), new(new(400, 30, 0), 1.5f)];
        var kept = new bool[casters.Length];
        var frame = ShadowFit.Casters(casters, Sun, 48f, 96f, 1536, 420f, kept)!.Value;

        foreach (var c in casters[..3]) Assert.True(OnMap(frame.Project(c.Center)), $"{c.Center} is on the map");
        Assert.False(OnMap(frame.Project(casters[3].Center)), "a caster too far from the others is left out");
        Assert.Equal([true, true, true, false], kept);

        // A roof straight down the sun's ray from the first racer: same place on the map, deeper.
        var racer = frame.Project(casters[0].Center);
        var roof = frame.Project(casters[0].Center + Sun * 20f);
        Assert.Equal(racer.X, roof.X, 4);
        Assert.Equal(racer.Y, roof.Y, 4);
        Assert.True(roof.Z > racer.Z);
        Assert.True(frame.TexelWorldSize is >= 48f / 1536 and <= 96f / 1536);
    }

    [Fact]
    public void A_patch_following_casters_moves_by_whole_texels_and_is_never_narrower_than_its_floor()
    {
        ShadowCaster[] at = [new(new(0, 30, 0), 1f)];
        // The nudge of 0.004 is well below one texel, 48 / 1536 = 0.03125, so a patch that moves
        // by whole texels can stay where it is. M41 and M42 are the matrix's X and Y translation.
        ShadowCaster[] nudged = [new(new(0.004f, 30, 0), 1f)];
        var a = ShadowFit.Casters(at, Sun, 48f, 96f, 1536, 420f)!.Value;
        var b = ShadowFit.Casters(nudged, Sun, 48f, 96f, 1536, 420f)!.Value;
        // Across the map the patch stays put (only its depth follows the casters, which moves no shadow).
        Assert.Equal((a.WorldToClip.M41, a.WorldToClip.M42), (b.WorldToClip.M41, b.WorldToClip.M42));
        // A single caster of radius 1 needs far less than 48 units, so the floor sets the width.
        Assert.Equal(48f / 1536, a.TexelWorldSize, 5);
        Assert.Null(ShadowFit.Casters([], Sun, 48f, 96f, 1536, 420f));
    }

    /// <summary>
    /// The lone caster gets a patch 48 wide, which reaches about 24 to each side. At 80 across, a
    /// half size of 1 stays well outside, while 60 reaches in to 80 - 60 = 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, true)]       // on the patch
    [InlineData(0f, -100f, 1f, true)]    // far up the sun's ray: what it shades is on the patch
    [InlineData(80f, 0f, 1f, false)]     // beside the patch
    [InlineData(80f, 0f, 60f, true)]     // beside it, but big enough to reach over it
    public void A_box_overlaps_the_map_where_its_shadow_would_fall_on_it(float across, float alongSun, float halfSize, bool overlaps)
    {
        var center = new Vector3(0, 30, 0);
        var frame = ShadowFit.Casters([new(center, 1f)], Sun, 48f, 96f, 1536, 420f)!.Value;
        // Offsets are laid along the light's own axes, so across moves the box sideways on the map
        // and alongSun changes only its depth; a negative value goes towards the sun.
        var (right, _, along) = ShadowFrame.Basis(Sun);
        var box = new Bounds(center + right * across + along * alongSun, new Vector3(halfSize));
        Assert.Equal(overlaps, frame.Overlaps(box));
    }

    [Theory]
    [InlineData(0f, 40f, -20f, 20f)]   // high above, looking down the road
    [InlineData(0f, 12f, 0f, 0f)]      // low and level
    public void The_scenery_patch_covers_the_ground_the_camera_sees_and_the_roofs_above_it(float x, float y, float z, float pitch)
    {
        // Pitch is given in degrees, and a positive one tilts the view down: at 20 the forward
        // vector is about (0, -0.34, 0.94).
        var rotation = Quaternion.CreateFromYawPitchRoll(0f, pitch * MathF.PI / 180f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var eye = new Vector3(x, y, z);
        var frame = ShadowFit.View(eye, forward, right, up, MathF.Tan(MathF.PI / 6), 16f / 9f, 170f, 12f, Sun, 160f, 1024, 420f);

        var ahead = new Vector3(eye.X, 0, eye.Z + 80f);
        Assert.True(OnMap(frame.Project(ahead)), "the road ahead");
        Assert.True(OnMap(frame.Project(new Vector3(eye.X, 0, eye.Z + 5f))), "the ground under the camera");
        var roof = frame.Project(ahead + new Vector3(0, 150f, 0));
        // Only depth is checked for the roof: the sun is slanted, so a point 150 units up lands
        // elsewhere on the map than the ground below it.
        Assert.True(roof.Z > -1f && roof.Z < frame.Project(ahead).Z, "a tall roof there is in the depth range, above the road");
    }
}
