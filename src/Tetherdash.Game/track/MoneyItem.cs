using System.Collections;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// A money item (or an ad coin) on the track: a trigger tagged "money" on the root and visible pieces as
/// children. Touching it hides the pieces for a second; the trigger stays, so it can be touched again.
/// </summary>
public class MoneyItem : Component
{
    public const string MONEY_TAG = "money";

    public enum MoneyType
    {
        STANDART = 0,
        RARE = 1,
        GOLD = 2,
    }

    public int item_type;
    public float value;
    public MoneyType TYPE;
    public MeshRenderer? sphere_mr;
    public float[] money_values = [1.5f, 15f, 15f];
    [NotCopied] public MaterialPropertyBlock? mpb;
    public bool isCoins;
    [NotCopied] public bool isInit;
    public int id;

    /// <summary>Places and shows an item of a track-wide row, or a coin.</summary>
    public void Init(int _id, Vector3 _pos, bool _is_coins)
    {
        TYPE = MoneyType.STANDART;
        id = _id;
        isCoins = _is_coins;
        Transform.Position = _pos;
        GameObject.SetActive(true);
        if (!_is_coins) SetUpColor();
        else Transform.LocalScale = Vector3.One * 1.2f;
    }

    /// <summary>Prepares an item that belongs to a track part or an obstacle layer.</summary>
    public void InitAsLayerMoney(bool _is_active)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(Random.Range(-0.6f, 0.6f), p.Y, p.Z);
        if (_is_active) SetUpColor();
        GameObject.SetActive(_is_active);
    }

    /// <summary>Applies the colour and worth of <see cref="TYPE"/>.</summary>
    public void SetUpColor()
    {
        item_type = Math.Clamp((int)TYPE, 0, money_values.Length - 1);
        value = money_values.Length == 0 ? 0f : money_values[item_type];
        if (sphere_mr is null) return;
        if (!isInit)
        {
            mpb = new MaterialPropertyBlock();
            sphere_mr.GetPropertyBlock(mpb);
            isInit = true;
        }
        var color = Managers.IsLiveIn(Engine) ? Managers.Palette.GetMoneyColor(item_type) : sphere_mr.GetColor(MaterialProperties.ColorName, Color.White);
        mpb!.SetColor(MaterialProperties.ColorName, color);
        sphere_mr.SetPropertyBlock(mpb);
    }

    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);

    /// <summary>The item is hidden after a pickup and cannot be taken again until it shows.</summary>
    public bool IsTaken { get; private set; }

    /// <summary>Whole money this item is worth to the race (its value rounded; 1.5 gives 2).</summary>
    public int Worth => (int)MathF.Round(value, MidpointRounding.AwayFromZero);

    /// <summary>The pickup: the visible pieces vanish and come back one second later.</summary>
    public void CTA_Hide()
    {
        IsTaken = true;
        foreach (var child in Transform.Children) child.GameObject.SetActive(false);
        StartRoutine(_ShowAgain());
    }

    IEnumerator _ShowAgain()
    {
        yield return Wait.Seconds(1f);
        IsTaken = false;
        foreach (var child in Transform.Children) child.GameObject.SetActive(true);
    }
}
