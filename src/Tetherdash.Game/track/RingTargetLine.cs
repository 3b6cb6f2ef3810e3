using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>A two-point line from a racer to its target ring; a design aid nothing drives in a race.</summary>
public class RingTargetLine : Component
{
    public LineRenderer? line;
    public bool isShown;

    public void Show()
    {
        isShown = true;
        if (line is null) return;
        line.SetPositions([Vector3.Zero, Vector3.Zero]);
        line.Enabled = true;
    }

    public void Hide()
    {
        isShown = false;
        if (line is not null) line.Enabled = false;
    }

    public void UpdateLine(Vector3 _pos, Vector3 _target)
    {
        if (!isShown || line is null) return;
        line.SetPositions([_pos, _target]);
    }
}
