using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// The track map and the stage layouts of a race, as plain functions of the race number, the map
/// configuration, the length scale and the global generator. <see cref="TrackLevelManager"/> keeps the
/// results; keeping the rules here lets them be checked without a scene.
/// </summary>
public static class TrackLayouts
{
    /// <summary>Races below this number take their layouts from the fixed beginner table.</summary>
    public const int FIRST_GENERATED_RACE = 7;
    /// <summary>Longest beginner stage, in parts.</summary>
    public const int MAX_BEGINNER_LENGTH = 11;
    /// <summary>Longest generated stage, in parts.</summary>
    public const int MAX_GENERATED_LENGTH = 15;
    /// <summary>Stages of every race from 1 on.</summary>
    public const int BEGINNER_STAGES = 4;

    /// <summary>
    /// The template indices that races cycle through for a map configuration (0 to 5), or null for any
    /// other value.
    /// </summary>
    public static int[]? TracksMap(int config) => config switch
    {
        0 => [0, 1, 2],
        1 => [0, 1, 2, 3],
        2 => [0, 1, 3, 2],
        3 => [3, 0, 1, 2],
        4 => [3, 1, 0, 2],
        5 => [3, 0, 1, 3, 2],
        _ => null,
    };

    /// <summary>Index into the track map of a race: races run through the map in turn from race 1.</summary>
    public static int MapIndex(int race, int mapLength) =>
        mapLength <= 0 ? 0 : (int)(((long)race - 1) % mapLength + mapLength) % mapLength;

    /// <summary>The four stage layouts of a beginner race (1 to 6; other numbers are held to that range).</summary>
    public static TrackData[] GetBeginnerTD(int race, int mapConfig, float lengthScale, GameRandom random)
    {
        int r = Math.Clamp(race, 1, FIRST_GENERATED_RACE - 1);
        var table = BeginnerTable(r, mapConfig);
        var result = new TrackData[BEGINNER_STAGES];

        for (int i = 0; i < BEGINNER_STAGES; i++)
        {
            var (baseLength, fixedLayers) = table[i];
            if (lengthScale > 1f)
            {
                int n = Math.Min(baseLength + (int)(lengthScale * r * Math.Min(i, 1)), MAX_BEGINNER_LENGTH);
                var td = new TrackData(n);
                int m = 0;
                for (int j = 0; j < n; j++)
                {
                    td.track_parts[j] = r >= 4 ? (i + j) % 3 : i switch
                    {
                        0 => 0,
                        1 => 1,
                        2 => mapConfig >= 2 ? j % 2 + 1 : 2,
                        _ => random.Range(0, 3),
                    };
                    if (j < baseLength)
                    {
                        int layer = fixedLayers[j];
                        if (r >= 3 && j >= 1 && layer == -1) layer = random.Range(0, m + 1);
                        td.part_layers[j] = layer;
                        m = Math.Max(m, layer);
                    }
                    else
                    {
                        td.part_layers[j] = random.Range(0, m + 1);
                    }
                }
                result[i] = td;
            }
            else
            {
                var parts = new int[10];
                for (int j = 0; j < parts.Length; j++) parts[j] = i < 3 ? i : random.Range(0, 3);
                result[i] = new TrackData { length = baseLength, track_parts = parts, part_layers = [.. fixedLayers] };
            }
        }
        return result;
    }

    /// <summary>
    /// The layouts of a generated race (7 and on): <paramref name="stages"/> records with lengths from
    /// 10 to 15 at the live length scale, random part types and random layers.
    /// </summary>
    public static TrackData[] GenerateRaceTracks(int race, int stages, float lengthScale, GameRandom random)
    {
        int r = race;
        var result = new TrackData[Math.Max(0, stages)];
        int a = Math.Clamp(r / 4 + 5, 6, 8);
        int b = Math.Clamp(r / 3 + 1, 1, 3);
        for (int c = 0; c < result.Length; c++)
        {
            int d = random.Range(6, a + 1);
            int extra = (int)(((long)c + r + 1) % 2 + 2) % 2;
            int length = Math.Clamp((int)(lengthScale * (d + extra)), 0, MAX_GENERATED_LENGTH);
            var td = new TrackData(length);
            for (int j = 0; j < length; j++)
            {
                td.track_parts[j] = random.Range(0, 3);
                td.part_layers[j] = random.Range(-1, 2 * b);
            }
            result[c] = td;
        }
        return result;
    }

