using Tetherdash.Platform;

namespace Tetherdash.Game.Progression;

/// <summary>One skin of the base: the racer's look and the player level from which it is free.</summary>
public sealed class SkinData : Component
{
    /// <summary>The name shown in the skin chooser.</summary>
    public string skin_name = "";
    /// <summary>Player level from which the skin is free.</summary>
    public int unlockLevel;
    /// <summary>The body: one mesh per bone.</summary>
    public RacerBodyMesh? skin_mesh;
    public Texture? skin_texture;
    /// <summary>Hair piece; none means no hair.</summary>
    public Mesh? default_hair_mesh;
    /// <summary>Hair texture; none means the hair uses the body material.</summary>
    public Texture? hair_texture;

    /// <summary>Unlocked by video (skin 0 is by default); set at start from the stored list.</summary>
    public bool isUnlocked { get; set; }
}
