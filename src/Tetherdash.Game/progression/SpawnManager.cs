using System.Collections.Concurrent;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Platform;

namespace Tetherdash.Game.Progression;

/// <summary>
/// Holds the skins base and decides which skins may be raced. The index in the base is the skin id used
/// everywhere. A skin is free from its level on; above the player's level it can be unlocked early by a
/// rewarded video, but only one level group at a time: the group one level above the player, or the
/// group just above the highest group already wholly unlocked by video.
/// </summary>
public class SpawnManager : Component
{
    public const string SkinsFile = "skins/skins.json";
    public const string CharacterFile = "racers/character.json";

    /// <summary>Skins bases being built ahead on a worker, by content folder; each is taken by the next game that starts there.</summary>
    static readonly ConcurrentDictionary<string, Task<IReadOnlyList<SkinDefinition>>> PreparedSkins = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts building the skins base (its meshes and pattern textures) on a worker, so the play scene's first
    /// frame finds it made: the game's install calls this with its other read-ahead. A file at fault is
    /// reported where the base is taken, as when it is built there.
    /// </summary>
    public static void PrepareSkinsBase(Engine engine)
    {
        var directory = ContentFiles.ContentDirectory(engine);
        PreparedSkins.GetOrAdd(directory, dir => Task.Run(() => ReadSkinsBase(dir)));
    }

    static IReadOnlyList<SkinDefinition> ReadSkinsBase(string directory) =>
        SkinContent.Load(Path.Combine(directory, SkinsFile), CharacterRigDefinition.Load(Path.Combine(directory, CharacterFile)).BoneNames.ToArray());

    /// <summary>The skins in id order, built at start from <see cref="skin_base"/>.</summary>
    public SkinData[] SkinsBase = [];
    /// <summary>The skins' scene objects in id order; filled from content when the scene leaves it empty.</summary>
    public GameObject[] skin_base = [];
    /// <summary>Money and coin pickups the track parts place.</summary>
    public GameObject? money_prefab;
    public GameObject? coins_prefab;
    /// <summary>Older skin tables, not used by the race flow.</summary>
    public Mesh[] skins = [];
    public Texture[] textures = [];
    public Material? main_mat;
    /// <summary>The highest level whose group is wholly unlocked by video (or one less than a partly unlocked group's); 0 when none.</summary>
    public int skinLevelVideoUnlocked;
    public bool isInit;

    /// <summary>The player's level the rules compare with (the score keeper's; 0 before the first race set-up).</summary>
    protected virtual int PlayerLevel => Managers.IsLiveIn(Engine) ? Managers.Score.current_level : 0;

    /// <summary>Start-up, after the user data is loaded.</summary>
    public virtual void InitSkinsBase()
    {
        if (skin_base.Length == 0)
        {
            var directory = ContentFiles.ContentDirectory(GameObject.Scene?.Engine);
            var skins = PreparedSkins.TryRemove(directory, out var prepared) ? prepared.GetAwaiter().GetResult() : ReadSkinsBase(directory);
            skin_base = CreateSkinObjects(skins, Transform);
        }
        SkinsBase = skin_base.Select(go => go.GetComponent<SkinData>() ?? throw new InvalidOperationException($"Skin object '{go.Name}' has no SkinData.")).ToArray();
        for (int i = 0; i < SkinsBase.Length; i++) SkinsBase[i].isUnlocked = UserGameData.UnlockedSkins.Contains(i);
        CheckVideoUnlockLevel();
        isInit = true;
    }

    public int GetSkinsCount() => SkinsBase.Length;

    /// <summary>Skin <paramref name="_id"/>; an id outside the base (a damaged save) gives skin 0.</summary>
    public SkinData GetCurrentSkinData(int _id) => SkinsBase[(uint)_id < (uint)SkinsBase.Length ? _id : 0];

    /// <summary>A skin drawn uniformly from the whole base, locked ones included.</summary>
    public SkinData GetRandomSkinData() => SkinsBase[Random.Range(0, SkinsBase.Length)];

    public void CheckVideoUnlockLevel()
    {
        int level = PlayerLevel;
        skinLevelVideoUnlocked = 0;
        int lastLocked = 0;
        foreach (var skin in SkinsBase)
        {
            int u = skin.unlockLevel;
            if (u <= level) continue;
            if (skin.isUnlocked)
            {
                if (lastLocked == u) { skinLevelVideoUnlocked = u - 1; return; }
                skinLevelVideoUnlocked = u;
            }
            else
            {
                if (skinLevelVideoUnlocked == u) { skinLevelVideoUnlocked = u - 1; return; }
                lastLocked = u;
            }
        }
    }

    /// <summary>True if the skin may be raced; for a locked one the menu shows its lock block.</summary>
    public bool CheckSkinAvailability(int skinId)
    {
        if ((uint)skinId >= (uint)SkinsBase.Length) return false;
        if (IsSkinAvailable(skinId)) return true;
        var skin = SkinsBase[skinId];
        ShowLockBlock(skin.unlockLevel, CanUnlockByVideo(skinId));
        return false;
    }

    /// <summary>Whether the skin may be raced: unlocked by video, or free at the player's level.</summary>
    public bool IsSkinAvailable(int skinId)
    {
        if ((uint)skinId >= (uint)SkinsBase.Length) return false;
        var skin = SkinsBase[skinId];
        return skin.isUnlocked || PlayerLevel >= skin.unlockLevel;
    }

    /// <summary>
    /// Whether a locked skin may be unlocked by video now: it is one level above the player, or in the
    /// group just above the highest group already unlocked by video.
    /// </summary>
    public bool CanUnlockByVideo(int skinId)
    {
        if ((uint)skinId >= (uint)SkinsBase.Length || IsSkinAvailable(skinId)) return false;
        int u = SkinsBase[skinId].unlockLevel;
        return u - PlayerLevel == 1 || u == skinLevelVideoUnlocked + 1;
    }

    /// <summary>After a successful unlock video.</summary>
    public void UnlockSkin(int skinId)
    {
        if ((uint)skinId >= (uint)SkinsBase.Length) return;
        SkinsBase[skinId].isUnlocked = true;
        CheckVideoUnlockLevel();
        UserGameData.SaveUnlockedSkin(skinId);
    }

    protected virtual void ShowLockBlock(int unlockLevel, bool canUnlock)
    {
        if (Managers.IsLiveIn(Engine)) Managers.UI.mainMenu_UI?.UpdateRaceSkinsState(false, unlockLevel, canUnlock);
    }

    /// <summary>One scene object with its <see cref="SkinData"/> per skin, in id order, under <paramref name="parent"/>.</summary>
    public static GameObject[] CreateSkinObjects(IReadOnlyList<SkinDefinition> skins, Transform? parent)
    {
        var objects = new GameObject[skins.Count];
        for (int i = 0; i < skins.Count; i++)
        {
            var s = skins[i];
            var go = new GameObject($"skin_{i}_{s.Name}", parent);
            var data = go.AddComponent<SkinData>();
            data.skin_name = s.Name;
            data.unlockLevel = s.UnlockLevel;
            data.skin_mesh = s.Body;
            data.skin_texture = s.Texture;
            data.default_hair_mesh = s.Hair;
            data.hair_texture = s.HairTexture;
            objects[i] = go;
        }
        return objects;
    }
}
