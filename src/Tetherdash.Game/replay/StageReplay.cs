using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Tetherdash.Game.Replay;

/// <summary>
/// What a bot brings into a later stage of a race: who it is, how strong, whether it is still racing, and whether
/// its line in the standings says so (only a second chance marks it).
/// </summary>
public readonly record struct ReplayBot(string Name, bool IsOut, float Difficulty, float Accuracy, float RecordPos, bool IsShownOut = false);

/// <summary>How a recorded stage ended for the player.</summary>
public readonly record struct ReplayResult(bool IsFinished, int Place, float Seconds);

/// <summary>
/// One stage as played: everything the stage's result depends on (the save as it stood at the start, the
/// race's and the stage's seeds, the mode, the bots carried over from earlier stages, the start booster),
/// the player's holds and releases by frame, the frames that did not last the usual 1/60 s, and the racer's
/// path for a ghost. Frames count from the one in which the countdown was started; paused frames are not
/// counted, so a pause leaves the replay as it was.
/// </summary>
public sealed class StageReplay
{
    /// <summary>Bumped whenever the layout of the file changes.</summary>
    public const int FormatVersion = 1;
    /// <summary>Bumped whenever a change to the game makes a stage play differently from the same presses.</summary>
    public const int SimulationVersion = 2;
    /// <summary>The game's version, written into every replay.</summary>
    public const string CurrentGameVersion = "1.4";
    /// <summary>The usual frame: 1/60 s. Only frames of another length are kept.</summary>
    public const double NominalFrameSeconds = 1.0 / 60.0;
    /// <summary>
    /// The longest frame a replay holds: a longer one (a stall, a wake from sleep) is recorded and played as this
    /// long. The game clock takes far less from any frame, so the race is the same either way.
    /// </summary>
    public const double MaxFrameSeconds = 10;
    /// <summary>Fixed steps between two points of the racer's path.</summary>
    public const int PathStepInterval = 8;
    /// <summary>Path coordinates are kept to this fraction of a unit.</summary>
    public const float PathResolution = 1f / 32f;

    static ReadOnlySpan<byte> Magic => "TDRP"u8;
    const int MaxCount = 1 << 20;
    const int OutBit = 1, ShownOutBit = 2;

    public string GameVersion = CurrentGameVersion;
    public int Simulation = SimulationVersion;
    public string Mode = "";
    public int Race;
    public int Stage;
    public int Skin;
    public int TrackId;
    /// <summary>Where the stage's finish line lies: with the track it tells one course from another.</summary>
    public float FinishZ;
    /// <summary>The seed the race's stage layouts were drawn with, and the seed the stage was set up with.</summary>
    public int LayoutsSeed;
    public int StageSeed;
    public float Booster;
    /// <summary>The save file's text as the stage started, and the stored level map.</summary>
    public string Save = "";
    public string LevelMap = "";
    public List<ReplayBot> Bots = [];
    /// <summary>The racers' ids in standings order as the stage started.</summary>
    public List<int> Standings = [];
    /// <summary>The bot that may fall back to let a struggling player through.</summary>
    public int LoserBot;
    /// <summary>Frames at which the player's hold changed: (frame, true for a press).</summary>
    public List<(int Frame, bool Down)> Holds = [];
    /// <summary>Frames that lasted other than 1/60 s: (frame, seconds).</summary>
    public List<(int Frame, double Seconds)> Frames = [];
    /// <summary>Frames the stage ran, from the start to the end screen.</summary>
    public int FrameCount;
    public ReplayResult Result;
    /// <summary>The racer's position every <see cref="PathStepInterval"/> fixed steps from the countdown's start.</summary>
    public List<Vector3> Path = [];

    /// <summary>Another version of the game made this replay: it may play differently.</summary>
    public bool IsFromAnotherVersion => Simulation != SimulationVersion || GameVersion != CurrentGameVersion;

    /// <summary>The warning shown for a replay of another version; null for one of ours.</summary>
    public string? VersionWarning => IsFromAnotherVersion
        ? "this replay was made by version " + GameVersion + " and may not play the same"
        : null;

    /// <summary>The same course as the one given: the same race, stage, track and finish.</summary>
    public bool IsSameCourse(int race, int stage, int trackId, float finishZ) =>
        Race == race && Stage == stage && TrackId == trackId && MathF.Abs(FinishZ - finishZ) < 0.01f;

    /// <summary>A better run than <paramref name="other"/>: finished before not finished, then a better place, then less time.</summary>
    public bool IsBetterThan(StageReplay other)
    {
        if (Result.IsFinished != other.Result.IsFinished) return Result.IsFinished;
        if (!Result.IsFinished) return false;
        if (Result.Place != other.Result.Place) return Result.Place < other.Result.Place;
        return Result.Seconds < other.Result.Seconds;
    }

