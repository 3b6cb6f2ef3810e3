/*
 * Turns JSON text into animation clips and animator controllers, checking the shape of the data as
 * it goes. ReadClips and ReadController parse the text, walk its elements and copy what they need
 * into lists before the document is disposed. Clips have to be read first, because the
 * controller's states look them up by name in the dictionary the caller passes in. Small typed
 * readers fetch single properties, and Wrap runs the constructors that apply their own rules.
 * Problems found by either route become a ContentException that carries the source and the path of
 * the element, such as "clips[2].length: missing".
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tetherdash.Platform;

/// <summary>
/// Reads clips and state machines from JSON.
/// <para>Clips: <c>{"clips": [{"name", "length", "loop", "interpolation", "events": [{"time", "name"}],
/// "bones": {"bone": {"rot": [[t, x, y, z], ...], "pos": [...], "scale": [...], "interpolation"}}}]}</c>;
/// rotations are local Euler angles in degrees, interpolation "smooth" (default), "linear" or "step".</para>
/// <para>State machines: <c>{"name", "default", "parameters": {"name": "trigger|bool|int|float"},
/// "states": [{"name", "clip", "speed"}], "transitions": [{"from" ("*" = any state), "to",
/// "when": ["isSwinging", "!isSwinging", "pose == 1", "speed &gt; 0.5"], "exit", "fade" (seconds) or
/// "fade_normalized", "offset", "self"}]}</c>.</para>
/// </summary>
public static class AnimationJson
{
    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Returns the clips in file order. A mirrored clip can refer only to one listed above it,
    /// since names are looked up among the clips read so far; that earlier clip may itself be a
    /// mirror.
    /// </summary>
    public static IReadOnlyList<AnimationClip> ReadClips(string json, string source)
    {
        using var doc = Parse(json, source);
        var root = doc.RootElement;
        var clips = new List<AnimationClip>();
        var byName = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        var array = Array(root, "clips", source, "clips");
        (string Right, string Left)? suffixes = null;
        // The root is known to be an object here, because the Array call above has checked it. The
        // endings are optional until a clip uses "mirror_of".
        if (root.TryGetProperty("mirror_suffixes", out var ms))
        {
            if (ms.ValueKind != JsonValueKind.Array || ms.GetArrayLength() != 2 || ms.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(x.GetString())))
                throw Error(source, "mirror_suffixes", "expected two bone name endings, e.g. [\"_r\", \"_l\"]");
            suffixes = (ms[0].GetString()!, ms[1].GetString()!);
        }
        int i = 0;
        foreach (var c in array.EnumerateArray())
        {
            string path = $"clips[{i++}]";
            AnimationClip clip;
            // The kind is tested first because TryGetProperty throws on anything but an object;
            // other kinds fall through to ReadClip, which reports them with their path.
            if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("mirror_of", out _))
            {
                string of = RequiredString(c, "mirror_of", source, path);
                if (!byName.TryGetValue(of, out var original)) throw Error(source, path + ".mirror_of", $"no clip named '{of}' before this one");
                if (suffixes is null) throw Error(source, path + ".mirror_of", "mirroring needs \"mirror_suffixes\" in the file");
                // Only "mirror_of" and "name" are read from such an entry. Length, looping, events
                // and interpolation come from the clip it mirrors.
                clip = Mirror(original, RequiredString(c, "name", source, path), suffixes.Value, source, path);
            }
            else clip = ReadClip(c, source, path);
            if (!byName.TryAdd(clip.Name, clip)) throw Error(source, path + ".name", $"a second clip named '{clip.Name}'");
            clips.Add(clip);
        }
        return clips;
    }

    /// <summary>
    /// The clip seen in a mirror across the body's middle (the x = 0 plane): right and left bones trade
    /// tracks, sideways positions and turns about y and z change sign. Events stay as they are.
    /// </summary>
    public static AnimationClip Mirror(AnimationClip clip, string name, (string Right, string Left) suffixes, string source = "", string path = "")
    {
        // With endings "_r" and "_l", "hand_r" becomes "hand_l" and the reverse, while "spine"
        // keeps its name and is mirrored in place.
        string Swap(string bone) =>
            bone.EndsWith(suffixes.Right, StringComparison.Ordinal) ? bone[..^suffixes.Right.Length] + suffixes.Left
            : bone.EndsWith(suffixes.Left, StringComparison.Ordinal) ? bone[..^suffixes.Left.Length] + suffixes.Right
            : bone;
        // Curves can't be changed once built, so the keys are copied through f into a new one.
        // Times and interpolation carry over, and a missing channel stays missing.
        static KeyCurve? Map(KeyCurve? curve, Func<Vector3, Vector3> f)
        {
            if (curve is null) return null;
            var keys = new List<(float, Vector3)>();
            for (int k = 0; k < curve.KeyCount; k++)
            {
                var (t, v) = curve.GetKey(k);
                keys.Add((t, f(v)));
            }
            return new KeyCurve(keys, curve.Interpolation);
        }
        // A rotation of (10, 20, 30) becomes (10, -20, -30) and a position of (0.2, 1, 0.5)
        // becomes (-0.2, 1, 0.5); scale has no side and is copied. The query is lazy: it runs when
        // the AnimationClip constructor enumerates it, so an ArgumentException raised while
        // building a track is also caught by Wrap below.
        var tracks = clip.Tracks.Select(t => new BoneTrack(Swap(t.Bone),
            Map(t.Rotation, v => new Vector3(v.X, -v.Y, -v.Z)),
            Map(t.Position, v => new Vector3(-v.X, v.Y, v.Z)),
            Map(t.Scale, v => v)));
        return Wrap(source, path, () => new AnimationClip(name, clip.Length, clip.IsLooping, tracks, clip.Events));
    }

    /// <summary>
    /// Reads parameters, states and transitions in that order, then hands them to the
    /// AnimatorController constructor. Only the "states" array is required; the other sections may
    /// be absent.
    /// </summary>
    public static AnimatorController ReadController(string json, string source, IReadOnlyDictionary<string, AnimationClip> clips)
    {
        using var doc = Parse(json, source);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw Error(source, "(root)", "expected an object");
        // Without a "name" the source is treated as a file path, so "anims/hero.json" gives
        // "hero".
        string name = OptionalString(root, "name", source, "name") ?? Path.GetFileNameWithoutExtension(source);

        var parameters = new List<AnimatorParameter>();
        if (root.TryGetProperty("parameters", out var ps))
        {
            if (ps.ValueKind != JsonValueKind.Object) throw Error(source, "parameters", "expected an object of name: type");
            foreach (var p in ps.EnumerateObject())
            {
                string path = $"parameters.{p.Name}";
                if (p.Value.ValueKind != JsonValueKind.String) throw Error(source, path, "expected \"trigger\", \"bool\", \"int\" or \"float\"");
                var type = p.Value.GetString() switch
                {
                    "trigger" => AnimatorParameterType.Trigger,
                    "bool" => AnimatorParameterType.Bool,
                    "int" => AnimatorParameterType.Int,
                    "float" => AnimatorParameterType.Float,
                    var other => throw Error(source, path, $"unknown parameter type '{other}'"),
                };
                parameters.Add(new AnimatorParameter(p.Name, type));
            }
        }

        var states = new List<AnimatorState>();
        int si = 0;
        foreach (var s in Array(root, "states", source, "states").EnumerateArray())
        {
            string path = $"states[{si++}]";
            string stateName = RequiredString(s, "name", source, path);
            string? clipName = OptionalString(s, "clip", source, path + ".clip");
            // A state may leave out "clip" and then has none, but naming a clip that isn't in the
            // dictionary is an error.
            AnimationClip? clip = null;
            if (clipName is not null && !clips.TryGetValue(clipName, out clip))
                throw Error(source, path + ".clip", $"no clip named '{clipName}'");
            float speed = OptionalFloat(s, "speed", source, path + ".speed") ?? 1f;
            states.Add(Wrap(source, path, () => new AnimatorState(stateName, clip, speed)));
        }

        var transitions = new List<AnimatorTransition>();
        if (root.TryGetProperty("transitions", out var ts))
        {
            if (ts.ValueKind != JsonValueKind.Array) throw Error(source, "transitions", "expected an array");
            int ti = 0;
            foreach (var t in ts.EnumerateArray())
            {
                string path = $"transitions[{ti++}]";
                string from = RequiredString(t, "from", source, path);
                string to = RequiredString(t, "to", source, path);
                // Stays empty when there is no "when". A single text and an array of texts are
                // both accepted, and the error path gets an index only for the array form.
                var conditions = new List<AnimatorCondition>();
                if (t.TryGetProperty("when", out var when))
                {
                    if (when.ValueKind == JsonValueKind.String) conditions.Add(ParseCondition(when.GetString()!, source, path + ".when"));
                    else if (when.ValueKind == JsonValueKind.Array)
                    {
                        int wi = 0;
                        foreach (var w in when.EnumerateArray())
                        {
                            if (w.ValueKind != JsonValueKind.String) throw Error(source, $"{path}.when[{wi}]", "expected a condition text");
                            conditions.Add(ParseCondition(w.GetString()!, source, $"{path}.when[{wi}]"));
                            wi++;
                        }
                    }
                    else throw Error(source, path + ".when", "expected a condition text or an array of them");
                }
                float? exit = OptionalFloat(t, "exit", source, path + ".exit");
                float? fade = OptionalFloat(t, "fade", source, path + ".fade");
                float? fadeNormalized = OptionalFloat(t, "fade_normalized", source, path + ".fade_normalized");
                // The two keys fill the same duration argument in different units, so giving both
                // would be ambiguous.
                if (fade is not null && fadeNormalized is not null) throw Error(source, path, "give either \"fade\" or \"fade_normalized\", not both");
                float offset = OptionalFloat(t, "offset", source, path + ".offset") ?? 0f;
                bool self = OptionalBool(t, "self", source, path + ".self") ?? false;
                // "from": "*" is passed as null, meaning any state. The mere presence of "exit"
                // turns the exit time on; the 1 used otherwise is just a filler beside
                // hasExitTime: false. "fade_normalized": 0.25 gives duration 0.25 with
                // fixedDuration false, while giving neither fade key means a fixed 0.1 seconds.
                transitions.Add(Wrap(source, path, () => new AnimatorTransition(from == "*" ? null : from, to, conditions,
                    hasExitTime: exit is not null, exitTime: exit ?? 1f,
                    duration: fadeNormalized ?? fade ?? 0.1f, fixedDuration: fadeNormalized is null,
                    offset: offset, canTransitionToSelf: self)));
            }
        }

        string? defaultState = OptionalString(root, "default", source, "default");
        return Wrap(source, "(root)", () => new AnimatorController(name, parameters, states, transitions, defaultState));
    }

    /// <summary>
    /// Reads one clip that carries its own keys. Name and length are required, a missing "loop"
    /// means played once, and a clip without "events" or "bones" is accepted with empty lists.
    /// </summary>
    static AnimationClip ReadClip(JsonElement c, string source, string path)
    {
        if (c.ValueKind != JsonValueKind.Object) throw Error(source, path, "expected an object");
        string name = RequiredString(c, "name", source, path);
        float length = OptionalFloat(c, "length", source, path + ".length") ?? throw Error(source, path + ".length", "missing");
        bool loop = OptionalBool(c, "loop", source, path + ".loop") ?? false;
        var interpolation = ReadInterpolation(c, source, path, KeyInterpolation.Smooth);

        var events = new List<AnimationEvent>();
        if (c.TryGetProperty("events", out var es))
        {
            if (es.ValueKind != JsonValueKind.Array) throw Error(source, path + ".events", "expected an array");
            int ei = 0;
            foreach (var e in es.EnumerateArray())
            {
                string ep = $"{path}.events[{ei++}]";
                float time = OptionalFloat(e, "time", source, ep + ".time") ?? throw Error(source, ep + ".time", "missing");
                events.Add(new AnimationEvent(time, RequiredString(e, "name", source, ep)));
            }
        }

        var tracks = new List<BoneTrack>();
        if (c.TryGetProperty("bones", out var bones))
        {
            if (bones.ValueKind != JsonValueKind.Object) throw Error(source, path + ".bones", "expected an object of bone: channels");
            foreach (var b in bones.EnumerateObject())
            {
                string bp = $"{path}.bones.{b.Name}";
                if (b.Value.ValueKind != JsonValueKind.Object) throw Error(source, bp, "expected an object with \"rot\", \"pos\" or \"scale\"");
                // Interpolation is inherited: the bone's own setting wins, then the clip's, then
                // smooth. All channels of a bone share the result.
                var trackInterpolation = ReadInterpolation(b.Value, source, bp, interpolation);
                var rot = ReadCurve(b.Value, "rot", source, bp, trackInterpolation);
                var pos = ReadCurve(b.Value, "pos", source, bp, trackInterpolation);
                var scale = ReadCurve(b.Value, "scale", source, bp, trackInterpolation);
                if (rot is null && pos is null && scale is null) throw Error(source, bp, "no \"rot\", \"pos\" or \"scale\" keys");
                tracks.Add(new BoneTrack(b.Name, rot, pos, scale));
            }
        }
        // The constructor checks what spans several values, such as a looping clip of length zero
        // or an event beyond the end; Wrap reports these under the clip's path.
        return Wrap(source, path, () => new AnimationClip(name, length, loop, tracks, events));
    }

    /// <summary>
    /// Returns null when the channel is absent, which leaves that part of the bone without a curve.
    /// A channel that is present but empty is an error, since KeyCurve needs at least one key.
    /// </summary>
    static KeyCurve? ReadCurve(JsonElement track, string channel, string source, string path, KeyInterpolation interpolation)
    {
        if (!track.TryGetProperty(channel, out var keys)) return null;
        string cp = $"{path}.{channel}";
        if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0) throw Error(source, cp, "expected a non-empty array of [time, x, y, z]");
        var list = new List<(float, Vector3)>();
        int k = 0;
        foreach (var key in keys.EnumerateArray())
        {
            string kp = $"{cp}[{k++}]";
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 4) throw Error(source, kp, "expected [time, x, y, z]");
            var v = new float[4];
            int j = 0;
            foreach (var n in key.EnumerateArray())
            {
                // The length check above keeps j within the four slots. The finite check matters
                // for numbers too large for a float, such as 1e39, which can be read as infinity.
                if (n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out v[j]) || !float.IsFinite(v[j])) throw Error(source, kp, "expected four numbers");
                j++;
            }
            list.Add((v[0], new Vector3(v[1], v[2], v[3])));
        }
        // Keys may be listed in any order because KeyCurve sorts them by time. It refuses two keys
        // at the same time, and Wrap turns that into a content error.
        return Wrap(source, cp, () => new KeyCurve(list, interpolation));
    }

    static KeyInterpolation ReadInterpolation(JsonElement e, string source, string path, KeyInterpolation fallback) =>
        OptionalString(e, "interpolation", source, path + ".interpolation") switch
        {
            null => fallback,
            "smooth" => KeyInterpolation.Smooth,
            "linear" => KeyInterpolation.Linear,
            "step" => KeyInterpolation.Step,
            var other => throw Error(source, path + ".interpolation", $"unknown interpolation '{other}' (smooth, linear or step)"),
        };

    /// <summary>"name", "!name", or "name OP number" with OP one of ==, !=, &gt;, &lt;.</summary>
    internal static AnimatorCondition ParseCondition(string text, string source, string path)
    {
        // Operators are searched before the "!" prefix is considered. "pose == 1" splits into
        // "pose" and "1". "speed >= 0.5" matches ">" and leaves "= 0.5", which isn't a number, so
        // it is rejected rather than read as something else.
        var s = text.Trim();
        foreach (var (op, mode) in new[] { ("==", ConditionMode.Equals), ("!=", ConditionMode.NotEqual), (">", ConditionMode.Greater), ("<", ConditionMode.Less) })
        {
            int at = s.IndexOf(op, StringComparison.Ordinal);
            if (at < 0) continue;
            string name = s[..at].Trim();
            string number = s[(at + op.Length)..].Trim();
            // The invariant culture keeps "0.5" meaning one half whatever the machine's regional
            // settings. TryParse also accepts texts such as "NaN", hence the finite check.
            if (name.Length == 0 || !float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float threshold) || !float.IsFinite(threshold))
                throw Error(source, path, $"cannot read condition '{text}'");
            return new AnimatorCondition(name, mode, threshold);
        }
        if (s.StartsWith('!'))
        {
            string name = s[1..].Trim();
            if (name.Length == 0) throw Error(source, path, $"cannot read condition '{text}'");
            return new AnimatorCondition(name, ConditionMode.IfNot);
        }
        // What remains must be one bare name. Inner white space, as in "is swinging", most likely
        // means a mistyped operator, so it is an error.
        if (s.Length == 0 || s.Any(char.IsWhiteSpace)) throw Error(source, path, $"cannot read condition '{text}'");
        return new AnimatorCondition(s, ConditionMode.If);
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it; elements taken from it can't be
    /// read afterwards.
    /// </summary>
    static JsonDocument Parse(string json, string source)
    {
        try { return JsonDocument.Parse(json, Options); }
        catch (JsonException e) { throw new ContentException(source, $"not valid JSON ({e.Message})", e); }
    }

    /// <summary>
    /// Also proves that e is an object, which lets callers use TryGetProperty on it afterwards. The
    /// path is that of the property itself and is used only in messages.
    /// </summary>
    static JsonElement Array(JsonElement e, string property, string source, string path)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(property, out var a)) throw Error(source, path, "missing");
        if (a.ValueKind != JsonValueKind.Array) throw Error(source, path, "expected an array");
        return a;
    }

    /// <summary>
    /// Takes the path of the containing element and appends the property name itself, whereas the
    /// Optional readers and Array expect the full path of the property.
    /// </summary>
    static string RequiredString(JsonElement e, string property, string source, string path) =>
        OptionalString(e, property, source, $"{path}.{property}") ?? throw Error(source, $"{path}.{property}", "missing");

    /// <summary>
    /// Null means only that the property is absent. An empty or blank text, a JSON null or another
    /// kind is an error, so callers can use ?? for a default without hiding a bad value.
    /// </summary>
    static string? OptionalString(JsonElement e, string property, string source, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(source, path, "expected an object");
        if (!e.TryGetProperty(property, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) throw Error(source, path, "expected a non-empty text");
        return v.GetString();
    }

    /// <summary>
    /// Unlike OptionalString, this doesn't check the kind of e, so e must already be known to be an
    /// object. A JSON null counts as a wrong value, not as an absent one.
    /// </summary>
    static float? OptionalFloat(JsonElement e, string property, string source, string path)
    {
        if (!e.TryGetProperty(property, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f)) throw Error(source, path, "expected a number");
        return f;
    }

    static bool? OptionalBool(JsonElement e, string property, string source, string path)
    {
        if (!e.TryGetProperty(property, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(source, path, "expected true or false"),
        };
    }

    /// <summary>
    /// Runs a constructor and rethrows its ArgumentException as a ContentException with the path in
    /// front, keeping the first as the inner exception. The split drops the suffix .NET appends:
    /// "Two keys at time 1. (Parameter 'keys')" becomes "Two keys at time 1."
    /// </summary>
    static T Wrap<T>(string source, string path, Func<T> build)
    {
        try { return build(); }
        catch (ArgumentException e) { throw new ContentException(source, $"{path}: {e.Message.Split(" (Parameter")[0]}", e); }
    }

    /// <summary>
    /// Builds the exception without throwing it, so that callers can write "throw Error(...)"
    /// inside ?? and switch expressions.
    /// </summary>
    static ContentException Error(string source, string path, string problem) => new(source, $"{path}: {problem}");
}
