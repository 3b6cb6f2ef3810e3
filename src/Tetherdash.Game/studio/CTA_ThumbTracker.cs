using System.Numerics;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>
/// The pointer marker of the recording: while the primary button is held it shows where the screen
/// is touched, as the tracking image or as a square in the chosen colour.
/// </summary>
public sealed class CTA_ThumbTracker : Component, IUpdatable
{
    public const float SIZE = 150f;

    /// <summary>The stretched area the marker moves in; the pointer is read in its space.</summary>
    public RectTransform? area;
    public RectTransform? marker;
    public UiImage? tracking_image, square_image;
    public bool isEnabled;

    /// <summary>The tracking image: a ring with a dot, in the game's gold.</summary>
    public static UiImage MarkerImage(Transform parent, string name, float size)
    {
        var ring = UiFactory.CreateImage(parent, name, ScreenKit.Gold.WithAlpha(0.9f));
        ring.CornerRadius = size / 2f;
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size));
        var hole = UiFactory.CreateImage(ring.Transform, "Inner", new Color(1f, 1f, 1f, 0.55f));
        hole.CornerRadius = size * 0.3f;
        hole.RaycastTarget = false;
        hole.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 0.6f, size * 0.6f));
        return ring;
    }

    public static CTA_ThumbTracker Build(Transform canvas)
    {
        var root = UiFactory.CreateRect(canvas, "CTA_ThumbTracker").Stretch();
        var tracker = root.GameObject.AddComponent<CTA_ThumbTracker>();
        tracker.area = root;
        var marker = UiFactory.CreateRect(root.Transform, "Marker");
        marker.Place(new Vector2(0.5f, 0.5f), new Vector2(SIZE, SIZE));
        tracker.marker = marker;
        tracker.tracking_image = MarkerImage(marker.Transform, "TrackingImage", SIZE);
        tracker.square_image = UiFactory.CreateImage(marker.Transform, "Square", Color.Magenta);
        tracker.square_image.RaycastTarget = false;
        tracker.square_image.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(SIZE * 0.8f, SIZE * 0.8f));
        marker.GameObject.SetActive(false);
        return tracker;
    }

    public void Setup(bool _is_active, bool _use_square, string? _square_hex)
    {
        isEnabled = _is_active;
        GameObject.SetActive(_is_active);
        tracking_image?.GameObject.SetActive(!_use_square);
        square_image?.GameObject.SetActive(_use_square);
        if (square_image is not null) square_image.Color = StudioKit.ColorOr(_square_hex, Color.Magenta);
    }

    public void Update()
    {
        if (marker is null || area is null) return;
        bool held = Input.GetPointer(0);
        marker.GameObject.SetActive(held);
        if (held && area.ScreenToLocal(Input.PointerPosition, out var local))
            marker.AnchoredPosition = local;   // the area is stretched with its pivot in the middle
    }
}
