using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>
/// The character's rigid parts gone limp: every bone's joint is a point mass that falls under gravity, is
/// stopped by the track and is held at its bone's length from its parent. The torso (the branching bones,
/// the bones between them and the bones that hang from them) is braced across so it keeps its shape, while
/// the head, forearms, hands, shins and feet flop. Each bone is then turned to point at its child's joint, so
/// the rigid parts follow. Deterministic: plain arithmetic in bone order, one ray per joint and step.
/// </summary>
public sealed class LimpSkeleton
{
    /// <summary>How far a joint keeps off a surface.</summary>
    public const float JOINT_RADIUS = 0.12f;
    /// <summary>Share of the sliding motion a joint keeps at a contact.</summary>
    public const float SLIDE_KEEP = 0.55f;
    /// <summary>Share of the motion a joint keeps each step in the air.</summary>
    public const float AIR_KEEP = 0.995f;
    const int ITERATIONS = 4;

    readonly Transform[] _bones;
    readonly int[] _parent;
    readonly int[][] _children;
    readonly (int A, int B)[] _links;
    readonly float[] _lengths;
    readonly Vector3[] _pos, _prev;
    readonly Quaternion[] _startRotation;
    readonly Vector3[] _startPrimary, _startSecondary;
    /// <summary>Each bone's turn since it went limp, worked out afresh every step.</summary>
    readonly Quaternion[] _turn;

    /// <param name="bones">The bones in an order that lists every parent before its children; the first is the root.</param>
    public LimpSkeleton(Transform[] bones)
    {
        _bones = bones;
        int n = bones.Length;
        _parent = new int[n];
        for (int i = 0; i < n; i++) _parent[i] = Array.IndexOf(bones, bones[i].Parent, 0, i);
        _children = Enumerable.Range(0, n).Select(i => Enumerable.Range(0, n).Where(c => _parent[c] == i).ToArray()).ToArray();
        _links = BuildLinks();
        _lengths = new float[_links.Length];
        _pos = new Vector3[n];
        _prev = new Vector3[n];
        _startRotation = new Quaternion[n];
        _startPrimary = new Vector3[n];
        _startSecondary = new Vector3[n];
        _turn = new Quaternion[n];
    }

    public bool IsLimp { get; private set; }

    /// <summary>Every bone to its parent, and every pair of torso bones to each other.</summary>
    (int A, int B)[] BuildLinks()
    {
        int n = _bones.Length;
        bool Branching(int i) => _children[i].Length >= 2;
        var torso = new bool[n];
        for (int i = 0; i < n; i++)
        {
            if (!Branching(i)) continue;
            torso[i] = true;
            foreach (int c in _children[i]) torso[c] = true;
            // The bones between two branching bones (the spine between hips and chest).
            var between = new List<int>();
            for (int p = _parent[i]; p >= 0; p = _parent[p])
            {
                if (Branching(p)) { foreach (int b in between) torso[b] = true; break; }
                between.Add(p);
            }
        }
        var links = new List<(int, int)>();
        for (int i = 1; i < n; i++)
            if (_parent[i] >= 0) links.Add((_parent[i], i));
        for (int a = 0; a < n; a++)
            for (int b = a + 1; b < n; b++)
                if (torso[a] && torso[b] && _parent[b] != a) links.Add((a, b));
        return [.. links];
    }

