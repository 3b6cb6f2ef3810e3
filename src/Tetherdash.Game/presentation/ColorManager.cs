using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Studio;
using Tetherdash.Game.Track.Content;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// The scene's palette: the racers', rings', sparks' and money colours, and the look of each race.
/// A race is shown under its location's own sky, fog and sun (the track file's atmosphere block),
/// tinted by an atmosphere preset picked at the start of each new race, so the light moves on as the
/// player works through the track map; the night colour theme swaps the preset for moonlight.
/// </summary>
public class ColorManager : Component
{
    /// <summary>Colour of each racer id (bots 0 to 3, the player 4).</summary>
    public Color[] userColors =
    [
        Color.FromHex("#ff5a5f"), Color.FromHex("#3fb8ff"), Color.FromHex("#7bd94a"),
        Color.FromHex("#b675ff"), Color.FromHex("#ffd23f"),
    ];

    /// <summary>
    /// The racers' colours for colour-blind eyes, in the same order: kept apart under protanopia,
    /// deuteranopia and tritanopia (every pair at least 38 apart in CIELAB as those eyes see it, where
    /// the usual colours come within 9), and light enough to read on the name plates.
    /// </summary>
    public Color[] colourBlindUserColors =
    [
        Color.FromHex("#ff4d5b"), Color.FromHex("#5092b2"), Color.FromHex("#26ffc9"),
        Color.FromHex("#c44dff"), Color.FromHex("#ffe14d"),
    ];

    /// <summary>The racers' colours in force: the colour-blind set when the player chose it.</summary>
    public Color[] RacerColors => AccessibilitySettings.colour_blind ? colourBlindUserColors : userColors;

    /// <summary>Base material of city props, for the batching tool.</summary>
    public Material? main_city_material;

    // The atmosphere presets, parallel arrays: preset i tints the location's sky, fog and sun light.
    // Preset 0 shows each location as its file has it.
    public Color[] sky_colors =
    [
        Color.White, new(1f, 0.9f, 0.78f), new(0.86f, 0.72f, 0.82f), new(0.86f, 0.94f, 1f),
    ];
    public Color[] fog_colors =
    [
        Color.White, new(1f, 0.9f, 0.8f), new(0.92f, 0.76f, 0.8f), new(0.9f, 0.96f, 1f),
    ];
    public Color[] light_color =
    [
        Color.White, new(1f, 0.88f, 0.72f), new(1f, 0.74f, 0.62f), new(0.92f, 0.97f, 1f),
    ];
    /// <summary>How much of the location's cloud cover each preset shows: fair, clearer, a heavier dusk, a breezy blue.</summary>
    public float[] cloud_scales = [1f, 0.7f, 1.35f, 1.2f];

    /// <summary>The night colour theme's preset: a deep blue sky and fog under moonlight.</summary>
    public Color night_sky_color = new(0.11f, 0.14f, 0.3f);
    public Color night_fog_color = new(0.14f, 0.18f, 0.33f);
    public Color night_light_color = new(0.42f, 0.48f, 0.7f);
    public float night_cloud_scale = 0.6f;

    /// <summary>The sky's material: its "_TintColor" carries the preset's sky tint.</summary>
    public Material? sky_mat;
    /// <summary>The sun.</summary>
    public Light? d_light;

    /// <summary>Emission colour of each ring type (0 to 3).</summary>
    public Color[] ring_colors =
    [
        Color.FromHex("#39d0ff"), Color.FromHex("#ff8a2b"), Color.FromHex("#b15cff"), Color.FromHex("#5cff7a"),
    ];

    /// <summary>Spark and burst colour of each ring type (0 to 3).</summary>
    public Color[] ring_spark_fx_colors =
    [
        Color.FromHex("#8ae8ff"), Color.FromHex("#ffb25c"), Color.FromHex("#d29bff"), Color.FromHex("#9bffad"),
    ];

    /// <summary>Colour of each money item type.</summary>
    public Color[] money_colors = [Color.FromHex("#ffd23f"), Color.FromHex("#7bd94a"), Color.FromHex("#3fb8ff")];

    /// <summary>The ad-creative studio has taken over the lighting.</summary>
    public bool isCTA_Enable;
    /// <summary>A preset was applied directly by <see cref="SetUpAmbient"/>.</summary>
    public bool isTest;
    /// <summary>Index of the preset in force.</summary>
    public int amb_id;

