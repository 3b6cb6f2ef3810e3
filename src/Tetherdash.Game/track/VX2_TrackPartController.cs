using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>A second-generation track part: placement, layer choice, rings and moving obstacles.</summary>
public class VX2_TrackPartController : TrackPartController
{
    public GameObject[] batching_parts = [];

    public void Init(int _id, Vector3 _pos_shift, int _obst_layer)
    {
        PlaceInChain(_id, _pos_shift, _obst_layer);
        ShowLayer();
    }
}
