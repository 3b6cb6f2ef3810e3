using System.Collections.Concurrent;
using Tetherdash.Game.Core;
using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track.Content;

/// <summary>
/// The four track templates built from content/tracks, at indices 0 curved city, 1 railway, 2 river port
/// and 3 flat big city. Templates are detached objects that every race copies; building them once per
/// content folder and ground curve is enough, so sets are kept and shared. Every file is read and checked
/// at once, but a template is built the first time it is asked for: a launch builds only the one it races.
/// </summary>
public sealed class TrackTemplates
{
    public const string TRACKS_FOLDER = "tracks";

    static readonly ConcurrentDictionary<string, Lazy<TrackTemplates>> Cache = new();
    static readonly ConcurrentDictionary<string, Lazy<TrackFileDef[]>> FilesCache = new();

    readonly Lazy<GameObject>[] _tracks;

    TrackTemplates(TrackFileDef[] files, AnimationCurve cityCurve)
    {
        Files = files;
        Materials = [.. files.Select(f => new TrackMaterials(f.Materials))];
        _tracks = [.. files.Select((f, i) => new Lazy<GameObject>(() => new TrackTemplateBuilder(f, Materials[i], cityCurve).BuildTrack()))];
    }

    /// <summary>The track files, by template index.</summary>
    public TrackFileDef[] Files { get; }
    public TrackMaterials[] Materials { get; }

    /// <summary>How many templates there are.</summary>
    public int Count => _tracks.Length;

    /// <summary>The template at <paramref name="index"/>, built on first use.</summary>
    public GameObject Track(int index) => _tracks[index].Value;

    /// <summary>Every template, by index (building those not built yet).</summary>
    public GameObject[] Tracks => [.. _tracks.Select(t => t.Value)];

    /// <summary>Reads and checks every file, one per location; throws <see cref="ContentException"/> naming the file at fault.</summary>
    public static TrackFileDef[] LoadFiles(string contentDirectory)
    {
        var content = new ContentLibrary(contentDirectory);
        var folder = Path.Combine(contentDirectory, TRACKS_FOLDER);
        if (!Directory.Exists(folder)) throw new ContentException(content.DisplayName(TRACKS_FOLDER), "the track folder does not exist");
        var byLocation = new TrackFileDef?[Enum.GetValues<TrackLocationType>().Length];
        var fileOf = new string?[byLocation.Length];
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var file = content.DisplayName(TRACKS_FOLDER + "/" + Path.GetFileName(path));
            var def = TrackContentLoader.LoadFile(path, file);
            int i = (int)def.Location;
            if (byLocation[i] is not null)
                throw new ContentException(file, $"track '{def.Name}': {def.Location} is already the location of {fileOf[i]}");
            byLocation[i] = def;
            fileOf[i] = file;
        }
        for (int i = 0; i < byLocation.Length; i++)
            if (byLocation[i] is null)
            {
                var location = (TrackLocationType)i;
                throw new ContentException(content.DisplayName(TRACKS_FOLDER + "/" + FileNameOf(location)),
                    $"the file does not exist, and no other track file is set in {location}");
            }
        return byLocation!;
    }

    /// <summary>The file the game ships for a location ("railway.json"); any file in the folder may hold it.</summary>
    public static string FileNameOf(TrackLocationType location) => location.ToString().ToLowerInvariant() + ".json";

    public static TrackTemplates Build(TrackFileDef[] files, AnimationCurve cityCurve) => new(files, cityCurve);

    /// <summary>The templates of a content folder for a ground curve, built on first use.</summary>
    public static TrackTemplates Load(string contentDirectory, AnimationCurve cityCurve)
    {
        var key = Path.GetFullPath(contentDirectory) + "|" + string.Join(";", cityCurve.Keys);
        return Cache.GetOrAdd(key, _ => new Lazy<TrackTemplates>(() => Build(ReadFiles(contentDirectory), cityCurve))).Value;
    }

    /// <summary>The checked files of a content folder, read once (by whoever asks first, a worker or the game).</summary>
    static TrackFileDef[] ReadFiles(string contentDirectory) =>
        FilesCache.GetOrAdd(Path.GetFullPath(contentDirectory), dir => new Lazy<TrackFileDef[]>(() => LoadFiles(dir))).Value;

    /// <summary>
    /// Starts reading an engine's track files on a worker, so the game finds them read when it asks. A file
    /// at fault is reported to whoever asks, as when they read it themselves.
    /// </summary>
    public static void ReadAhead(Engine engine)
    {
        if (FindContentDirectory(engine.Options.ContentDirectory) is not { } dir) return;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            // Whatever goes wrong is kept with the files and thrown again where they are asked for.
            try { ReadFiles(dir); }
            catch (Exception) { }
        });
    }

    /// <summary>The templates for an engine: its content folder and the race world's ground curve.</summary>
    public static TrackTemplates ForEngine(Engine engine)
    {
        var dir = FindContentDirectory(engine.Options.ContentDirectory)
            ?? throw new ContentException(ContentLibrary.FolderName + "/" + TRACKS_FOLDER, "no content folder with tracks was found beside the game");
        return Load(dir, CityCurve(engine));
    }

    /// <summary>
    /// The curved city's drop as the ground probe gets it: the race world's curve, or without a race world
    /// the same content file it reads, else a smooth fall from 0 to -1.
    /// </summary>
    public static AnimationCurve CityCurve(Engine engine) =>
        Managers.IsLiveIn(engine) ? Managers.Of(engine).World.city_track_curve : ContentFiles.Curve(engine, "city_track_curve", DefaultCityCurve);

    public static AnimationCurve DefaultCityCurve => AnimationCurve.EaseInOut(0f, 0f, 1f, -1f);

    /// <summary>The configured folder, else a "content" folder holding tracks beside the program or above it.</summary>
    public static string? FindContentDirectory(string? configured)
    {
        if (configured is not null) return Directory.Exists(Path.Combine(configured, TRACKS_FOLDER)) ? configured : null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, TRACKS_FOLDER))) return candidate;
        }
        return null;
    }
}
