/*
 * Checks that SettingsStore and SaveFile keep their values across a restart, and how they deal
 * with missing, mistyped, damaged, implausible and newer-version data. A restart is played by
 * constructing a second store over the same temporary folder, so the second one knows just what
 * the first left on disk. The stores a test opens through the helpers share one recording log, so
 * an assertion on its lines covers the first store and its successors together. xUnit builds a new
 * instance of the class for each test case and disposes it afterwards, so neither files nor log
 * lines carry over between cases.
 */
using System.Text.Json;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Services;

public sealed class StoreTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly RecordingLog _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The earlier store is neither closed nor flushed before another is opened, so a value seen by
    /// the new one proves that the setter had already written it through.
    /// </summary>
    SettingsStore NewSettings() => new(_dir.Path, _log.Log);
    SaveFile NewSave() => new(_dir.Path, _log.Log);

    /// <summary>
    /// Mixes public fields with a property, so a serialiser that handles just one of the two kinds
    /// would lose data. Being a class, it also shows whether stored records share references with
    /// the caller.
    /// </summary>
    public sealed class Progress
    {
        public int id;
        public string name = "";
        public float done;
        public bool isCompleted;
        public int[] steps = [];
        public long Stamp { get; set; }
    }

    /// <summary>
    /// The value-type counterpart of Progress, with its members set through a constructor. Its
    /// value equality lets a test compare a whole record in one assertion.
    /// </summary>
    public readonly record struct Spot(int X, float Y);

    /// <summary>
    /// Used both as keys and as values: empty and blank text, characters outside ASCII, quotes and
    /// backslashes, control characters, text that itself looks like a stored entry, and long
    /// strings. The last one repeats a two-byte and a four-byte UTF-8 character 5,000 times, giving
    /// 30,000 bytes.
    /// </summary>
    public static TheoryData<string> OddTexts => new()
    {
        "",
        " ",
        "Игрок 1 — 🚀 ñ 中文",
        "\"quoted\" 'single' \\ back\\slash /",
        "line\nbreak\ttab\r\0nul\u001f",
        "{\"type\":\"int\",\"value\":1}",
        new string('x', 10_000),
        string.Concat(Enumerable.Repeat("ж🚀", 5_000)),
    };

    [Theory]
    [MemberData(nameof(OddTexts))]
    public void Odd_keys_and_strings_survive_a_restart(string text)
    {
        var settings = NewSettings();
        settings.SetString(text, text);
        settings.SetString("k", text);
        // The suffix keeps this key apart from the string entry, even for the empty text, where
        // the two keys are "" and "#".
        settings.SetInt(text + "#", 5);

        var again = NewSettings();
        Assert.Equal(text, again.GetString(text, "default"));
        Assert.Equal(text, again.GetString("k", "default"));
        Assert.Equal(5, again.GetInt(text + "#"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Takes the extremes of each type. NaN and the infinities have no JSON number form, so they
    /// pass only if the store has its own way to write and read them.
    /// </summary>
    [Fact]
    public void Every_settings_type_survives_a_restart()
    {
        var settings = NewSettings();
        settings.SetInt("min", int.MinValue);
        settings.SetInt("max", int.MaxValue);
        settings.SetFloat("f", 0.1f);
        settings.SetFloat("tiny", float.Epsilon);
        settings.SetFloat("nan", float.NaN);
        settings.SetFloat("inf", float.NegativeInfinity);
        settings.SetString("un", "Player 1");

        var again = NewSettings();
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(0.1f, again.GetFloat("f"));
        Assert.Equal(float.Epsilon, again.GetFloat("tiny"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.Equal("Player 1", again.GetString("un"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Every_save_file_type_survives_a_restart()
    {
        var save = NewSave();
        save.SetInt("cr", 7);
        // Neither long extreme fits exactly in a double with its neighbours, so reading them back
        // through floating point could change the value.
        save.SetLong("big", long.MaxValue);
        save.SetLong("small", long.MinValue);
        save.SetIntArray("ulks", [0, 5, 5, -1, int.MaxValue]);
        // An empty array is a value and must not be confused with a missing key; the read further
        // down passes a non-empty default to tell the two apart.
        save.SetIntArray("none", []);
        save.SetRecords("chdata", new[]
        {
            new Progress { id = 1, name = "кольца \"в ряд\"", done = 0.5f, isCompleted = true, steps = [3, 4], Stamp = 1L << 40 },
            new Progress { id = 2 },
        });
        save.SetRecords("spots", new[] { new Spot(1, 2.5f), new Spot(-3, float.NaN) });
        save.SetRecords("empty", Array.Empty<Spot>());

        var again = NewSave();
        Assert.Equal(7, again.GetInt("cr"));
        Assert.Equal(long.MaxValue, again.GetLong("big"));
        Assert.Equal(long.MinValue, again.GetLong("small"));
        Assert.Equal([0, 5, 5, -1, int.MaxValue], again.GetIntArray("ulks"));
        // Had the entry been lost, the default [9] would come back and the assertion would fail.
        Assert.Empty(again.GetIntArray("none", [9]));
        var records = again.GetRecords<Progress>("chdata");
        Assert.Equal(2, records.Length);
        // The stamp 1L << 40 is 1,099,511,627,776, too large for an int, so a property narrowed on
        // the way would show here.
        Assert.Equal((1, "кольца \"в ряд\"", 0.5f, true, 1L << 40), (records[0].id, records[0].name, records[0].done, records[0].isCompleted, records[0].Stamp));
        Assert.Equal([3, 4], records[0].steps);
        Assert.Equal(2, records[1].id);
        var spots = again.GetRecords<Spot>("spots");
        Assert.Equal(new Spot(1, 2.5f), spots[0]);
        Assert.True(float.IsNaN(spots[1].Y));
        // As with the empty int array, the non-empty default makes a dropped entry visible.
        Assert.Empty(again.GetRecords<Spot>("empty", [new Spot(9, 9)]));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Pins the layout on disk, which other tests here also write by hand: a version number beside
    /// a "values" object, where each key maps to a type name and a value, as in "cr": { "type":
    /// "int", "value": 3 }.
    /// </summary>
    [Fact]
    public void The_file_is_readable_json_with_a_version()
    {
        var settings = NewSettings();
        settings.SetString("un", "Игрок");
        settings.SetInt("cr", 3);

        var text = File.ReadAllText(settings.FilePath);
        Assert.Contains("Игрок", text);
        Assert.Contains('\n', text);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        var cr = doc.RootElement.GetProperty("values").GetProperty("cr");
        Assert.Equal(("int", 3), (cr.GetProperty("type").GetString(), cr.GetProperty("value").GetInt32()));
    }

    /// <summary>
    /// The store must copy on the way in and on the way out. Changing the given array after the
    /// set, or the returned one after the get, leaves [1, 2] in place.
    /// </summary>
    [Fact]
    public void Returned_arrays_are_copies()
    {
        var save = NewSave();
        int[] given = [1, 2];
        save.SetIntArray("a", given);
        given[0] = 99;
        save.GetIntArray("a")[1] = 99;
        save.SetRecords("r", [new Progress { id = 1 }]);
        // Changes an object inside the returned array, so copying just the array and sharing its
        // elements would not be enough: the next read would give 99.
        save.GetRecords<Progress>("r")[0].id = 99;

        Assert.Equal([1, 2], save.GetIntArray("a"));
        Assert.Equal(1, save.GetRecords<Progress>("r")[0].id);
    }

    /// <summary>
    /// Reading must have no side effects: defaults come back, the key does not start to exist, and
    /// neither store creates its file.
    /// </summary>
    [Fact]
    public void Missing_keys_give_the_defaults_and_create_no_file()
    {
        var save = NewSave();
        var settings = NewSettings();
        Assert.Equal((1, 0L, 0.5f, "Player 1"), (save.GetInt("cr", 1), save.GetLong("oe_time"), settings.GetFloat("f", 0.5f), settings.GetString("un", "Player 1")));
        Assert.Equal([0], save.GetIntArray("ulks", [0]));
        Assert.Empty(save.GetRecords<Progress>("chdata"));
        Assert.False(save.HasKey("cr"));
        Assert.False(File.Exists(save.FilePath));
        Assert.False(File.Exists(settings.FilePath));
    }

    /// <summary>
    /// Asking for a stored value as another type gives the caller's default, logs a warning and
    /// leaves the entry alone.
    /// </summary>
    [Fact]
    public void A_value_of_another_type_gives_the_default_and_is_reported_once()
    {
        var settings = NewSettings();
        settings.SetString("LogsDisplaySetting", "EnableLogs");
        var save = NewSave();
        save.SetIntArray("chdata", [1, 2]);
        save.SetRecords("spots", [new Spot(1, 1)]);

        // The same wrong question is asked twice on purpose; just the first adds a warning.
        Assert.Equal(4, settings.GetInt("LogsDisplaySetting", 4));
        Assert.Equal(4, settings.GetInt("LogsDisplaySetting", 4));
        // The same key asked for as a float is a different mismatch, so it is reported again.
        Assert.Equal(0.25f, settings.GetFloat("LogsDisplaySetting", 0.25f));
        Assert.Empty(save.GetRecords<Progress>("chdata"));
        Assert.Equal(-1, save.GetLong("chdata", -1));
        // Records that do not fit the asked type: the stored ones stay untouched.
        Assert.Empty(save.GetRecords<int[]>("spots"));
        // The failed read above must not have dropped or altered the records, which still load
        // with their proper type.
        Assert.Equal(new Spot(1, 1), save.GetRecords<Spot>("spots").Single());

        var warnings = _log.Warnings.ToList();
        // Six mismatched reads were made: the int twice, the float, Progress records and a long
        // from "chdata", and int[] records from "spots". The repeated int read is silent, which
        // leaves five.
        Assert.Equal(5, warnings.Count);
        Assert.Contains(warnings, w => w.Contains(settings.FilePath) && w.Contains("\"LogsDisplaySetting\" holds a string, not an int"));
        Assert.All(warnings, w => Assert.Contains("default", w));
    }

    /// <summary>
    /// Each change is checked through a newly opened store, so a deletion made just in memory would
    /// fail.
    /// </summary>
    [Fact]
    public void Has_key_delete_key_and_delete_all_are_written_through()
    {
        var settings = NewSettings();
        settings.SetInt("a", 1);
        settings.SetFloat("b", 2);
        settings.SetString("c", "3");
        settings.DeleteKey("a");
        // Deleting a key that does not exist must pass without an exception.
        settings.DeleteKey("never there");
        Assert.False(NewSettings().HasKey("a"));
        Assert.True(NewSettings().HasKey("b"));

        settings.DeleteAll();
        Assert.Empty(NewSettings().Keys);

        var save = NewSave();
        save.SetLong("oe_time", 5);
        // A key holds one value of one type. The int replaces the long, so the later GetLong gives
        // 0, its default, and not the earlier 5.
        save.SetInt("oe_time", 6);
        Assert.Equal(6, NewSave().GetInt("oe_time"));
        Assert.Equal(0, NewSave().GetLong("oe_time"));
        save.DeleteKey("oe_time");
        Assert.False(NewSave().HasKey("oe_time"));
    }

    /// <summary>
    /// Relies on new data going to a ".tmp" file beside the real one, so that an interrupted write
    /// leaves the last complete version where it was.
    /// </summary>
    [Fact]
    public void A_crash_mid_write_keeps_the_previous_data()
    {
        var save = NewSave();
        save.SetInt("cr", 4);
        save.SetIntArray("ulks", [0, 3]);
        var before = File.ReadAllBytes(save.FilePath);

        // The process died while writing the next version: a torn temporary file is all that is left of it.
        var temporary = save.FilePath + ".tmp";
        // Half of a valid file is not valid JSON, so a store that tried to load the leftover would
        // log an error or lose the values.
        File.WriteAllBytes(temporary, before[..(before.Length / 2)]);

        var again = NewSave();
        Assert.Equal(4, again.GetInt("cr"));
        Assert.Equal([0, 3], again.GetIntArray("ulks"));
        Assert.Empty(_log.Lines);

        again.SetInt("cr", 5);
        // The next successful write has to get past the stale temporary file and leave none
        // behind; the folder then holds the save file alone.
        Assert.False(File.Exists(temporary));
        Assert.Equal(5, NewSave().GetInt("cr"));
        Assert.Single(Directory.GetFiles(_dir.Path));
    }

    /// <summary>
    /// Texts that make the whole file unusable: empty, cut off, zero bytes, no JSON at all, or
    /// valid JSON of the wrong shape, such as an array at the root, a missing or textual version,
    /// or "values" given as an array. A file whose outer shape is right but with single bad entries
    /// is handled differently, in a later test.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "",
        "{\"version\": 1, \"values\": {\"cr\": {\"type\": \"int\", \"val",
        "\0\0\0\0",
        "not json",
        "[1, 2, 3]",
        "{\"values\": {}}",
        "{\"version\": \"one\", \"values\": {}}",
        "{\"version\": 1, \"values\": [1]}",
    };

    /// <summary>
    /// An unusable file is moved to a numbered ".corrupt" name with its content unchanged, and the
    /// store carries on as if it were empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_defaults_are_used(string content)
    {
        var path = _dir.File(SaveFile.FileName);
        File.WriteAllText(path, content);

        var save = NewSave();
        Assert.Equal(1, save.GetInt("cr", 1));

        var aside = path + ".corrupt-1";
        Assert.Equal(content, File.ReadAllText(aside));
        // The original name is free again, so the file was moved and not just copied, and reading
        // the default wrote no replacement.
        Assert.False(File.Exists(path));
        // One error must name both the damaged file and the place where it was kept, so that a
        // player can find it.
        var error = Assert.Single(_log.Errors);
        Assert.Contains(path, error);
        Assert.Contains(aside, error);

        save.SetInt("cr", 2);
        Assert.Equal(2, NewSave().GetInt("cr"));
        // Saving again after the damage must not touch the text that was set aside.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// The number in the name goes up until it is free: with ".corrupt-1" already there, "second"
    /// goes to ".corrupt-2" and "third" to ".corrupt-3".
    /// </summary>
    [Fact]
    public void Damaged_files_are_never_overwritten_by_later_ones()
    {
        var path = _dir.File(SettingsStore.FileName);
        File.WriteAllText(path + ".corrupt-1", "first");
        File.WriteAllText(path, "second");
        // The read makes sure the store has loaded the file, and so moved it aside, before the
        // next text is written to the same path.
        NewSettings().GetInt("x");
        File.WriteAllText(path, "third");
        NewSettings().GetInt("x");

        Assert.Equal("first", File.ReadAllText(path + ".corrupt-1"));
        Assert.Equal("second", File.ReadAllText(path + ".corrupt-2"));
        Assert.Equal("third", File.ReadAllText(path + ".corrupt-3"));
    }

    /// <summary>
    /// Four entries are bad in different ways: a fraction under "int", a string inside an int
    /// array, the unknown type name "double", and a bare number without type and value. They are
    /// dropped while "cr" and "tot_sc" survive.
    /// </summary>
    [Fact]
    public void Damaged_entries_are_dropped_and_the_rest_is_kept()
    {
        var path = _dir.File(SaveFile.FileName);
        var content = """
            {
              "version": 1,
              "values": {
                "cr": { "type": "int", "value": 7 },
                "cl": { "type": "int", "value": 2.5 },
                "ulks": { "type": "int[]", "value": [0, "five"] },
                "oe_time": { "type": "double", "value": 1 },
                "chnum": 3,
                "tot_sc": { "type": "int", "value": 40 }
              }
            }
            """;
        File.WriteAllText(path, content);

        var save = NewSave();
        Assert.Equal((7, 40, 1), (save.GetInt("cr"), save.GetInt("tot_sc"), save.GetInt("cl", 1)));
        Assert.Equal([0], save.GetIntArray("ulks", [0]));

        // All the dropped keys are gathered into one error. The keys are matched with their
        // quotes, so "cr" cannot match by chance inside another word.
        var error = Assert.Single(_log.Errors);
        foreach (var key in new[] { "\"cl\"", "\"ulks\"", "\"oe_time\"", "\"chnum\"" }) Assert.Contains(key, error);
        Assert.DoesNotContain("\"cr\"", error);
        Assert.Equal(content, File.ReadAllText(path + ".corrupt-1"));
        // What could be read is on disk again at once, so a second start keeps it.
        Assert.Equal(7, new SaveFile(_dir.Path).GetInt("cr"));
    }

    /// <summary>
    /// When saving is impossible the game must go on with values that last as long as the store
    /// does; setters do not throw.
    /// </summary>
    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_values_in_memory()
    {
        // A file where the data folder should be: nothing can be created inside it.
        var blocked = _dir.File("blocked");
        File.WriteAllText(blocked, "");
        var settings = new SettingsStore(blocked, _log.Log);

        settings.SetInt("a", 1);
        settings.SetInt("b", 2);

        Assert.Equal((1, 2), (settings.GetInt("a"), settings.GetInt("b")));
        // Two setters failed to write, yet the log holds one error, so a folder that stays
        // unwritable does not flood it.
        var error = Assert.Single(_log.Errors);
        Assert.Contains(settings.FilePath, error);
    }

    /// <summary>
    /// Setters inside a batch change memory only, and the file appears when the batch is disposed
    /// at the end of the using block.
    /// </summary>
    [Fact]
    public void A_batch_writes_once_when_it_ends()
    {
        var save = NewSave();
        using (save.Batch())
        {
            save.SetInt("cr", 2);
            save.SetInt("cl", 3);
            Assert.False(File.Exists(save.FilePath));
        }
        Assert.Equal((2, 3), (NewSave().GetInt("cr"), NewSave().GetInt("cl")));
    }

    /// <summary>
    /// Builds a version 1 file by hand. The value is inserted as raw JSON, so strings must bring
    /// their own quotes, as in "\"Ada\"", and keys are not escaped.
    /// </summary>
    static string StoreText(params (string Key, string Type, string Value)[] entries) =>
        "{ \"version\": 1, \"values\": {" +
        string.Join(",", entries.Select(e => $"\"{e.Key}\": {{ \"type\": \"{e.Type}\", \"value\": {e.Value} }}")) + "} }";

    /// <summary>
    /// The caller passes the range it finds plausible. A stored value outside it is replaced by the
    /// default, in the result and in the file, after the original has been copied aside. The
    /// expected texts also pin the wording: "at least 0" when the upper limit is int.MaxValue, "0
    /// to 2" when both limits matter.
    /// </summary>
    [Theory]
    [InlineData("-5", 0, int.MaxValue, 1, "-5, which is not plausible (at least 0); 1 is used")]
    [InlineData("0", 1, int.MaxValue, 1, "0, which is not plausible (at least 1)")]
    [InlineData("3", 0, 2, 0, "3, which is not plausible (0 to 2); 0 is used")]
    [InlineData("-2147483648", 0, int.MaxValue, 0, "-2147483648")]
    public void An_implausible_int_gives_way_to_its_default_and_the_other_entries_stay(string stored, int min, int max, int fallback, string reported)
    {
        var path = _dir.File(SaveFile.FileName);
        var original = StoreText(("cr", "int", stored), ("tot_sc", "int", "40"), ("ulks", "int[]", "[0, 3]"));
        File.WriteAllText(path, original);

        var save = NewSave();
        Assert.Equal(fallback, save.GetInt("cr", fallback, min, max));
        Assert.Equal(40, save.GetInt("tot_sc", 0, min: 0));

        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(path + ": \"cr\" holds " + reported, warning);
        Assert.Contains(path + ".corrupt-1", warning);
        Assert.Equal(original, File.ReadAllText(path + ".corrupt-1"));
        // The default is what the file holds now; everything else is as it was.
        var again = NewSave();
        // These reads pass no range, so they show what is stored: the fallback was written to disk
        // and is not merely returned.
        Assert.Equal((fallback, 40), (again.GetInt("cr"), again.GetInt("tot_sc")));
        Assert.Equal([0, 3], again.GetIntArray("ulks"));
        // The log is shared with the first store, so a count of one means that the reopened store
        // found nothing left to report.
        Assert.Single(_log.Warnings);
    }

    /// <summary>
    /// Non-finite floats are stored as quoted names. Positive infinity lies above float.MaxValue,
    /// and NaN is neither below the minimum nor above the maximum, so the range check must reject
    /// it explicitly.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("\"-Infinity\"")]
    [InlineData("-1")]
    public void An_implausible_float_gives_way_to_its_default(string stored)
    {
        File.WriteAllText(_dir.File(SettingsStore.FileName), StoreText(("Orlisk_HighScore", "float", stored), ("un", "string", "\"Ada\"")));

        var settings = NewSettings();
        Assert.Equal(0f, settings.GetFloat("Orlisk_HighScore", 0f, 0f, float.MaxValue));
        Assert.Contains("\"Orlisk_HighScore\"", Assert.Single(_log.Warnings));
        // The default here is 7, so getting 0 proves that the replacement is in the file; a merely
        // deleted entry would give 7.
        Assert.Equal(0f, NewSettings().GetFloat("Orlisk_HighScore", 7f));
        Assert.Equal("Ada", NewSettings().GetString("un"));
    }

    /// <summary>
    /// The limits are inclusive: int.MaxValue passes with the upper limit left open, and a missing
    /// key gives its default without a warning or a copy.
    /// </summary>
    [Fact]
    public void Plausible_and_missing_values_are_taken_as_they_are_and_copy_nothing()
    {
        var save = NewSave();
        save.SetInt("cr", int.MaxValue);
        Assert.Equal(int.MaxValue, NewSave().GetInt("cr", 1, min: 0));
        Assert.Equal(1, NewSave().GetInt("cl", 1, min: 1));
        Assert.Equal(0.5f, NewSettings().GetFloat("vol", 0.5f, 0f, 1f));
        Assert.Empty(_log.Lines);
        // The save file is the only one, so there is no copy set aside, and reading the settings
        // created none.
        Assert.Single(Directory.GetFiles(_dir.Path));
    }

    /// <summary>
    /// A file with a higher version is used as far as it can be read, but rewriting it would put it
    /// back to this version's format, so a ".newer" copy is made first.
    /// </summary>
    [Fact]
    public void A_file_of_a_newer_version_is_read_and_copied_aside_before_it_is_first_rewritten()
    {
        var path = _dir.File(SaveFile.FileName);
        var newer = StoreText(("cr", "int", "12"), ("ulks", "int[]", "[0, 4]")).Replace("\"version\": 1", "\"version\": 2");
        File.WriteAllText(path, newer);

        var save = NewSave();
        Assert.Equal(12, save.GetInt("cr"));
        Assert.Equal([0, 4], save.GetIntArray("ulks"));
        // Reading alone leaves the file as it was, and the log is still empty; the copy waits for
        // the first change.
        Assert.Equal(newer, File.ReadAllText(path));
        Assert.Empty(_log.Lines);

        save.SetInt("cr", 13);
        // The second change must add neither a copy nor a warning, since the file already has the
        // current version after the first.
        save.SetInt("cr", 14);
        Assert.Equal(newer, File.ReadAllText(path + ".newer-1"));
        Assert.Contains(path + ".newer-1", Assert.Single(_log.Warnings));

        // Later changes, an implausible value replaced among them, copy nothing more.
        File.WriteAllText(path, newer.Replace("12", "-12"));
        save = NewSave();
        // Replacing -12 is itself the first rewrite of this file, so ".newer-2" is made here and
        // the SetInt that follows adds nothing.
        Assert.Equal(1, save.GetInt("cr", 1, min: 0));
        save.SetInt("cr", 14);
        Assert.Equal(newer.Replace("12", "-12"), File.ReadAllText(path + ".newer-2"));
        // The exact list shows that the implausible value did not lead to a ".corrupt" copy as
        // well: the ".newer" one already holds the original.
        Assert.Equal([SaveFile.FileName, SaveFile.FileName + ".newer-1", SaveFile.FileName + ".newer-2"],
            Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(KeyValueStore.FormatVersion, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(14, NewSave().GetInt("cr"));
        Assert.Equal([0, 4], NewSave().GetIntArray("ulks"));
    }
}
