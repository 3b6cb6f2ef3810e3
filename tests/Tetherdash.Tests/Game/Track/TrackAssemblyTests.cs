/*
 * Builds tracks from the shipped templates through TrackTestSupport and checks the result part by
 * part. A layout gives a template index and an asked layer for each part; the build places the
 * parts, chooses layers, numbers the rings and collects the targets for bots. UpdateLevel then
 * drives the obstacles by the racer's z, and ResetLevel puts them back. Part 0 lies behind the
 * start, and the finish is at the second to last part, so a track of n parts has n - 3 parts
 * between start and finish.
 */
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Track;

/// <summary>Assembly of a track from its part templates: placement, layers, ring ids and targets, resets and updates.</summary>
[Collection("Game")]
public sealed class TrackAssemblyTests
{
    [Fact]
    public void A_five_part_track_steps_down_the_chain_and_finishes_at_part_three()
    {
        var (_, track) = TrackTestSupport.Build(1, TrackTestSupport.Layout([0, 1, 2, 0, 1], [-1, -1, -1, -1, -1]));
        // A part's id is its index minus one, and its position is the id times the step (0, -30,
        // 355). Part 0 gets id -1 and so lies at z -355, y 30, while part 3 lies at 2 × 355 = 710.
        Assert.Equal([-355f, 0f, 355f, 710f, 1065f], track.track_parts.Select(p => p.Transform.Position.Z));
        Assert.Equal([30f, 0f, -30f, -60f, -90f], track.track_parts.Select(p => p.Transform.Position.Y));
        Assert.Equal(710f + track.finish_gate_shift.Z, track.finish_gate_pos.Z);
        Assert.Equal([-1, 0, 1, 2, 3], track.track_parts.Select(p => p.id));
        // Each part knows where the next one begins, one part length on.
        Assert.All(track.track_parts, p => Assert.Equal(p.current_z_pos + 355f, p.next_part_z));
    }

    [Fact]
    public void Only_the_parts_before_the_finish_drive_their_obstacles()
    {
        // Layer 2 of every railway part has moving obstacles.
        var (_, track) = TrackTestSupport.Build(1, TrackTestSupport.Layout([0, 1, 2, 0, 1], [2, 2, 2, 2, 2]));
        // The first part is skipped because it shows no layer, even though the layout asks for
        // layer 2.
        Assert.All(track.track_parts.Skip(1), p => Assert.True(p.isLayerUpdate));
        // The racer far beyond every part: parts 1 and 2 take one step and stop; 3 and 4 are never driven.
        for (int i = 0; i < 10; i++) track.UpdateLevel(5000f);
        // The furthest obstacle of the shown layer stands for the part, so a value of 0 means that
        // none of its obstacles has moved.
        float Progress(int k) => track.track_parts[k].CurrentLayer!.m_obstacles.Max(o => o.per);
        Assert.True(Progress(1) > 0f);
        Assert.True(Progress(2) > 0f);
        // Parts 3 and 4 show moving layers as well, so zero here means they were not driven, not
        // that they had nothing to drive.
        Assert.Equal(0f, Progress(3));
        Assert.Equal(0f, Progress(4));
        // A part passed by the racer switches off its own updates after the step, which is why
        // repeated calls cost it nothing more.
        Assert.False(track.track_parts[1].isLayerUpdate);
    }

    /// <summary>
    /// With three layers, 4 and 7 both leave a remainder of 1. Negative values must not go through
    /// the remainder: -4 shows none and does not become a layer. With no layers at all the answer
    /// is -1 and no division takes place.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, -1)]
    [InlineData(-1, 3, -1)]
    [InlineData(-4, 3, -1)]
    [InlineData(4, 3, 1)]
    [InlineData(7, 3, 1)]
    [InlineData(2, 0, -1)]
    public void A_layout_layer_wraps_over_the_part_s_layers_and_negative_shows_none(int asked, int layers, int shown)
    {
        var host = new HeadlessHost(new EngineOptions { LogToStandardError = false });
        var part = host.Engine.Scene.Create("part").AddComponent<TrackLevelPartController>();
        part.obst_layers = [.. Enumerable.Range(0, layers).Select(i => host.Engine.Scene.Create("layer_" + i, part.Transform).AddComponent<ObstacleLayerController>())];
        // The first argument is multiplied by the step: 2 × (0, -30, 355) = (0, -60, 710).
        part.Init(2, new Vector3(0f, -30f, 355f), asked, false, 5);
        Assert.Equal(shown, part.current_layer_id);
        Assert.Equal(new Vector3(0f, -60f, 710f), part.Transform.Position);
    }

