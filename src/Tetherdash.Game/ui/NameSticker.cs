using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The label over a racer with its name and place (stand-in: the label itself comes with the
/// in-race display; this keeps what it would show and follows the racer).
/// </summary>
public class NameSticker : Component
{
    public string sticker_name = "";
    public Color sticker_color = Color.White;
    /// <summary>Place shown, −1 for none.</summary>
    public int current_place = -1;
    /// <summary>The place shown is the last one that still qualifies.</summary>
    public bool isLast;
    public bool isShown;
    public bool isInit;

    public virtual void Init(int _num, string _name, Color _col, Vector3 _pos)
    {
        sticker_name = _name;
        sticker_color = _col;
        current_place = -1;
        isLast = false;
        Transform.LocalPosition = _pos + new Vector3(0f, 2f, 0f);
        isInit = true;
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

    public virtual void ChangeName(string _name) => sticker_name = _name;

    /// <summary>Every step: follows the racer at <paramref name="_t_pos"/>.</summary>
    public virtual void UpdatePos(Vector3 _t_pos, bool _scale, bool _BeginRotating)
    {
        Transform.LocalScale = _scale ? Vector3.One : Vector3.Zero;
        Transform.Position = _t_pos + new Vector3(0f, 2.05f, 0.28f);
    }

    public virtual void ResetRotation() => Transform.LocalRotation = Quaternion.Identity;

    public virtual void UpdatePlace(int _place, bool _isLast)
    {
        current_place = _place;
        isLast = _isLast;
    }

    public virtual void UpdatePlaceBot(int _place, bool _isLast) => UpdatePlace(_place, _isLast);
}
