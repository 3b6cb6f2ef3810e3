using System.Collections;
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game;

/// <summary>
/// A bot racer, as far as the race flow reaches it. Stand-in until the bots are built: after its
/// countdown swing it travels straight along the track at a speed set by its difficulty, and reports
/// its finish once. The race flow only calls the members below; they are virtual so tests can race
/// scripted bots.
/// </summary>
public class PlayerBotController : Component
{
    public int id;
    /// <summary>Index of the bot's record in the sorted standings.</summary>
    public int data_pos_id;
    public string bot_name = "";
    public Color bot_color = Color.White;
    /// <summary>Eliminated in an earlier stage of this race; the race world no longer steps it.</summary>
    public bool isOutOfRace;
    /// <summary>The loser assist asks this bot to fall at its next chance.</summary>
    public bool isWaitForFall;
    public bool isActive;
    /// <summary>True while waiting for the start and after crossing the finish.</summary>
    public bool isFinished = true;
    public bool isVisible;
    public float finish_z;
    public float map_limit_x;
    /// <summary>Difficulty percentage (35, 50, 70 or 80).</summary>
    public int local_diff_scale;
    public Vector3 player_pos;
    public Vector3 bot_vc;
    public int current_place;
    public int main_player_place;

    /// <summary>Stand-in forward speed of the strongest bot, units per second of game time.</summary>
    public float stand_in_speed = 60f;

    public virtual void Init(int _id, string _name, Color _col, float _map_limit_x, int _local_diff_scale, float _finish_z)
    {
        id = data_pos_id = _id;
        bot_name = _name;
        bot_color = _col;
        map_limit_x = _map_limit_x;
        local_diff_scale = _local_diff_scale;
        isOutOfRace = false;
        InitBot(false, _finish_z);
    }

    /// <summary>Reset and placement at the start of a stage.</summary>
    public virtual void InitBot(bool _isShow, float _finish_z)
    {
        finish_z = _finish_z;
        isFinished = true;
        isActive = false;
        isWaitForFall = false;
        player_pos = Constants.START_PLAYER_POS + new Vector3(Transform.Position.X, 0f, 0f);
        bot_vc = Vector3.Zero;
        isVisible = _isShow;
    }

    /// <summary>Parks a bot eliminated in an earlier stage.</summary>
    public virtual void HideBot()
    {
        isVisible = false;
        isActive = false;
        player_pos = Constants.START_PLAYER_POS;
        bot_vc = Vector3.Zero;
    }

    /// <summary>Appears a moment after the start is tapped.</summary>
    public virtual void ShowBot()
    {
        if (isOutOfRace) return;
        StartRoutine(_Appear(Random.Range(0.4f, 1.2f)));
    }

    IEnumerator _Appear(float delay)
    {
        yield return Wait.Seconds(delay);
        isVisible = true;
    }

    public virtual void UpdateUpgratedParams() { }

    /// <summary>The countdown swing: the bot starts racing.</summary>
    public virtual void FirstSwing()
    {
        if (isOutOfRace) return;
        isFinished = false;
        isActive = true;
    }

    /// <summary>Advances one physics step; returns the bot's position.</summary>
    public virtual Vector3 PlayerUpdateFixed(Vector3 _mp_pos, Vector3 _mp_vc, float _track_per)
    {
        if (isActive)
        {
            float k = MathX.Clamp(local_diff_scale * 0.01f, 0.35f, 1f);
            bot_vc = new Vector3(0f, 0f, stand_in_speed * (0.8f + 0.2f * k));
            player_pos += bot_vc * Time.DeltaTime;
        }
        if (!isFinished && player_pos.Z >= finish_z)
        {
            isFinished = true;
            ReportFinish();
        }
        return player_pos;
    }

    /// <summary>Tells the race world this bot is through (slightly above it, as the real bot does).</summary>
    protected void ReportFinish()
    {
        var n = bot_vc.LengthSquared() > 0f ? Vector3.Normalize(bot_vc) : Vector3.Zero;
        Managers.World.OnBotFinish(player_pos + new Vector3(0f, 5f * n.Y, 0f));
    }

    public virtual void UpdatePlayerPlace(int _place, int _main_player_place)
    {
        current_place = _place;
        main_player_place = _main_player_place;
    }

    /// <summary>New name (and, with skins, a new look) for a continued race.</summary>
    public virtual void ChangeBotData(string _name) => bot_name = _name;

    public virtual void EndGame() => isActive = false;

    // Hooks the character's animation events call.
    public virtual void Anim_ConnectAnchor() { }
    public virtual void Anim_StartSwing() { }
    public virtual void Anim_ReadyToSwing() { }
    public virtual void Anim_FirstSwingEnd() { }
}
