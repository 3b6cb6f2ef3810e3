using System.Globalization;
using System.Numerics;
using Tetherdash.Game.Bots;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The label floating over a racer: one row on a dark plate with the racer's place ("#3") and its
/// name (a bot's with its flag) in the racer's colour over a stripe of that colour; the racer in the
/// eliminated place gets a flashing X in front of its place. The racer moves the label every physics
/// step and scales it (a bot's grows with its distance from the player, so far rivals stay readable).
/// The label is a world-space canvas, drawn facing the screen over the 3D view.
/// </summary>
public class NameSticker : Component
{
    /// <summary>Where the label floats above the racer's feet.</summary>
    public static readonly Vector3 POS_SHIFT = new(0f, 2.05f, 0.28f);
    /// <summary>Where the label starts at set-up, above the racer's local position.</summary>
    public static readonly Vector3 INIT_SHIFT = new(0f, 2f, 0f);
    public const float FLASH_STEP = 0.2f;
    public const float FLASH_PERIOD = 6.2831855f;
    public const string PLACE_PREFIX = "<size=2.8>#</size>";
    /// <summary>Canvas units per world unit at scale 1: the place and size tags read in tenths of a world unit.</summary>
    public const float UNITS_PER_WORLD_UNIT = 10f;
    public const float PLATE_HEIGHT = 3.8f, PLATE_PADDING = 1.1f, GAP = 0.7f;
    /// <summary>The widest a name may run before it is shrunk to fit (4 world units).</summary>
    public const float MAX_NAME_WIDTH = 40f;
    public const float NAME_SIZE = 2.6f, PLACE_SIZE = 3.4f, X_SIZE = 3.4f;
    static readonly Color PlateColor = new(0.07f, 0.08f, 0.12f, 0.62f);

    // ----- scene references -----
    public UiText? name_label;
    public UiText? pos_label;
    public UiText? x_mark;
    /// <summary>The stripe in the racer's colour under the name.</summary>
    public UiImage? bkg;
    /// <summary>The dark plate the row sits on.</summary>
    public UiImage? plate;
    public Transform? cam_transform;

    // ----- state -----
    public bool isInit;
    public bool isShown;
    /// <summary>Place shown, −1 for none.</summary>
    public int current_place = -1;
    public float w_color_per;
    public Color w_color_a = new(1f, 0.9f, 0.9f, 1f);
    public Color w_color_b = new(1f, 0.3f, 0.3f, 1f);

