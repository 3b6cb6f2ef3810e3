using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>The in-race display (stand-in: keeps what it would show).</summary>
public class InGameUI : Component
{
    public bool isShown;
    public bool isTopPanel;
    public bool isLearning;
    public int stars;
    public int money;
    public int my_place;

    public virtual void Init(int _stars, int _race, int _stage)
    {
        stars = _stars;
        isTopPanel = false;
        isLearning = false;
    }

    public virtual void Show() => isShown = true;
    public virtual void Hide() => isShown = false;
    public virtual void ShowTopPanel() => isTopPanel = true;
    public virtual void HideTopPanel() => isTopPanel = false;
    /// <summary>The hold-to-swing hint of the first races.</summary>
    public virtual void ShowLearning() => isLearning = true;
    /// <summary>Hides the learning panel (the end of the player's first swing).</summary>
    public virtual void HideLearning() => isLearning = false;
    /// <summary>Hides the tutorial's hints (a press in hold-required mode).</summary>
    public virtual void Hide_Tut_lerarning() => isLearning = false;
    /// <summary>Shows the hold hint again; <paramref name="_isContinue"/> gives its continue form.</summary>
    public virtual void Show_Hold_to_Swing(bool _isContinue) => isLearning = true;
    public virtual void UpdateProgress(int _mode, int _my_pos, List<PlayerScoreData> _data) => my_place = _my_pos + 1;
    public virtual void UpdateStars(int _stars) => stars = _stars;
    /// <summary>The race's counters come up (the start button of the first stage).</summary>
    public virtual void ShowRaceScores() { }
    public virtual void HideRaceScores() { }
    public virtual void UpdateMoney(int _money) => money = _money;
}
