/*
 * Checks the byte format of a stage replay and the folder store that keeps replays. Stage builds a
 * small replay, which goes through ToBytes and FromBytes directly or is handed to the store's
 * Keep, which writes a numbered recent file and, when the run earns it, the best file of that race
 * and stage. Damaged files and ones from another simulation version are planted in the folder by
 * hand before Keep runs. The results are read from the file names, from Best and TryLoad, and from
 * the log lines collected in the constructor.
 */
using Tetherdash.Game.Replay;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Replay;

/// <summary>The replays folder: recent stages rotate, each stage keeps its best run, and nothing unreadable or of another version is lost.</summary>
public sealed class ReplayStoreTests : IDisposable
{
    readonly string _dir = GameRun.NewTempFolder();
    readonly List<string> _logged = [];
    readonly ReplayStore _store;

    public ReplayStoreTests()
    {
        var log = new GameLog(_dir, toStandardError: false);
        // Lines of every level are collected, since the tests look for a path and a reason in the
        // text and not for a severity.
        log.LineWritten += (_, line) => _logged.Add(line);
        _store = new ReplayStore(_dir, log);
    }

    public void Dispose() => GameRun.TryDelete(_dir);

    /// <summary>
    /// The simulation number decides the version: anything but the current one is stamped "0.9",
    /// the text that later appears in the set-aside file name and in the version warning.
    /// </summary>
    static StageReplay Stage(int race, int stage, bool finished, int place, float seconds, int simulation = StageReplay.SimulationVersion) => new()
    {
        Race = race,
        Stage = stage,
        Simulation = simulation,
        GameVersion = simulation == StageReplay.SimulationVersion ? StageReplay.CurrentGameVersion : "0.9",
        Result = new ReplayResult(finished, place, seconds),
        Holds = [(10, true), (40, false)],
        Path = [new(0, 50, 2), new(0, 48.5f, 9.25f)],
    };

    /// <summary>
    /// Names only, in text order, where recent-10 comes before recent-2; look names up instead of
    /// relying on position. The folder must exist by then, or GetFiles throws.
    /// </summary>
    string[] Files() => [.. Directory.GetFiles(_store.Folder).Select(Path.GetFileName).Order()!];

    [Fact]
    public void A_replay_reads_back_as_written_and_bad_bytes_say_what_is_wrong()
    {
        var replay = Stage(3, 2, true, 1, 41.25f);
        replay.Frames = [(0, 0.0251), (7, 0.1)];
        var back = StageReplay.FromBytes(replay.ToBytes());
        Assert.Equal((3, 2, replay.Result), (back.Race, back.Stage, back.Result));
        Assert.Equal(replay.Holds, back.Holds);
        Assert.Equal(replay.Frames, back.Frames);
        // Frames is sparse: frame 7 was listed with 0.1 seconds, while frame 6 was not and falls
        // back to the nominal length.
        Assert.Equal(0.1, back.FrameSeconds(7));
        Assert.Equal(StageReplay.NominalFrameSeconds, back.FrameSeconds(6));
        Assert.Equal(replay.Path, back.Path);

        var bytes = replay.ToBytes();
        Assert.Contains("not a replay", Assert.Throws<ReplayFormatException>(() => StageReplay.FromBytes("hello"u8)).Message);
        // Half the file still has its opening mark, so it is reported as damaged and not as
        // something other than a replay.
        Assert.Contains("damaged", Assert.Throws<ReplayFormatException>(() => StageReplay.FromBytes(bytes.AsSpan(0, bytes.Length / 2))).Message);
        var tooLong = Stage(3, 2, true, 1, 41.25f);
        // ToBytes writes the overlong frame without complaint; the limit is enforced on reading,
        // and the message names the frame's index.
        tooLong.Frames = [(5, StageReplay.MaxFrameSeconds + 0.5)];
        Assert.Contains("frame 5 lasts", Assert.Throws<ReplayFormatException>(() => StageReplay.FromBytes(tooLong.ToBytes())).Message);
        // Byte 4 is the format number, right after the four-letter mark. It is changed last
        // because the truncated case above reads the same array and would otherwise fail on the
        // format.
        bytes[4] = 99;
        Assert.Contains("format 99", Assert.Throws<ReplayFormatException>(() => StageReplay.FromBytes(bytes)).Message);
    }

