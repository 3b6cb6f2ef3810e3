using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game;

/// <summary>
/// The human racer, as far as the race flow reaches it. Stand-in until the racer is built: after its
/// countdown swing it travels straight along the track at <see cref="stand_in_speed"/>. The race flow
/// only calls the members below; they are virtual so tests can race scripted racers.
/// </summary>
public class PlayerController : Component
{
    /// <summary>Racer id (4 for the player).</summary>
    public int id = 4;
    /// <summary>Index of the player's record in the sorted standings.</summary>
    public int data_pos_id = 4;
    /// <summary>Position and velocity after the last step.</summary>
    public Vector3 player_pos;
    public Vector3 player_vc;
    /// <summary>Body position.</summary>
    public Vector3 ragdoll_pos;
    /// <summary>1-based place in the race.</summary>
    public int current_place;
    /// <summary>The racer is stepped.</summary>
    public bool isActive;

    /// <summary>Stand-in forward speed, units per second of game time.</summary>
    public float stand_in_speed = 60f;

    public virtual void Init(float _map_limit_x)
    {
        player_pos = Constants.START_PLAYER_POS;
        ragdoll_pos = player_pos;
        player_vc = Vector3.Zero;
        isActive = false;
        current_place = 0;
    }

    /// <summary>Advances one physics step; returns the camera target (its z is the player's progress).</summary>
    public virtual Vector3 PlayerUpdateFixed()
    {
        if (isActive)
        {
            player_vc = new Vector3(0f, 0f, stand_in_speed);
            player_pos += player_vc * Time.DeltaTime;
        }
        ragdoll_pos = player_pos;
        return player_pos;
    }

    public virtual void UpdatePlayerPlace(int _place) => current_place = _place;
    /// <summary>The countdown swing (and, in play, a press of the player).</summary>
    public virtual void StartSwing() => isActive = true;
    /// <summary>A release; <paramref name="_isForced"/> when the game lets go for the player.</summary>
    public virtual void EndSwing(bool _isForced) { }
    public virtual void UpdateUpgratedParams() { }
    public virtual void ShowStickerName() { }
    public virtual void OnFinishBoost(int _place) { }
    public virtual void OnFinish() { }
    public virtual void EndStage() => isActive = false;

    // Hooks the racer's body calls: the near-miss volume and the character's animation events.
    public virtual void OnNearMiss() { }
    public virtual void Anim_ConnectAnchor() { }
    public virtual void Anim_StartSwing() { }
    public virtual void Anim_ReadyToSwing() { }
    public virtual void Anim_FirstSwingEnd() { }
}
