using Tetherdash.Platform;

namespace Tetherdash.Game;

/// <summary>The palette, as far as the race flow reaches it (stand-in: the racers' colours).</summary>
public class ColorManager : Component
{
    /// <summary>Colour of each racer id (bots 0 to 3, the player 4).</summary>
    public Color[] userColors =
    [
        Color.FromHex("#ff5a5f"), Color.FromHex("#3fb8ff"), Color.FromHex("#7bd94a"),
        Color.FromHex("#b675ff"), Color.FromHex("#ffd23f"),
    ];

    public virtual Color GetUserColor(int _id) =>
        userColors.Length == 0 ? Color.White : userColors[Math.Clamp(_id, 0, userColors.Length - 1)];

    /// <summary>Sky, fog and light of the race; called when the play state is entered.</summary>
    public virtual void UpdateAmbientColor() { }
}
