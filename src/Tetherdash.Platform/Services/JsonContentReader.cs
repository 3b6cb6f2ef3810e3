using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Tetherdash.Platform;

/// <summary>
/// A strict, hand-driven reader of a content file's JSON, for records bound field by field in code: the
/// caller walks objects with <see cref="NextMember"/> and arrays with <see cref="NextItem"/> and reads each
/// value with the typed methods. Comments and trailing commas are allowed; a wrong kind of value, a number
/// out of range or anything the caller does not expect throws a <see cref="JsonException"/> carrying the
/// line and the JSON path ("$.parts[0].pieces[2].width").
/// </summary>
/// <remarks>
/// The serializer's metadata for a large model costs tens of milliseconds of type loading and compiling the
/// first time a launch reads it; this reader is plain code compiled ahead of time with the game.
/// Every value method expects the reader on the value's first token and leaves it on its last.
/// </remarks>
public ref struct JsonContentReader
{
    public const int MaxDepth = 32;

    static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    readonly ReadOnlySpan<byte> _utf8;
    Utf8JsonReader _reader;
    // The open objects and arrays: for each, the member being read (objects) or the item's index (arrays).
    readonly string?[] _members;
    readonly int[] _items;
    int _depth;

    /// <summary>Starts on the document's first value (a UTF-8 byte-order mark is skipped).</summary>
    public JsonContentReader(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        _utf8 = utf8;
        _reader = new Utf8JsonReader(utf8, Options);
        _members = new string?[MaxDepth + 1];
        _items = new int[MaxDepth + 1];
        _depth = 0;
        if (!Advance()) throw Error("the file holds no value");
    }

    /// <summary>The reader of a text (tests and tools; files are read as bytes).</summary>
    public static JsonContentReader OfText(string json) => new(Encoding.UTF8.GetBytes(json));

    public readonly JsonTokenType Token => _reader.TokenType;
    public readonly bool IsNull => _reader.TokenType == JsonTokenType.Null;

    /// <summary>
    /// A member name as records written in any style read it: lower case, without underscores ("ground_body",
    /// "groundBody" and "GroundBody" are all "groundbody").
    /// </summary>
    public static string LooseName(string name) => name.Replace("_", "", StringComparison.Ordinal).ToLowerInvariant();

    /// <summary>A member that is a note for people ("_comment"): its name starts with an underscore.</summary>
    public static bool IsNote(string name) => name.StartsWith('_');

    /// <summary>Checks that nothing but comments follows the document's value.</summary>
    public void End()
    {
        if (Advance()) throw Error("the file goes on after its value");
    }

    // ---- objects and arrays

    /// <summary>Enters the object the reader is on; <paramref name="what"/> names it in the error when it is something else.</summary>
    public void BeginObject(string what)
    {
        if (_reader.TokenType != JsonTokenType.StartObject) throw Error($"{what} is written as an object {{ … }}");
        Push(isArray: false);
    }

    /// <summary>Moves to the object's next member and onto its value; false at the object's end, which is left.</summary>
    public bool NextMember(out string name)
    {
        Advance();
        if (_reader.TokenType == JsonTokenType.EndObject)
        {
            _depth--;
            name = "";
            return false;
        }
        name = Text();
        _members[_depth] = name;
        Advance();
        return true;
    }

    /// <summary>
    /// <see cref="NextMember"/> for records whose names are read in any style: notes (members starting with "_")
    /// are passed over, and the name comes back as <see cref="LooseName"/> has it ("ground_body" is "groundbody").
    /// </summary>
    public bool NextField(out string field)
    {
        while (NextMember(out var name))
        {
            if (IsNote(name))
            {
                Skip();
                continue;
            }
            field = LooseName(name);
            return true;
        }
        field = "";
        return false;
    }

    /// <summary>Enters the array the reader is on.</summary>
    public void BeginArray(string what)
    {
        if (_reader.TokenType != JsonTokenType.StartArray) throw Error($"{what} is written as a list [ … ]");
        Push(isArray: true);
    }

    /// <summary>Moves onto the array's next item; false at the array's end, which is left.</summary>
    public bool NextItem()
    {
        Advance();
        if (_reader.TokenType == JsonTokenType.EndArray)
        {
            _depth--;
            return false;
        }
        _items[_depth]++;
        return true;
    }

    /// <summary>
    /// The string value of member <paramref name="name"/> of the object the reader is on, looked up ahead
    /// without moving (a kind field may come anywhere in its object); null when the object has none.
    /// </summary>
    public readonly string? PeekString(string name)
    {
        if (_reader.TokenType != JsonTokenType.StartObject) return null;
        var probe = _reader;
        int depth = probe.CurrentDepth;
        try
        {
            while (probe.Read() && probe.CurrentDepth > depth)
            {
                bool match = probe.ValueTextEquals(name);
                probe.Read();
                if (match) return probe.TokenType == JsonTokenType.String ? Text(in probe) : null;
                probe.Skip();
            }
        }
        catch (JsonException e)
        {
            // Broken text ahead is reported as what it is, where it is.
            throw Wrapped(e);
        }
        return null;
    }

    /// <summary>Passes over the value the reader is on, whatever it holds.</summary>
    public void Skip()
    {
        try { _reader.Skip(); }
        catch (JsonException e) { throw Wrapped(e); }
    }

    // ---- values

    public readonly string String()
    {
        if (_reader.TokenType != JsonTokenType.String) throw Error("a text in quotes was expected");
        return Text();
    }

    public readonly float Float()
    {
        if (_reader.TokenType != JsonTokenType.Number) throw Error("a number was expected");
        if (!_reader.TryGetSingle(out float value) || !float.IsFinite(value)) throw Error("the number is out of range");
        return value;
    }

    public readonly int Int()
    {
        if (_reader.TokenType != JsonTokenType.Number) throw Error("a whole number was expected");
        if (!_reader.TryGetInt32(out int value)) throw Error("a whole number was expected");
        return value;
    }

    public readonly bool Bool() => _reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Error("true or false was expected"),
    };

    /// <summary>The value of a name in <paramref name="names"/> ("city_curved").</summary>
    public readonly int Enum(JsonEnumNames names)
    {
        if (_reader.TokenType == JsonTokenType.String && names.TryGet(Text(), out int value)) return value;
        throw Error($"one of {names.Listed} was expected");
    }

    /// <summary>A vector written [x, y, z].</summary>
    public Vector3 Vector3()
    {
        const string Form = "a vector is written [x, y, z]";
        if (_reader.TokenType != JsonTokenType.StartArray) throw Error(Form);
        Span<float> v = stackalloc float[3];
        int n = 0;
        BeginArray(Form);
        while (NextItem())
        {
            if (n == 3) throw Error(Form);
            v[n++] = Float();
        }
        if (n != 3) throw Error(Form);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>A colour written "#rrggbb" (or "#rrggbbaa").</summary>
    public readonly Color Color()
    {
        if (_reader.TokenType != JsonTokenType.String || !Platform.Color.TryParseHex(Text(), out var color))
            throw Error("a colour is written \"#rrggbb\"");
        return color;
    }

    /// <summary>The array the reader is on, each item read by <paramref name="read"/>.</summary>
    public T[] ListOf<T>(string what, ContentReading<T> read)
    {
        BeginArray(what);
        var items = new List<T>();
        while (NextItem()) items.Add(read(ref this));
        return [.. items];
    }

    public float[] Floats(string what)
    {
        BeginArray(what);
        var values = new float[4];
        int n = 0;
        while (NextItem())
        {
            if (n == values.Length) Array.Resize(ref values, n * 2);
            values[n++] = Float();
        }
        return values.AsSpan(0, n).ToArray();
    }

    public Color[] Colors(string what)
    {
        BeginArray(what);
        var values = new Color[4];
        int n = 0;
        while (NextItem())
        {
            if (n == values.Length) Array.Resize(ref values, n * 2);
            values[n++] = Color();
        }
        return values.AsSpan(0, n).ToArray();
    }

    /// <summary>The text of the string or name the reader is on.</summary>
    readonly string Text() => Text(in _reader);

    // A string the tokenizer passed can still be broken inside: bytes that are not UTF-8, or a lone
    // half of a surrogate pair written as an escape.
    readonly string Text(in Utf8JsonReader reader)
    {
        try { return reader.GetString()!; }
        catch (InvalidOperationException) { throw Error("the text holds bytes that are not UTF-8 or a broken \\u escape"); }
    }

    // ---- errors

    /// <summary>The member being read is not a field of <paramref name="what"/> (its name as the file writes it).</summary>
    public readonly JsonException Unknown(string what) => Error($"'{_members[_depth]}' is not a field of {what}");

    /// <summary>An error at the value the reader is on, with its line and path.</summary>
    public readonly JsonException Error(string message) => new(message, Path, Line, Column);

    /// <summary>"$.parts[0].pieces[2].width": where the reader is.</summary>
    public readonly string Path
    {
        get
        {
            var path = new StringBuilder("$");
            for (int d = 1; d <= _depth; d++)
            {
                if (_members[d] is { } member) path.Append('.').Append(member);
                else if (_items[d] >= 0) path.Append('[').Append(_items[d]).Append(']');
            }
            return path.ToString();
        }
    }

    /// <summary>The line of the current token, counted from 0 as <see cref="JsonException.LineNumber"/> is.</summary>
    readonly long Line => _utf8[..(int)Math.Min(_reader.TokenStartIndex, _utf8.Length)].Count((byte)'\n');

    readonly long Column
    {
        get
        {
            int at = (int)Math.Min(_reader.TokenStartIndex, _utf8.Length);
            return at - (_utf8[..at].LastIndexOf((byte)'\n') + 1);
        }
    }

    void Push(bool isArray)
    {
        _depth++;
        _members[_depth] = null;
        _items[_depth] = isArray ? -1 : int.MinValue;
    }

    bool Advance()
    {
        try { return _reader.Read(); }
        catch (JsonException e) { throw Wrapped(e); }
    }

    // The tokenizer's own errors (broken text) know their line but not the path.
    readonly JsonException Wrapped(JsonException e) => new(Clean(e.Message), Path, e.LineNumber ?? Line, e.BytePositionInLine ?? Column);

    static string Clean(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut].TrimEnd() : message;
    }
}

/// <summary>The names an enum is written with in content files: its members in snake case ("RIVER_PORT" is "river_port"), read in any case.</summary>
public sealed class JsonEnumNames
{
    readonly string[] _names;
    readonly int[] _values;

    public JsonEnumNames(Type enumType)
    {
        var names = System.Enum.GetNames(enumType);
        var values = System.Enum.GetValuesAsUnderlyingType(enumType);
        _names = new string[names.Length];
        _values = new int[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            _names[i] = JsonNamingPolicy.SnakeCaseLower.ConvertName(names[i]);
            _values[i] = Convert.ToInt32(values.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);
        }
        Listed = string.Join(", ", _names.Select(n => '"' + n + '"'));
    }

    /// <summary>"\"road\", \"water\"": the names, for messages.</summary>
    public string Listed { get; }

    /// <summary>The value named <paramref name="name"/>, in any case ("river_port", "RIVER_PORT").</summary>
    public bool TryGet(string name, out int value)
    {
        for (int i = 0; i < _names.Length; i++)
            if (string.Equals(_names[i], name, StringComparison.OrdinalIgnoreCase))
            {
                value = _values[i];
                return true;
            }
        value = 0;
        return false;
    }
}
