using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Progression;

/// <summary>
/// Dresses one racer: the body parts on the character's bones take the skin's meshes and texture through
/// the racer's own body material, and the hair piece is shown, hidden or given its own textured material.
/// </summary>
public sealed class PlayerSkinController : Component
{
    /// <summary>The hair piece's renderer (on the head).</summary>
    public MeshRenderer? hair_mr;
    /// <summary>The hair piece's mesh holder (the same renderer: it holds the mesh it draws).</summary>
    public MeshRenderer? hair_m_filter;
    /// <summary>The body part renderers, one per bone of <see cref="skin_bones"/>.</summary>
    public MeshRenderer[] skin_mr = [];
    public string[] skin_bones = [];
    /// <summary>This racer's own body material.</summary>
    public Material? mat_main_skin;
    /// <summary>This racer's own hair material, for skins with a hair texture.</summary>
    public Material? mat_hair;
    /// <summary>The skins base; the scene's spawn manager when left empty.</summary>
    public SpawnManager? spawner;
    public bool update_when_off_screen;
    /// <summary>The racer's body is shown.</summary>
    public bool isMeshEnabled = true;
    public bool isInit;
    /// <summary>The glow along the player's outline (its alpha the strength), so the human's racer reads among the bots in any light.</summary>
    public Color player_rim = Color.FromHex("#ffd23f").WithAlpha(0.9f);
    /// <summary>The rim in force: the player's, or none for a bot.</summary>
    Color _rim = Color.Clear;

    SpawnManager Spawner => spawner ?? Managers.Spawner;

    public void InitSkin(int _id, bool _is_bot)
    {
        if (!isInit)
        {
            var shared = skin_mr.FirstOrDefault()?.Material;
            mat_main_skin = shared is null ? new Material("racer_body") : new Material(shared) { Name = shared.Name + "_own" };
            foreach (var r in skin_mr) r.Material = mat_main_skin;
            isInit = true;
        }
        var skin = _is_bot ? Spawner.GetRandomSkinData() : Spawner.GetCurrentSkinData(_id);
        _rim = _is_bot ? Color.Clear : player_rim;
        SetSkinData(skin);
        SetSkinEmission(Color.Black);
    }

    public void SetSkinData(SkinData _data)
    {
        for (int i = 0; i < skin_mr.Length; i++)
            skin_mr[i].Mesh = i < skin_bones.Length ? _data.skin_mesh?.For(skin_bones[i]) : null;
        if (mat_main_skin is not null)
        {
            mat_main_skin.MainTexture = _data.skin_texture;
            mat_main_skin.SetColor(MaterialProperties.RimName, _rim);
        }

        var hair = hair_m_filter ?? hair_mr;
        if (hair is null) return;
        if (_data.default_hair_mesh is null)
        {
            hair.GameObject.SetActive(false);
            return;
        }
        hair.Mesh = _data.default_hair_mesh;
        hair.GameObject.SetActive(true);
        if (hair_mr is null) return;
        if (_data.hair_texture is null) hair_mr.Material = mat_main_skin;
        else
        {
            mat_hair ??= mat_main_skin is null ? new Material("racer_hair") : new Material(mat_main_skin) { Name = "racer_hair_own" };
            mat_hair.MainTexture = _data.hair_texture;
            mat_hair.SetColor(MaterialProperties.RimName, _rim);
            hair_mr.Material = mat_hair;
        }
    }

    public void SetSkinEmission(Color _col)
    {
        if (mat_main_skin is not null) mat_main_skin.EmissionColor = _col;
    }

    public void SetSkinColor(Color _col)
    {
        if (mat_main_skin is not null) mat_main_skin.Color = _col;
    }

    public void EnableMesh(bool _b)
    {
        isMeshEnabled = _b;
        foreach (var r in skin_mr) r.Enabled = _b;
        if (hair_mr is not null) hair_mr.Enabled = _b;
    }

    public void UpdateWhenOffScreen(bool _b) => update_when_off_screen = _b;
}
