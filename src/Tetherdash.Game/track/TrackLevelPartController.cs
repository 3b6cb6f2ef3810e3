using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// The root of a track part. When the track is built the part moves to its place in the chain, picks
/// the obstacle layer to show, prepares its money and lays out its rings; while the race runs it drives
/// the moving obstacles of its layer as long as the human racer is inside it.
/// </summary>
public class TrackLevelPartController : TrackPartController
{
    /// <summary>Lowest obstacle layer this template always shows; -1 for none.</summary>
    public int min_layer_id = -1;
    public ObstacleLayerController? tutorial_layer;
    public MoneyItem[] money_items = [];
    public TargetCheckPoint[] ForwardTrafficPath = [];
    public TargetCheckPoint[] BackwardTrafficPath = [];
    public Vector3 track_part_shift;
    public bool isTutorial;
    public bool CTA_is_EndlessMode;
    public int CTA_track_parts_count;

    /// <summary>Places the part <paramref name="_id"/> steps along the chain and chooses its layer.</summary>
    public void Init(int _id, Vector3 _track_part_shift, int _obst_layer, bool _cta_endless_mode, int _cta_track_parts_count)
    {
        track_part_shift = _track_part_shift;
        PlaceInChain(_id, _track_part_shift, _obst_layer);

        // The first part shows no layer; a template's minimum shows even where the layout asks for none.
        current_layer_id = id == -1 ? -1 : Math.Max(current_layer_id, min_layer_id);
        // A template whose minimum lies beyond its layers cannot show it; content validation rejects that.
        if (current_layer_id >= obst_layers.Length) current_layer_id = -1;

        foreach (var m in money_items) m.InitAsLayerMoney(Constants.IS_INCREMENTAL);

        ShowLayer();

        CTA_is_EndlessMode = _cta_endless_mode;
        CTA_track_parts_count = _cta_track_parts_count - 1;
    }

    /// <summary>Once no layer is driven any more, a tutorial part keeps its tutorial layer moving, with no end.</summary>
    public override void UpdatePart(float _z_pos)
    {
        if (isLayerUpdate) base.UpdatePart(_z_pos);
        else if (isTutorial && _z_pos > current_z_pos) tutorial_layer?.UpdateMovingObstacles(_z_pos, true);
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
