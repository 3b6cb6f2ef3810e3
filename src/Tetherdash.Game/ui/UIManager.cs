using Tetherdash.Game.Core;
using Tetherdash.Game.Services;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

public enum MenuUIState
{
    HOME_SCREEN = 0,
    IN_GAME = 1,
    END_GAME = 2,
    NON = 3,
}

/// <summary>Switches the three top-level screens and drives the cover panel shown between races.</summary>
public sealed class UIManager : Component
{
    public const float COVER_SHOW_TIME = 0.2f;
    public const float COVER_HIDE_DELAY = 0.85f;
    public const float COVER_HIDE_TIME = 0.3f;

    public MainMenu? mainMenu_UI;
    public InGameUI? inGame_UI;
    public EndGameUI? endGame_UI;
    public PauseMenu? pause_UI;
    /// <summary>Full-screen panel that hides the scene while a race is rebuilt (faded through its group).</summary>
    public CanvasGroup? cover_panel;

    public bool isInit;
    public MenuUIState currentState;
    /// <summary>The banner has been requested since launch.</summary>
    public bool isFirstView;

    Tween? _coverTween;

    public void Init()
    {
        if (!isInit) currentState = MenuUIState.NON;
        cover_panel?.GameObject.SetActive(true);
        isInit = true;
    }

    public void SetState(MenuUIState _state)
    {
        switch (_state)
        {
            case MenuUIState.END_GAME:
                if (currentState == MenuUIState.IN_GAME) inGame_UI?.Hide();
                endGame_UI?.Show();
                break;
            case MenuUIState.IN_GAME:
                if (currentState == MenuUIState.HOME_SCREEN) mainMenu_UI?.Hide();
                inGame_UI?.Show();
                break;
            case MenuUIState.HOME_SCREEN:
                if (currentState == MenuUIState.END_GAME) endGame_UI?.Hide();
                mainMenu_UI?.Show();
                inGame_UI?.Show();
                break;
        }
        currentState = _state;
    }

    /// <summary>The cover comes up over the end screen, where the stage's slow motion is still on: in real time.</summary>
    public void ShowCoverPanel()
    {
        if (cover_panel is null) return;
        _coverTween?.Kill();
        cover_panel.GameObject.SetActive(true);
        _coverTween = cover_panel.TweenAlpha(1f, COVER_SHOW_TIME).SetUnscaled();
    }

    /// <summary>
    /// Fades the cover out after a short delay. When it is gone, a pending next stage starts its
    /// countdown at once; otherwise the first such fade after launch asks for the banner.
    /// </summary>
    public void HideCoverPanel()
    {
        _coverTween?.Kill();
        if (cover_panel is null) { OnCoverHidden(); return; }
        _coverTween = cover_panel.TweenAlpha(0f, COVER_HIDE_TIME)
            .SetDelay(COVER_HIDE_DELAY)
            .OnComplete(OnCoverHidden);
    }

    void OnCoverHidden()
    {
        _coverTween = null;
        cover_panel?.GameObject.SetActive(false);
        if (Managers.Score.isNewStage) mainMenu_UI?.OnStartButton();
        else ShowAds();
    }

    /// <summary>Asks for the banner once per launch.</summary>
    public void ShowAds()
    {
        if (isFirstView) return;
        TessmarTools.ShowBanner();
        isFirstView = true;
    }

    /// <summary>The studio's display: scores, race information (block and position stickers) and the countdown shown or not.</summary>
    public void CTA_Setup_UI(bool _is_vis_scores, bool _is_vis_race_info, bool _is_vis_start_timer)
    {
        inGame_UI?.CTA_Setup_IngameUI(_is_vis_scores, _is_vis_race_info);
        if (mainMenu_UI is { } menu)
        {
            menu.CTA_Setup_MainMenuUI(_is_vis_start_timer, true);
            menu.race_info?.CTA_SetupRaceInfo(_is_vis_race_info);
        }
    }
}
