using System.Globalization;
using Tetherdash.Game.Core;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Services;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The skin chooser: the arrows put each skin of the base on the racer in turn, wrapping at both ends.
/// A skin that may be raced is stored as the player's; a locked one is shown but not stored, and the
/// menu offers its lock block instead of the start row.
/// </summary>
public class CharachterSelectController : Component
{
    public UiButton? left_button;
    public UiButton? right_button;
    /// <summary>The skin's name under the racer, and its place in the base ("3 / 12").</summary>
    public UiText? skin_name_label;
    public UiText? skin_count_label;
    public int max_skins;

    /// <summary>The skin shown.</summary>
    public int skin_id { get; set; }

    SpawnManager Spawner => Managers.Spawner;

    /// <summary>
    /// Menu set-up: the stored skin, or skin 0 when the stored one is not in the base or may not be
    /// raced (a damaged save); the unlock rules are worked out again at the player's level now.
    /// </summary>
    public void Init()
    {
        var spawner = Spawner;
        spawner.CheckVideoUnlockLevel();
        max_skins = spawner.GetSkinsCount();
        skin_id = UserGameData.skin_id;
        if (!spawner.IsSkinAvailable(skin_id))
        {
            Engine.Log.Warning("stored skin " + skin_id + " cannot be raced; skin 0 is worn");
            skin_id = 0;
            UserGameData.skin_id = 0;
            Managers.World.player?.SetNewSkin(0);
        }
        ShowSkinName();
    }

    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);

    public void OnLeftButton()
    {
        if (max_skins <= 0) return;
        skin_id = skin_id <= 0 ? max_skins - 1 : skin_id - 1;
        SetChar();
    }

    public void OnRightButton()
    {
        if (max_skins <= 0) return;
        skin_id = (skin_id + 1) % max_skins;
        SetChar();
    }

    /// <summary>Puts the shown skin on the racer; a skin that may be raced becomes the player's.</summary>
    public void SetChar()
    {
        Managers.World.player?.SetNewSkin(skin_id);
        ShowSkinName();
        if (!Spawner.CheckSkinAvailability(skin_id)) return;
        Managers.UI.mainMenu_UI?.UpdateRaceSkinsState(true, 0, false);
        UserGameData.SaveSkin(skin_id);
    }

    /// <summary>After a watched unlock video.</summary>
    public void UnlockCurrentSkin(int _skin_id)
    {
        Engine.Log.Write("unlock current skin id = " + _skin_id);
        Spawner.UnlockSkin(_skin_id);
        skin_id = _skin_id;
        SetChar();
    }

    void ShowSkinName()
    {
        var spawner = Spawner;
        if ((uint)skin_id >= (uint)spawner.GetSkinsCount()) return;
        if (skin_name_label is not null) skin_name_label.Text = SkinTitle(spawner.GetCurrentSkinData(skin_id).skin_name);
        if (skin_count_label is not null)
            skin_count_label.Text = (skin_id + 1).ToString(CultureInfo.InvariantCulture) + " / " + max_skins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"night_runner" reads "NIGHT RUNNER".</summary>
    public static string SkinTitle(string _name) => _name.Replace('_', ' ').ToUpperInvariant();
}

/// <summary>The lock block of a skin above the player's level: the level that frees it and, when allowed, the unlock-by-video button.</summary>
public class SkinLockedBlockController : Component
{
    /// <summary>The block's width with and without the unlock button.</summary>
    public const float WIDTH = 800f, WIDTH_LEVEL_ONLY = 460f;

    public UiText? LevelNumLabel;
    public GameObject? UnlockButton;

    public void Show(int unlockLevel, bool canUnlockVideo)
    {
        if (LevelNumLabel is not null) LevelNumLabel.Text = unlockLevel.ToString(CultureInfo.InvariantCulture);
        UnlockButton?.SetActive(canUnlockVideo);
        if (GetComponent<RectTransform>() is { } rect)
            rect.SizeDelta = rect.SizeDelta with { X = canUnlockVideo ? WIDTH : WIDTH_LEVEL_ONLY };
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>
/// Unlocks the shown skin by a rewarded video. It works only while a video is ready, and then pulses
/// for attention; it looks again whenever it is shown and whenever a video has loaded.
/// </summary>
public class UnlockSkinButton : Component
{
    public const float PULSE_SCALE = 1.07f, PULSE_TIME = 0.45f;

    public CharachterSelectController? SkinSelectController;
    /// <summary>The attention pulse (a looping scale).</summary>
    public Tween? animator;
    public UiButton? button;
    public int skinUnlockId;

    protected override void Awake()
    {
        button ??= GetComponent<UiButton>();
        button?.OnClick.AddListener(TryUnlockSkin);
    }

    protected override void OnEnable()
    {
        TessmarTools.SubscribeOnRewardedVideoLoaded(OnRVLoaded);
        CheckRV();
    }

    protected override void OnDisable()
    {
        TessmarTools.UnsubscribeOnRewardedVideoLoaded(OnRVLoaded);
        DisableButton();
    }

    void OnRVLoaded(string _id) => CheckRV();

    public void CheckRV()
    {
        if (!TessmarTools.IsRewardedVideoAvailable()) { DisableButton(); return; }
        if (button is not null) button.Interactable = true;
        if (animator is not null) return;
        Transform.LocalScale = System.Numerics.Vector3.One;
        animator = Transform.TweenScale(PULSE_SCALE, PULSE_TIME).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    public void TryUnlockSkin()
    {
        DisableButton();
        skinUnlockId = SkinSelectController?.skin_id ?? 0;
        if (TessmarTools.IsRewardedVideoAvailable()) TessmarTools.ShowRewardedVideo(OnSkinUnlock);
    }

    public void OnSkinUnlock(bool success)
    {
        if (success) SkinSelectController?.UnlockCurrentSkin(skinUnlockId);
    }

    public void DisableButton()
    {
        if (button is not null) button.Interactable = false;
        animator?.Kill();
        animator = null;
        Transform.LocalScale = System.Numerics.Vector3.One;
    }
}
