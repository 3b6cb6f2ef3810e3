using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>Race messages (stand-in: keeps the last message it would show).</summary>
public class MessageManager : Component
{
    /// <summary>Messages enabled; only the ad-creative studio clears it.</summary>
    public bool isActive = true;
    public int finish_pos = -1;
    /// <summary>Near-miss praises shown since the last <see cref="Init"/>.</summary>
    public int near_miss_count;

    public virtual void Init()
    {
        finish_pos = -1;
        near_miss_count = 0;
    }

    public virtual void HideAllMessages() { }
    /// <summary>The finish message; <paramref name="_pos"/> is the player's 0-based place.</summary>
    public virtual void OnFinish(int _pos)
    {
        if (isActive) finish_pos = _pos;
    }
    public virtual void ShowEarningMess(int _value, bool _is_money, int _msg_color_type, float _seq_scale) { }

    /// <summary>Praise for passing close by an obstacle.</summary>
    public virtual void ShowNearMiss()
    {
        if (isActive) near_miss_count++;
    }
}
