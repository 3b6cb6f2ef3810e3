using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// What both generations of track part share: the part's place in the chain, its obstacle layers and
/// rings, and driving the shown layer's moving obstacles while the human racer is inside the part.
/// </summary>
public abstract class TrackPartController : Component
{
    public ObstacleLayerController[] obst_layers = [];
    /// <summary>Root of the part's static meshes.</summary>
    public GameObject? batching_root;
    public RingController[] rings = [];
    /// <summary>Object groups: 0 road, 1 obstacle layers, 2 rings, 3 and on buildings and scenery.</summary>
    public GameObject[] CTA_Vis_Objects = [];
    public int current_ring_id;
    public int id;
    public int current_layer_id;
    public bool isLayerUpdate;
    public float current_z_pos;
    public float next_part_z;

    /// <summary>The layer shown, or null.</summary>
    public ObstacleLayerController? CurrentLayer =>
        current_layer_id >= 0 && current_layer_id < obst_layers.Length ? obst_layers[current_layer_id] : null;

    /// <summary>Moves the part <paramref name="_id"/> steps along the chain, hides its layers and picks the one the layout asks for.</summary>
    protected void PlaceInChain(int _id, Vector3 _part_shift, int _obst_layer)
    {
        id = _id;
        Transform.LocalPosition = _part_shift * _id;
        current_z_pos = Transform.Position.Z;
        next_part_z = current_z_pos + _part_shift.Z;

        foreach (var layer in obst_layers) layer.Hide();

        // A negative layout value shows none, whatever the layer count (-1 mod 1 would otherwise be 0).
        current_layer_id = obst_layers.Length == 0 || _obst_layer < 0 ? -1 : _obst_layer % obst_layers.Length;
    }

    /// <summary>Shows the chosen layer; its moving obstacles are then driven while the racer is inside the part.</summary>
    protected void ShowLayer() => isLayerUpdate = CurrentLayer is { } shown && shown.Show();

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

    /// <summary>Drives the shown layer's moving obstacles from the part's start until the racer leaves its end.</summary>
    public virtual void UpdatePart(float _z_pos)
    {
        if (!isLayerUpdate || _z_pos <= current_z_pos) return;
        CurrentLayer?.UpdateMovingObstacles(_z_pos, false);
        if (_z_pos > next_part_z) isLayerUpdate = false;
    }
}
