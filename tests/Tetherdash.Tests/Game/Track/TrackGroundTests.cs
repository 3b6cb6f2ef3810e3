using System.Numerics;
using Tetherdash.Game;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Track;

/// <summary>The ground racers touch lies where the ground probe says, along every location's tracks.</summary>
[Collection("Game")]
public class TrackGroundTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Road_surface_follows_the_ground_probe_along_the_track(int template)
    {
        // Every part type, with every layer shown somewhere, so no piece of any template is left out.
        var (_, track) = TrackTestSupport.Build(template, TrackTestSupport.Layout([0, 1, 2, 0, 1, 2, 1], [-1, 0, 1, 2, 2, 0, 1]));
        var roads = track.GetComponentsInChildren<BoxCollider>()
            .Where(c => c.GameObject.Name == TrackTemplateBuilder.RoadCollider).ToList();
        Assert.All(roads, r => { Assert.Equal("obstacle", r.GameObject.Tag); Assert.False(r.IsTrigger); });

        float end = track.track_part_shift.Z * (track.parts_count - 1);
        var worst = (Z: 0f, Error: 0f);
        foreach (var x in new[] { -track.track_width, 0f, track.track_width })
            for (float z = 0f; z < end; z += 1.25f)
            {
                float probe = TrackTestSupport.ProbeHeight(track.Location, z);
                float? top = roads.Select(r => TopAt(r, x, z)).Max();
                Assert.True(top.HasValue, $"{track.Location}: no road under ({x}, {z})");
                float error = MathF.Abs(top!.Value - probe);
                if (error > worst.Error) worst = (z, error);
            }
        Assert.True(worst.Error < 0.25f, $"{track.Location}: the road is {worst.Error:0.###} off the probe at z {worst.Z}");
    }

    /// <summary>Where a vertical line at (x, z) leaves the top of a box collider, or null when it misses it.</summary>
    static float? TopAt(BoxCollider box, float x, float z)
    {
        Matrix4x4.Invert(box.Transform.LocalToWorldMatrix, out var toLocal);
        // The line (x, t, z) in the box's space: a + b t.
        var a = Vector3.Transform(new Vector3(x, 0f, z), toLocal);
        var b = Vector3.TransformNormal(Vector3.UnitY, toLocal);
        var lo = box.Center - box.Size * 0.5f;
        var hi = box.Center + box.Size * 0.5f;
        float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float ai = a[i], bi = b[i];
            if (MathF.Abs(bi) < 1e-9f)
            {
                if (ai < lo[i] || ai > hi[i]) return null;
                continue;
            }
            float u = (lo[i] - ai) / bi, v = (hi[i] - ai) / bi;
            t0 = MathF.Max(t0, MathF.Min(u, v));
            t1 = MathF.Min(t1, MathF.Max(u, v));
        }
        return t0 <= t1 ? t1 : null;
    }
}
