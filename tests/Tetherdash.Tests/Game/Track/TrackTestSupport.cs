using System.Numerics;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Track;
using Tetherdash.Game.Track.Content;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Track;

/// <summary>The game's track templates and tracks built from them in a headless engine.</summary>
static class TrackTestSupport
{
    public static string ContentFolder => GameRun.ContentFolder;

    /// <summary>The curved city's profile as the race world reads it from content and hands it to the probe.</summary>
    public static AnimationCurve CityCurve { get; } = TrackTemplates.CityCurve(
        new HeadlessHost(new EngineOptions { ContentDirectory = GameRun.ContentFolder, LogToStandardError = false }).Engine);

    public static TrackTemplates Templates => TrackTemplates.Load(ContentFolder, CityCurve);

    /// <summary>A live track of template <paramref name="template"/> built from <paramref name="td"/>, with the frame after the build run.</summary>
    public static (HeadlessHost Host, LevelTrack Track) Build(int template, TrackData td, int seed = 1, double frameSeconds = 1.0 / 60.0, bool watched = true)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = seed, ContentDirectory = ContentFolder, LogToStandardError = false }, frameSeconds);
        host.Engine.Rendering.IsWatched = watched;
        var go = host.Engine.Scene.Instantiate(Templates.Tracks[template]);
        var track = go.GetComponent<LevelTrack>()!;
        track.CreateLevel(td, template, false);
        host.RunFrame();
        return (host, track);
    }

    public static TrackData Layout(int[] parts, int[] layers)
    {
        var td = new TrackData(parts.Length);
        parts.CopyTo(td.track_parts, 0);
        layers.CopyTo(td.part_layers, 0);
        return td;
    }

    /// <summary>The ground probe's height under z for a location (the probe's settings are class-wide; the "Game" collection keeps them to one test).</summary>
    public static float ProbeHeight(TrackLocationType location, float z)
    {
        FakeRaycastTool.Init(location, CityCurve);
        return FakeRaycastTool.GetPoint(new Vector3(0f, 100f, z)).Y;
    }

    /// <summary>
    /// The top of the street (or river) colliders lies within 0.25 of the ground probe at every sample from
    /// the start to the last part's start, across the track's width; every one of them is a solid obstacle.
    /// </summary>
    public static void AssertGroundFollowsProbe(LevelTrack track, float step)
    {
        var roads = track.GetComponentsInChildren<BoxCollider>()
            .Where(c => c.GameObject.Name == TrackTemplateBuilder.RoadCollider).ToList();
        Assert.All(roads, r => { Assert.Equal("obstacle", r.GameObject.Tag); Assert.False(r.IsTrigger); });
        // Colliders by the part they lie in, so each sample looks at its own part and its neighbours only.
        var byPart = roads.ToLookup(r => (int)MathF.Floor(r.Transform.Position.Z / track.track_part_shift.Z));

        float end = track.track_part_shift.Z * (track.parts_count - 1);
        var worst = (X: 0f, Z: 0f, Error: 0f);
        foreach (var x in new[] { -track.track_width, 0f, track.track_width })
            for (float z = 0f; z < end; z += step)
            {
                int k = (int)MathF.Floor(z / track.track_part_shift.Z);
                float probe = ProbeHeight(track.Location, z);
                float? top = byPart[k - 1].Concat(byPart[k]).Concat(byPart[k + 1]).Select(r => TopAt(r, x, z)).Max();
                Assert.True(top.HasValue, $"{track.Location}: no road under ({x}, {z})");
                float error = MathF.Abs(top!.Value - probe);
                if (error > worst.Error) worst = (x, z, error);
            }
        Assert.True(worst.Error < 0.25f, $"{track.Location}: the road is {worst.Error:0.###} off the probe at ({worst.X}, {worst.Z})");
    }

    /// <summary>Where a vertical line at (x, z) leaves the top of a box collider, or null when it misses it.</summary>
    public static float? TopAt(BoxCollider box, float x, float z)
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
