using System.Numerics;

namespace Tetherdash.Game.Studio;

/// <summary>The studio's lighting: custom colours, or one of the palette's atmosphere presets.</summary>
public enum LightingPresetType
{
    NONE = 0,
    DAY_LIGHT = 1,
    PINK_EVENING_LIGHT = 2,
    ORANGE_EVENING_LIGHT = 3,
}

/// <summary>
/// One studio set-up: lighting, what is shown, the camera and the race to play. A value: copies are
/// independent, and two set-ups are equal when every field is. Stored in the save file as a record.
/// </summary>
public record struct CTA_Profile
{
    public const int MIN_RACE = 1, MAX_RACE = 999;

    public LightingPresetType current_light_preset;
    public bool is_fog_active;
    public string custom_fog_color_hex = "";
    public string custom_skybox_color_hex = "";
    public string custom_light_color_hex = "";
    public bool is_skybox_deaactivated;
    public string custom_background_color_hex = "";

    public bool is_visibility_road;
    public bool is_visibility_buildings;
    public bool is_visibility_traffic;
    public bool is_visibility_layers;
    public bool is_visibility_rings;
    public bool is_visibility_opponents;
    public bool is_visibility_sticker_crown;
    public bool is_visibility_money;
    public bool is_visibility_coins;
    public bool is_visibility_character;
    public bool is_visibility_character_rope;

    public bool is_thumb_tracking_active;
    public bool is_thumb_tracking_use_color_square;
    public string thumb_tracking_square_color_hex = "";

    public bool is_ui_vis_scores;
    public bool is_ui_vis_race_info;
    public bool is_ui_vis_start_timer;
    public bool is_ui_vis_messages;

    public bool is_camera_start_behind;
    public int camera_fov_shift;
    public bool is_camera_fixed_fov;
    public int camera_fixed_fov;
    public Vector3 camera_angle_shift_pos;
    public Vector2 camera_screen_shift;

    public int current_race;
    public int current_track;
    public float gameplay_speed_scale;
    public float rope_length_scale;
    public bool is_god_mode;
    public bool is_endless_mode;
    /// <summary>Stored and shown; nothing else reads it.</summary>
    public bool is_ragdoll_mode;
    public bool is_swing360_mode;

    public CTA_Profile() => Reset();

    public static readonly Vector3 DEFAULT_ANGLE_SHIFT = new(0f, 3.4f, -4.1f);
    public static readonly Vector2 DEFAULT_SCREEN_SHIFT = new(0.5f, 0.43f);
    public const int DEFAULT_FIXED_FOV = 70;

    /// <summary>Every field to its start value.</summary>
    public void Reset()
    {
        current_light_preset = LightingPresetType.DAY_LIGHT;
        is_fog_active = true;
        custom_fog_color_hex = "6DD9FF";
        custom_skybox_color_hex = "707070";
        custom_light_color_hex = "FFFFFF";
        is_skybox_deaactivated = false;
        custom_background_color_hex = "31F647";
        is_visibility_road = is_visibility_buildings = is_visibility_traffic = is_visibility_layers = is_visibility_rings = true;
        is_visibility_opponents = true;
        is_visibility_sticker_crown = true;
        is_visibility_money = is_visibility_coins = false;
        is_visibility_character = is_visibility_character_rope = true;
        is_thumb_tracking_active = false;
        is_thumb_tracking_use_color_square = false;
        thumb_tracking_square_color_hex = "FF00FF";
        is_ui_vis_scores = is_ui_vis_race_info = is_ui_vis_start_timer = is_ui_vis_messages = true;
        is_camera_start_behind = false;
        camera_fov_shift = 0;
        is_camera_fixed_fov = false;
        camera_fixed_fov = DEFAULT_FIXED_FOV;
        camera_angle_shift_pos = DEFAULT_ANGLE_SHIFT;
        camera_screen_shift = DEFAULT_SCREEN_SHIFT;
        current_race = 1;
        current_track = 0;
        gameplay_speed_scale = 1f;
        rope_length_scale = 1f;
        is_god_mode = is_endless_mode = is_ragdoll_mode = is_swing360_mode = false;
    }

    /// <summary>A set-up no real one equals: what counts as applied before anything has been.</summary>
    public static CTA_Profile InitEmpty()
    {
        var p = new CTA_Profile
        {
            camera_fov_shift = -100,
            camera_fixed_fov = -100,
            current_race = -100,
            current_track = 0,
        };
        return p;
    }

    /// <summary>
    /// The set-up as the game can use it: a field a damaged or older save left empty or out of range
    /// takes its start value or the nearest usable one.
    /// </summary>
    public readonly CTA_Profile Sanitized()
    {
        var start = new CTA_Profile();
        var p = this;
        if (!Enum.IsDefined(p.current_light_preset)) p.current_light_preset = start.current_light_preset;
        p.custom_fog_color_hex ??= start.custom_fog_color_hex;
        p.custom_skybox_color_hex ??= start.custom_skybox_color_hex;
        p.custom_light_color_hex ??= start.custom_light_color_hex;
        p.custom_background_color_hex ??= start.custom_background_color_hex;
        p.thumb_tracking_square_color_hex ??= start.thumb_tracking_square_color_hex;
        p.current_race = Math.Clamp(p.current_race, MIN_RACE, MAX_RACE);
        p.current_track = Math.Max(0, p.current_track);
        if (!Finite(p.camera_angle_shift_pos)) p.camera_angle_shift_pos = start.camera_angle_shift_pos;
        if (!float.IsFinite(p.camera_screen_shift.X) || !float.IsFinite(p.camera_screen_shift.Y)) p.camera_screen_shift = start.camera_screen_shift;
        p.camera_screen_shift = Vector2.Clamp(p.camera_screen_shift, Vector2.Zero, Vector2.One);
        p.gameplay_speed_scale = Range(p.gameplay_speed_scale, StudioRanges.SPEED_MIN, StudioRanges.SPEED_MAX, 1f);
        p.rope_length_scale = Range(p.rope_length_scale, StudioRanges.ROPE_MIN, StudioRanges.ROPE_MAX, 1f);
        p.camera_fov_shift = Math.Clamp(p.camera_fov_shift, StudioRanges.FOV_SHIFT_MIN, StudioRanges.FOV_SHIFT_MAX);
        p.camera_fixed_fov = Math.Clamp(p.camera_fixed_fov, StudioRanges.FIXED_FOV_MIN, StudioRanges.FIXED_FOV_MAX);
        return p;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static float Range(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}

/// <summary>The ranges of the studio's sliders, which a stored set-up is also held to.</summary>
public static class StudioRanges
{
    public const float SPEED_MIN = 0.25f, SPEED_MAX = 3f;
    public const float ROPE_MIN = 0.5f, ROPE_MAX = 2f;
    public const int FOV_SHIFT_MIN = -40, FOV_SHIFT_MAX = 40;
    public const int FIXED_FOV_MIN = 30, FIXED_FOV_MAX = 120;
    public const float DISTANCE_MIN = 2f, DISTANCE_MAX = 20f;
}
