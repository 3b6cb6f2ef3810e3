using System.Globalization;
using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>What a <see cref="CameraSequencePlayer"/> does at the end of its sequence.</summary>
public enum SequenceWrap
{
    /// <summary>Stops there, keeping the last moment applied.</summary>
    Hold,
    /// <summary>Starts over.</summary>
    Loop,
}

/// <summary>One key of a number track: the value at a time, and how the way to the next key goes.</summary>
public readonly record struct SequenceKey(float Time, float Value, Ease Ease = Ease.Linear, bool Hold = false);

/// <summary>One key of a pose track: a camera pose (relative to the player's anchor) and optionally a field of view.</summary>
public readonly record struct PoseKey(float Time, Vector3 Position, Quaternion Rotation, float? FieldOfView = null, Ease Ease = Ease.Linear, bool Hold = false);

/// <summary>Keys of one value over time, in time order.</summary>
public sealed class SequenceTrack
{
    readonly SequenceKey[] _keys;

    public SequenceTrack(IEnumerable<SequenceKey> keys)
    {
        _keys = [.. keys.OrderBy(k => k.Time)];
        if (_keys.Length == 0) throw new ArgumentException("a track needs at least one key", nameof(keys));
    }

    public IReadOnlyList<SequenceKey> Keys => _keys;

    /// <summary>The value at <paramref name="time"/>: the first key's before it, the last key's after it.</summary>
    public float Evaluate(float time)
    {
        int i = SequenceMath.Segment(_keys.Length, k => _keys[k].Time, time);
        var a = _keys[i];
        if (i + 1 >= _keys.Length || time <= a.Time) return a.Value;
        var b = _keys[i + 1];
        if (a.Hold) return a.Value;
        float t = SequenceMath.Progress(a.Time, b.Time, time, a.Ease);
        return a.Value + (b.Value - a.Value) * t;
    }

    /// <summary>The value of the last key at or before <paramref name="time"/>; null before the first.</summary>
    public float? Step(float time)
    {
        float? value = null;
        foreach (var k in _keys)
        {
            if (k.Time > time) break;
            value = k.Value;
        }
        return value;
    }
}

/// <summary>Camera poses over time, in time order.</summary>
public sealed class PoseTrack
{
    readonly PoseKey[] _keys;

    public PoseTrack(IEnumerable<PoseKey> keys)
    {
        _keys = [.. keys.OrderBy(k => k.Time)];
        if (_keys.Length == 0) throw new ArgumentException("a track needs at least one key", nameof(keys));
    }

    public IReadOnlyList<PoseKey> Keys => _keys;

    public (Vector3 Position, Quaternion Rotation, float? FieldOfView) Evaluate(float time)
    {
        int i = SequenceMath.Segment(_keys.Length, k => _keys[k].Time, time);
        var a = _keys[i];
        if (i + 1 >= _keys.Length || time <= a.Time || a.Hold) return (a.Position, a.Rotation, a.FieldOfView);
        var b = _keys[i + 1];
        float t = SequenceMath.Progress(a.Time, b.Time, time, a.Ease);
        float? fov = a.FieldOfView is { } fa && b.FieldOfView is { } fb ? fa + (fb - fa) * t : a.FieldOfView ?? b.FieldOfView;
        return (Vector3.Lerp(a.Position, b.Position, t), Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)), fov);
    }
}