    [Fact]
    public void Layers_wrap_the_first_part_shows_none_and_a_minimum_layer_always_shows()
    {
        // River port parts: a (0), b (1), c (2, whose minimum layer is 0).
        var (_, track) = TrackTestSupport.Build(2, TrackTestSupport.Layout([2, 1, 0, 2, 1], [1, 4, -1, -1, 0]));
        // Part by part: the first ignores its asked 1; the second has three layers, so 4 wraps to
        // 1; the third asks for none and gets none; the fourth also asks for none but its
        // template's minimum raises it to 0; the fifth takes 0 as asked.
        Assert.Equal([-1, 1, -1, 0, 0], track.track_parts.Select(p => p.current_layer_id));
        foreach (var part in track.track_parts)
            for (int l = 0; l < part.obst_layers.Length; l++)
                Assert.Equal(l == part.current_layer_id, part.obst_layers[l].GameObject.ActiveSelf);
    }

    [Fact]
    public void Ring_ids_run_through_parts_then_layers_and_rings_at_the_finish_are_hidden()
    {
        // City: part 1 is city_a (six rings, one not a main ring), part 2 city_b (five rings) with layer
        // "bouncers" (one ring), then two run-out parts.
        var (_, track) = TrackTestSupport.Build(0, TrackTestSupport.Layout([0, 0, 1, 2, 2], [-1, -1, 1, -1, -1]));
        var p1 = track.track_parts[1];
        var p2 = track.track_parts[2];
        Assert.Equal([0, 1, 2, 3, 4, 5], p1.rings.Select(r => r.id));
        Assert.Equal([6, 7, 8, 9, 10], p2.rings.Select(r => r.id));
        // The ids go on from the part's own rings to those of its shown layer: 0 to 5, 6 to 10,
        // then 11.
        Assert.Equal([11], p2.CurrentLayer!.layer_rings.Select(r => r.id));
        // The counter ends on the next free id, the value at which the following part goes on.
        Assert.Equal(12, p2.current_ring_id);
        // The first part's rings are switched off, since it lies behind the start.
        Assert.All(track.track_parts[0].rings, r => Assert.False(r.GameObject.ActiveSelf));

        float finish = track.finish_gate_pos.Z;
        var allRings = track.track_parts.Skip(1).SelectMany(p => p.rings.Concat(p.CurrentLayer?.layer_rings ?? [])).ToList();
        foreach (var r in allRings)
        {
            // Decided by the ring's standard position, not by where the random shift put it, so a
            // ring near the gate does not appear or vanish by chance.
            Assert.Equal(r.std_pos.Z < finish, r.GameObject.ActiveSelf);
            // Placed within half a unit of the centre, 5 up, and within its shift.
            if (!r.GameObject.ActiveSelf) continue;
            var offset = r.Transform.Position - r.std_pos;
            Assert.InRange(offset.X, -0.5f, 0.5f);
            Assert.InRange(offset.Y, 5f - r.max_shift.Y, 5f + r.max_shift.Y);
            Assert.InRange(offset.Z, -r.max_shift.Z, r.max_shift.Z);
        }
        // The targets are the main rings before the finish, in z order, then the far point.
        var expected = allRings.Where(r => r.isMainRing && r.GameObject.ActiveSelf).Select(r => r.Transform.Position).OrderBy(p => p.Z).Append(LevelTrack.END_POINT);
        Assert.Equal(expected, track.ring_pos);
        Assert.DoesNotContain(p1.rings.Single(r => !r.isMainRing).Transform.Position, track.ring_pos);
    }

    [Fact]
    public void Bots_are_sent_to_the_next_ring_strictly_ahead()
    {
        var (_, track) = TrackTestSupport.Build(0, TrackTestSupport.Layout([0, 0, 1, 2, 0, 1], [-1, -1, -1, -1, -1, -1]));
        var rings = track.ring_pos;
        // Two real rings and the end point are the least the checks below need.
        Assert.True(rings.Count >= 3);
        Assert.Equal(rings[0], track.GetTargetRing(new Vector3(0f, 0f, rings[0].Z - 1f)));
        // Standing exactly at a ring's z counts as having passed it, so the next one is given;
        // otherwise a bot could be sent to the spot it already occupies.
        Assert.Equal(rings[1], track.GetTargetRing(new Vector3(0f, 0f, rings[0].Z)));
        // The last entry is the end point, so rings[^2] is the last real ring.
        Assert.Equal(LevelTrack.END_POINT, track.GetTargetRing(new Vector3(0f, 0f, rings[^2].Z + 1f)));
        // With nothing ahead, not even the end point, the search falls back to the first entry.
        Assert.Equal(rings[0], track.GetTargetRing(new Vector3(0f, 0f, 10000f)));
    }

