using System.Numerics;
using Tetherdash.Game;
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

    /// <summary>The ground probe's height under z for a location (the probe's settings are class-wide; the "Game" collection keeps them to one test).</summary>
    public static float ProbeHeight(TrackLocationType location, float z)
    {
        FakeRaycastTool.Init(location, CityCurve);
        return FakeRaycastTool.GetPoint(new Vector3(0f, 100f, z)).Y;
    }
}
