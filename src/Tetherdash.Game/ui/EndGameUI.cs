using System.Collections;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The end-of-stage screen (stand-in until the screens are built: a single way on, the next track).
/// </summary>
public class EndGameUI : Component
{
    public RankWindow? rank_window;
    /// <summary>What the screen shows while it is up (the next-track control).</summary>
    public GameObject? panel;
    public bool isShown;
    public bool isInit;
    public bool isEliminatedMess;

    /// <summary>First time only: reads the screen's phrases.</summary>
    public virtual void InitLocalization() => isInit = true;

    public virtual void Show()
    {
        isShown = true;
        panel?.SetActive(true);
    }

    public virtual void Hide()
    {
        isShown = false;
        isEliminatedMess = false;
        panel?.SetActive(false);
    }

    /// <summary>The eliminated banner.</summary>
    public virtual void ShowEliminatedMess() => isEliminatedMess = true;

    /// <summary>The next-track control.</summary>
    public virtual void OnCollectButton() => GoToNextLevel(0.3f);

    /// <summary>Covers the screen and, after <paramref name="_delay"/> s, sets up the next race.</summary>
    public virtual void GoToNextLevel(float _delay)
    {
        panel?.SetActive(false);
        Managers.UI.ShowCoverPanel();
        StartRoutine(_NextLevel(_delay));
    }

    IEnumerator _NextLevel(float _delay)
    {
        yield return Wait.Seconds(_delay);
        Managers.Game.SetState<GamePlayState>();
    }
}

/// <summary>The standings board of the end screen (stand-in: keeps the list it was given).</summary>
public class RankWindow : Component
{
    public List<PlayerScoreData>? data;
    public int current_last_place_id = -1;

    public virtual void Init(List<PlayerScoreData> _data, int _current_last_place_id)
    {
        data = _data;
        current_last_place_id = _current_last_place_id;
    }
}
