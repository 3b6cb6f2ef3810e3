/*
 * Drives TrackLevelManager through races, stages and the tutorial in a launched game and checks
 * the track it builds. A test calls Launch for a game with the manager in its world, then Stage,
 * which writes race and stage into the score, calls InitLevel and runs one frame; the assertions
 * then read the manager's state. Calling Stage again on the same run shows what is kept and what
 * is rebuilt. The GameRun belongs to the test, which disposes it through its using line.
 */
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Track;
using Tetherdash.Game.Track.Content;

namespace Tetherdash.Tests.Game.Track;

/// <summary>The track manager in the play scene, with the shipped templates.</summary>
[Collection("Game")]
public sealed class TrackLevelManagerTests
{
    /// <summary>
    /// Template for each race, found with (race - 1) % 5: race 1 takes 3, race 2 takes 0, race 5
    /// takes 2, and race 6 starts over with 3.
    /// </summary>
    static readonly int[] LiveMap = [3, 0, 1, 3, 2];

    /// <summary>The game launched with test racers, then the real track manager put in the race world.</summary>
    static (GameRun Run, TrackLevelManager Track) Launch()
    {
        var run = new GameRun().Launch();
        var tlm = run.Engine.Scene.Create("TrackLevelManager", run.World.Transform).AddComponent<TrackLevelManager>();
        // The world must refer to the same manager the test drives, so it is assigned here before
        // any stage is set up.
        run.World.TLevelManaget = tlm;
        return (run, tlm);
    }

    /// <summary>
    /// The score has to be filled in before InitLevel, which chooses the track by race and stage.
    /// The frame afterwards is run so that the assertions see the scene once a replaced track is
    /// gone.
    /// </summary>
    static void Stage(GameRun run, TrackLevelManager tlm, int race, int stage)
    {
        run.Score.current_race = race;
        run.Score.current_race_stage = stage;
        run.Score.max_stages = 4;
        tlm.InitLevel();
        run.Host.RunFrame();
    }

    [Fact]
    public void Every_stage_of_races_one_to_eight_is_built_on_its_template_along_the_probe()
    {
        var (run, tlm) = Launch();
        using var _ = run;
        // Eight races cover the five entries of the map and three of the second round, so the wrap
        // from race 5 to race 6 is included.
        for (int race = 1; race <= 8; race++)
            for (int stage = 1; stage <= 4; stage++)
            {
                Stage(run, tlm, race, stage);
                int template = LiveMap[(race - 1) % LiveMap.Length];
                var track = tlm.current_track!;
                // Layouts are stored one per stage from index 0, while stages count from 1.
                var td = tlm.trackData[stage - 1];
                var where = $"race {race} stage {stage}";

                Assert.Equal(template, tlm.track_id);
                Assert.Equal((TrackLocationType)template, track.Location);
                Assert.Equal(td.length, track.parts_count);
                // Each pass builds over the one before, so a single LevelTrack in the scene means
                // the previous one was removed.
                Assert.Single(run.Engine.Scene.FindObjectsOfType<LevelTrack>());
                for (int k = 0; k < td.length; k++)
                {
                    var part = track.track_parts[k];
                    // Part 0 lies one step behind the origin and part 1 on it: with a step of 355
                    // the z positions run -355, 0, 355.
                    Assert.Equal(track.track_part_shift * (k - 1), part.Transform.Position);
                    Assert.StartsWith(TrackTestSupport.Templates.Files[template].Parts[td.track_parts[k]].Name + "_", part.GameObject.Name);
                }
                // Part k stands at step k - 1, so length - 3 is the step of the last part but one.
                // Five parts of 355 put the finish at 2 * 355 = 710 plus the gate's own shift.
                Assert.Equal(track.track_part_shift.Z * (td.length - 3) + track.finish_gate_shift.Z, tlm.finish_z, 3);
                // Ring targets run in z order and end at the far point.
                Assert.Equal(LevelTrack.END_POINT, track.ring_pos[^1]);
                // Zipping the list with itself moved by one pairs each target with the next; equal
                // z values are allowed.
                Assert.True(track.ring_pos.Zip(track.ring_pos.Skip(1)).All(p => p.First.Z <= p.Second.Z), where);
                Assert.All(track.ring_pos.SkipLast(1), p => Assert.True(p.Z < tlm.finish_z, where));

                int gate = track.track_width > 10 ? 1 : 0;
                Assert.Equal(gate, tlm.current_finish_gate_id);
                Assert.True(tlm.finish_gates[gate].GameObject.ActiveSelf, where);
                Assert.False(tlm.finish_gates[1 - gate].GameObject.ActiveSelf, where);
                Assert.Equal(track.finish_gate_pos, tlm.finish_gates[gate].Transform.Position);

                TrackTestSupport.AssertGroundFollowsProbe(track, 2.5f);
            }
    }

