using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>The gate at the end of a track; its wall drops when the human racer crosses the line.</summary>
public class FinishGateController : Component
{
    /// <summary>The wall that closes the gate.</summary>
    public GameObject? wall;
    /// <summary>The gate's text.</summary>
    public GameObject? txt;

    public void SetUp(Vector3 _pos)
    {
        wall?.SetActive(true);
        txt?.SetActive(true);
        Transform.Position = _pos;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    public void HideWall()
    {
        wall?.SetActive(false);
        txt?.SetActive(false);
    }
}
