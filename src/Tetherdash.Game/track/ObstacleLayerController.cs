using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// One alternative set of obstacles of a track part: walls, platforms, bounce pads, ramps, moving blocks,
/// with its own rings and money. A part shows at most one of its layers.
/// </summary>
public class ObstacleLayerController : Component
{
    public bool isMovingObstacles;
    public MovingObstacleController[] m_obstacles = [];
    /// <summary>Rings of this layer, laid out after the part's own rings.</summary>
    public RingController[] layer_rings = [];
    public MoneyItem[] layer_money = [];
    /// <summary>Objects outside the layer's subtree that are shown and hidden with it.</summary>
    public GameObject[] Obstacle_Object_Links = [];
    public int o_count;

    /// <summary>Shows the layer with its obstacles at their start; true when it has moving obstacles.</summary>
    public bool Show()
    {
        GameObject.SetActive(true);
        ResetMovingObstacles();
        InitMoneyItems();
        foreach (var link in Obstacle_Object_Links) link?.SetActive(true);
        return isMovingObstacles;
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        foreach (var link in Obstacle_Object_Links) link?.SetActive(false);
    }

    public void ResetMovingObstacles()
    {
        if (!isMovingObstacles) return;
        o_count = m_obstacles.Length;
        foreach (var o in m_obstacles) o.ResetObstacle();
    }

    public void InitMoneyItems()
    {
        foreach (var m in layer_money) m.InitAsLayerMoney(Constants.IS_INCREMENTAL);
    }

    /// <summary>Advances the layer's moving obstacles with the human racer's z.</summary>
    public void UpdateMovingObstacles(float _z_pos, bool _is_t_scale)
    {
        int n = Math.Min(o_count, m_obstacles.Length);
        for (int i = 0; i < n; i++) m_obstacles[i].UpdateObstacle(_z_pos, _is_t_scale);
    }
}
