/*
 * Builds a level from one hand-made part and checks where its parts, finish and ring targets end
 * up. PartTemplate makes a part with two rings of its own and one more on an obstacle layer. The
 * test gives the track this prefab and a gate shift before CreateLevel lays out five parts, then
 * reads positions, layers and ring ids back.
 */
using System.Numerics;
using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Track;

/// <summary>The second-generation track on a small part template made here.</summary>
[Collection("Game")]
public sealed class VX2TrackTests
{
    static GameObject PartTemplate()
    {
        var root = new GameObject("vx2_part");
        var part = root.AddComponent<VX2_TrackPartController>();
        RingController Ring(GameObject parent, float z)
        {
            var go = new GameObject("ring", parent.Transform);
            go.Transform.LocalPosition = new Vector3(0f, 20f, z);
            return go.AddComponent<RingController>();
        }
        part.rings = [Ring(root, 100f), Ring(root, 250f)];
        var layer = new GameObject("layer_0", root.Transform).AddComponent<ObstacleLayerController>();
        layer.layer_rings = [Ring(layer.GameObject, 300f)];
        part.obst_layers = [layer];
        return root;
    }

    [Fact]
    public void Parts_step_along_the_longer_part_and_ring_ids_run_through_them()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 2, LogToStandardError = false });
        var track = host.Engine.Scene.Create("vx2_track").AddComponent<VX2_LevelTrack>();
        track.track_parts_prefabs = [PartTemplate()];
        track.finish_gate_shift = new Vector3(0f, 0f, 50f);
        var td = new TrackData(5);
        // The part has a single layer, so 3 comes out as layer 0, while -1 leaves the part without
        // one.
        td.part_layers = [0, 3, -1, 0, 0];
        track.CreateLevel(td);

        Assert.Equal([-400f, 0f, 400f, 800f, 1200f], track.track_parts.Select(p => p.Transform.Position.Z));
        // The fourth part stands at 800 and the shift adds 50. That part's first ring, at 900, is
        // thus beyond the finish and no target.
        Assert.Equal(850f, track.finish_gate_pos.Z);
        // No first-part rule on this generation: the first part shows its layer too.
        Assert.Equal([0, 0, -1, 0, 0], track.track_parts.Select(p => p.current_layer_id));
        Assert.Equal([0, 1, 2], track.track_parts[1].rings.Select(r => r.id).Append(track.track_parts[1].obst_layers[0].layer_rings[0].id));
        Assert.Equal([3, 4], track.track_parts[2].rings.Select(r => r.id));
        // Targets: the rings before the finish, in z order, then the far point.
        Assert.Equal([100f, 250f, 300f, 500f, 650f, 10000f], track.ring_pos.Select(p => p.Z));
        // From exactly the first ring's z, 100, the target is already the next ring, at 250.
        Assert.Equal(track.ring_pos[1], track.GetTargetRing(new Vector3(0f, 0f, track.ring_pos[0].Z)));
    }
}
