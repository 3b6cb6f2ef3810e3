using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>
/// The ad-creative studio: a tool for staging scenes of promotional footage. Present only when its
/// object is in the play scene; it adds a button to the home screen that opens its pages, where one
/// of three stored set-ups is edited, and applying a set-up pushes it into the game through the
/// studio hooks of the track, the racers, the camera, the palette and the display. In an endless
/// race its exit button ends the race.
/// </summary>
public sealed class CreativesTestApp : Component
{
    public const string KEY_PROFILES = "cta_profiles";
    public const string KEY_CURRENT_PID = "cta_current_pid";
    public const int PROFILE_COUNT = 3;

    /// <summary>The studio of the live game, if it has one.</summary>
    public static CreativesTestApp? Instance;
    /// <summary>The set-up being edited; the pages write into it.</summary>
    public static CTA_Profile current_profile = new();

    // ----- scene references -----
    public GameObject? cm_button;
    public GameObject? exit_race_button;
    public GameObject? exit_race_window;
    public CreativesMainMenu? MainMenu;
    public CTA_CamSetupMenu? CamSetupMenu;
    public CTA_CharacterTracker? character_tracker;
    public CTA_ThumbTracker? thumb_tracker;

    // ----- state -----
    public bool isActive;
    public bool isProfileLoaded;
    public bool isProfileApplied;
    /// <summary>The current set-up is applied as the game starts (a staged recording).</summary>
    public bool isApplyAtStart;
    public CTA_Profile[] all_profiles = [];
    public int current_profile_id;
    /// <summary>The values last applied.</summary>
    public CTA_Profile applied_profile = CTA_Profile.InitEmpty();

    /// <summary>Forgets the studio of an earlier game (with the game's other class-wide stores).</summary>
    public static void ResetStatics()
    {
        Instance = null;
        current_profile = new CTA_Profile();
    }

    protected override void Awake()
    {
        if (Instance is not null) return;
        Instance = this;
        isActive = true;
        character_tracker?.GameObject.SetActive(false);
        thumb_tracker?.GameObject.SetActive(false);
        LoadProfiles();
        MainMenu?.Close();
    }

