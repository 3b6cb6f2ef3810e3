using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Services;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The settings menu: the gear opens a column of toggles (sound, haptics, colour theme, and the privacy
/// settings where consent rules apply) that slides down from it, and closes it again.
/// </summary>
public class SettingsButton : Component
{
    public const float WIDTH = 140f;
    /// <summary>The gear's own height at the top of the column, and each toggle's row.</summary>
    public const float HEAD_HEIGHT = 140f, ROW_HEIGHT = 130f, FOOT = 5f;
    public const float OPEN_TIME = 0.3f, CLOSE_TIME = 0.25f, OPEN_ICON_ANGLE = 270f;

    public RectTransform? settings_icon;
    public RectTransform? settings_button_block;
    public GameObject? policy_button;
    public GameObject? restore_button;
    public GameObject? top_button;
    public bool isExtended;
    public bool isInit;
    /// <summary>Privacy-consent rules apply to this player, so the policy button is offered.</summary>
    public bool isPolicy;

    /// <summary>The column's height with every shown toggle in it.</summary>
    public float OpenHeight
    {
        get
        {
            int rows = 0;
            if (settings_button_block is { } block)
                for (int i = 0; i < block.Transform.ChildCount; i++)
                    if (block.Transform.GetChild(i).GameObject.ActiveSelf) rows++;
            return HEAD_HEIGHT + rows * ROW_HEIGHT + FOOT;
        }
    }

    public void Init()
    {
        StopTweens();
        if (settings_button_block is not null)
        {
            settings_button_block.GameObject.SetActive(false);
            settings_button_block.SizeDelta = new Vector2(WIDTH, 0f);
        }
        if (settings_icon is not null) settings_icon.Transform.LocalEulerAngles = Vector3.Zero;
        if (!isInit)
        {
            if (policy_button?.GetComponent<RectTransform>() is { } policy && top_button?.GetComponent<RectTransform>() is { } top)
            {
                policy.AnchorMin = top.AnchorMin;
                policy.AnchorMax = top.AnchorMax;
            }
            restore_button?.SetActive(false);
            top_button?.SetActive(false);
            isPolicy = TessmarTools.IsGdprApplicable();
            CheckPolicyButton();
            isInit = true;
        }
        isExtended = false;
    }

    public void CheckPolicyButton() => policy_button?.SetActive(isPolicy);

    /// <summary>The gear: opens or closes the column.</summary>
    public void OnSettingsButton()
    {
        StopTweens();
        var block = settings_button_block;
        var icon = settings_icon?.Transform;
        if (!isExtended)
        {
            if (block is not null)
            {
                block.GameObject.SetActive(true);
                block.TweenSizeDelta(new Vector2(WIDTH, OpenHeight), OPEN_TIME);
            }
            icon?.TweenLocalEulerAngles(new Vector3(0f, 0f, OPEN_ICON_ANGLE), OPEN_TIME);
        }
        else
        {
            block?.TweenSizeDelta(new Vector2(WIDTH, 0f), CLOSE_TIME).OnComplete(() => block.GameObject.SetActive(false));
            icon?.TweenLocalEulerAngles(Vector3.Zero, CLOSE_TIME);
        }
        isExtended = !isExtended;
    }

    /// <summary>The privacy settings of the publisher's services; the column closes behind them.</summary>
    public void OnPolicyButton()
    {
        TessmarTools.ShowGDPRSettingsScreen();
        OnSettingsButton();
    }

    void StopTweens()
    {
        settings_button_block?.KillTweens();
        settings_icon?.Transform.KillTweens();
    }
}

/// <summary>The sound toggle: mutes or unmutes everything the game plays, and remembers it.</summary>
public class SoundButton : Component
{
    public GameObject? on_icon;
    public GameObject? off_icon;

    protected override void Start() => ShowState();
    protected override void OnEnable() => ShowState();

    public void OnClick()
    {
        Managers.Audio.SetSound(UserGameData.sound_fx != 1);
        ShowState();
    }

    void ShowState()
    {
        bool on = UserGameData.sound_fx == 1;
        on_icon?.SetActive(on);
        off_icon?.SetActive(!on);
    }
}

/// <summary>The haptics toggle.</summary>
public class HapticButton : Component
{
    public GameObject? on_state;
    public GameObject? off_state;
    public UiImage? img;
    public int state;

    /// <summary>Shows the stored state (from the haptics manager's set-up).</summary>
    public void Init(int _state)
    {
        state = _state;
        on_state?.SetActive(state == 1);
        off_state?.SetActive(state != 1);
    }

    public void OnClick() => Init(Managers.Vibro.SetState());
}

/// <summary>
/// The effects level, cycled by taps: full, reduced (no air-speed streaks, half the particles, for
/// players who get motion-sick or play on slow machines), off. Stored, and in force at once.
/// </summary>
public class EffectsButton : Component
{
    public GameObject? full_icon;
    public GameObject? reduced_icon;
    public GameObject? off_icon;

    protected override void Start() => ShowIcon();

    public void OnClick()
    {
        SetLevel((UserGameData.effects_level + 1) % 3);
        ShowIcon();
    }

    /// <summary>Stores the level (0 full, 1 reduced, 2 off) and puts it in force on the race's effects.</summary>
    public static void SetLevel(int level)
    {
        UserGameData.SaveEffectsLevel(level);
        var world = Managers.World;
        world.Fx?.ApplyEffectsLevel();
        world.player?.fx_trail?.ApplyEffectsLevel();
        foreach (var bot in world.bots) bot.fx_trail?.ApplyEffectsLevel();
    }

    // The pause menu may have changed it while the column was shut.
    protected override void OnEnable() => ShowIcon();

    void ShowIcon()
    {
        var level = EffectsQuality.Level;
        full_icon?.SetActive(level == EffectsLevel.Full);
        reduced_icon?.SetActive(level == EffectsLevel.Reduced);
        off_icon?.SetActive(level == EffectsLevel.Off);
    }
}

/// <summary>
/// The colour-theme toggle: day or night. It shows the theme a tap would switch to (the moon by day,
/// the sun by night); the choice is stored and the sky, fog and light change at once.
/// </summary>
public class ColorThemeButton : Component
{
    public GameObject? night_ico;
    public GameObject? day_ico;
    public UiImage? img;
    public bool isNightTheme;

    protected override void Start() => OnEnable();

    // The pause menu may have changed it while the column was shut.
    protected override void OnEnable()
    {
        isNightTheme = UserGameData.color_theme == 1;
        ShowIcon();
    }

    public void ChangeColorTheme()
    {
        isNightTheme = !isNightTheme;
        ShowIcon();
        Managers.Palette.SetNightTheme(isNightTheme);
    }

    void ShowIcon()
    {
        night_ico?.SetActive(!isNightTheme);
        day_ico?.SetActive(isNightTheme);
    }
}