    /// <summary>
    /// A frame's length as a recording keeps it, and the game then plays it: to the microsecond and at most
    /// <see cref="MaxFrameSeconds"/>, so that every recording is one the reader accepts.
    /// </summary>
    public static double RecordedFrameSeconds(double seconds) =>
        seconds == NominalFrameSeconds ? seconds : Math.Round(Math.Clamp(seconds, 0, MaxFrameSeconds) * 1e6) / 1e6;

    /// <summary>Seconds frame <paramref name="frame"/> lasted.</summary>
    public double FrameSeconds(int frame)
    {
        int lo = 0, hi = Frames.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int f = Frames[mid].Frame;
            if (f == frame) return Frames[mid].Seconds;
            if (f < frame) lo = mid + 1;
            else hi = mid - 1;
        }
        return NominalFrameSeconds;
    }

    /// <summary>"stage 3.2: finished place 1 in 41.3 s" or "stage 3.2: eliminated", as the headless run prints it.</summary>
    public string StageLine => Result.IsFinished
        ? string.Create(CultureInfo.InvariantCulture, $"stage {Race}.{Stage}: finished place {Result.Place} in {Result.Seconds:0.0} s")
        : string.Create(CultureInfo.InvariantCulture, $"stage {Race}.{Stage}: eliminated");

    // ----- the file -----

    public byte[] ToBytes()
    {
        using var memory = new MemoryStream();
        memory.Write(Magic);
        memory.WriteByte(FormatVersion);
        using (var deflate = new DeflateStream(memory, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(GameVersion);
            w.Write7BitEncodedInt(Simulation);
            w.Write(Mode);
            w.Write7BitEncodedInt(Race);
            w.Write7BitEncodedInt(Stage);
            w.Write7BitEncodedInt(Skin);
            w.Write7BitEncodedInt(TrackId);
            w.Write(FinishZ);
            w.Write(LayoutsSeed);
            w.Write(StageSeed);
            w.Write(Booster);
            w.Write(Save);
            w.Write(LevelMap);
            w.Write7BitEncodedInt(Bots.Count);
            foreach (var bot in Bots)
            {
                w.Write(bot.Name);
                // Both marks in one byte: files written before the standings' mark was kept read it as unmarked.
                w.Write((byte)((bot.IsOut ? OutBit : 0) | (bot.IsShownOut ? ShownOutBit : 0)));
                w.Write(bot.Difficulty);
                w.Write(bot.Accuracy);
                w.Write(bot.RecordPos);
            }
            w.Write7BitEncodedInt(Standings.Count);
            foreach (int id in Standings) w.Write7BitEncodedInt(id);
            w.Write7BitEncodedInt(LoserBot);
            // Frames as gaps from the previous entry; a hold's direction rides in the lowest bit.
            w.Write7BitEncodedInt(Holds.Count);
            int last = 0;
            foreach (var (frame, down) in Holds)
            {
                w.Write7BitEncodedInt(((frame - last) << 1) | (down ? 1 : 0));
                last = frame;
            }
            // Frame lengths are kept to the microsecond: as changes from the previous odd frame's.
            w.Write7BitEncodedInt(Frames.Count);
            last = 0;
            long lastMicros = 0;
            foreach (var (frame, seconds) in Frames)
            {
                long micros = (long)Math.Round(seconds * 1e6);
                w.Write7BitEncodedInt(frame - last);
                WriteZigZag(w, micros - lastMicros);
                last = frame;
                lastMicros = micros;
            }
            w.Write7BitEncodedInt(FrameCount);
            w.Write(Result.IsFinished);
            w.Write7BitEncodedInt(Result.Place);
            w.Write(Result.Seconds);
            w.Write7BitEncodedInt(Path.Count);
            var previous = Vector3.Zero;
            foreach (var point in Path)
            {
                var q = Quantize(point);
                WriteZigZag(w, (int)(q.X - previous.X));
                WriteZigZag(w, (int)(q.Y - previous.Y));
                WriteZigZag(w, (int)(q.Z - previous.Z));
                previous = q;
            }
        }
        return memory.ToArray();
    }

    /// <summary>The largest file read as a replay: a stage of many minutes stays far below it.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;
    /// <summary>
    /// The most a replay may unpack to (a real one is a few KB with its save): packed data can stand for a
    /// thousand times its size, so a small file must not make the reader build gigabytes.
    /// </summary>
    public const int MaxUnpackedBytes = 16 * 1024 * 1024;

    /// <summary>The replay in the file at <paramref name="path"/>; a file far too large for one is refused unread.</summary>
    public static StageReplay ReadFile(string path)
    {
        long length = new FileInfo(path).Length;
        if (length > MaxFileBytes) throw new ReplayFormatException($"it is {length} bytes, far more than a replay");
        return FromBytes(File.ReadAllBytes(path));
    }

    /// <summary>Reads a replay; throws <see cref="ReplayFormatException"/> saying what is wrong with the bytes.</summary>
    public static StageReplay FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Magic.Length + 1 || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFormatException("it is not a replay");
        int format = bytes[Magic.Length];
        if (format != FormatVersion)
            throw new ReplayFormatException($"it is in replay format {format}, which this version does not read (it reads {FormatVersion})");
        var r = new StageReplay();
        try
        {
            using var reader = new BinaryReader(Unpack(bytes[(Magic.Length + 1)..]), Encoding.UTF8);
            r.GameVersion = reader.ReadString();
            r.Simulation = reader.Read7BitEncodedInt();
            r.Mode = reader.ReadString();
            r.Race = reader.Read7BitEncodedInt();
            r.Stage = reader.Read7BitEncodedInt();
            r.Skin = reader.Read7BitEncodedInt();
            r.TrackId = reader.Read7BitEncodedInt();
            r.FinishZ = reader.ReadSingle();
            r.LayoutsSeed = reader.ReadInt32();
            r.StageSeed = reader.ReadInt32();
            r.Booster = reader.ReadSingle();
            r.Save = reader.ReadString();
            r.LevelMap = reader.ReadString();
            int bots = Count(reader, 16);
            for (int i = 0; i < bots; i++)
            {
                string name = reader.ReadString();
                int marks = reader.ReadByte();
                r.Bots.Add(new ReplayBot(name, (marks & OutBit) != 0, reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), (marks & ShownOutBit) != 0));
            }
            int standings = Count(reader, 16);
            for (int i = 0; i < standings; i++) r.Standings.Add(reader.Read7BitEncodedInt());
            r.LoserBot = reader.Read7BitEncodedInt();
            int holds = Count(reader);
            int frame = 0;
            for (int i = 0; i < holds; i++)
            {
                int code = reader.Read7BitEncodedInt();
                frame = checked(frame + (code >> 1));
                r.Holds.Add((frame, (code & 1) != 0));
            }
            int frames = Count(reader);
            frame = 0;
            long micros = 0;
            for (int i = 0; i < frames; i++)
            {
                frame = checked(frame + reader.Read7BitEncodedInt());
                micros = checked(micros + ReadZigZag64(reader));
                double seconds = micros / 1e6;
                if (seconds < 0 || seconds > MaxFrameSeconds) throw new ReplayFormatException($"frame {frame} lasts {seconds} s");
                r.Frames.Add((frame, seconds));
            }
            r.FrameCount = reader.Read7BitEncodedInt();
            r.Result = new ReplayResult(reader.ReadBoolean(), reader.Read7BitEncodedInt(), reader.ReadSingle());
            int points = Count(reader);
            var q = Vector3.Zero;
            for (int i = 0; i < points; i++)
            {
                q += new Vector3(ReadZigZag(reader), ReadZigZag(reader), ReadZigZag(reader));
                r.Path.Add(q * PathResolution);
            }
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or OverflowException or IOException)
        {
            throw new ReplayFormatException("it is damaged (" + e.Message + ")");
        }
        if (r.Race < 1 || r.Stage < 1 || r.Stage > 4 || r.FrameCount < 0)
            throw new ReplayFormatException($"it holds an impossible stage ({r.Race}.{r.Stage})");
        return r;
    }

    static MemoryStream Unpack(ReadOnlySpan<byte> packed)
    {
        using var deflate = new DeflateStream(new MemoryStream(packed.ToArray()), CompressionMode.Decompress);
        var unpacked = new MemoryStream();
        var buffer = new byte[64 * 1024];
        for (int read; (read = deflate.Read(buffer)) > 0;)
        {
            if (unpacked.Length + read > MaxUnpackedBytes)
                throw new ReplayFormatException($"it is damaged (it unpacks to more than the {MaxUnpackedBytes} bytes a replay may hold)");
            unpacked.Write(buffer, 0, read);
        }
        unpacked.Position = 0;
        return unpacked;
    }

    static int Count(BinaryReader reader, int max = MaxCount)
    {
        int n = reader.Read7BitEncodedInt();
        return n >= 0 && n <= max ? n : throw new ReplayFormatException($"it claims {n} entries");
    }

    static Vector3 Quantize(Vector3 p) => new(MathF.Round(p.X / PathResolution), MathF.Round(p.Y / PathResolution), MathF.Round(p.Z / PathResolution));

    static void WriteZigZag(BinaryWriter w, int v) => w.Write7BitEncodedInt((v << 1) ^ (v >> 31));

    static int ReadZigZag(BinaryReader r)
    {
        int v = r.Read7BitEncodedInt();
        return (int)((uint)v >> 1) ^ -(v & 1);
    }

    // The 64-bit form writes a value that fits 32 bits in the very bytes of the 32-bit one.
    static void WriteZigZag(BinaryWriter w, long v) => w.Write7BitEncodedInt64((v << 1) ^ (v >> 63));

    static long ReadZigZag64(BinaryReader r)
    {
        long v = r.Read7BitEncodedInt64();
        return (long)((ulong)v >> 1) ^ -(v & 1);
    }
}

/// <summary>A replay file that cannot be read; the message says why.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
