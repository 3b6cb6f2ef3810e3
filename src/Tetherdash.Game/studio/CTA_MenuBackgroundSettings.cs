using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>
/// Lighting and background: the three atmosphere presets (a check mark on the one in force), fog and
/// sky switches, the fog, sky and light colours (stored as custom colours by the apply-light button),
/// and with the sky off a plain background colour from a field or a swatch.
/// </summary>
public sealed class CTA_MenuBackgroundSettings : CTA_MenuWindow
{
    public const float PRESET_STEP = 330f, PRESET_X0 = -330f, CHECK_X0 = -230f, CHECK_Y = -100f;
    public static readonly string[] PresetNames = ["Day", "Pink evening", "Orange evening"];

    public UiButton[] preset_buttons = [];
    public UiImage? check_mark;
    public UiToggle? fog_toggle, sky_off_toggle;
    public UiInputField? fog_field, sky_field, light_field, background_field;
    public UiButton? apply_light_button;
    public UiButton[] swatches = [];

    /// <summary>The check mark's place over preset button <paramref name="i"/>.</summary>
    public static Vector2 CheckMarkPosition(int i) => new(PRESET_STEP * i + CHECK_X0, CHECK_Y);

    public static CTA_MenuBackgroundSettings Build(Transform parent)
    {
        var page = UiFactory.CreateRect(parent, "BackgroundSettings").Stretch().GameObject.AddComponent<CTA_MenuBackgroundSettings>();
        page.BuildControls();
        return page;
    }

    void BuildControls()
    {
        // Presets: buttons with their centres 330 apart on a row 100 below the block's top, the check
        // mark in the right part of the chosen one; the block ends at the buttons' lower edge.
        var presets = PlaceRow(UiFactory.CreateRect(Transform, "Presets"), -CHECK_Y + StudioKit.ROW_HEIGHT / 2);
        preset_buttons = new UiButton[PresetNames.Length];
        for (int i = 0; i < PresetNames.Length; i++)
        {
            int id = i;
            var b = StudioKit.TextButton(presets.Transform, "Preset" + i, PresetNames[i], font: 30);
            b.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(300, StudioKit.ROW_HEIGHT), new Vector2(PRESET_X0 + PRESET_STEP * i, CHECK_Y),
                new Vector2(0.5f, 0.5f));
            // The label leaves the check mark its room at the right.
            b.Transform.Find("Label")!.GameObject.GetComponent<RectTransform>()!.Stretch(12, 0, 76, 0);
            b.OnClick.AddListener(() => { ChoosePreset(id); Refresh(); });
            preset_buttons[i] = b;
        }
        ScreenKit.Label(presets.Transform, "Title", "Light preset", 30, ScreenKit.Pale).RectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(StudioKit.ROW_WIDTH, 44), new Vector2(0, -8), new Vector2(0.5f, 1f));
        check_mark = ScreenKit.Icon(presets.Transform, "CheckMark", UiIcons.Check, 48, ScreenKit.Gold);
        check_mark.RectTransform.Anchor = new Vector2(0.5f, 1f);

        fog_toggle = BindToggle("FogToggle", "Fog", () => Profile.is_fog_active, v => Profile.is_fog_active = v, -230, 440);
        sky_off_toggle = BindToggle("SkyOffToggle", "Plain background", () => Profile.is_skybox_deaactivated, v => Profile.is_skybox_deaactivated = v, 230, 440, sameRow: true);
        fog_field = AddHexField("FogColor", "Fog colour");
        sky_field = AddHexField("SkyColor", "Sky tint");
        light_field = AddHexField("LightColor", "Light colour");
        apply_light_button = AddButton("ApplyLight", "Use these colours", ApplyLight, color: StudioKit.AccentColor.WithAlpha(0.55f));
        background_field = AddHexField("BackgroundColor", "Background colour", hex => Profile.custom_background_color_hex = hex);
        swatches = AddSwatches("BackgroundSwatches", hex =>
        {
            Profile.custom_background_color_hex = hex;
            background_field?.SetTextWithoutNotify(hex);
        });
    }

    protected override void Init()
    {
        fog_field?.SetTextWithoutNotify(Profile.custom_fog_color_hex);
        sky_field?.SetTextWithoutNotify(Profile.custom_skybox_color_hex);
        light_field?.SetTextWithoutNotify(Profile.custom_light_color_hex);
        background_field?.SetTextWithoutNotify(Profile.custom_background_color_hex);
        PlaceCheckMark();
    }

    /// <summary>Preset <paramref name="i"/> (0 to 2) in force, its colours in the fields and the set-up.</summary>
    public void ChoosePreset(int i)
    {
        if (!isActive) return;
        Profile.current_light_preset = (LightingPresetType)(i + 1);
        var (fog, sky, light) = PresetColors(i);
        Profile.custom_fog_color_hex = fog;
        Profile.custom_skybox_color_hex = sky;
        Profile.custom_light_color_hex = light;
        fog_field?.SetTextWithoutNotify(fog);
        sky_field?.SetTextWithoutNotify(sky);
        light_field?.SetTextWithoutNotify(light);
        PlaceCheckMark();
    }

    /// <summary>The fields become the custom colours, unless they are the preset's own (an emptied field keeps its colour).</summary>
    public void ApplyLight()
    {
        string fog = Pick(fog_field, Profile.custom_fog_color_hex), sky = Pick(sky_field, Profile.custom_skybox_color_hex),
            light = Pick(light_field, Profile.custom_light_color_hex);
        if (Profile.current_light_preset != LightingPresetType.NONE && (fog, sky, light) == PresetColors((int)Profile.current_light_preset - 1)) return;
        Profile.custom_fog_color_hex = fog;
        Profile.custom_skybox_color_hex = sky;
        Profile.custom_light_color_hex = light;
        Profile.current_light_preset = LightingPresetType.NONE;
        PlaceCheckMark();
    }

    static string Pick(UiInputField? field, string kept) => field is not null && StudioKit.IsHex(field.Text) ? field.Text.ToUpperInvariant() : kept;

    (string Fog, string Sky, string Light) PresetColors(int i) =>
        Managers.IsLiveIn(Engine) ? Managers.Palette.GetLightPresetHexColors(i) : ("FFFFFF", "FFFFFF", "FFFFFF");

    void PlaceCheckMark()
    {
        if (check_mark is null) return;
        int preset = (int)Profile.current_light_preset;
        check_mark.GameObject.SetActive(preset >= 1);
        if (preset >= 1) check_mark.RectTransform.AnchoredPosition = CheckMarkPosition(preset - 1);
    }

    protected override void Refresh()
    {
        bool sky = !Profile.is_skybox_deaactivated, fog = Profile.is_fog_active;
        foreach (var b in preset_buttons) b.Interactable = sky;
        SetUsable(sky_field, sky);
        SetUsable(light_field, sky);
        SetUsable(fog_field, fog);
        SetUsable(background_field, !sky);
        foreach (var s in swatches) s.Interactable = !sky;
        if (apply_light_button is not null) apply_light_button.Interactable = fog || sky;
    }

    static void SetUsable(UiInputField? field, bool usable)
    {
        if (field is not null) field.Interactable = usable;
    }
}
