using System.Globalization;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The race information block: at the start of a stage it slides down from above the top of the screen
/// with the race number and the stage ("track 1 / 4"), and slides back up when the race goes live.
/// </summary>
public class RaceInfoBlock : Component
{
    // It comes to rest near the top edge: any lower and, in the start view, it covers the player's racer
    // and its name.
    public const float HIDDEN_Y = 150f, SHOWN_Y = -40f;
    public const float SHOW_TIME = 0.5f, HIDE_TIME = 0.4f;

    public UiText? race_label;
    public UiText? track_label;
    public RectTransform? main_rt;
    /// <summary>Only the ad-creative studio clears it.</summary>
    public bool CTA_isVis = true;

    /// <summary>"RACE 3": the translation of "race" upper-cased, its "#" the race number.</summary>
    public static string RaceText(Phrases phrases, int race) =>
        phrases.Translate("race", "RACE #").ToUpperInvariant().Replace("#", race.ToString(CultureInfo.InvariantCulture));

    /// <summary>"track 2 / 4": the translation of "track" lower-cased, its "#" the stage and the stage count.</summary>
    public static string TrackText(Phrases phrases, int stage, int stages) =>
        phrases.Translate("track", "track #").ToLowerInvariant()
            .Replace("#", stage.ToString(CultureInfo.InvariantCulture) + " / " + stages.ToString(CultureInfo.InvariantCulture));

    public void ShowBlock()
    {
        if (!CTA_isVis)
        {
            GameObject.SetActive(false);
            return;
        }
        var score = Managers.Score;
        if (score.isTutorial)
        {
            SetTexts("<size=65>TUTORIAL</size>", "track 1 / 1");
        }
        else SetTexts(RaceText(Engine.Phrases, score.current_race), TrackText(Engine.Phrases, score.current_race_stage, score.max_stages));

        GameObject.SetActive(true);
        if (main_rt is null) return;
        main_rt.KillTweens();
        main_rt.AnchoredPosition = new System.Numerics.Vector2(0f, HIDDEN_Y);
        main_rt.TweenAnchoredPositionY(SHOWN_Y, SHOW_TIME);
    }

    public void Hide()
    {
        if (main_rt is null || !GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
            return;
        }
        main_rt.KillTweens();
        main_rt.TweenAnchoredPositionY(HIDDEN_Y, HIDE_TIME).OnComplete(() => GameObject.SetActive(false));
    }

    void SetTexts(string _race, string _track)
    {
        if (race_label is not null) race_label.Text = _race;
        if (track_label is not null) track_label.Text = _track;
    }

    public void CTA_SetupRaceInfo(bool _b) => CTA_isVis = _b;
}
