using Tetherdash.Platform;

namespace Tetherdash.Game.Progression;

/// <summary>
/// What the player tuned to play in comfort, in the settings store: reduced camera motion, tap to
/// hold (a tap takes the rope, the next lets go), the interface's scale and racer colours that stay
/// apart for colour-blind eyes. Read once with the rest of the record (<see cref="UserGameData.LoadData"/>);
/// every change is written at once and in force at once. None of it reaches the simulation: a race
/// runs the same with any of them.
/// </summary>
public static class AccessibilitySettings
{
    public const string KEY_REDUCED_MOTION = "a11y_motion";
    public const string KEY_TAP_TO_HOLD = "a11y_tap";
    public const string KEY_INTERFACE_SCALE = "a11y_scale";
    public const string KEY_COLOUR_BLIND = "a11y_colours";

    /// <summary>What is left of the camera's field-of-view kicks, shake and slow-motion moves with reduced motion.</summary>
    public const float REDUCED_MOTION_SCALE = 0.25f;
    /// <summary>The interface's scale in percent: its range and its step in the menus.</summary>
    public const int MIN_SCALE = 80, MAX_SCALE = 150, SCALE_STEP = 10, DEFAULT_SCALE = 100;

    public static bool reduced_motion;
    public static bool tap_to_hold;
    /// <summary>Percent of the interface's designed size (before the window's own fit).</summary>
    public static int interface_scale = DEFAULT_SCALE;
    public static bool colour_blind;

    static SettingsStore? _settings;
    static UiSystem? _ui;

    /// <summary>How much of the camera's motion effects plays: 1, or <see cref="REDUCED_MOTION_SCALE"/>.</summary>
    public static float MotionScale => reduced_motion ? REDUCED_MOTION_SCALE : 1f;

    public static void Reset()
    {
        reduced_motion = tap_to_hold = colour_blind = false;
        interface_scale = DEFAULT_SCALE;
        _settings = null;
        _ui = null;
    }

    /// <summary>Reads the settings (an out-of-range value gives way to its default) and puts the interface scale in force.</summary>
    public static void Load(Engine engine)
    {
        _settings = engine.Settings;
        _ui = engine.Ui;
        reduced_motion = _settings.GetInt(KEY_REDUCED_MOTION, 0, 0, 1) == 1;
        tap_to_hold = _settings.GetInt(KEY_TAP_TO_HOLD, 0, 0, 1) == 1;
        colour_blind = _settings.GetInt(KEY_COLOUR_BLIND, 0, 0, 1) == 1;
        interface_scale = _settings.GetInt(KEY_INTERFACE_SCALE, DEFAULT_SCALE, MIN_SCALE, MAX_SCALE);
        ApplyInterfaceScale();
    }

    public static void SetReducedMotion(bool on) => Store(ref reduced_motion, on, KEY_REDUCED_MOTION);

    public static void SetTapToHold(bool on) => Store(ref tap_to_hold, on, KEY_TAP_TO_HOLD);

    public static void SetColourBlind(bool on) => Store(ref colour_blind, on, KEY_COLOUR_BLIND);

    /// <summary>A canvas at the design size, read for the scale a screen gives it.</summary>
    static readonly Canvas DesignedCanvas = new();

    /// <summary>
    /// The largest interface scale, in whole steps, that the window fits now (<see cref="MinimumCanvas"/>):
    /// the menus offer no size the player would not get.
    /// </summary>
    public static int LargestScale
    {
        get
        {
            if (_ui is null) return MAX_SCALE;
            var screen = _ui.ScreenSize;
            float fits = _ui.InterfaceScaleFor(DesignedCanvas.ComputeScale(screen), screen, MAX_SCALE / 100f);
            return Math.Clamp((int)MathF.Floor(fits * 100f / SCALE_STEP + 1e-3f) * SCALE_STEP, DEFAULT_SCALE, MAX_SCALE);
        }
    }

    /// <summary>The interface scale the window shows now, in percent: the stored one, as far as the window fits it.</summary>
    public static int InterfaceScaleInForce => Math.Min(interface_scale, LargestScale);

    /// <summary>Steps the interface scale by <paramref name="steps"/> of <see cref="SCALE_STEP"/>, within its range and what the window fits.</summary>
    public static void StepInterfaceScale(int steps)
    {
        int largest = LargestScale;
        interface_scale = Math.Clamp(Math.Min(interface_scale, largest) + steps * SCALE_STEP, MIN_SCALE, largest);
        _settings?.SetInt(KEY_INTERFACE_SCALE, interface_scale);
        ApplyInterfaceScale();
    }

    static void ApplyInterfaceScale()
    {
        if (_ui is null) return;
        _ui.InterfaceScale = interface_scale / 100f;
        _ui.MinimumCanvasSize = MinimumCanvas;
    }

    /// <summary>
    /// The smallest canvas the screens still fit in: a larger interface is cut back where the window
    /// would leave less. A landscape window's home screen needs about 3000 across (the how-to-play card
    /// beside the skin arrows) and its menus 1500 high, so 16:9 grows to about 114 % and 21:9 to 128 %;
    /// the portrait layouts fill their 1080 width as designed, so a tall window only ever shrinks.
    /// </summary>
    public static readonly System.Numerics.Vector2 MinimumCanvas = new(3000f, 1500f);

    static void Store(ref bool field, bool on, string key)
    {
        field = on;
        _settings?.SetInt(key, on ? 1 : 0);
    }
}
