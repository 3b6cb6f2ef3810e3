using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>When an object that exists in two versions is shown.</summary>
public enum ObstacleVisibilityType
{
    /// <summary>Always.</summary>
    EVERYTHING = 0,
    /// <summary>With ramp obstacles on.</summary>
    RAMP = 1,
    /// <summary>With ramp obstacles off: the object a ramp replaces.</summary>
    RAMP_REPLACE = 2,
}

/// <summary>
/// Switches its object on or off once, at its first frame, by the track generation it belongs to and by
/// whether ramp obstacles are on.
/// </summary>
public class ObstacleVersionController : Component
{
    public bool IS_VX_2_0;
    public bool IS_COLLIDERS;
    public bool IS_RAMP_OBSTACLE = true;
    public ObstacleVisibilityType VisType;

    protected override void Start() => Apply();

    /// <summary>The decision of the first frame; exposed so a build can settle versions at once.</summary>
    public void Apply()
    {
        if (IS_VX_2_0 != Constants.IS_VX_2_0)
        {
            GameObject.SetActive(false);
            return;
        }
        bool show = VisType switch
        {
            ObstacleVisibilityType.EVERYTHING => true,
            ObstacleVisibilityType.RAMP => Constants.IS_RAMP_OBSTACLES,
            ObstacleVisibilityType.RAMP_REPLACE => !Constants.IS_RAMP_OBSTACLES,
            _ => false,
        };
        if (show && IS_VX_2_0 && !IS_COLLIDERS && GameObject.Name is "platform_trampoline" or "platform_trampoline (1)")
            Transform.LocalScale = Vector3.One * 1.3f;
        GameObject.SetActive(show);
    }
}
