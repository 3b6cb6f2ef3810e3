using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// The root of a track part. When the track is built the part moves to its place in the chain, picks
/// the obstacle layer to show, prepares its money and lays out its rings; while the race runs it drives
/// the moving obstacles of its layer as long as the human racer is inside it.
/// </summary>
public class TrackLevelPartController : Component
{
    /// <summary>Lowest obstacle layer this template always shows; -1 for none.</summary>
    public int min_layer_id = -1;
    public ObstacleLayerController[] obst_layers = [];
    public ObstacleLayerController? tutorial_layer;
    /// <summary>Root of the part's static meshes.</summary>
    public GameObject? batching_root;
    public RingController[] rings = [];
    /// <summary>Object groups: 0 road, 1 obstacle layers, 2 rings, 3 and on buildings and scenery.</summary>
    public GameObject[] CTA_Vis_Objects = [];
    public int current_ring_id;
    public MoneyItem[] money_items = [];
    public TargetCheckPoint[] ForwardTrafficPath = [];
    public TargetCheckPoint[] BackwardTrafficPath = [];
    public int id;
    public Vector3 track_part_shift;
    public int current_layer_id;
    public bool isLayerUpdate;
    public float current_z_pos;
    public float next_part_z;
    public bool isTutorial;
    public bool CTA_is_EndlessMode;
    public int CTA_track_parts_count;

    /// <summary>The layer shown, or null.</summary>
    public ObstacleLayerController? CurrentLayer =>
        current_layer_id >= 0 && current_layer_id < obst_layers.Length ? obst_layers[current_layer_id] : null;

    /// <summary>Places the part <paramref name="_id"/> steps along the chain and chooses its layer.</summary>
    public void Init(int _id, Vector3 _track_part_shift, int _obst_layer, bool _cta_endless_mode, int _cta_track_parts_count)
    {
        id = _id;
        track_part_shift = _track_part_shift;
        current_layer_id = _obst_layer;

        Transform.LocalPosition = _track_part_shift * _id;
        current_z_pos = Transform.Position.Z;
        next_part_z = current_z_pos + _track_part_shift.Z;

        foreach (var layer in obst_layers) layer.Hide();

        // A negative layout value shows none, whatever the layer count (-1 mod 1 would otherwise be 0).
        current_layer_id = obst_layers.Length == 0 || _obst_layer < 0 ? -1 : _obst_layer % obst_layers.Length;

        current_layer_id = id == -1 ? -1 : Math.Max(current_layer_id, min_layer_id);
        // A template whose minimum lies beyond its layers cannot show it; content validation rejects that.
        if (current_layer_id >= obst_layers.Length) current_layer_id = -1;

        foreach (var m in money_items) m.InitAsLayerMoney(Constants.IS_INCREMENTAL);

        isLayerUpdate = CurrentLayer is { } shown && shown.Show();

        CTA_is_EndlessMode = _cta_endless_mode;
        CTA_track_parts_count = _cta_track_parts_count - 1;
    }

    /// <summary>Lays out the part's rings with ids from <paramref name="_last_id"/>; returns the main rings placed before the finish.</summary>
    public List<Vector3> InitRings(float _finish_z, int _last_id)
    {
        current_ring_id = _last_id;
        return RingController.LayOutPartRings(rings, CurrentLayer, _finish_z, ref current_ring_id);
    }

    public void HideRings()
    {
        foreach (var ring in rings) ring.Hide();
    }

    /// <summary>Shows the chosen layer again, obstacles back at their start, for a repeated stage.</summary>
    public void ResetPart()
    {
        if (CurrentLayer is { } layer) isLayerUpdate = layer.Show();
    }

    public void UpdatePart(float _z_pos)
    {
        if (isLayerUpdate)
        {
            if (_z_pos > current_z_pos)
            {
                CurrentLayer?.UpdateMovingObstacles(_z_pos, false);
                if (_z_pos > next_part_z) isLayerUpdate = false;
            }
        }
        else if (isTutorial && _z_pos > current_z_pos)
        {
            tutorial_layer?.UpdateMovingObstacles(_z_pos, true);
        }
    }

    /// <summary>Shows the tutorial layer; the stage does not change which layer it is.</summary>
    public void InitTutorialLayers(int _stage)
    {
        if (tutorial_layer is null) return;
        tutorial_layer.Show();
        isTutorial = true;
    }

    /// <summary>Endless studio track: moves the part ahead once the racer is more than a part beyond its end.</summary>
    public void CheckPartPos(float _z_pos)
    {
        if (!CTA_is_EndlessMode || _z_pos <= next_part_z + track_part_shift.Z) return;
        Transform.Position += track_part_shift * CTA_track_parts_count;
        current_z_pos = Transform.Position.Z;
        next_part_z = current_z_pos + track_part_shift.Z;
    }
}