    [Fact]
    public void Race_one_opens_bare_on_the_flat_city_with_the_wide_gate()
    {
        var (run, tlm) = Launch();
        using var _ = run;
        Stage(run, tlm, 1, 1);
        var track = tlm.current_track!;
        Assert.Equal(3, tlm.track_id);
        Assert.Equal(5, track.parts_count);
        Assert.All(track.track_parts, p => Assert.Null(p.CurrentLayer));
        // Checked on the objects as well, since a layer could be unselected and still be active in
        // the scene.
        Assert.All(track.track_parts, p => Assert.All(p.obst_layers, l => Assert.False(l.GameObject.ActiveSelf)));
        Assert.Equal(1, tlm.current_finish_gate_id);
        Assert.Equal(5, run.Score.tracks_location_number);
    }

    [Fact]
    public void A_repeated_stage_keeps_its_track_and_the_next_stage_rebuilds_on_the_same_template()
    {
        var (run, tlm) = Launch();
        using var _ = run;
        Stage(run, tlm, 7, 1);
        var first = tlm.current_track!;
        var layouts = tlm.trackData;
        // Copied, because a list refilled in place would otherwise be compared with itself.
        var rings = first.ring_pos.ToList();

        Stage(run, tlm, 7, 1);
        Assert.Same(first, tlm.current_track);
        Assert.Same(layouts, tlm.trackData);
        Assert.Equal(rings, first.ring_pos);

        Stage(run, tlm, 7, 2);
        Assert.NotSame(first, tlm.current_track);
        Assert.True(first.GameObject.IsDestroyed);
        // Layouts are drawn once per race: stage 2 gets new track objects but takes its parts from
        // the same array.
        Assert.Same(layouts, tlm.trackData);
        Assert.Equal(LiveMap[(7 - 1) % 5], tlm.track_id);
        Assert.Equal(12, tlm.current_track!.parts_count);

        // A new race draws its layouts again.
        Stage(run, tlm, 8, 1);
        Assert.NotSame(layouts, tlm.trackData);
    }

    [Fact]
    public void The_finish_fires_once_per_set_up_and_drops_the_gate_wall()
    {
        var (run, tlm) = Launch();
        using var _ = run;
        Stage(run, tlm, 2, 1);
        var gate = tlm.finish_gates[tlm.current_finish_gate_id];
        tlm.UpdateTrackLevel(tlm.finish_z - 0.01f);
        Assert.False(tlm.isFinished);
        // Five updates on or past the line stand for the frames that follow the finish; the boost
        // count must still be 1 after them.
        for (int i = 0; i < 5; i++) tlm.UpdateTrackLevel(tlm.finish_z + i);
        Assert.True(tlm.isFinished);
        Assert.Equal(1, run.Player.finish_boosts);
        Assert.True(gate.GameObject.ActiveSelf);
        Assert.False(gate.wall!.ActiveSelf);
        Assert.False(gate.txt!.ActiveSelf);

        // Running the stage again arms the finish and closes the gate again.
        Stage(run, tlm, 2, 1);
        // A repeated stage keeps its track, so the finish flag and the gate wall have to be reset
        // by the set-up and not by a rebuild.
        Assert.False(tlm.isFinished);
        Assert.True(gate.wall.ActiveSelf);
    }

