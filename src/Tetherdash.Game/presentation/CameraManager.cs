using Tetherdash.Platform;

namespace Tetherdash.Game;

/// <summary>The follow camera, as far as the race flow reaches it (stand-in: the flags it keeps).</summary>
public class CameraManager : Component
{
    /// <summary>The player has finished; the finish views take over.</summary>
    public bool isFinished;
    public bool isActive;
    public bool isInGame;

    /// <summary>Race set-up of the follow camera.</summary>
    public virtual void InGame()
    {
        isInGame = isActive = true;
        isFinished = false;
    }

    /// <summary>The picture stays where it is during the end screens.</summary>
    public virtual void OnEndGame() => isActive = false;
}
