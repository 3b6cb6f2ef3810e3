using Tetherdash.Platform;

namespace Tetherdash.Game;

/// <summary>
/// The bots' display names (stand-in until the nickname base is built: a short fixed list, shuffled
/// once per launch, four new names per race).
/// </summary>
public static class NicknameBase
{
    static readonly string[] Names =
    [
        "Kestrel", "Nimbus", "Vanta", "Sprocket", "Orla", "Quill", "Brisk", "Tamsin",
        "Juno", "Pike", "Lumen", "Ferro", "Wren", "Cobalt", "Sable", "Mirek",
    ];

    static int[] order = [.. Enumerable.Range(0, Names.Length)];
    static int race_offset;

    public static void Shuffle(GameRandom _random)
    {
        order = BraskTools.Shuffle(_random, Names.Length);
        race_offset = 0;
    }

    /// <summary>The name of bot <paramref name="id"/> (0 to 3) in the current race.</summary>
    public static string GetName(int id) => Names[order[(race_offset + Math.Max(0, id)) % order.Length]];

    /// <summary>The next race shows four other names.</summary>
    public static void NextRace() => race_offset = (race_offset + 4) % order.Length;
}