    [Fact]
    public void A_level_map_is_kept_in_the_stored_settings()
    {
        var (run, tlm) = Launch();
        using var _ = run;
        tlm.GenerateNewLevelMap(12, 3);
        // 12 is spread over 3 entries of 4 each, and the stored text is the same list joined by
        // commas.
        Assert.Equal([4, 4, 4], tlm.level_map!);
        Assert.Equal("4,4,4", run.Engine.Settings.GetString(UserGameData.KEY_LEVEL_MAP, ""));
    }

    [Fact]
    public void An_unknown_map_configuration_runs_the_live_map()
    {
        var (run, tlm) = Launch();
        using var _ = run;
        Constants.TRACKS_MAP_CONFIG = 9;
        Stage(run, tlm, 1, 1);
        Assert.Equal(LiveMap, tlm.tracks_map);
        Assert.Equal(3, tlm.track_id);
    }

    [Fact]
    public void The_tutorial_runs_four_city_parts_and_moves_its_finish_by_stage()
    {
        var (run, tlm) = Launch();
        using var _ = run;
        // Set before Stage, because the set-up picks the tutorial track from this flag and not
        // from the race number.
        run.Score.isTutorial = true;
        Stage(run, tlm, 0, 2);
        var track = tlm.current_track!;
        Assert.Equal(0, tlm.track_id);
        Assert.Equal(4, track.track_parts.Length);
        Assert.Equal(new Vector3(0f, -14f, 260f), track.finish_gate_pos);
        Assert.Equal(260f, tlm.finish_z);
        Assert.True(track.track_parts[1].isTutorial);
        Assert.All(track.track_parts, p => Assert.All(p.rings, r => Assert.False(r.GameObject.ActiveSelf)));

        // Only the finish moves between tutorial stages, from 260 at stage 2 to 475 at stage 1;
        // the track object stays the same.
        Stage(run, tlm, 0, 1);
        Assert.Same(track, tlm.current_track);
        Assert.Equal(475f, tlm.finish_z);
        Assert.StartsWith("city_a", track.track_parts[1].GameObject.Name);   // the curved city's first part, with its tutorial layer
        Assert.NotNull(track.track_parts[1].tutorial_layer);

        // The race after it builds its own track again, and a tutorial after a race its own.
        run.Score.isTutorial = false;
        Stage(run, tlm, 1, 1);
        Assert.NotSame(track, tlm.current_track);
        Assert.False(tlm.isTutorialTrack);
        run.Score.isTutorial = true;
        Stage(run, tlm, 0, 1);
        Assert.True(tlm.isTutorialTrack);
        Assert.Equal(4, tlm.current_track!.track_parts.Length);
    }

    [Theory]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    public void A_track_wider_than_ten_takes_the_wide_gate(int width, int gate)
    {
        // Copied into a new array, so replacing the railway leaves the shared templates as other
        // tests expect them.
        var files = TrackTestSupport.Templates.Files.ToArray();
        // JsonNode.Parse refuses comments by default, so they are skipped here to let a commented
        // track file through.
        var railway = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(TrackTestSupport.ContentFolder, "tracks", "railway.json")),
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        railway["track_width"] = width;
        files[1] = TrackContentLoader.Parse(railway.ToJsonString(), "railway.json");

        var (run, tlm) = Launch();
        using var _ = run;
        // Must be replaced before Stage, as InitLevel builds the track from these prefabs.
        tlm.track_level_prefabs = TrackTemplates.Build(files, TrackTestSupport.CityCurve).Tracks;
        // Race 3 takes entry 2 of the live map, which is template 1, the railway changed above.
        Stage(run, tlm, 3, 1);
        Assert.Equal(width, tlm.track_width);
        Assert.Equal(gate, tlm.current_finish_gate_id);
        Assert.True(tlm.finish_gates[gate].GameObject.ActiveSelf);
        Assert.False(tlm.finish_gates[1 - gate].GameObject.ActiveSelf);
    }
}
