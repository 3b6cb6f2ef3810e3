using System.Text.Json;

namespace Tetherdash.Platform;

/// <summary>
/// The phrase service: the text of a key in the current language, from the phrase table
/// content/phrases/phrases.json, with the caller's fallback text when the table has none.
/// <para>
/// The table lists its languages (code → name) and, per key, the text in each language:
/// <code>
/// {
///   "version": 1,
///   "languages": { "en": "English", "ru": "Русский" },
///   "phrases": {
///     "race": { "en": "RACE #", "ru": "ГОНКА #" }
///   }
/// }
/// </code>
/// A language missing from a phrase, or an empty text, gives the fallback. A table that cannot be
/// used is reported (file and field) and every call gives its fallback.
/// </para>
/// </summary>
public sealed class Phrases
{
    public const string TableFile = "phrases/phrases.json";
    public const string DefaultLanguage = "en";

    static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    readonly ContentLibrary _content;
    readonly GameLog _log;
    Table? _table;
    string _language = DefaultLanguage;

    public Phrases(ContentLibrary content, GameLog log)
    {
        _content = content;
        _log = log;
    }

    /// <summary>Raised with the new language code when <see cref="Language"/> changes.</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>
    /// The current language code ("en", "ru"). It may be set to a code or to a language's name in
    /// the table ("Russian" when the table names it so); a language the table does not have is kept
    /// as given, and every phrase then gives its fallback.
    /// </summary>
    public string Language
    {
        get => _language;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var code = Resolve(value.Trim());
            if (code == _language) return;
            _language = code;
            LanguageChanged?.Invoke(code);
        }
    }

    /// <summary>The language codes of the table, in its order.</summary>
    public IReadOnlyList<string> Languages => Loaded.Languages.Select(l => l.Code).ToArray();

    /// <summary>The table's name of a language ("Русский" for "ru"); a code the table does not have is its own name.</summary>
    public string LanguageName(string code)
    {
        foreach (var (c, name) in Loaded.Languages)
            if (string.Equals(c, code, StringComparison.OrdinalIgnoreCase)) return name;
        return code;
    }

    /// <summary>
    /// The text of <paramref name="key"/> in the current language ("ru-RU" also finds "ru"), else
    /// <paramref name="fallback"/>, else the key itself.
    /// </summary>
    public string Translate(string key, string? fallback = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        return TryTranslate(key, out var text) ? text : fallback ?? key;
    }

    public bool TryTranslate(string key, out string text)
    {
        text = "";
        if (!Loaded.Phrases.TryGetValue(key, out var texts)) return false;
        if (texts.TryGetValue(_language, out var found) && found.Length > 0) { text = found; return true; }
        int dash = _language.IndexOfAny(['-', '_']);
        if (dash > 0 && texts.TryGetValue(_language[..dash], out found) && found.Length > 0) { text = found; return true; }
        return false;
    }

    string Resolve(string language)
    {
        foreach (var (code, name) in Loaded.Languages)
        {
            if (string.Equals(code, language, StringComparison.OrdinalIgnoreCase)) return code;
        }
        foreach (var (code, name) in Loaded.Languages)
        {
            if (string.Equals(name, language, StringComparison.OrdinalIgnoreCase)) return code;
        }
        return language;
    }

    Table Loaded => _table ??= Load();

    /// <summary>
    /// Starts reading the table on a worker, so the first text asked for finds it read (a launch asks at
    /// once for its loading screen). What the reading finds is reported here, where the table is taken.
    /// </summary>
    public void ReadAhead()
    {
        if (_table is null) _reading ??= Task.Run(ReadTable);
    }

    Task<Table?>? _reading;

    Table Load()
    {
        try
        {
            var table = _reading is { } reading ? reading.GetAwaiter().GetResult() : ReadTable();
            if (table is not null) return table;
            _log.Warning("the phrase table " + (_content.IsAvailable ? _content.DisplayName(TableFile) : TableFile) +
                         " was not found; every text uses its fallback");
        }
        catch (ContentException e)
        {
            _log.Error(e.Message + Environment.NewLine + "  (the phrase table is not used; every text uses its fallback)");
        }
        return Table.Empty;
    }

    /// <summary>The table, or null when there is no table file; a file that cannot be used throws <see cref="ContentException"/>.</summary>
    Table? ReadTable() =>
        _content.IsAvailable && _content.Exists(TableFile) ? Parse(_content.ReadText(TableFile), _content.DisplayName(TableFile)) : null;

    /// <summary>Reads a phrase table; every problem is reported at once, naming the file and the field.</summary>
    internal static Table Parse(string json, string name)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, ReaderOptions);
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? " (line " + (l + 1) + ")" : "";
            throw new ContentException(name, "the file is not valid JSON" + line, e);
        }
        using (doc)
        {
            var check = new ContentCheck(name);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(name, "the file must hold a JSON object");

            var languages = new List<(string Code, string Name)>();
            if (!root.TryGetProperty("languages", out var langs) || langs.ValueKind != JsonValueKind.Object)
                check.Add("languages", "must be an object of language codes and names");
            else
            {
                foreach (var lang in langs.EnumerateObject())
                {
                    var field = check.In("languages");
                    if (!field.NotEmpty(lang.Name, "\"\"")) continue;
                    if (lang.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(lang.Value.GetString()))
                        field.Add(lang.Name, "must be the language's name");
                    else languages.Add((lang.Name, lang.Value.GetString()!));
                }
            }

            var phrases = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
            if (!root.TryGetProperty("phrases", out var table) || table.ValueKind != JsonValueKind.Object)
                check.Add("phrases", "must be an object of keys and their texts");
            else
            {
                var known = languages.Select(l => l.Code).ToHashSet(StringComparer.Ordinal);
                var scope = check.In("phrases");
                foreach (var phrase in table.EnumerateObject())
                {
                    if (phrase.Value.ValueKind != JsonValueKind.Object)
                    {
                        scope.Add(phrase.Name, "must be an object of language codes and texts");
                        continue;
                    }
                    var texts = new Dictionary<string, string>(StringComparer.Ordinal);
                    foreach (var text in phrase.Value.EnumerateObject())
                    {
                        var field = scope.In(phrase.Name);
                        if (!known.Contains(text.Name)) field.Add(text.Name, "is not one of the languages listed in \"languages\"");
                        else if (text.Value.ValueKind != JsonValueKind.String) field.Add(text.Name, "must be a text");
                        else texts[text.Name] = text.Value.GetString()!;
                    }
                    phrases[phrase.Name] = texts;
                }
            }
            check.ThrowIfInvalid();
            return new Table(languages, phrases);
        }
    }

    internal sealed record Table(IReadOnlyList<(string Code, string Name)> Languages, Dictionary<string, Dictionary<string, string>> Phrases)
    {
        public static readonly Table Empty = new([], new Dictionary<string, Dictionary<string, string>>());
    }
}
