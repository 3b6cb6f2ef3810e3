using System.Numerics;
using Tetherdash.Game;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Track;

/// <summary>The game's track templates and tracks built from them in a headless engine.</summary>
static class TrackTestSupport
{
    public static string ContentFolder => GameRun.ContentFolder;

    /// <summary>The race world's ground curve for the curved city, as the probe gets it.</summary>
    public static AnimationCurve CityCurve { get; } = new WorldManager().city_track_curve;

    public static TrackTemplates Templates => TrackTemplates.Load(ContentFolder, CityCurve);

    /// <summary>A live track of template <paramref name="template"/> built from <paramref name="td"/>, with the frame after the build run.</summary>
    public static (HeadlessHost Host, LevelTrack Track) Build(int template, TrackData td, int seed = 1)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = seed, ContentDirectory = ContentFolder, LogToStandardError = false });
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

    /// <summary>The ground probe's height under z, written out from its definition (flat 1.4; else segment drop plus the location's shift).</summary>
    public static float ProbeHeight(TrackLocationType location, float z)
    {
        if (location == TrackLocationType.BIG_CITY_FLAT) return 1.4f;
        int n = (int)(z / 355f);
        float s = z - 355f * n;
        float b = location switch
        {
            TrackLocationType.CITY_CURVED => s < 215.85f ? 0f : s > 324.18f ? -30f : 30f * CityCurve.Evaluate((s - 215.85f) / 108.42f),
            _ => -s * 0.08450704f,
        };
        float shift = location switch
        {
            TrackLocationType.CITY_CURVED => 0.2f,
            TrackLocationType.RAILWAY => 0.02f,
            _ => -2.55f,
        };
        return b + shift - 30f * n;
    }
}