    /// <summary>Builds the label on a racer's sticker slot (the racer may not be in the scene yet).</summary>
    public static NameSticker AddTo(GameObject slot)
    {
        var sticker = slot.AddComponent<NameSticker>();
        slot.AddComponent<FixedStepInterpolation>();   // it moves in fixed steps; drawn between them it stays smooth

        var canvasGo = new GameObject("label", slot.Transform);
        canvasGo.Transform.LocalScale = new Vector3(1f / UNITS_PER_WORLD_UNIT);
        var rect = canvasGo.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(MAX_NAME_WIDTH + 20f, PLATE_HEIGHT);
        rect.Pivot = new Vector2(0.5f, 0.2f);
        canvasGo.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;

        var plate = UiFactory.CreateImage(canvasGo.Transform, "plate", PlateColor);
        plate.CornerRadius = PLATE_HEIGHT * 0.5f;
        plate.RaycastTarget = false;
        var bkg = UiFactory.CreateImage(plate.Transform, "bkg", Color.White);
        bkg.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0.55f), new Vector2(0f, 0.35f));
        bkg.CornerRadius = 0.27f;
        bkg.RaycastTarget = false;

        sticker.plate = plate;
        sticker.bkg = bkg;
        sticker.x_mark = Label(plate.Transform, "x_mark", "X", X_SIZE);
        sticker.pos_label = Label(plate.Transform, "pos_label", "", PLACE_SIZE);
        sticker.name_label = Label(plate.Transform, "name_label", "", NAME_SIZE);
        sticker.name_label.SpriteSheet = NameFlags.Sheet;
        sticker.x_mark.GameObject.SetActive(false);
        sticker.Relayout();
        return sticker;
    }

    /// <summary>
    /// A one-line label that starts at its left edge and runs as far as its text: its rectangle never
    /// changes, so its layout is only made again when its text does.
    /// </summary>
    static UiText Label(Transform parent, string name, string text, float size)
    {
        var label = UiFactory.CreateText(parent, name, text, size, Color.White, TextAlign.MiddleLeft);
        label.Bold = true;
        label.Wrap = false;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.75f);
        label.ShadowOffset = new Vector2(0.25f, -0.25f);
        label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(MAX_NAME_WIDTH, PLATE_HEIGHT), default, new Vector2(0f, 0.5f));
        return label;
    }

    // ----- set-up -----

    public virtual void Init(int _num, string _name, Color _col, Vector3 _pos)
    {
        if (!isInit)
        {
            if (Managers.IsLiveIn(Engine)) cam_transform = Managers.Cam.cameraTransform ?? Managers.Cam.main_?.Transform;
            isInit = true;
        }
        if (pos_label is not null)
        {
            pos_label.Text = "";
            pos_label.Color = Color.White;
        }
        if (name_label is not null) name_label.Text = _name ?? "";
        SetColor(_col);
        current_place = -1;
        x_mark?.GameObject.SetActive(false);
        Transform.LocalPosition = _pos + INIT_SHIFT;
        Relayout();
    }

    /// <summary>The racer's colour: its name and the stripe under it.</summary>
    public void SetColor(Color _col)
    {
        if (name_label is not null) name_label.Color = _col;
        if (bkg is not null) bkg.Color = _col;
    }

    public virtual void Show()
    {
        isShown = true;
        GameObject.SetActive(true);
    }

    public virtual void Hide()
    {
        isShown = false;
        GameObject.SetActive(false);
    }

    public virtual void ChangeName(string _name)
    {
        if (name_label is not null) name_label.Text = _name ?? "";
        Relayout();
    }

    // ----- every step -----

    /// <summary>Follows the racer at <paramref name="_t_pos"/> at <paramref name="_scale"/>; while <paramref name="_BeginRotating"/>, turned the way the camera looks.</summary>
    public virtual void UpdatePos(Vector3 _t_pos, float _scale, bool _BeginRotating)
    {
        var at = _t_pos + POS_SHIFT;
        Transform.LocalScale = new Vector3(NearCameraScale(_scale, at));
        Transform.Position = at;
        if (_BeginRotating && cam_transform is { } cam) Transform.Rotation = Rot.LookRotation(cam.Forward, cam.Up);
    }

    /// <summary>How far from the camera a sticker at scale 1 reads at its intended size (the race camera's own distance to the racer).</summary>
    public const float READABLE_CAMERA_DISTANCE = 6.5f;
    /// <summary>The smallest a sticker shrinks to when its racer passes right by the camera.</summary>
    public const float MIN_NEAR_SCALE = 0.3f;

    /// <summary>
    /// A racer passing close by the camera would carry a sticker filling the screen: the scale is held
    /// to what keeps it no larger on screen than the human racer's own.
    /// </summary>
    public float NearCameraScale(float scale, Vector3 at)
    {
        if (cam_transform is not { } cam) return scale;
        float nearest = Vector3.Distance(at, cam.Position) / READABLE_CAMERA_DISTANCE;
        return MathF.Min(scale, MathF.Max(MIN_NEAR_SCALE, nearest));
    }

    public virtual void ResetRotation() => Transform.LocalRotation = Quaternion.Identity;

    /// <summary>The place as "#N"; the eliminated place turns the place red and flashes the X mark.</summary>
    public virtual void UpdatePlace(int _place, bool _isLast)
    {
        if (_place != current_place)
        {
            current_place = _place;
            x_mark?.GameObject.SetActive(_isLast);
            if (_isLast) w_color_per = 0f;
            if (pos_label is not null)
            {
                pos_label.Color = _isLast ? w_color_b : Color.White;
                pos_label.Text = PLACE_PREFIX + _place.ToString(CultureInfo.InvariantCulture);
            }
            Relayout();
        }
        if (_isLast) WarningColorFlash();
    }

    /// <summary>One step of the X mark's flash between light pink and red (once per place update).</summary>
    public virtual void WarningColorFlash()
    {
        w_color_per += FLASH_STEP;
        if (x_mark is not null) x_mark.Color = Color.Lerp(w_color_a, w_color_b, (MathF.Cos(w_color_per) + 1f) * 0.5f);
        if (w_color_per >= FLASH_PERIOD) w_color_per = 0f;
    }

    /// <summary>The variant with the X written into the place text; no racer uses it.</summary>
    public virtual void UpdatePlaceBot(int _place, bool _isLast)
    {
        if (_place != current_place)
        {
            current_place = _place;
            string number = _place.ToString(CultureInfo.InvariantCulture);
            if (pos_label is not null)
            {
                pos_label.Text = _isLast ? "<size=2.5>X</size>\n" + PLACE_PREFIX + number : PLACE_PREFIX + number;
                if (!_isLast) pos_label.Color = Color.White;
            }
            Relayout();
        }
        if (_isLast) WarningColorFlash();
    }

    // ----- layout -----

    /// <summary>
    /// Lays the row out for its texts: the X mark (while shown), the place and the name side by side on a
    /// plate that fits them. A name too wide (or too tall, through its own size tags) is shrunk to fit.
    /// </summary>
    void Relayout()
    {
        if (plate is null || name_label is null || pos_label is null || x_mark is null) return;
        float x = PLATE_PADDING;
        if (x_mark.GameObject.ActiveSelf) x = PlaceAt(x_mark, x) + GAP * 0.6f;
        if (pos_label.Text.Length > 0) x = PlaceAt(pos_label, x) + GAP;

        var size = name_label.Layout.ContentSize;
        float k = MathF.Min(1f, MathF.Min(MAX_NAME_WIDTH / MathF.Max(size.X, 1e-3f), PLATE_HEIGHT / MathF.Max(size.Y, 1e-3f)));
        name_label.Transform.LocalScale = new Vector3(k, k, 1f);
        name_label.RectTransform.AnchoredPosition = new Vector2(x, 0f);
        float nameWidth = size.X * k;
        x += nameWidth + PLATE_PADDING;

        plate.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, PLATE_HEIGHT));
        if (bkg is not null)
        {
            // The stripe runs under the name, measured from the plate's centre.
            bkg.RectTransform.SizeDelta = new Vector2(nameWidth, 0.55f);
            bkg.RectTransform.AnchoredPosition = new Vector2(x - PLATE_PADDING - nameWidth * 0.5f - x * 0.5f, 0.35f);
        }
    }

    static float PlaceAt(UiText label, float x)
    {
        label.RectTransform.AnchoredPosition = new Vector2(x, 0f);
        return x + label.Layout.ContentSize.X;
    }

}
