using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// The human racer's passes of the track's bridges, for the daily challenges: crossing a deck's far
/// edge below it, between its piers, is a pass under the bridge; crossing it on the deck or just over it
/// is a pass through (along) the bridge. Each deck counts once a stage.
/// </summary>
public sealed class BridgePasses
{
    /// <summary>How far over the deck a racer still crosses the bridge rather than flies above it.</summary>
    public const float OVER_DECK_REACH = 12f;

    readonly List<BridgeSpan> _decks = [];
    readonly HashSet<BridgeSpan> _passed = [];
    float _last_z = float.NegativeInfinity;
    bool _gathered;

    /// <summary>A repeated stage: every deck can be passed again.</summary>
    public void Reset()
    {
        _passed.Clear();
        _last_z = float.NegativeInfinity;
    }

    /// <summary>Every fixed step with the human racer's position, while a bridge challenge listens.</summary>
    public void Update(GameObject track, Vector3 racer)
    {
        if (!_gathered)
        {
            _decks.AddRange(track.GetComponentsInChildren<BridgeSpan>());
            _gathered = true;
        }
        float last = _last_z;
        _last_z = racer.Z;
        foreach (var deck in _decks)
        {
            var b = deck.DeckBounds;
            if (last > b.Max.Z || racer.Z <= b.Max.Z || racer.X < b.Min.X || racer.X > b.Max.X || _passed.Contains(deck)) continue;
            if (racer.Y < b.Min.Y)
            {
                _passed.Add(deck);
                Managers.Challenges.OnPassUnderBridge();
            }
            else if (racer.Y <= b.Max.Y + OVER_DECK_REACH)
            {
                _passed.Add(deck);
                Managers.Challenges.OnPassTroughBridge();
            }
        }
    }
}

/// <summary>Where a bridge's deck is on a track, set by the track builder: a box of <see cref="size"/> round this object.</summary>
public sealed class BridgeSpan : Component
{
    public Vector3 size;

    public Bounds DeckBounds => new Bounds(Vector3.Zero, size * 0.5f).Transformed(Transform.LocalToWorldMatrix);
}