    /// <summary>The bones go limp where they stand, the root thrown with <paramref name="rootVelocity"/> and the rest with <paramref name="boneVelocity"/>.</summary>
    public void GoLimp(Vector3 boneVelocity, Vector3 rootVelocity, float step)
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var t = _bones[i];
            _pos[i] = t.Position;
            _prev[i] = _pos[i] - (i == 0 ? rootVelocity : boneVelocity) * step;
            _startRotation[i] = t.Rotation;
        }
        for (int i = 0; i < _bones.Length; i++) (_startPrimary[i], _startSecondary[i]) = Axes(i);
        for (int k = 0; k < _links.Length; k++) _lengths[k] = Vector3.Distance(_pos[_links[k].A], _pos[_links[k].B]);
        IsLimp = true;
    }

    public void Stop() => IsLimp = false;

    /// <summary>
    /// One step: the joints move on under <paramref name="gravity"/>, keep their lengths, and stop at what
    /// <paramref name="cast"/> finds between where they were and where they went; then the bones follow.
    /// </summary>
    public void Step(float step, Vector3 gravity, RayCast cast)
    {
        if (!IsLimp || step <= 0f) return;
        var g = gravity * step * step;
        int n = _bones.Length;
        for (int i = 0; i < n; i++)
        {
            var moved = (_pos[i] - _prev[i]) * AIR_KEEP;
            _prev[i] = _pos[i];
            _pos[i] += moved + g;
        }
        for (int it = 0; it < ITERATIONS; it++)
            for (int k = 0; k < _links.Length; k++)
            {
                var (a, b) = _links[k];
                var d = _pos[b] - _pos[a];
                float len = d.Length();
                if (len < 1e-6f) continue;
                var fix = d * (0.5f * (len - _lengths[k]) / len);
                _pos[a] += fix;
                _pos[b] -= fix;
            }
        // Each joint's last place is where its ray starts from.
        for (int i = 0; i < n; i++) Collide(i, _prev[i], cast);
        Pose();
    }

    /// <summary>A ray from where a joint was to where it went; null when nothing is in the way.</summary>
    public delegate bool RayCast(Vector3 origin, Vector3 direction, float distance, out Vector3 point, out Vector3 normal);

    void Collide(int i, Vector3 from, RayCast cast)
    {
        var path = _pos[i] - from;
        float dist = path.Length();
        if (dist < 1e-6f) return;
        var dir = path / dist;
        if (!cast(from - dir * JOINT_RADIUS, dir, dist + 2f * JOINT_RADIUS, out var point, out var normal)) return;
        var velocity = _pos[i] - _prev[i];
        var slide = velocity - normal * Vector3.Dot(velocity, normal);
        _pos[i] = point + normal * JOINT_RADIUS;
        _prev[i] = _pos[i] - slide * SLIDE_KEEP;
    }

    /// <summary>A bone's pointing axes: to its first child, and across its last two (zero where there are none).</summary>
    (Vector3 Primary, Vector3 Secondary) Axes(int i)
    {
        var c = _children[i];
        if (c.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var primary = _pos[c[0]] - _pos[i];
        var secondary = c.Length >= 3 ? _pos[c[^1]] - _pos[c[^2]] : Vector3.Zero;
        return (primary, secondary);
    }

    /// <summary>Each bone at its joint, turned as its axes turned since it went limp (a leaf keeps its turn on its parent).</summary>
    void Pose()
    {
        var turn = _turn;
        for (int i = 0; i < _bones.Length; i++)
        {
            var (p, s) = Axes(i);
            if (p == Vector3.Zero) turn[i] = _parent[i] >= 0 ? turn[_parent[i]] : Quaternion.Identity;
            else if (s == Vector3.Zero) turn[i] = Rot.FromToRotation(_startPrimary[i], p);
            else turn[i] = Frame(p, s) * Quaternion.Inverse(Frame(_startPrimary[i], _startSecondary[i]));
            turn[i] = Quaternion.Normalize(turn[i]);
            _bones[i].Position = _pos[i];
            _bones[i].Rotation = Quaternion.Normalize(turn[i] * _startRotation[i]);
        }
    }

    /// <summary>The turn that takes z to <paramref name="forward"/> and x towards <paramref name="across"/>.</summary>
    static Quaternion Frame(Vector3 forward, Vector3 across)
    {
        var f = Vector3.Normalize(forward);
        var r = across - f * Vector3.Dot(across, f);
        if (r.LengthSquared() < 1e-8f) return Rot.FromToRotation(Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0f, u.X, u.Y, u.Z, 0f, f.X, f.Y, f.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
