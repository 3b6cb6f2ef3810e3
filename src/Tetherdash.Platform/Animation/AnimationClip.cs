using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>How a channel moves between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>A cubic through the keys (Catmull-Rom tangents; flat at the ends of a one-shot clip).</summary>
    Smooth,
    /// <summary>Holds each key until the next.</summary>
    Step,
}

/// <summary>A named moment of a clip at which the animator calls the receivers' handler of that name.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>
/// Keys of one three-component channel: a bone's local Euler angles (degrees, applied Z, X, Y) or its
/// local position. Evaluation is a pure function of clip time.
/// </summary>
public sealed class KeyCurve
{
    readonly float[] _times;
    readonly Vector3[] _values;

    public KeyCurve(IReadOnlyList<(float Time, Vector3 Value)> keys, KeyInterpolation interpolation = KeyInterpolation.Smooth)
    {
        if (keys.Count == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        for (int i = 0; i < sorted.Length; i++)
        {
            if (!float.IsFinite(sorted[i].Time) || !float.IsFinite(sorted[i].Value.X) || !float.IsFinite(sorted[i].Value.Y) || !float.IsFinite(sorted[i].Value.Z))
                throw new ArgumentException($"Key {i} is not a finite number.", nameof(keys));
            if (i > 0 && sorted[i].Time - sorted[i - 1].Time < 1e-6f)
                throw new ArgumentException($"Two keys at time {sorted[i].Time}.", nameof(keys));
        }
        _times = sorted.Select(k => k.Time).ToArray();
        _values = sorted.Select(k => k.Value).ToArray();
        Interpolation = interpolation;
    }

    public KeyInterpolation Interpolation { get; }
    public int KeyCount => _times.Length;
    public float FirstTime => _times[0];
    public float LastTime => _times[^1];
    public (float Time, Vector3 Value) GetKey(int index) => (_times[index], _values[index]);

    /// <summary>
    /// The channel's value at clip time <paramref name="t"/>. In a looping clip of length
    /// <paramref name="loopLength"/> the keys repeat every cycle: the last key runs on into the first one
    /// of the next cycle. A key at the loop length itself closes the cycle; when its value differs from the
    /// first key's, each cycle carries on from where the last one ended (a turn of 360 degrees per cycle
    /// keeps turning the same way). Outside a loop the value holds before the first and after the last key.
    /// </summary>
    public Vector3 Evaluate(float t, float loopLength = 0f)
    {
        int n = _times.Length;
        if (n == 1) return _values[0];
        if (loopLength <= 0f)
        {
            if (t <= _times[0]) return _values[0];
            if (t >= _times[n - 1]) return _values[n - 1];
            int i = UpperIndex(t, n) - 1;
            return Segment(i, i + 1, t, loop: false, 0f, Vector3.Zero, n);
        }

        // Periodic keys: key k of cycle m sits at times[k] + m L with value values[k] + m D.
        var drift = Vector3.Zero;
        if (_times[n - 1] >= loopLength - 1e-5f)
        {
            drift = _values[n - 1] - _values[0];
            n--;
            if (n == 1) return _values[0] + drift * (MathX.Repeat(t, loopLength) / loopLength);
        }
        float cycle = MathF.Floor(t / loopLength);
        float local = t - cycle * loopLength;
        var shift = drift * cycle;
        // Extended index e: key (e mod n) in cycle floor(e / n).
        int e = local < _times[0] ? -1 : UpperIndex(local, n) - 1;
        return Segment(e, e + 1, local, loop: true, loopLength, drift, n) + shift;
    }

    (float Time, Vector3 Value) Extended(int e, int n, float loopLength, Vector3 drift)
    {
        int cycle = (int)MathF.Floor((float)e / n);
        int k = e - cycle * n;
        return (_times[k] + cycle * loopLength, _values[k] + drift * cycle);
    }

    Vector3 Segment(int a, int b, float t, bool loop, float loopLength, Vector3 drift, int n)
    {
        var (t0, p0) = loop ? Extended(a, n, loopLength, drift) : (_times[a], _values[a]);
        var (t1, p1) = loop ? Extended(b, n, loopLength, drift) : (_times[b], _values[b]);
        float span = t1 - t0;
        float u = span > 0 ? (t - t0) / span : 0f;
        switch (Interpolation)
        {
            case KeyInterpolation.Step: return p0;
            case KeyInterpolation.Linear: return Vector3.Lerp(p0, p1, u);
        }
        var m0 = Tangent(a, n, loop, loopLength, drift) * span;
        var m1 = Tangent(b, n, loop, loopLength, drift) * span;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * p0 + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * p1 + (u3 - u2) * m1;
    }

    Vector3 Tangent(int k, int n, bool loop, float loopLength, Vector3 drift)
    {
        if (!loop)
        {
            if (k == 0 || k == n - 1) return Vector3.Zero;
            return (_values[k + 1] - _values[k - 1]) / (_times[k + 1] - _times[k - 1]);
        }
        var (tp, vp) = Extended(k - 1, n, loopLength, drift);
        var (tn, vn) = Extended(k + 1, n, loopLength, drift);
        float dt = tn - tp;
        return dt > 0 ? (vn - vp) / dt : Vector3.Zero;
    }

    int UpperIndex(float t, int n)
    {
        // First key strictly after t among the first n keys (at least 1).
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= t) lo = mid + 1; else hi = mid;
        }
        return Math.Max(lo, 1);
    }
}

