/*
 * Edits the camera part of CreativesTestApp.current_profile while a CTA_CameraAngleController
 * films the scene with the same values. Build creates the hidden menu once; Show picks one of two
 * blocks, starts the controller and copies the profile into the controls. From then on the control
 * handlers push changes to the controller and Refresh redraws the labels. Screen position and
 * field of view reach the profile at each change, but the camera offset lives in the controller
 * until OnBack stores it. The isActive flag keeps the handlers from writing while values are being
 * copied the other way.
 */
using System.Globalization;
using System.Numerics;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>
/// The camera set-up, over the scene it films: the "angle" block (drag the view in the upper part of
/// the screen; distance and the racer's screen position on sliders) or the "fov" block (a shift of the
/// race camera's field of view, or a fixed one). Reset puts the block's defaults back; Back keeps the
/// result in the set-up being edited.
/// </summary>
public sealed class CTA_CamSetupMenu : Component
{
    public const string ANGLE_BLOCK = "angle", FOV_BLOCK = "fov";

    public CreativesTestApp? app;
    public CTA_CameraAngleController? angle_controller;
    public GameObject? angle_block, fov_block;
    public UiText? hint_label;
    public StudioSlider? distance_slider, screen_x_slider, screen_y_slider, fov_shift_slider, fixed_fov_slider;
    public UiText? distance_label, screen_x_label, screen_y_label, fov_shift_label, fixed_fov_label;
    public UiToggle? fixed_fov_toggle;
    /// <summary>
    /// Show sets this to one of the two constants; OnReset and OnBack branch on it to touch only
    /// the block that is open.
    /// </summary>
    public string block_name = ANGLE_BLOCK;
    /// <summary>The controls write into the set-up (off while it is copied in).</summary>
    public bool isActive;

    /// <summary>
    /// Returned by reference, so an assignment such as Profile.camera_fov_shift = 0 lands in the
    /// app's current profile itself and not in a copy.
    /// </summary>
    static ref CTA_Profile Profile => ref CreativesTestApp.current_profile;

    /// <summary>
    /// The invariant culture keeps a decimal point whatever the system language: 7.5 gives
    /// "Distance: 7.5" and 7 gives "Distance: 7.0".
    /// </summary>
    public static string DistanceText(float d) => "Distance: " + d.ToString("0.0", CultureInfo.InvariantCulture);
    public static string ScreenXText(float v) => "Screen X: " + v.ToString("0.00", CultureInfo.InvariantCulture);
    public static string ScreenYText(float v) => "Screen Y: " + v.ToString("0.00", CultureInfo.InvariantCulture);
    /// <summary>
    /// Number formatting supplies only a minus sign, so the plus is added by hand: 5 reads "+5", 0
    /// reads "0" and -5 reads "-5".
    /// </summary>
    public static string FovShiftText(int v) => "FOV Shift: " + (v > 0 ? "+" : "") + v.ToString(CultureInfo.InvariantCulture);
    public static string FixedFovText(int v) => "Fixed FOV: " + v.ToString(CultureInfo.InvariantCulture);

