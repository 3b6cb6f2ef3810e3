/*
 * Chains part templates into a track from a stage layout and drives them while the race runs.
 * CreateLevel must come first: it fills track_parts, ring_pos and finish_gate_pos, which the other
 * methods and the track manager read. UpdateLevel then passes the racer's z to the parts, and
 * ResetLevel readies the same parts for a repeated stage.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// A second-generation track (new locations): parts, rings and finish as in <see cref="LevelTrack"/>,
/// without traffic, money or the batching tool, on a longer part step.
/// </summary>
public class VX2_LevelTrack : Component
{
    public GameObject[] track_parts_prefabs = [];
    public Vector3 track_part_shift = new(0f, 0f, 400f);
    public Vector3 finish_gate_shift;
    public Vector3 finish_gate_pos;
    public VX2_TrackPartController[] track_parts = [];
    public List<Vector3> ring_pos = [];
    public bool isCreated;
    public int parts_count;

    public void CreateLevel(TrackData _td)
    {
        // A built track ignores any further layout; another stage needs a new instance.
        if (isCreated) return;
        // Both layout arrays must also hold at least length entries, since the loop indexes them
        // up to that.
        if (_td.length < 1 || _td.track_parts is null || _td.part_layers is null || track_parts_prefabs.Length == 0)
            throw new ArgumentException($"Track '{GameObject.Name}' cannot be built from the layout {_td}.", nameof(_td));
        parts_count = _td.length;
        track_parts = new VX2_TrackPartController[parts_count];
        for (int k = 0; k < parts_count; k++)
        {
            var template = track_parts_prefabs[Math.Clamp(_td.track_parts[k], 0, track_parts_prefabs.Length - 1)];
            var go = Scene.Instantiate(template, Transform);
            var part = go.GetComponent<VX2_TrackPartController>()
                ?? throw new InvalidOperationException($"Part template '{template.Name}' has no second-generation part controller.");
            // Ids start at -1, so one part lies behind the origin and part 1 starts at it.
            part.Init(k - 1, track_part_shift, _td.part_layers[k]);
            track_parts[k] = part;
        }
        // With 10 parts and a step of 400 the gate stands at z 2800 plus its shift.
        finish_gate_pos = track_part_shift * (parts_count - 3) + finish_gate_shift;

        LevelTrack.LayOutRings(track_parts, finish_gate_pos.Z, ring_pos);

        foreach (var part in track_parts)
            if (part.batching_root is { } root) StaticBatching.Combine(root);
        isCreated = true;
    }

    public void ResetLevel()
    {
        // Parts the racer has left stopped driving their layer; this starts it again.
        foreach (var part in track_parts) part.ResetPart();
    }

    public void UpdateLevel(float _z_pos)
    {
        // Skips the part behind the start and the last two; with 10 parts, 1 to 7 run, covering z
        // 0 to 2800.
        for (int k = 1; k <= parts_count - 3 && k < track_parts.Length; k++) track_parts[k].UpdatePart(_z_pos);
    }

    public void DestroyLevel() { }

    public Vector3 GetTargetRing(Vector3 _pos) => LevelTrack.RingAhead(ring_pos, _pos);
}