    [Fact]
    public void A_reset_restarts_obstacles_and_keeps_rings_and_layers()
    {
        var (host, track) = TrackTestSupport.Build(0, TrackTestSupport.Layout([0, 0, 1, 2, 0], [-1, 2, 2, 2, -1]));
        // Copied before the reset; holding the track's own list would compare it with itself
        // afterwards.
        var rings = track.ring_pos.ToList();
        var layers = track.track_parts.Select(p => p.current_layer_id).ToList();
        var movers = track.track_parts.SelectMany(p => p.CurrentLayer?.m_obstacles ?? []).ToList();
        var starts = movers.Select(m => (m.Transform.Position, m.Transform.LocalRotation)).ToList();
        for (int i = 0; i < 400; i++) track.UpdateLevel(300f + i);
        // Confirms that the updates moved something, since otherwise an unchanged position after
        // the reset would prove nothing.
        Assert.Contains(movers, m => m.per > 0f);

        track.ResetLevel();
        host.RunFrame();
        Assert.Equal(rings, track.ring_pos);
        Assert.Equal(layers, track.track_parts.Select(p => p.current_layer_id));
        Assert.All(movers, m => Assert.Equal(0f, m.per));
        for (int i = 0; i < movers.Count; i++)
        {
            // Small tolerances allow for rounding in positions and angles that are computed again.
            Assert.True(Vector3.Distance(starts[i].Position, movers[i].Transform.Position) < 1e-3f);
            Assert.True(Rot.Angle(starts[i].LocalRotation, movers[i].Transform.LocalRotation) < 0.01f);
        }
    }

    [Fact]
    public void Layer_money_stays_hidden_unless_the_incremental_mode_is_on()
    {
        var layout = TrackTestSupport.Layout([0, 0, 1, 2, 1], [-1, 2, 2, 0, 1]);
        var (_, track) = TrackTestSupport.Build(0, layout);
        var money = track.GetComponentsInChildren<MoneyItem>(includeInactive: true);
        Assert.NotEmpty(money);
        // Asks for activity in the hierarchy, because an item counts as hidden whether it or one
        // of its parents is switched off.
        Assert.All(money, m => Assert.False(m.GameObject.ActiveInHierarchy));

        // Has to be set before the build, which decides then whether money is shown. It is static,
        // so it is reset even when a check fails, or later tests would build with money.
        Constants.IS_INCREMENTAL = true;
        try
        {
            var (_, rich) = TrackTestSupport.Build(0, layout);
            Assert.Contains(rich.GetComponentsInChildren<MoneyItem>(), m => m.GameObject.ActiveInHierarchy);
            // The track-wide rows: ten items per part before the finish, floating over the track's line.
            Assert.Equal(10 * (layout.length - 3), rich.money_items.Length);
            Assert.All(rich.money_items, m => Assert.InRange(m.Transform.Position.X, -0.6f, 0.6f));
        }
        finally { GameStatics.Reset(); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_merged_meshes_of_a_long_track_are_made_over_several_frames_by_the_deadline_and_never_while_nobody_watches(bool watched)
    {
        // Fifteen parts with a layer each give more merging work than one frame takes on, which
        // the lower bound on frames relies on.
        var td = new TrackData(15);
        for (int j = 0; j < 15; j++) { td.track_parts[j] = j % 3; td.part_layers[j] = 1; }
        var (host, track) = TrackTestSupport.Build(0, td, watched: watched);
        var merges = track.levelBatching!.merges;

        // The pieces are claimed by their merges from the build on, so none is drawn on its own meanwhile.
        var statics = track.track_parts.SelectMany(p => p.batching_root!.GetComponentsInChildren<MeshRenderer>(includeInactive: true)).ToList();
        // A claimed piece reports itself as batched although its merged mesh may not exist yet, so
        // this flag alone does not mean that the merge is finished.
        Assert.All(statics, r => Assert.True(r.IsStaticBatched, r.GameObject.Name));
        Assert.Contains(merges, m => m.HasPending);

        int frames = 1;
        // The limit of 100 frames ends the loop in the unwatched case, where the merges stay
        // pending.
        while (merges.Any(m => m.HasPending) && frames < 100) { host.RunFrame(); frames++; }
        if (!watched)
        {
            Assert.All(merges, m => Assert.True(m.HasPending));
            return;
        }
        // At least three frames shows that the work is spread. The upper bound turns the deadline
        // from game time into frames, dividing by the time scale and counting 60 frames a second,
        // with one to spare.
        Assert.InRange(frames, 3, (int)Math.Ceiling(LevelTrack.MERGE_DEADLINE / host.Engine.Time.TimeScale * 60) + 1);
        Assert.All(merges, m => Assert.True(m.ChunkCount > 0));
    }

    [Fact]
    public void The_longest_track_builds_and_tears_down_with_its_stage()
    {
        var td = new TrackData(15);
        for (int j = 0; j < 15; j++) { td.track_parts[j] = j % 3; td.part_layers[j] = 5; }
        var (host, track) = TrackTestSupport.Build(3, td);
        Assert.Equal(15, track.track_parts.Length);
        // 15 parts put the finish at the start of part 13, whose id is 12, hence 12 × 355.
        Assert.Equal(12 * 355f + track.finish_gate_shift.Z, track.finish_gate_pos.Z);
        host.Engine.Scene.Destroy(track.GameObject);
        // The search waits for one frame after Destroy, so that the removal has been carried out;
        // inactive parts are included so that a merely hidden one would be found.
        host.RunFrame();
        Assert.Empty(host.Engine.Scene.FindObjectsOfType<TrackLevelPartController>(includeInactive: true));
    }
}