    [Theory]
    [InlineData(600_000_000, StageReplay.MaxUnpackedBytes + 1)] // a version text of 600 MB, more of it there than a replay may unpack to
    [InlineData(int.MaxValue, 1000)]                           // a length past the largest string, with little behind it
    public void A_small_file_that_claims_a_huge_text_is_refused_as_damaged_without_building_it(int claimed, int zeros)
    {
        using var file = new MemoryStream();
        file.Write("TDRP"u8);
        file.WriteByte(StageReplay.FormatVersion);
        // The block ends both writers before the file is measured, since the compressed data is
        // complete only once the deflate stream is disposed. leaveOpen keeps the memory stream
        // usable afterwards.
        using (var deflate = new System.IO.Compression.DeflateStream(file, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate))
        {
            // This is the length prefix BinaryWriter puts before a string, here promising far more
            // text than the zeros that follow.
            w.Write7BitEncodedInt(claimed);
            w.Write(new byte[zeros]);
        }
        // Confirms the premise: zeros pack so well that the file stays within 64 KB.
        Assert.InRange(file.Length, 0, 64 * 1024);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The difference also includes the copy from ToArray and the exception itself.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var refused = Assert.Throws<ReplayFormatException>(() => StageReplay.FromBytes(file.ToArray()));
        Assert.Contains("damaged", refused.Message);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4L * StageReplay.MaxUnpackedBytes);
    }

    [Fact]
    public void The_last_few_stages_are_kept_and_each_stage_keeps_its_best_finish()
    {
        // With the three calls below this makes RecentKept + 5 files numbered from 1, so the
        // survivors start at recent-6 whatever the limit is; recent-10 is among them when the
        // limit is at least 5.
        for (int i = 0; i < ReplayStore.RecentKept + 2; i++) _store.Keep(Stage(1, 1, true, 3, 50f - i));
        // Second place in 60 seconds beats the third places that took 50 or less. The unfinished
        // 10 seconds and the second place in 70 that follow must not displace it.
        _store.Keep(Stage(1, 1, true, 2, 60f));
        _store.Keep(Stage(1, 1, false, 5, 10f));
        _store.Keep(Stage(1, 1, true, 2, 70f));
        var names = Files();
        Assert.Equal(ReplayStore.RecentKept, names.Count(n => n.StartsWith("recent-", StringComparison.Ordinal)));
        Assert.Contains("recent-10.tdr", names);
        Assert.DoesNotContain("recent-5.tdr", names);
        // Place first, then time; a stage not finished is never a best.
        Assert.Equal(new ReplayResult(true, 2, 60f), _store.Best(1, 1)!.Result);
        Assert.DoesNotContain(names, n => n.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Damaged_files_and_other_versions_replays_are_reported_and_never_deleted()
    {
        // Needed because files are planted before any Keep call has had a chance to create the
        // folder.
        Directory.CreateDirectory(_store.Folder);
        var damaged = Path.Combine(_store.Folder, "recent-1.tdr");
        File.WriteAllText(damaged, "not a replay at all");
        // As many files that are never removed as there are recents kept: after an update they fill the folder.
        for (int n = 2; n <= ReplayStore.RecentKept; n++)
            File.WriteAllBytes(Path.Combine(_store.Folder, $"recent-{n}.tdr"), Stage(1, 1, true, 1, 30f, simulation: 0).ToBytes());
        var oldBest = Path.Combine(_store.Folder, ReplayStore.BestName(2, 1));
        File.WriteAllBytes(oldBest, Stage(2, 1, true, 1, 30f, simulation: 0).ToBytes());
        var damagedBest = Path.Combine(_store.Folder, ReplayStore.BestName(2, 2));
        File.WriteAllText(damagedBest, "not a best run");
        // The existing best cannot be read, so there is no result to beat and third place takes
        // the slot.
        _store.Keep(Stage(2, 2, true, 3, 90f));
        // Fourth in 80 seconds replaces a first in 30, because results from different simulation
        // versions are not weighed against each other.
        var first = _store.Keep(Stage(2, 1, true, 4, 80f));
        // Checked before the loop below, whose later recents push this one out. If the planted
        // files counted towards the limit, they would already fill it and the new file would be
        // the one to go.
        Assert.True(File.Exists(first), "the new recent replay was removed as it was kept");
        for (int i = 0; i < ReplayStore.RecentKept + 2; i++) _store.Keep(Stage(2, 1, true, 4, 80f));

        // An unreadable file gives null and a log line with its path and the reason, not an
        // exception.
        Assert.Null(_store.TryLoad(damaged));
        Assert.Contains(_logged, l => l.Contains(damaged, StringComparison.Ordinal) && l.Contains("not a replay", StringComparison.Ordinal));
        var names = Files();
        for (int n = 1; n <= ReplayStore.RecentKept; n++) Assert.Contains($"recent-{n}.tdr", names);
        // This version's own recents are counted alone: the newest few of them are there.
        Assert.Equal(ReplayStore.RecentKept, names.Count(n => n.StartsWith("recent-", StringComparison.Ordinal)) - ReplayStore.RecentKept);
        // RecentKept planted files plus two single calls and RecentKept + 2 in the loop make 2 *
        // RecentKept + 4, so numbering continues after the highest number present.
        Assert.Contains($"recent-{2 * ReplayStore.RecentKept + 4}.tdr", names);
        // The old version's best gave way to this version's and is kept beside it.
        Assert.Contains("best-2-1.v0.9-1.tdr", names);
        Assert.Equal(StageReplay.SimulationVersion, _store.Best(2, 1)!.Simulation);
        // A damaged best is moved aside for the new best, and said so.
        Assert.Equal("not a best run", File.ReadAllText(damagedBest + ".corrupt-1"));
        Assert.Equal(new ReplayResult(true, 3, 90f), _store.Best(2, 2)!.Result);
        Assert.Contains(_logged, l => l.Contains(damagedBest + ".corrupt-1", StringComparison.Ordinal));
        // Unlike a damaged file, a replay of another version still loads and carries a warning for
        // the player.
        var old = _store.TryLoad(Path.Combine(_store.Folder, "recent-2.tdr"))!;
        Assert.Equal("this replay was made by version 0.9 and may not play the same", old.VersionWarning);
    }
}
