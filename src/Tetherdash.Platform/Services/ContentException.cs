namespace Tetherdash.Platform;

/// <summary>
/// A content file that cannot be used. Each problem names the field it is about, and the message
/// gives one line per problem: "content/tracks/city.json: parts[2].length must be > 0".
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, IReadOnlyList<string> problems, Exception? inner = null)
        : base(Format(file, problems), inner)
    {
        File = file;
        Problems = problems;
    }

    public ContentException(string file, string problem, Exception? inner = null)
        : this(file, [problem], inner) { }

    /// <summary>The file as shown to people, e.g. "content/tracks/city.json".</summary>
    public string File { get; }

    public IReadOnlyList<string> Problems { get; }

    static string Format(string file, IReadOnlyList<string> problems) =>
        problems.Count == 0
            ? file + ": the file cannot be used"
            : string.Join(Environment.NewLine, problems.Select(p => file + ": " + p));
}

/// <summary>Content records that check themselves after loading; <see cref="ContentLibrary.Load{T}"/> calls this.</summary>
public interface IValidatedContent
{
    void Validate(ContentCheck check);
}

/// <summary>
/// Collects the problems of one content file, each with the path of the field it is about. Scopes
/// (<see cref="In"/>, <see cref="Item"/>) prefix their fields, so a record's own check can be written
/// once and reused wherever the record appears:
/// <code>
/// var part = check.Item("parts", 2);
/// part.Positive(length, "length");   // "parts[2].length must be > 0, not -3"
/// </code>
/// </summary>
public sealed class ContentCheck
{
    readonly List<string> _problems;
    readonly string _prefix;

    public ContentCheck(string file) : this(file, [], "") { }

    ContentCheck(string file, List<string> problems, string prefix)
    {
        File = file;
        _problems = problems;
        _prefix = prefix;
    }

    /// <summary>The file as shown in the problems.</summary>
    public string File { get; }

    /// <summary>Every problem found so far, in this scope and all others of the same file.</summary>
    public IReadOnlyList<string> Problems => _problems;

    public bool IsValid => _problems.Count == 0;

    /// <summary>The full path of a field of this scope ("parts[2].length").</summary>
    public string PathOf(string field) =>
        _prefix.Length == 0 ? field
        : field.Length == 0 ? _prefix
        : field[0] == '[' ? _prefix + field
        : _prefix + "." + field;

    /// <summary>A scope for the fields of a nested object.</summary>
    public ContentCheck In(string field) => new(File, _problems, PathOf(field));

    /// <summary>A scope for element <paramref name="index"/> of an array field.</summary>
    public ContentCheck Item(string field, int index) => In(field + "[" + index + "]");

    /// <summary>Records a problem: "path message".</summary>
    public void Add(string field, string message) => _problems.Add(PathOf(field) + " " + message);

    /// <summary>Records the problem unless the condition holds; returns the condition.</summary>
    public bool Require(bool condition, string field, string message)
    {
        if (!condition) Add(field, message);
        return condition;
    }

    public bool NotNull(object? value, string field) => Require(value is not null, field, "is missing");

    public bool NotEmpty(string? value, string field) => Require(!string.IsNullOrWhiteSpace(value), field, "must not be empty");

    public bool NotEmpty<T>(IReadOnlyCollection<T>? values, string field) =>
        Require(values is { Count: > 0 }, field, "must have at least one element");

    public bool Positive(double value, string field) => Require(value > 0, field, "must be > 0, not " + Show(value));

    public bool NotNegative(double value, string field) => Require(value >= 0, field, "must be >= 0, not " + Show(value));

    public bool Finite(double value, string field) => Require(double.IsFinite(value), field, "must be a finite number, not " + Show(value));

    public bool InRange(double value, double min, double max, string field) =>
        Require(value >= min && value <= max, field, "must be within " + Show(min) + ".." + Show(max) + ", not " + Show(value));

    /// <summary>Throws a <see cref="ContentException"/> with every problem found, if there are any.</summary>
    public void ThrowIfInvalid()
    {
        if (!IsValid) throw new ContentException(File, [.. _problems]);
    }

    static string Show(double value) => value.ToString("G7", System.Globalization.CultureInfo.InvariantCulture);
}