    /// <summary>Number of atmosphere presets (the shortest of the three arrays, at least one).</summary>
    public int PresetCount => Math.Max(1, Math.Min(sky_colors.Length, Math.Min(fog_colors.Length, light_color.Length)));

    public virtual Color GetRingColor(int _type) => Pick(ring_colors, Math.Clamp(_type, 0, 3));
    public virtual Color GetSparkFxColor(int _type) => Pick(ring_spark_fx_colors, Math.Clamp(_type, 0, 3));
    public virtual Color GetMoneyColor(int _id) => Pick(money_colors, _id);
    public virtual Color GetUserColor(int _id) => Pick(RacerColors, _id);

    /// <summary>
    /// The racer colours changed (the colour-blind setting): the racers on the track, the standings, the
    /// progress bar and the badges of the racers behind take them at once.
    /// </summary>
    public void ApplyRacerColors()
    {
        if (!Managers.IsLiveIn(Engine)) return;
        var world = Managers.World;
        foreach (var record in world.playersData) record.col = GetUserColor(record.id);
        foreach (var bot in world.bots) bot.SetColor(GetUserColor(bot.id));
        Managers.UI.inGame_UI?.SetRacerColors(RacerColors);
    }

    // An id past a short scene array falls back to its nearest entry rather than failing a race.
    static Color Pick(Color[] colors, int i) => colors.Length == 0 ? Color.White : colors[Math.Clamp(i, 0, colors.Length - 1)];

    public bool isNightTheme => UserGameData.color_theme == 1;

    /// <summary>
    /// Called when the play state is entered: a new race picks its preset; then the location's
    /// atmosphere is shown in it (a retried or continued stage keeps the preset in force).
    /// </summary>
    public virtual void UpdateAmbientColor()
    {
        if (isCTA_Enable)
        {
            ApplyAtmosphere();
            return;
        }
        var score = Managers.Of(Engine).Score;
        if (score.isNewRace)
            amb_id = PresetFor(score.current_race, score.tracks_location_number, amb_id, PresetCount, Engine.Rendering.EffectsRandom);
        ApplyAtmosphere();
    }

    /// <summary>
    /// The preset of race <paramref name="race"/>: through the first passes of the track map it advances
    /// one step a pass; from race 10 on it is drawn. The draw is the look's own (the effects' generator),
    /// so the race's draws stay as they are.
    /// </summary>
    public static int PresetFor(int race, int mapLength, int current, int count, GameRandom random) =>
        race < 10 ? Math.Max(0, (race - 1) / Math.Max(1, mapLength)) % count : DrawnPreset(random.Range(-2, count), current, count);

    /// <summary>
    /// The preset for a draw <paramref name="k"/> of -2..count-1: held to 0..count, so the first preset is
    /// three times as likely as each other; drawing the first never repeats the preset in force.
    /// </summary>
    public static int DrawnPreset(int k, int current, int count)
    {
        k = Math.Clamp(k, 0, count);
        return k != 0 ? (k + 1) % count : current == 0 ? 1 % count : 0;
    }

    /// <summary>Applies preset <paramref name="_id"/> directly (tools, tests).</summary>
    public void SetUpAmbient(int _id)
    {
        amb_id = Math.Clamp(_id, 0, PresetCount - 1);
        isTest = true;
        ApplyAtmosphere();
    }

    /// <summary>The colour-theme toggle: stores the theme and shows it at once.</summary>
    public void SetNightTheme(bool _isNight)
    {
        UserGameData.color_theme = _isNight ? 1 : 0;
        UserGameData.SaveSettings();
        if (!isCTA_Enable) ApplyAtmosphere();
    }

    // ----- ad-creative studio -----

    /// <summary>The studio's tints (sky, fog, light) and fog switch, in force while <see cref="isCTA_Enable"/>.</summary>
    public (Color Sky, Color Fog, Color Light) CTA_tints = Untinted;
    public bool CTA_isFogActive = true;

    /// <summary>Preset <paramref name="_preset_id"/>'s fog, sky and light tints as six-digit hexadecimal texts (no "#").</summary>
    public (string Fog, string Sky, string Light) GetLightPresetHexColors(int _preset_id)
    {
        int i = Math.Clamp(_preset_id, 0, PresetCount - 1);
        return (Hex6(fog_colors[i]), Hex6(sky_colors[i]), Hex6(light_color[i]));
    }

    static string Hex6(Color c) => c.WithAlpha(1f).ToHex()[1..];

