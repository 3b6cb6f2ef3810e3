/*
 * Checks the track view from both ends: how command-line arguments become a race and stage, and
 * what scene those two numbers produce. The first test works on parsed options alone. The second
 * registers the scene on a headless host, loads it, and inspects the live track, gate and camera
 * after 30 frames.
 */
using Tetherdash.Desktop;
using Tetherdash.Game.Track;
using Tetherdash.Platform;
using Tetherdash.Tools.LookDev;

namespace Tetherdash.Tests.Game.Track;

/// <summary>The track view the desktop opens with "--scene track --race R --stage S".</summary>
[Collection("Game")]
public sealed class TrackViewSceneTests
{
    [Fact]
    public void The_command_line_picks_the_race_and_stage()
    {
        // One parse covers both spellings: a value as the next argument and a value after an
        // equals sign.
        var o = CommandLine.Parse(["--scene", "track", "--race", "7", "--stage=2"]);
        Assert.Equal(("track", 7, 2), (o.Scene, o.Race, o.Stage));
        // With neither number given, the launch request falls back to race 1, stage 1.
        var request = Program.ToLaunchRequest(CommandLine.Parse(["--scene", "track"]));
        Assert.Equal((1, 1), (request.Race, request.Stage));
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--race", "-1"]));
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--scene", "track", "--race", "0"]));   // the tutorial is played, not shown
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--stage", "many"]));
    }

    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(3, 2, 1)]
    [InlineData(5, 4, 2)]
    [InlineData(7, 1, 0)]
    public void The_scene_builds_the_stage_s_track_with_its_gate_and_a_camera(int race, int stage, int template)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 3, ContentDirectory = TrackTestSupport.ContentFolder, LogToStandardError = false });
        TrackViewScene.Register(host.Engine, race, stage);
        host.Engine.Scenes.LoadNow(TrackViewScene.Name);
        host.RunFrames(30);
        var track = host.Engine.Scene.FindObjectOfType<LevelTrack>()!;
        // The template column is the location's enum value, so the row (7, 1, 0) expects the
        // location numbered 0.
        Assert.Equal((TrackLocationType)template, track.Location);
        var gate = Assert.Single(host.Engine.Scene.FindObjectsOfType<FinishGateController>());
        Assert.Equal(track.finish_gate_pos, gate.Transform.Position);
        var camera = host.Engine.Rendering.MainCamera!;
        Assert.True(camera.Transform.Position.Z > 0f);
        // The camera flies above the ground the probe gives.
        Assert.True(camera.Transform.Position.Y > TrackTestSupport.ProbeHeight(track.Location, camera.Transform.Position.Z) + 20f);
    }
}
