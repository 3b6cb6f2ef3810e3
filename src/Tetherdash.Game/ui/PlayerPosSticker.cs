using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The badge at the edge of the overlay for a bot just behind the player: its place in the bot's colour
/// and an arrow that points from the overlay's centre towards the bot. It sits where that direction
/// meets a frame at three quarters of the way to the overlay's edges.
/// </summary>
public class PlayerPosSticker : Component
{
    /// <summary>A bot is shown only while it is between these distances behind the player.</summary>
    public const float NEAR_BEHIND = -2f, FAR_BEHIND = -100f;
    public const float CLAMP_SHARE = 0.75f;

    public RectTransform? main_rt;
    /// <summary>The arrow's turning rect (the arrow points up in it).</summary>
    public RectTransform? str;
    public UiImage? str_img;
    public UiText? name_txt;
    public UiRect world_rect;
    public float radius;
    public float minX, minY, maxX, maxY;

    /// <summary>The bot this badge is for.</summary>
    public int id;

    public virtual void Init(int _id, UiRect _rect, float _radius)
    {
        id = _id;
        SetColor(Managers.IsLiveIn(Engine) ? Managers.Palette.RacerColors : []);
        SetBounds(_rect, _radius);
        ResetSticker();
    }

    /// <summary>The badge's place and arrow in its bot's colour out of <paramref name="_colors"/> (white without one).</summary>
    public void SetColor(Color[] _colors)
    {
        var color = (uint)id < (uint)_colors.Length ? _colors[id] : Color.White;
        if (name_txt is not null) name_txt.Color = color;
        if (str_img is not null) str_img.Color = color;
    }

    /// <summary>The overlay's rectangle (centred, so x and y are negative) and its height; the clamp frame follows.</summary>
    public void SetBounds(UiRect _rect, float _radius)
    {
        world_rect = _rect;
        radius = _radius;
        minX = CLAMP_SHARE * _rect.X;
        minY = CLAMP_SHARE * _rect.Y;
        maxX = -minX;
        maxY = -CLAMP_SHARE * _rect.Y;
    }

    public virtual void ResetSticker() => GameObject.SetActive(false);

    /// <summary>
    /// <paramref name="_dir"/> is the bot's position minus the player's. A bot straight behind (no
    /// sideways or height difference) counts as below: the camera looks down the track from above.
    /// </summary>
    public virtual void UpdateSticker(Vector3 _dir, string _place)
    {
        if (!(_dir.Z < NEAR_BEHIND && _dir.Z > FAR_BEHIND))
        {
            ResetSticker();
            return;
        }
        var d = new Vector2(_dir.X, _dir.Y);
        d = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : -Vector2.UnitY;
        float angle = BraskTools.DirectionToAngle(d);
        if (main_rt is not null)
            main_rt.AnchoredPosition = new Vector2(MathX.Clamp(d.X * radius, minX, maxX), MathX.Clamp(d.Y * radius, minY, maxY));
        if (name_txt is not null) name_txt.Text = _place;
        if (str is not null) str.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle - 90f);
        GameObject.SetActive(true);
    }
}