/// <summary>What one clip does to one bone: its local rotation, position and scale over time (each optional).</summary>
public sealed class BoneTrack
{
    public BoneTrack(string bone, KeyCurve? rotation = null, KeyCurve? position = null, KeyCurve? scale = null)
    {
        if (string.IsNullOrWhiteSpace(bone)) throw new ArgumentException("A bone track needs a bone name.", nameof(bone));
        Bone = bone;
        Rotation = rotation;
        Position = position;
        Scale = scale;
    }

    public string Bone { get; }
    /// <summary>Local Euler angles in degrees.</summary>
    public KeyCurve? Rotation { get; }
    public KeyCurve? Position { get; }
    public KeyCurve? Scale { get; }
}

/// <summary>
/// A clip: bone tracks and events over <see cref="Length"/> seconds, looping or played once. A clip is an
/// immutable asset shared by every animator that plays it; sampling it is a pure function of time.
/// </summary>
public sealed class AnimationClip
{
    readonly BoneTrack[] _tracks;
    readonly AnimationEvent[] _events;

    public AnimationClip(string name, float length, bool isLooping, IEnumerable<BoneTrack> tracks, IEnumerable<AnimationEvent>? events = null)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        if (!float.IsFinite(length) || length < 0) throw new ArgumentException($"Clip '{name}' has an impossible length {length}.", nameof(length));
        if (isLooping && length <= 0) throw new ArgumentException($"Looping clip '{name}' needs a length above zero.", nameof(length));
        Name = name;
        Length = length;
        IsLooping = isLooping;
        _tracks = tracks.ToArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in _tracks)
            if (!seen.Add(t.Bone)) throw new ArgumentException($"Clip '{name}' has two tracks for bone '{t.Bone}'.", nameof(tracks));
        _events = (events ?? []).OrderBy(e => e.Time).ToArray();
        foreach (var e in _events)
        {
            if (string.IsNullOrWhiteSpace(e.Name)) throw new ArgumentException($"Clip '{name}' has an event without a name.", nameof(events));
            if (!float.IsFinite(e.Time) || e.Time < 0 || e.Time > length + 1e-5f)
                throw new ArgumentException($"Event '{e.Name}' of clip '{name}' lies outside the clip (time {e.Time}, length {length}).", nameof(events));
        }
    }

    public string Name { get; }
    public float Length { get; }
    public bool IsLooping { get; }
    public IReadOnlyList<BoneTrack> Tracks => _tracks;
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The clip time a state's running time <paramref name="time"/> shows: wrapped in a loop, held at the end otherwise.</summary>
    public float ClipTime(double time)
    {
        if (IsLooping) return (float)(time - Math.Floor(time / Length) * Length);
        return (float)Math.Clamp(time, 0, Length);
    }

    /// <summary>
    /// Adds every event whose moment lies in the running-time interval [<paramref name="from"/>,
    /// <paramref name="to"/>) — each loop pass of a looping clip counts — to <paramref name="sink"/>, in
    /// time order, with the running time at which it falls.
    /// </summary>
    public void CollectEvents(double from, double to, List<(double Time, string Name)> sink)
    {
        if (_events.Length == 0 || !(to > from)) return;
        if (!IsLooping)
        {
            foreach (var e in _events)
                if (e.Time >= from && e.Time < to) sink.Add((e.Time, e.Name));
            return;
        }
        double length = Length;
        // An event at the very end of a cycle lands on the next cycle's start, hence the cycle before.
        long firstCycle = (long)Math.Floor(from / length) - 1;
        long lastCycle = (long)Math.Floor(to / length);
        for (long c = Math.Max(0, firstCycle); c <= lastCycle; c++)
        {
            double start = c * length;
            foreach (var e in _events)
            {
                double at = start + e.Time;
                if (at >= from && at < to) sink.Add((at, e.Name));
            }
        }
    }
}