static class SequenceMath
{
    /// <summary>Index of the last key at or before <paramref name="time"/> (0 before the first).</summary>
    public static int Segment(int count, Func<int, float> timeOf, float time)
    {
        int lo = 0, hi = count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (timeOf(mid) <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    public static float Progress(float from, float to, float time, Ease ease) =>
        to > from ? Easing.Evaluate(ease, (time - from) / (to - from)) : 1f;
}

/// <summary>
/// A scripted camera move: tracks over a fixed duration for the camera a
/// <see cref="CameraSequencePlayer"/> binds. The dolly track moves the camera's
/// <see cref="CameraDolly.PathPosition"/> (along the sequence's own <see cref="Path"/> when it has
/// one), the pose track places and turns the camera relative to the player's anchor, the field-of-view
/// track sets the lens, and the priority track (steps) changes the camera's priority — which is how a
/// move hands the view over to another camera.
/// </summary>
public sealed class CameraSequence
{
    public const string Folder = "cameras";

    public CameraSequence(string name, float duration)
    {
        if (!(duration > 0f) || !float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a camera sequence lasts more than 0 s");
        Name = name;
        Duration = duration;
    }

    public string Name { get; }
    public float Duration { get; }
    public SequenceWrap Wrap { get; init; } = SequenceWrap.Hold;

    /// <summary>Way points (local to the path object) for the bound camera's dolly path; empty to leave the path alone.</summary>
    public IReadOnlyList<Vector3> Path { get; init; } = [];

    public SequenceTrack? Dolly { get; init; }
    public SequenceTrack? FieldOfView { get; init; }
    public SequenceTrack? Priority { get; init; }
    public PoseTrack? Poses { get; init; }

    /// <summary>Loads content/cameras/<paramref name="name"/>.json; errors name the file and the field.</summary>
    public static CameraSequence Load(ContentLibrary content, string name) =>
        content.Load<CameraSequenceFile>(Folder + "/" + name + ".json").ToSequence(name);

    /// <summary>Reads a sequence from JSON text; <paramref name="source"/> names it in errors.</summary>
    public static CameraSequence Parse(string json, string source)
    {
        var file = ContentLibrary.Parse<CameraSequenceFile>(json, source);
        var check = new ContentCheck(source);
        file.Validate(check);
        check.ThrowIfInvalid();
        return file.ToSequence(System.IO.Path.GetFileNameWithoutExtension(source));
    }
}

/// <summary>
/// The content file of a camera move (content/cameras/*.json):
/// <code>
/// {
///   "duration": 4.0,
///   "wrap": "Hold",
///   "path": [[0, 0, 0], [3, 1, -2]],
///   "dolly": [{ "time": 0, "value": 0, "ease": "InOutCubic" }, { "time": 3, "value": 1 }],
///   "fov": [{ "time": 0, "value": 60 }],
///   "poses": [{ "time": 0, "position": [0, 2, -5], "rotation": [10, 0, 0], "fov": 60 }],
///   "priority": [{ "time": 2.5, "value": 5 }]
/// }
/// </code>
/// Times are seconds from the start, within the duration and in order; "ease" shapes the way to the
/// next key (the tween eases, or "Hold" to keep the value until the next key); rotations are Euler
/// degrees.
/// </summary>
public sealed class CameraSequenceFile : IValidatedContent
{
    public float duration;
    public string? wrap;
    public float[][]? path;
    public NumberKey[]? dolly;
    public NumberKey[]? fov;
    public NumberKey[]? priority;
    public PoseKeyData[]? poses;

    public sealed class NumberKey
    {
        public float time;
        public float value;
        public string? ease;
    }

    public sealed class PoseKeyData
    {
        public float time;
        public float[]? position;
        public float[]? rotation;
        public float? fov;
        public string? ease;
    }

    public void Validate(ContentCheck check)
    {
        check.Positive(duration, "duration");
        if (wrap is not null) check.Require(Enum.TryParse<SequenceWrap>(wrap, true, out _), "wrap", "must be \"Hold\" or \"Loop\", not \"" + wrap + "\"");
        if (path is not null)
        {
            check.Require(path.Length >= 2, "path", "needs at least two way points");
            for (int i = 0; i < path.Length; i++) CheckVector(check, path[i], "path[" + i + "]");
        }
        bool any = false;
        any |= CheckKeys(check, dolly, "dolly", null);
        any |= CheckKeys(check, fov, "fov", (k, c) => c.InRange(k.value, 1, 179, "value"));
        any |= CheckKeys(check, priority, "priority", (k, c) => c.Require(k.value == MathF.Round(k.value), "value", "must be a whole number, not " + Show(k.value)));
        if (poses is not null)
        {
            any |= poses.Length > 0;
            check.NotEmpty(poses, "poses");
            float last = float.NegativeInfinity;
            for (int i = 0; i < poses.Length; i++)
            {
                var key = check.Item("poses", i);
                var p = poses[i];
                if (!key.NotNull(p, "")) continue;
                CheckTime(key, p.time, ref last);
                CheckVector(key, p.position, "position");
                CheckVector(key, p.rotation, "rotation");
                if (p.fov is { } f) key.InRange(f, 1, 179, "fov");
                CheckEase(key, p.ease);
            }
        }
        check.Require(any, "(root)", "has no tracks: give at least one of dolly, fov, poses or priority");

        bool CheckKeys(ContentCheck c, NumberKey[]? keys, string field, Action<NumberKey, ContentCheck>? extra)
        {
            if (keys is null) return false;
            c.NotEmpty(keys, field);
            float last = float.NegativeInfinity;
            for (int i = 0; i < keys.Length; i++)
            {
                var key = c.Item(field, i);
                var k = keys[i];
                if (!key.NotNull(k, "")) continue;
                CheckTime(key, k.time, ref last);
                CheckEase(key, k.ease);
                extra?.Invoke(k, key);
            }
            return keys.Length > 0;
        }
    }

    void CheckTime(ContentCheck key, float time, ref float last)
    {
        if (key.InRange(time, 0, duration > 0 ? duration : float.MaxValue, "time"))
            key.Require(time >= last, "time", "must not come before the previous key's " + Show(last));
        last = Math.Max(last, time);
    }

    static void CheckVector(ContentCheck check, float[]? v, string field)
    {
        if (!check.NotNull(v, field)) return;
        check.Require(v!.Length == 3, field, "must be three numbers [x, y, z], not " + v.Length);
    }

    static void CheckEase(ContentCheck check, string? ease)
    {
        if (ease is null || ParseEase(ease) is not null) return;
        check.Add("ease", "must be \"Hold\" or one of " + string.Join(", ", Enum.GetNames<Ease>()) + ", not \"" + ease + "\"");
    }

    static (Ease Ease, bool Hold)? ParseEase(string? text)
    {
        if (text is null) return (Ease.Linear, false);
        if (string.Equals(text, "Hold", StringComparison.OrdinalIgnoreCase)) return (Ease.Linear, true);
        return Enum.TryParse<Ease>(text, true, out var e) && Enum.IsDefined(e) ? (e, false) : null;
    }

    static string Show(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    static Vector3 V(float[]? v) => v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;

    /// <summary>The sequence of a file that passed <see cref="Validate"/>.</summary>
    public CameraSequence ToSequence(string name)
    {
        SequenceTrack? Track(NumberKey[]? keys) => keys is { Length: > 0 }
            ? new SequenceTrack(keys.Select(k => { var (e, h) = ParseEase(k.ease) ?? (Ease.Linear, false); return new SequenceKey(k.time, k.value, e, h); }))
            : null;

        return new CameraSequence(name, duration)
        {
            Wrap = wrap is not null && Enum.TryParse<SequenceWrap>(wrap, true, out var w) ? w : SequenceWrap.Hold,
            Path = path is null ? [] : [.. path.Select(V)],
            Dolly = Track(dolly),
            FieldOfView = Track(fov),
            Priority = Track(priority),
            Poses = poses is { Length: > 0 }
                ? new PoseTrack(poses.Select(p =>
                {
                    var (e, h) = ParseEase(p.ease) ?? (Ease.Linear, false);
                    return new PoseKey(p.time, V(p.position), Rot.Euler(V(p.rotation)), p.fov, e, h);
                }))
                : null,
        };
    }
}
