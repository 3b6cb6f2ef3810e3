using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>
/// The trigger volume around the human racer: whenever it starts to overlap something, the racer hears
/// of a near miss, at most once a second of game time.
/// </summary>
public sealed class PlayerRiskChecker : Component, ITriggerListener
{
    public const float NEAR_MISS_INTERVAL = 1f;

    public PlayerController? player;
    /// <summary>Game time of the last report.</summary>
    public float last_near_tim;

    /// <summary>Tags of what counts as passing close by; empty counts everything (rings and pickups share the track's layer).</summary>
    public string[] near_tags = ["obstacle", "moving_obstacle"];

    public void OnTriggerEnter(Collider other)
    {
        if (near_tags.Length > 0 && Array.IndexOf(near_tags, other.GameObject.Tag) < 0) return;
        OnOverlapStart();
    }

    /// <summary>An overlap has begun.</summary>
    public void OnOverlapStart()
    {
        float now = Time.Time;
        if (now - last_near_tim <= NEAR_MISS_INTERVAL) return;
        player?.OnNearMiss();
        last_near_tim = now;
    }
}
