using Tetherdash.Platform;

namespace Tetherdash.Game.Progression;

/// <summary>
/// Daily challenges (stand-in: with the challenges mode off no set exists and every hook returns at once).
/// </summary>
public class ChallengesManager : Component
{
    public bool isActiveChallenge;
    /// <summary>The colour-ring challenge is running: some rings take its colour.</summary>
    public bool Params_isActive_ColorRings;
    public int Params_color_rings_type;

    /// <summary>Loads or makes the set; start-up, only in the challenges mode.</summary>
    public virtual void Create() { }
    public virtual void CheckForNewChallenges() { }
    public virtual void SaveChallengesData(bool _isUpdate, bool _isEndGame) { }
    public virtual void OnStartTrack(int _location_id) { }
    public virtual void OnFinish(int _place, bool _isNewRace) { }
    /// <summary>The human racer released with a backflip pose.</summary>
    public virtual void OnBackflip() { }
    /// <summary>The human racer flew through ring <paramref name="_ring_id"/> of colour type <paramref name="_ring_type"/>.</summary>
    public virtual void OnHitRing(int _ring_id, int _ring_type) { }
}
