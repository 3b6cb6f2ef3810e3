using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>The palette, as far as the race flow reaches it (stand-in: the racers' colours).</summary>
public class ColorManager : Component
{
    /// <summary>Colour of each racer id (bots 0 to 3, the player 4).</summary>
    public Color[] userColors =
    [
        Color.FromHex("#ff5a5f"), Color.FromHex("#3fb8ff"), Color.FromHex("#7bd94a"),
        Color.FromHex("#b675ff"), Color.FromHex("#ffd23f"),
    ];

    /// <summary>Emission colour of each ring type (0 to 3).</summary>
    public Color[] ring_colors =
    [
        Color.FromHex("#39d0ff"), Color.FromHex("#ff8a2b"), Color.FromHex("#b15cff"), Color.FromHex("#5cff7a"),
    ];

    /// <summary>Colour of each money item type.</summary>
    public Color[] money_colors = [Color.FromHex("#ffd23f"), Color.FromHex("#7bd94a"), Color.FromHex("#3fb8ff")];

    public virtual Color GetRingColor(int _type) =>
        ring_colors.Length == 0 ? Color.White : ring_colors[Math.Clamp(_type, 0, ring_colors.Length - 1)];

    public virtual Color GetMoneyColor(int _id) =>
        money_colors.Length == 0 ? Color.White : money_colors[Math.Clamp(_id, 0, money_colors.Length - 1)];

    public virtual Color GetUserColor(int _id) =>
        userColors.Length == 0 ? Color.White : userColors[Math.Clamp(_id, 0, userColors.Length - 1)];

    /// <summary>Sky, fog and light of the race; called when the play state is entered.</summary>
    public virtual void UpdateAmbientColor() { }
}
