using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>
/// Draws the rope as a line from the racer's hand to the drone. When thrown it grows with increasing
/// speed to half its length in about 20 frames, sagging a little on the way, and then snaps to full
/// length, taut.
/// </summary>
public sealed class RopeLine : Component, IUpdatable
{
    public LineRenderer? lr;
    /// <summary>Point 0 is the hand end, point 1 the drone end.</summary>
    public Vector3[] points = new Vector3[2];
    /// <summary>The drone end, fixed when the rope is thrown.</summary>
    public Vector3 anchor_pos;
    /// <summary>How far the rope has been thrown, 0..1.</summary>
    public float rope_per;
    public float connection_speed;
    public bool isRopeShooting;
    /// <summary>Latest hand position.</summary>
    public Vector3 point_from;
    /// <summary>The rope may be shown.</summary>
    public bool CTA_isRopeVis = true;

    /// <summary>The line's own widths while the short hanging rope is drawn.</summary>
    [NotCopied] (float Start, float End)? _ropeWidths;

    public void Init()
    {
        points = new Vector3[2];
        isRopeShooting = false;
        if (lr is null) return;
        lr.PositionCount = 2;
        lr.Enabled = false;
    }

    /// <summary>Starts a throw from <paramref name="_from"/> to just below <paramref name="_to"/>; a throw under way starts over.</summary>
    public void Connect(Vector3 _from, Vector3 _to)
    {
        point_from = _from;
        anchor_pos = new Vector3(_to.X, _to.Y - 0.1f, _to.Z);
        connection_speed = 0.002f;
        rope_per = 0f;
        isRopeShooting = true;
        points[0] = _from;
        points[1] = _from;
        Draw();
        if (CTA_isRopeVis && lr is not null) lr.Enabled = true;
    }

    public void Update()
    {
        if (!isRopeShooting) return;
        if (rope_per < 0.5f)
        {
            rope_per += connection_speed;
            connection_speed += 0.0025f;
        }
        else
        {
            isRopeShooting = false;
            rope_per = 1f;
        }
        points[0] = point_from;
        points[1] = Vector3.Lerp(point_from, anchor_pos, rope_per);
        Draw();
    }

    /// <summary>The hand moved (each physics step while the rope is attached).</summary>
    public void RopeUpdate(Vector3 _from)
    {
        point_from = _from;
        if (isRopeShooting) return;
        points[0] = _from;
        points[1] = Vector3.Lerp(_from, anchor_pos, rope_per);
        Draw();
    }

    public void Disconnect()
    {
        if (lr is not null) lr.Enabled = false;
    }

    /// <summary>The short rope a racer hangs from before its first swing, from the hand up to the drone, <paramref name="_width"/> wide.</summary>
    public void Hang(Vector3 _hand, Vector3 _drone, float _width)
    {
        points[0] = _hand;
        points[1] = _drone;
        Draw();
        if (lr is null) return;
        if (_ropeWidths is null) _ropeWidths = (lr.StartWidth, lr.EndWidth);
        lr.StartWidth = lr.EndWidth = _width;
        lr.Enabled = true;
    }

    /// <summary>The racer lets go of the short rope (a throw under way keeps its line).</summary>
    public void EndHang()
    {
        if (lr is null) return;
        if (_ropeWidths is { } w) (lr.StartWidth, lr.EndWidth) = w;
        _ropeWidths = null;
        if (!isRopeShooting) lr.Enabled = false;
    }

    public void CTA_Setup_Rope(bool _is_vis_rope)
    {
        CTA_isRopeVis = _is_vis_rope;
        if (lr is not null) lr.Enabled = _is_vis_rope;
    }

    /// <summary>How far a rope under way sags at most, per unit of its length.</summary>
    public const float SAG = 0.08f;
    /// <summary>Points along a sagging rope.</summary>
    public const int SAG_POINTS = 12;

    /// <summary>
    /// The line from the hand to the drone end: straight when the rope is taut (hanging or swinging), and
    /// while a throw is under way slack, sagging the most midway through the throw.
    /// </summary>
    void Draw()
    {
        if (lr is null) return;
        float sag = isRopeShooting ? SAG * Vector3.Distance(points[0], points[1]) * (1f - MathX.Clamp01(rope_per / 0.5f)) : 0f;
        if (sag < 0.01f)
        {
            lr.PositionCount = 2;
            lr.SetPosition(0, points[0]);
            lr.SetPosition(1, points[1]);
            return;
        }
        lr.PositionCount = SAG_POINTS;
        for (int i = 0; i < SAG_POINTS; i++)
        {
            float t = (float)i / (SAG_POINTS - 1);
            lr.SetPosition(i, Vector3.Lerp(points[0], points[1], t) - Vector3.UnitY * (sag * 4f * t * (1f - t)));
        }
    }
}
