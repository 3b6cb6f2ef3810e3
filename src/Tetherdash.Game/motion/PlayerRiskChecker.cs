using Tetherdash.Platform;

namespace Tetherdash.Game;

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

    public void OnTriggerEnter(Collider other) => OnOverlapStart();

    /// <summary>An overlap has begun.</summary>
    public void OnOverlapStart()
    {
        float now = Time.Time;
        if (now - last_near_tim <= NEAR_MISS_INTERVAL) return;
        player?.OnNearMiss();
        last_near_tim = now;
    }
}