    /// <summary>Four stages of <paramref name="length"/> + 3 parts, every part of one type with one layer.</summary>
    public static TrackData[] GetTestTD(int length, int partId, int layerId)
    {
        var result = new TrackData[BEGINNER_STAGES];
        for (int i = 0; i < result.Length; i++)
        {
            var td = new TrackData(Math.Max(0, length + 3));
            Array.Fill(td.track_parts, partId);
            Array.Fill(td.part_layers, layerId);
            result[i] = td;
        }
        return result;
    }

    /// <summary>Four stages of <paramref name="length"/> + 3 parts with types in turn and random layers, the first two bare.</summary>
    public static TrackData[] GetTest_VIDEO_TD(int length, GameRandom random)
    {
        var result = new TrackData[BEGINNER_STAGES];
        for (int i = 0; i < result.Length; i++)
        {
            var td = new TrackData(Math.Max(0, length + 3));
            for (int j = 0; j < td.length; j++)
            {
                td.track_parts[j] = (j + 1) % 3;
                td.part_layers[j] = j < 2 ? -1 : random.Range(0, 3);
            }
            result[i] = td;
        }
        return result;
    }

    /// <summary>A level map: <paramref name="raceCount"/> equal positions in a track map of length <paramref name="mapLength"/>.</summary>
    public static int[] LevelMap(int newLevel, int raceCount, int mapLength)
    {
        var map = new int[Math.Max(0, raceCount)];
        if (mapLength <= 0) return map;
        int n = Math.Max(0, newLevel);
        Array.Fill(map, (n / mapLength + n % mapLength) % mapLength);
        return map;
    }

    static (int BaseLength, int[] Layers)[] BeginnerTable(int race, int mapConfig)
    {
        int[] none = [-1, -1, -1, -1, -1, -1];
        int[] a3 = mapConfig >= 3 ? [-1, 0, 1, 2, 0, -1] : [-1, -1, -1, 0, -1, -1];
        int[] a4 = mapConfig >= 3 ? [-1, 1, 2, 1, -1, -1] : [-1, -1, 0, -1, -1, -1];
        int[] b3 = mapConfig == 2 ? [-1, 0, 1, 2, 0, -1] : [-1, -1, -1, 0, -1, -1];
        int[] b4 = mapConfig == 2 ? [-1, 1, 2, 1, -1, -1] : [-1, -1, 0, 1, -1, -1];
        return race switch
        {
            1 => [(5, none), (5, none), (6, a3), (6, a4)],
            2 => [(6, [-1, -1, 0, -1, -1, -1]), (5, [-1, 0, -1, -1, -1, -1]), (6, [-1, -1, -1, 0, -1, -1]), (6, [-1, -1, 1, 0, -1, -1])],
            3 => [(6, [-1, 0, -1, 1, -1, -1]), (5, [-1, 0, -1, 1, -1, -1]), (6, b3), (6, b4)],
            4 => [(6, [-1, -1, 1, 0, -1, -1]), (7, [-1, 0, -1, 1, 0, -1, -1]), (6, [-1, -1, 2, 1, -1, -1]), (7, [-1, -1, 0, 1, 2, -1, -1])],
            5 => [(6, [-1, 0, 1, 0, 2, -1]), (7, [-1, 1, 2, -1, 0, -1, -1]), (6, [-1, -1, 0, 1, -1, -1]), (7, [-1, 0, 1, 2, 1, -1, -1])],
            _ => [(6, [-1, 1, 0, 1, -1, -1]), (7, [-1, 0, 1, 2, 0, -1, -1]), (6, [-1, -1, 1, 0, -1, -1]), (7, [-1, 0, 1, 2, 0, -1, -1])],
        };
    }
}
