namespace Tetherdash.Platform;

/// <summary>
/// Fades and locks a whole branch of the interface: <see cref="Alpha"/> multiplies the alpha of every
/// graphic below (nested groups multiply), <see cref="Interactable"/> false disables every selectable
/// below, and <see cref="BlocksRaycasts"/> false lets the pointer pass through the branch to what lies
/// under it. <see cref="IgnoreParentGroups"/> starts afresh from this group.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1;

    /// <summary>0..1; other values are clamped, NaN counts as 0.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0 : MathX.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Cuts the drawing of the element's children (not the element itself) to its rectangle, and their pointer hits with it.</summary>
public sealed class RectMask : Component;