    public static CTA_CamSetupMenu Build(Transform canvas, Transform world, CreativesTestApp app)
    {
        var root = UiFactory.CreateRect(canvas, "CamSetupMenu").Stretch();
        var menu = root.GameObject.AddComponent<CTA_CamSetupMenu>();
        menu.app = app;
        menu.angle_controller = CTA_CameraAngleController.Build(world);

        var panel = UiFactory.CreateImage(root.Transform, "Panel", ScreenKit.PanelStrong);
        panel.CornerRadius = 40;
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(StudioKit.PAGE_WIDTH, 560), new Vector2(0, 110), new Vector2(0.5f, 0f));
        menu.hint_label = ScreenKit.Label(root.Transform, "Hint", "Drag above the panel to turn the camera", 40, Color.White, bold: true).ShrinkToFit();
        menu.hint_label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, 70), new Vector2(0, -40), new Vector2(0.5f, 1f));

        // Both blocks are stretched over the same area of the panel, so only one may be active at
        // a time; Show sees to that.
        var angle = UiFactory.CreateRect(panel.Transform, "AngleBlock").Stretch(0, 110, 0, 0);
        menu.angle_block = angle.GameObject;
        menu.distance_slider = Slider(angle.Transform, "Distance", 0, StudioRanges.DISTANCE_MIN, StudioRanges.DISTANCE_MAX, false, out menu.distance_label,
            menu.OnDistance);
        menu.screen_x_slider = Slider(angle.Transform, "ScreenX", 1, 0f, 1f, false, out menu.screen_x_label, _ => menu.OnScreen());
        menu.screen_y_slider = Slider(angle.Transform, "ScreenY", 2, 0f, 1f, false, out menu.screen_y_label, _ => menu.OnScreen());

        var fov = UiFactory.CreateRect(panel.Transform, "FovBlock").Stretch(0, 110, 0, 0);
        menu.fov_block = fov.GameObject;
        // The FOV sliders are built with the whole flag set, which suits the int fields that OnFov
        // casts their values to.
        menu.fov_shift_slider = Slider(fov.Transform, "FovShift", 0, StudioRanges.FOV_SHIFT_MIN, StudioRanges.FOV_SHIFT_MAX, true, out menu.fov_shift_label,
            _ => menu.OnFov());
        menu.fixed_fov_toggle = StudioKit.Toggle(fov.Transform, "FixedFov", "Fixed field of view")
            .AtTop(0, RowTop(1), new Vector2(StudioKit.ROW_WIDTH, StudioKit.ROW_HEIGHT));
        menu.fixed_fov_toggle.OnValueChanged.AddListener(_ => menu.OnFov());
        menu.fixed_fov_slider = Slider(fov.Transform, "FixedFov", 2, StudioRanges.FIXED_FOV_MIN, StudioRanges.FIXED_FOV_MAX, true, out menu.fixed_fov_label,
            _ => menu.OnFov());

        // Reset and Back hang on the panel, not on a block, so both blocks share them. Each is 400
        // wide and centred 210 to its side, which leaves a gap of 20 between them.
        var reset = StudioKit.TextButton(panel.Transform, "ResetButton", "Reset", ScreenKit.Danger.WithAlpha(0.6f), 40);
        reset.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(400, 90), new Vector2(-210, 20), new Vector2(0.5f, 0f));
        reset.OnClick.AddListener(menu.OnReset);
        var back = StudioKit.TextButton(panel.Transform, "BackButton", "Back", StudioKit.AccentColor.WithAlpha(0.7f), 40);
        back.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(400, 90), new Vector2(210, 20), new Vector2(0.5f, 0f));
        back.OnClick.AddListener(menu.OnBack);
        root.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>The top of a block's row <paramref name="row"/>: the blocks' rows are a slider's height and gap apart.</summary>
    static float RowTop(int row) => -20 - row * StudioKit.SLIDER_STEP;

    /// <summary>
    /// Builds one slider row and hooks up its handler. Rows count from 0 at the top, so row 2
    /// starts at -20 - 2 * SLIDER_STEP.
    /// </summary>
    static StudioSlider Slider(Transform block, string name, int row, float min, float max, bool whole, out UiText label, Action<float> changed)
    {
        var slider = StudioKit.Slider(block, name, min, max, whole, out label);
        // The slider's parent is what gets placed, so this relies on StudioKit.Slider wrapping the
        // slider in a parent that has a RectTransform.
        slider.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.AtTop(0, RowTop(row), new Vector2(StudioKit.ROW_WIDTH, StudioKit.SLIDER_HEIGHT));
        slider.OnValueChanged.AddListener(changed);
        return slider;
    }

    /// <summary>
    /// Any name other than FOV_BLOCK, null included, opens the angle block.
    /// </summary>
    public void Show(string _block_name)
    {
        block_name = _block_name == FOV_BLOCK ? FOV_BLOCK : ANGLE_BLOCK;
        bool isAngle = block_name == ANGLE_BLOCK;
        GameObject.SetActive(true);
        angle_block?.SetActive(isAngle);
        fov_block?.SetActive(!isAngle);
        hint_label?.GameObject.SetActive(isAngle);
        isActive = false;
        // The controller is started before CopyIn, because CopyIn takes the distance slider's
        // value from it.
        angle_controller?.Show(Profile.camera_angle_shift_pos, Profile.camera_screen_shift, isAngle);
        CopyIn();
        isActive = true;
        Refresh();
    }

    /// <summary>
    /// Loads the controls from the profile without raising their change events. Callers clear
    /// isActive around it and call Refresh afterwards, since the labels are not updated here.
    /// </summary>
    void CopyIn()
    {
        // With no controller the distance is the length of the stored offset: components 3 and 4
        // with the rest zero give 5.
        distance_slider?.SetValueWithoutNotify(angle_controller?.distance ?? Profile.camera_angle_shift_pos.Length());
        screen_x_slider?.SetValueWithoutNotify(Profile.camera_screen_shift.X);
        screen_y_slider?.SetValueWithoutNotify(Profile.camera_screen_shift.Y);
        fov_shift_slider?.SetValueWithoutNotify(Profile.camera_fov_shift);
        fixed_fov_toggle?.SetIsOnWithoutNotify(Profile.is_camera_fixed_fov);
        fixed_fov_slider?.SetValueWithoutNotify(Profile.camera_fixed_fov);
        // The silent setters bypass OnFov, so the camera has to be given the field of view
        // directly.
        angle_controller?.SetFov(Profile.is_camera_fixed_fov, Profile.camera_fixed_fov, Profile.camera_fov_shift);
    }

    /// <summary>
    /// Changes only the controller's distance; the profile receives it as part of the offset in
    /// OnBack.
    /// </summary>
    void OnDistance(float d)
    {
        if (!isActive) return;
        angle_controller?.SetDistance(d);
        Refresh();
    }

    /// <summary>
    /// Shared by the X and Y sliders: the two values form one vector, so a move of either writes
    /// both.
    /// </summary>
    void OnScreen()
    {
        if (!isActive || screen_x_slider is null || screen_y_slider is null) return;
        Profile.camera_screen_shift = new Vector2(screen_x_slider.Value, screen_y_slider.Value);
        angle_controller?.SetScreenPosition(Profile.camera_screen_shift);
        Refresh();
    }

    /// <summary>
    /// Shared by the shift slider, the toggle and the fixed slider. Both numbers are stored
    /// whichever mode is on, so switching the toggle back finds the other value unchanged.
    /// </summary>
    void OnFov()
    {
        if (!isActive) return;
        Profile.camera_fov_shift = (int)(fov_shift_slider?.Value ?? 0);
        Profile.is_camera_fixed_fov = fixed_fov_toggle?.IsOn ?? false;
        Profile.camera_fixed_fov = (int)(fixed_fov_slider?.Value ?? CTA_Profile.DEFAULT_FIXED_FOV);
        angle_controller?.SetFov(Profile.is_camera_fixed_fov, Profile.camera_fixed_fov, Profile.camera_fov_shift);
        Refresh();
    }

    /// <summary>
    /// Resets the open block only. In the FOV block, CopyIn also passes the defaults on to the
    /// camera; in the angle block, the reset offset reaches the profile only through OnBack.
    /// </summary>
    public void OnReset()
    {
        isActive = false;
        if (block_name == FOV_BLOCK)
        {
            Profile.camera_fov_shift = 0;
            Profile.camera_fixed_fov = CTA_Profile.DEFAULT_FIXED_FOV;
            Profile.is_camera_fixed_fov = false;
        }
        else if (angle_controller is not null)
        {
            Profile.camera_screen_shift = CTA_Profile.DEFAULT_SCREEN_SHIFT;
            angle_controller.ResetAngle();
        }
        CopyIn();
        isActive = true;
        Refresh();
    }

    /// <summary>
    /// Stores the offset when the angle block was open and leaves it untouched after an FOV edit.
    /// It is read before the controller is hidden, and the app is told last, once the menu is
    /// inactive.
    /// </summary>
    public void OnBack()
    {
        if (block_name == ANGLE_BLOCK && angle_controller is not null) Profile.camera_angle_shift_pos = angle_controller.FollowOffset;
        angle_controller?.Hide();
        GameObject.SetActive(false);
        app?.CloseCamSetupMenu();
    }

    void Refresh()
    {
        if (distance_label is not null) distance_label.Text = DistanceText(distance_slider?.Value ?? 0f);
        if (screen_x_label is not null) screen_x_label.Text = ScreenXText(screen_x_slider?.Value ?? 0f);
        if (screen_y_label is not null) screen_y_label.Text = ScreenYText(screen_y_slider?.Value ?? 0f);
        if (fov_shift_label is not null) fov_shift_label.Text = FovShiftText(Profile.camera_fov_shift);
        if (fixed_fov_label is not null) fixed_fov_label.Text = FixedFovText(Profile.camera_fixed_fov);
        // Exactly one of the two FOV sliders accepts input: the fixed one while the toggle is on,
        // the shift one otherwise.
        if (fov_shift_slider is not null) fov_shift_slider.Interactable = !Profile.is_camera_fixed_fov;
        if (fixed_fov_slider is not null) fixed_fov_slider.Interactable = Profile.is_camera_fixed_fov;
    }
}