    protected override void Start()
    {
        if (!isActive) return;
        if (Managers.IsLiveIn(Engine)) Managers.UI.mainMenu_UI?.CTA_ShowCMButton();
        exit_race_button?.SetActive(false);
        exit_race_window?.SetActive(false);
        if (isApplyAtStart && Managers.IsLiveIn(Engine)) ApplyCurrentProfile();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ----- profiles -----

    /// <summary>
    /// Reads the three set-ups; the first launch creates them at their start values and stores them.
    /// A save whose set-ups are missing or damaged gets start values for what it lacks.
    /// </summary>
    public void LoadProfiles()
    {
        var save = Engine.SaveFile;
        int pid = save.GetInt(KEY_CURRENT_PID, -1);
        if (pid == -1)
        {
            all_profiles = [.. Enumerable.Range(0, PROFILE_COUNT).Select(_ => new CTA_Profile())];
            current_profile_id = 0;
            SaveAllProfiles();
        }
        else
        {
            var stored = save.GetRecords<CTA_Profile>(KEY_PROFILES);
            all_profiles = [.. Enumerable.Range(0, PROFILE_COUNT).Select(i => i < stored.Length ? stored[i].Sanitized() : new CTA_Profile())];
            current_profile_id = Math.Clamp(pid, 0, PROFILE_COUNT - 1);
        }
        applied_profile = CTA_Profile.InitEmpty();
        current_profile = all_profiles[current_profile_id];
        isProfileLoaded = true;
    }

    public void SaveCurrentProfile() => all_profiles[current_profile_id] = current_profile;

    public void SaveAllProfiles()
    {
        Engine.SaveFile.SetInt(KEY_CURRENT_PID, current_profile_id);
        Engine.SaveFile.SetRecords(KEY_PROFILES, all_profiles);
    }

    public void LoadCurrentProfile(int _id, bool _save_current)
    {
        if (_save_current) SaveCurrentProfile();
        current_profile_id = Math.Clamp(_id, 0, PROFILE_COUNT - 1);
        current_profile = all_profiles[current_profile_id];
        SaveAllProfiles();
        MainMenu?.SetApplyShown(!CheckForApply());
    }

    public void OnProfileReset()
    {
        current_profile.Reset();
        SaveCurrentProfile();
        MainMenu?.SetApplyShown(!CheckForApply());
    }

    /// <summary>The set-up being edited is the one applied.</summary>
    public bool CheckForApply() => current_profile == applied_profile;

    // ----- the menu -----

    public void Show()
    {
        exit_race_button?.SetActive(false);
        cm_button?.SetActive(false);
        HomeScreenShown(false);
        MainMenu?.Show();
    }

    public void Close()
    {
        MainMenu?.Close();
        cm_button?.SetActive(true);
        HomeScreenShown(true);
    }

    /// <summary>The home screen gives way to the studio's pages (so a key there cannot start the race meanwhile).</summary>
    void HomeScreenShown(bool shown)
    {
        if (Managers.IsLiveIn(Engine) && Managers.UI.mainMenu_UI is { } menu) menu.GameObject.SetActive(shown);
    }

    /// <summary>The studio button; after an endless set-up the exit button takes its place during races.</summary>
    public void CTA_Vis_CM_Button(bool _vis)
    {
        // While the studio's own menus are up they stand in for the button.
        bool menusOpen = MainMenu?.GameObject.ActiveSelf == true || CamSetupMenu?.GameObject.ActiveSelf == true;
        cm_button?.SetActive(_vis && !menusOpen);
        if (isProfileApplied && applied_profile.is_endless_mode) exit_race_button?.SetActive(!_vis);
    }

    public void OnExitRaceButton()
    {
        Managers.Input.DeactivateInput();
        exit_race_window?.SetActive(true);
    }

    public void CloseExitRaceWindow()
    {
        Managers.Input.isActive = true;
        exit_race_window?.SetActive(false);
    }

    public void ForceExitRace()
    {
        exit_race_window?.SetActive(false);
        exit_race_button?.SetActive(false);
        Managers.Score.ResetRaceStages();
        Managers.World.RestartLevel(true);
    }

    public void ShowCamSetUpMenu(string _block_name)
    {
        MainMenu?.Close();
        cm_button?.SetActive(false);
        CamSetupMenu?.Show(_block_name);
    }

    public void CloseCamSetupMenu()
    {
        MainMenu?.Show_CameraSettingsWindow();
    }

    // ----- applying -----

    /// <summary>Stores the set-up being edited and pushes it into the game; a home screen that is up is set up again in it.</summary>
    public void ApplyCurrentProfile()
    {
        if (!current_profile.is_swing360_mode) current_profile.rope_length_scale = 1f;
        SaveCurrentProfile();
        SaveAllProfiles();
        isProfileApplied = true;
        applied_profile = current_profile;
        var p = current_profile;

        Constants.CURRENT_TIME_SCALE = p.gameplay_speed_scale * Constants.DEFAULT_TIME_SCALE;
        Constants.CURRENT_FIXED_DELTA_TIME = p.gameplay_speed_scale * Constants.DEFAULT_FIXED_DELTA_TIME;
        Engine.Time.TimeScale = Constants.CURRENT_TIME_SCALE;
        Engine.Time.FixedDeltaTime = Constants.CURRENT_FIXED_DELTA_TIME;

        var palette = Managers.Palette;
        var light = p.current_light_preset == LightingPresetType.NONE
            ? (Fog: p.custom_fog_color_hex, Sky: p.custom_skybox_color_hex, Light: p.custom_light_color_hex)
            : palette.GetLightPresetHexColors((int)p.current_light_preset - 1);
        palette.CTA_Setup_Light(light.Fog, light.Sky, light.Light, p.is_fog_active);

        Managers.Cam.CTA_Setup_Camera(!p.is_skybox_deaactivated, p.custom_background_color_hex, p.camera_angle_shift_pos, p.camera_screen_shift,
            p.is_camera_fixed_fov, p.camera_fixed_fov, p.camera_fov_shift, p.is_camera_start_behind);
        var world = Managers.World;
        world.vcamManager?.CTA_Setup_Start_Cam(p.is_camera_start_behind);

        world.TLevelManaget?.CTA_Setup_Track(p.is_endless_mode, p.current_race, p.current_track, p.is_visibility_road, p.is_visibility_buildings,
            p.is_visibility_traffic, p.is_visibility_layers, p.is_visibility_rings, p.is_visibility_money, p.is_visibility_coins);

        world.CTA_SetupPlayers(p.is_visibility_sticker_crown, p.is_visibility_character, p.is_visibility_character_rope, p.is_visibility_opponents,
            p.is_god_mode, p.rope_length_scale, p.is_swing360_mode);

        Managers.UI.CTA_Setup_UI(p.is_ui_vis_scores, p.is_ui_vis_race_info, p.is_ui_vis_start_timer);
        Managers.Messages.CTA_Setup_Messages(p.is_ui_vis_messages);

        character_tracker?.Setup(!p.is_visibility_character);
        thumb_tracker?.Setup(p.is_thumb_tracking_active, p.is_thumb_tracking_use_color_square, p.thumb_tracking_square_color_hex);

        if (Managers.UI.mainMenu_UI is { isActive: true }) SetUpHomeAgain();
    }

    /// <summary>The race under the home screen is set up again, so the set-up shows before the start is pressed.</summary>
    void SetUpHomeAgain()
    {
        Managers.World.ResetWorld();
        Managers.Game.SetState<GamePlayState>();
    }
}
