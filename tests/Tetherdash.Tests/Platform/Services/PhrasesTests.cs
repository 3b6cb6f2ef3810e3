/*
 * Checks text lookup by key and language, and what is shown when the table has no answer. Most
 * tests write a small table to a temporary content folder and build Phrases over it with a
 * recording log. A missing or malformed table must not throw; it is logged, and Translate then
 * returns the caller's fallback. The last test reads the shipped table instead.
 */
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Services;

public sealed class PhrasesTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly RecordingLog _log = new();

    public void Dispose() => _dir.Dispose();

    Phrases WithTable(string json)
    {
        var file = Path.Combine(_dir.Path, "content", "phrases", "phrases.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return new Phrases(new ContentLibrary(Path.Combine(_dir.Path, "content")), _log.Log);
    }

    /// <summary>
    /// Two kinds of gap are built in: the German "race" is present but empty, and
    /// "challenges/race_win" has English only.
    /// </summary>
    const string Table = """
        {
          "version": 1,
          "languages": { "en": "English", "ru": "Русский", "de": "Deutsch" },
          "phrases": {
            "race": { "en": "RACE #", "ru": "ГОНКА #", "de": "" },
            "challenges/race_win": { "en": "Win {v} races" }
          }
        }
        """;

    [Fact]
    public void Texts_follow_the_language_and_fall_back_where_the_table_has_none()
    {
        var phrases = WithTable(Table);
        Assert.Equal("en", phrases.Language);
        Assert.Equal("RACE #", phrases.Translate("race", "RACE"));
        Assert.Equal("Win {v} races", phrases.Translate("challenges/race_win"));
        Assert.Equal("VICTORY", phrases.Translate("victory", "VICTORY"));
        // With no fallback given, the key itself is returned.
        Assert.Equal("victory", phrases.Translate("victory"));

        phrases.Language = "ru";
        Assert.Equal("ГОНКА #", phrases.Translate("race", "RACE"));
        // A gap in the current language goes to the caller's fallback and not to the English text,
        // so the result is "x" and not "Win {v} races".
        Assert.Equal("x", phrases.Translate("challenges/race_win", "x"));

        phrases.Language = "de";
        // An empty text counts as missing.
        Assert.Equal("RACE", phrases.Translate("race", "RACE"));

        // A code with a region finds its base language, so "ru-RU" uses the "ru" texts.
        phrases.Language = "ru-RU";
        Assert.Equal("ГОНКА #", phrases.Translate("race", "RACE"));

        // A language absent from the table is accepted without an error, but every lookup then
        // falls back: "RACE", not "RACE #".
        phrases.Language = "fr";
        Assert.Equal("RACE", phrases.Translate("race", "RACE"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Setting_the_language_raises_the_event_only_on_a_change()
    {
        var phrases = WithTable(Table);
        var heard = new List<string>();
        phrases.LanguageChanged += heard.Add;

        // The first assignment repeats the starting language and raises nothing. "Русский" is
        // resolved by display name to "ru", "RU" is the same language again, and "english"
        // resolves to "en", so two events carry the codes.
        phrases.Language = "en";
        phrases.Language = "Русский";
        phrases.Language = "RU";
        phrases.Language = "english";

        Assert.Equal(["ru", "en"], heard);
        // Languages come in the order of the table.
        Assert.Equal(["en", "ru", "de"], phrases.Languages);
    }

    [Theory]
    [InlineData("{ \"languages\": { \"en\": \"English\" }, \"phrases\": { \"race\": { \"en\": 5 } } }", "phrases.race.en must be a text")]
    [InlineData("{ \"languages\": { \"en\": \"English\" }, \"phrases\": { \"race\": { \"rus\": \"ГОНКА\" } } }", "phrases.race.rus is not one of the languages")]
    [InlineData("{ \"languages\": { \"en\": \"English\" }, \"phrases\": { \"race\": \"RACE\" } }", "phrases.race must be an object")]
    [InlineData("{ \"languages\": [\"en\"], \"phrases\": {} }", "languages must be an object")]
    [InlineData("{ \"languages\": { \"en\": \"English\" } }", "phrases must be an object")]
    [InlineData("{ \"languages\": { \"en\": \"English\" }, \"phrases\": { \"race\": { \"en\": \"RACE\" }", "not valid JSON")]
    public void A_malformed_table_is_reported_by_file_and_field_and_every_text_falls_back(string json, string problem)
    {
        var phrases = WithTable(json);

        Assert.Equal("RACE", phrases.Translate("race", "RACE"));
        // One error per bad table is expected, with the file and the dotted path of the field, so
        // the entry can be found without a debugger.
        var error = Assert.Single(_log.Errors);
        Assert.Contains("content/phrases/phrases.json: ", error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void A_missing_table_gives_the_fallbacks()
    {
        var phrases = new Phrases(new ContentLibrary(_dir.Path), _log.Log);
        Assert.Equal("Go!", phrases.Translate("go", "Go!"));
        // A table that is absent is only a warning, whereas a malformed one is an error.
        Assert.Contains(_log.Warnings, w => w.Contains("phrases/phrases.json"));
    }

    [Fact]
    public void The_shipped_table_is_well_formed_and_complete_in_english()
    {
        var content = new ContentLibrary(ContentLibrary.FindDirectory()!);
        // The parsed table is inspected directly, because going through Translate would hide a
        // missing text behind its fallback.
        var table = Phrases.Parse(content.ReadText(Phrases.TableFile), content.DisplayName(Phrases.TableFile));

        Assert.Equal("en", table.Languages[0].Code);
        // GetValueOrDefault turns an absent English entry into null, so absent and empty texts
        // fail alike. Gaps in other languages are allowed.
        Assert.All(table.Phrases, p => Assert.False(string.IsNullOrEmpty(p.Value.GetValueOrDefault("en")), p.Key + " has no English text"));
    }
}
