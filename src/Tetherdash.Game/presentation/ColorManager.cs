using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// The palette, as far as the race flow reaches it: the racers', rings' and money colours, and the
/// sky, fog and light of the player's colour theme (the day look as the scene has it, or the same
/// place at night).
/// </summary>
public class ColorManager : Component
{
    /// <summary>Colour of each racer id (bots 0 to 3, the player 4).</summary>
    public Color[] userColors =
    [
        Color.FromHex("#ff5a5f"), Color.FromHex("#3fb8ff"), Color.FromHex("#7bd94a"),
        Color.FromHex("#b675ff"), Color.FromHex("#ffd23f"),
    ];

    /// <summary>Emission colour of each ring type (0 to 3).</summary>
    public Color[] ring_colors =
    [
        Color.FromHex("#39d0ff"), Color.FromHex("#ff8a2b"), Color.FromHex("#b15cff"), Color.FromHex("#5cff7a"),
    ];

    /// <summary>Colour of each money item type.</summary>
    public Color[] money_colors = [Color.FromHex("#ffd23f"), Color.FromHex("#7bd94a"), Color.FromHex("#3fb8ff")];

    public virtual Color GetRingColor(int _type) =>
        ring_colors.Length == 0 ? Color.White : ring_colors[Math.Clamp(_type, 0, ring_colors.Length - 1)];

    public virtual Color GetMoneyColor(int _id) =>
        money_colors.Length == 0 ? Color.White : money_colors[Math.Clamp(_id, 0, money_colors.Length - 1)];

    public virtual Color GetUserColor(int _id) =>
        userColors.Length == 0 ? Color.White : userColors[Math.Clamp(_id, 0, userColors.Length - 1)];

    /// <summary>The day look, taken from the scene the first time a theme is applied.</summary>
    public AtmosphereLook? day_look;

    public bool isNightTheme => UserGameData.color_theme == 1;

    /// <summary>Sky, fog and light of the race in the chosen theme; called when the play state is entered.</summary>
    public virtual void UpdateAmbientColor()
    {
        var rendering = Engine.Rendering;
        var day = day_look ??= AtmosphereLook.Of(rendering);
        (isNightTheme ? day.Night() : day).ApplyTo(rendering);
    }

    /// <summary>The colour-theme toggle: stores the theme and shows it at once.</summary>
    public void SetNightTheme(bool _isNight)
    {
        UserGameData.color_theme = _isNight ? 1 : 0;
        UserGameData.SaveSettings();
        UpdateAmbientColor();
    }
}

/// <summary>The colours of a place's sky, fog and light.</summary>
public readonly record struct AtmosphereLook(Color SkyTop, Color SkyHorizon, Color SkyBottom, Color Fog, Color Ambient, Color Sun)
{
    static readonly Color NightSky = Color.FromHex("#060a1c");
    static readonly Color Moonlight = Color.FromHex("#6d7fb8");

    public static AtmosphereLook Of(RenderSystem r) =>
        new(r.SkyTopColor, r.SkyHorizonColor, r.SkyBottomColor, r.FogColor, r.AmbientColor, r.DefaultSunColor);

    public void ApplyTo(RenderSystem r)
    {
        r.SkyTopColor = SkyTop;
        r.SkyHorizonColor = SkyHorizon;
        r.SkyBottomColor = SkyBottom;
        r.FogColor = Fog;
        r.AmbientColor = Ambient;
        r.DefaultSunColor = Sun;
    }

    /// <summary>
    /// The same place at night: a deep blue sky over a horizon that keeps a trace of the day's hue,
    /// fog of the horizon's colour (so far blocks sink into the dark), a dim blue ambient and moonlight.
    /// </summary>
    public AtmosphereLook Night()
    {
        var horizon = SkyHorizon * new Color(0.16f, 0.2f, 0.34f);
        return new AtmosphereLook(
            Color.Lerp(SkyTop * new Color(0.1f, 0.12f, 0.22f), NightSky, 0.6f),
            horizon,
            horizon,
            horizon,
            Ambient * new Color(0.5f, 0.55f, 0.85f),
            Color.Lerp(Sun * new Color(0.45f, 0.5f, 0.7f), Moonlight, 0.5f));
    }
}