    /// <summary>
    /// The studio takes over the lighting: its fog, sky and light tints (hex texts; one that does not
    /// parse keeps the first preset's) and fog on or off, shown now and kept over every race's
    /// location instead of the presets drawn per race.
    /// </summary>
    public void CTA_Setup_Light(string? _fog_hex, string? _sky_hex, string? _light_hex, bool _is_fog_active)
    {
        CTA_tints = (StudioKit.ColorOr(_sky_hex, sky_colors[0]), StudioKit.ColorOr(_fog_hex, fog_colors[0]), StudioKit.ColorOr(_light_hex, light_color[0]));
        CTA_isFogActive = _is_fog_active;
        isCTA_Enable = true;
        ApplyAtmosphere();
    }

    /// <summary>The atmosphere block of the track being raced; null before a location's track is built.</summary>
    public AtmosphereDef? CurrentLocationAtmosphere() =>
        Managers.IsLiveIn(Engine) ? Managers.World.TLevelManaget?.current_track?.atmosphere : null;

    /// <summary>The tints in force: the studio's while it has taken over, else the night theme's, else the race's preset.</summary>
    public (Color Sky, Color Fog, Color Light) CurrentTints()
    {
        if (isCTA_Enable) return CTA_tints;
        if (isNightTheme) return (night_sky_color, night_fog_color, night_light_color);
        int i = Math.Clamp(amb_id, 0, PresetCount - 1);
        return (sky_colors[i], fog_colors[i], light_color[i]);
    }

    /// <summary>The share of the location's clouds the tints in force show.</summary>
    public float CurrentCloudScale() =>
        isCTA_Enable ? 1f
        : isNightTheme ? night_cloud_scale
        : cloud_scales.Length == 0 ? 1f : cloud_scales[Math.Clamp(amb_id, 0, cloud_scales.Length - 1)];

    /// <summary>Shows the current location in the tints in force.</summary>
    public void ApplyAtmosphere()
    {
        sky_mat ??= new Material("sky");
        Apply(Engine.Rendering, CurrentLocationAtmosphere(), CurrentTints(), sky_mat, d_light, CurrentCloudScale());
        // The studio may switch the fog off.
        if (isCTA_Enable) Engine.Rendering.FogEnabled = CTA_isFogActive;
    }

    /// <summary>No tint: a location exactly as its track file describes it.</summary>
    public static readonly (Color Sky, Color Fog, Color Light) Untinted = (Color.White, Color.White, Color.White);

    /// <summary>
    /// Shows a location's sky, fog, ambient and sun in a tint; the race and the track view both show
    /// their locations through here, so they look the same.
    /// </summary>
    public static void Apply(RenderSystem r, AtmosphereDef? location, (Color Sky, Color Fog, Color Light) tint, Material sky_mat, Light? d_light, float cloudScale = 1f)
    {
        var a = location ?? AtmosphereDef.Default;
        r.SkyClouds = Math.Clamp(a.Clouds * cloudScale, 0f, 1f);
        r.SkyLine = a.Skyline;
        sky_mat.SetColor(MaterialProperties.TintName, tint.Sky);
        r.SkyMaterial = sky_mat;
        r.SkyTopColor = a.SkyTop;
        r.SkyHorizonColor = a.SkyBottom;
        // The sky's foot is the fog, so the far city sinks into the sky rather than against it.
        r.SkyBottomColor = a.Fog;
        r.FogEnabled = true;
        r.FogColor = a.Fog * tint.Fog;
        if (location is not null)
        {
            // A location's own fog depth, held inside the race camera's reach so nothing is cut off
            // by the far plane before the fog has swallowed it; without a location the camera's stays.
            float far = r.MainCamera?.FarClipPlane ?? float.MaxValue;
            r.FogEndDistance = MathF.Min(a.FogEnd, far);
            r.FogStartDistance = MathF.Min(a.FogStart, r.FogEndDistance * 0.5f);
        }
        // Light from the sky dims and warms with the sun.
        r.AmbientColor = a.Ambient * tint.Light;
        r.DefaultSunDirection = Vector3.Normalize(a.SunDirection);
        r.DefaultSunColor = a.Sun * tint.Light;
        if (d_light is not null)
        {
            d_light.Color = a.Sun * tint.Light;
            d_light.Transform.Rotation = Rot.LookRotation(Vector3.Normalize(a.SunDirection), Vec3.Up);
            r.Sun = d_light;
        }
    }
}
