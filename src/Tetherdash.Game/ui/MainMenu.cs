using System.Collections;
using System.Globalization;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The home screen (stand-in until the menus are built: a start control and the countdown text).
/// </summary>
public class MainMenu : Component
{
    /// <summary>The menu is up.</summary>
    public bool isActive;
    /// <summary>What the menu shows while it is up (the start control).</summary>
    public GameObject? button_block;
    public UiText? start_timer_label;
    public MainRankController? MainRank;
    public UpgradesBlockController? UpgradesBlock;
    /// <summary>The countdown text: "3", "2", "1", then "Go!".</summary>
    public string start_timer = "";
    /// <summary>The countdown steps shown so far in this race.</summary>
    public readonly List<int> shown_timer_steps = [];

    /// <summary>The home state: the menu comes up unless a next stage starts at once.</summary>
    public virtual void Show()
    {
        if (Managers.Score.isNewStage) return;
        isActive = true;
        button_block?.SetActive(true);
    }

    public virtual void Hide() { }

    public virtual void ShowMainRank() => MainRank?.Show();

    /// <summary>The skin chooser's lock block: shown for a locked skin with its level and whether a video may unlock it.</summary>
    public virtual void UpdateRaceSkinsState(bool _isAvailable, int _unlock_level, bool _can_unlock) { }

    /// <summary>Start: the menu hides itself and the countdown begins.</summary>
    public virtual void OnStartButton()
    {
        isActive = false;
        start_timer = "3";
        shown_timer_steps.Clear();
        Managers.World.LaunchStartTimer();
        button_block?.SetActive(false);
    }

    /// <summary>The countdown shows 3, 2, 1, then "go".</summary>
    public virtual void UpdateStartTimer(int _step)
    {
        shown_timer_steps.Add(_step);
        start_timer = _step > 0 ? _step.ToString(CultureInfo.InvariantCulture) : Engine.Phrases.Translate("go", "Go!");
        if (start_timer_label is null) return;
        start_timer_label.Text = start_timer;
        start_timer_label.GameObject.SetActive(true);
        if (_step == 0) StartRoutine(_HideTimer());
    }

    IEnumerator _HideTimer()
    {
        yield return Wait.Seconds(1f);
        start_timer_label?.GameObject.SetActive(false);
    }
}

/// <summary>The rank block: level number and star bar (stand-in: the values it shows).</summary>
public class MainRankController : Component
{
    public int c_level;
    public int score;
    public int target_score;
    public bool isHide = true;

    public virtual void Init(int _level, int _score, int _target_score, bool _isUpdated)
    {
        c_level = _level;
        score = _score;
        target_score = _target_score;
        isHide = false;
    }

    public virtual void UpdateStars(int _add_stars, int _new_scores, int _new_target_scores, int _new_level) =>
        Init(_new_level, _new_scores, _new_target_scores, true);

    public virtual void Show() => isHide = false;
    public virtual void Hide() => isHide = true;
}

/// <summary>The menu's money label of the incremental mode (stand-in).</summary>
public class UpgradesBlockController : Component
{
    public virtual void UpdateMoney(float _delay, float _speed) { }
}
