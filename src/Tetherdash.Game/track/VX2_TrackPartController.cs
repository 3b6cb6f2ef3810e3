using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>A second-generation track part: placement, layer choice, rings and moving obstacles.</summary>
public class VX2_TrackPartController : Component
{
    public ObstacleLayerController[] obst_layers = [];
    public GameObject[] batching_parts = [];
    public GameObject? batching_root;
    public RingController[] rings = [];
    public GameObject[] CTA_Vis_Objects = [];
    public int current_ring_id;
    public int id;
    public int current_layer_id;
    public bool isLayerUpdate;
    public float current_z_pos;
    public float next_part_z;

    ObstacleLayerController? CurrentLayer =>
        current_layer_id >= 0 && current_layer_id < obst_layers.Length ? obst_layers[current_layer_id] : null;

    public void Init(int _id, Vector3 _pos_shift, int _obst_layer)
    {
        id = _id;
        current_layer_id = _obst_layer;
        Transform.LocalPosition = _pos_shift * _id;
        current_z_pos = Transform.Position.Z;
        next_part_z = current_z_pos + _pos_shift.Z;
        foreach (var layer in obst_layers) layer.Hide();
        current_layer_id = obst_layers.Length == 0 || _obst_layer < 0 ? -1 : _obst_layer % obst_layers.Length;
        isLayerUpdate = CurrentLayer is { } shown && shown.Show();
    }

    public List<Vector3> InitRings(float _finish_z, int _last_id)
    {
        current_ring_id = _last_id;
        return RingController.LayOutPartRings(rings, CurrentLayer, _finish_z, ref current_ring_id);
    }

    public void HideRings()
    {
        foreach (var ring in rings) ring.Hide();
    }

    public void ResetPart()
    {
        if (CurrentLayer is { } layer) isLayerUpdate = layer.Show();
    }

    public void UpdatePart(float _z_pos)
    {
        if (!isLayerUpdate || _z_pos <= current_z_pos) return;
        CurrentLayer?.UpdateMovingObstacles(_z_pos, false);
        if (_z_pos > next_part_z) isLayerUpdate = false;
    }
}
