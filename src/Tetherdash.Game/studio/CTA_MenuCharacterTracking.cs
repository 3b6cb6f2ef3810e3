/*
 * Builds the studio page that decides whether the racer, its rope and the pointer marker are
 * shown, with a live preview of the marker. Build lays out the rows from the top and binds each
 * control to the set-up. On each showing the base class copies the toggles in, then runs Init for
 * the colour field and Refresh for the preview. A later change writes its field of the set-up and
 * runs Refresh again, so the preview is drawn from the set-up and not from the controls.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>
/// The human racer and its rope shown or not, and the pointer marker: on or off, drawn as the tracking
/// image or as a coloured square (its colour from a field or a swatch). The preview shows the marker,
/// half transparent while the marker is off.
/// </summary>
public sealed class CTA_MenuCharacterTracking : CTA_MenuWindow
{
    public UiToggle? character_toggle, rope_toggle, marker_toggle, square_toggle;
    public UiInputField? square_color_field;
    public UiButton[] swatches = [];
    public UiImage? preview_image, preview_square;

    public static CTA_MenuCharacterTracking Build(Transform parent)
    {
        var page = UiFactory.CreateRect(parent, "CharacterTracking").Stretch().GameObject.AddComponent<CTA_MenuCharacterTracking>();
        page.character_toggle = page.BindToggle("Character", "Character", () => Profile.is_visibility_character, v => Profile.is_visibility_character = v);
        page.rope_toggle = page.BindToggle("Rope", "Rope", () => Profile.is_visibility_character_rope, v => Profile.is_visibility_character_rope = v);
        page.marker_toggle = page.BindToggle("Marker", "Pointer marker", () => Profile.is_thumb_tracking_active, v => Profile.is_thumb_tracking_active = v);
        page.square_toggle = page.BindToggle("Square", "Marker as a coloured square", () => Profile.is_thumb_tracking_use_color_square,
            v => Profile.is_thumb_tracking_use_color_square = v);
        // A text that is not a hexadecimal colour empties the field but leaves the stored colour
        // alone, so the preview goes on showing the last accepted one.
        page.square_color_field = page.AddHexField("SquareColor", "Square colour", hex => Profile.thumb_tracking_square_color_hex = hex);
        page.swatches = page.AddSwatches("SquareSwatches", hex =>
        {
            Profile.thumb_tracking_square_color_hex = hex;
            // Set quietly, as the colour is already stored; the swatch row calls Refresh after
            // this handler.
            page.square_color_field?.SetTextWithoutNotify(hex);
        });

        // The 180 units taken hold the 170-high frame and leave 10 below it.
        float y = page.NextRow(180f);
        var frame = UiFactory.CreateImage(page.Transform, "Preview", new Color(1f, 1f, 1f, 0.08f));
        frame.CornerRadius = 20;
        frame.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(170, 170), new Vector2(0, y), new Vector2(0.5f, 1f));
        page.preview_image = CTA_ThumbTracker.MarkerImage(frame.Transform, "TrackingImage", 120);
        page.preview_square = UiFactory.CreateImage(frame.Transform, "Square", Color.Magenta);
        page.preview_square.RaycastTarget = false;
        page.preview_square.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        return page;
    }

    /// <summary>
    /// AddHexField registers no copy-in as the toggles do, so the stored colour has to be put in
    /// the field here.
    /// </summary>
    protected override void Init() => square_color_field?.SetTextWithoutNotify(Profile.thumb_tracking_square_color_hex);

    protected override void Refresh()
    {
        bool marker = Profile.is_thumb_tracking_active, square = Profile.is_thumb_tracking_use_color_square;
        if (square_toggle is not null) square_toggle.Interactable = marker;
        if (square_color_field is not null) square_color_field.Interactable = marker && square;
        foreach (var s in swatches) s.Interactable = marker && square;
        // Only the strength follows the marker switch; which picture is active follows the square
        // switch alone, so a marker that is off still previews its chosen form.
        float alpha = marker ? 1f : 0.5f;
        if (preview_image is not null)
        {
            preview_image.GameObject.SetActive(!square);
            preview_image.Color = preview_image.Color.WithAlpha(alpha);
        }
        if (preview_square is not null)
        {
            preview_square.GameObject.SetActive(square);
            preview_square.Color = StudioKit.ColorOr(Profile.thumb_tracking_square_color_hex, Color.Magenta).WithAlpha(alpha);
        }
    }
}
