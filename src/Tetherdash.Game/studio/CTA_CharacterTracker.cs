using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>
/// A marker over the human racer while the racer itself is hidden, so its place can be followed in
/// the recording: every frame it stands one unit above the racer, facing along the camera's view.
/// </summary>
public sealed class CTA_CharacterTracker : Component, ILateUpdatable
{
    public const float HEIGHT = 1f;

    public static CTA_CharacterTracker Build(Scene scene, Transform parent)
    {
        var canvas = UiFactory.CreateWorldCanvas(scene, "CTA_CharacterTracker", new Vector2(120, 120), 100, parent);
        CTA_ThumbTracker.MarkerImage(canvas.Transform, "Marker", 110);
        return canvas.GameObject.AddComponent<CTA_CharacterTracker>();
    }

    /// <summary>Shown only while the character is hidden.</summary>
    public void Setup(bool _is_character_hidden) => GameObject.SetActive(_is_character_hidden);

    public void LateUpdate()
    {
        if (!Managers.IsLiveIn(Engine) || Managers.World.player is not { } player) return;
        Transform.Position = player.ragdoll_pos + new Vector3(0f, HEIGHT, 0f);
        if (Engine.Rendering.MainCamera is { } camera) Transform.Rotation = camera.Transform.Rotation;
    }
}
