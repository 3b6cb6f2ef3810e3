using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Core;

/// <summary>
/// Shuffles, random picks and number texts. Every random helper takes the generator it draws from,
/// so callers pass the engine's (<c>Component.Random</c>) and tests pass a seeded one.
/// </summary>
public static class BraskTools
{
    /// <summary>A new array holding 0 to <paramref name="_size"/> − 1 in random order.</summary>
    public static int[] Shuffle(GameRandom _random, int _size)
    {
        var arr = new int[Math.Max(0, _size)];
        for (int i = 0; i < arr.Length; i++) arr[i] = i;
        return ShuffleArray(_random, arr);
    }

    /// <summary>Shuffles the array in place (Fisher–Yates from the end) and returns it.</summary>
    public static int[] ShuffleArray(GameRandom _random, int[] _arr)
    {
        for (int i = _arr.Length; i >= 1; i--)
        {
            int j = _random.Range(0, i);
            (_arr[i - 1], _arr[j]) = (_arr[j], _arr[i - 1]);
        }
        return _arr;
    }

    /// <summary>
    /// A uniformly chosen integer in [<paramref name="_from"/>, <paramref name="_to"/>) that is neither
    /// exclusion. With no candidate left it returns <paramref name="_from"/>, so a caller's mistake
    /// gives a usable value instead of a crash.
    /// </summary>
    public static int GetRandomWithoutNumber(GameRandom _random, int _from, int _to, int _exclusive_1, int _exclusive_2)
    {
        var candidates = new List<int>();
        for (int i = _from; i < _to; i++)
            if (i != _exclusive_1 && i != _exclusive_2) candidates.Add(i);
        if (candidates.Count == 0) return _from;
        return candidates[_random.Range(0, candidates.Count)];
    }

    /// <summary>The distance as a whole number with group separators, and "m" when in metres.</summary>
    public static string GetDistanceString(float _distance, bool _isMetr) =>
        string.Format("{0:n0}", _distance) + (_isMetr ? "m" : "");

    /// <summary>The amount with group separators and " $".</summary>
    public static string GetMoneyString(long _val) => string.Format("{0:n0}", _val) + " $";

    /// <summary>The same text as <see cref="GetMoneyString"/>.</summary>
    public static string GetMoneyStringShorted(long _val) => GetMoneyString(_val);

    /// <summary>The number with group separators only.</summary>
    public static string GetDotedString(long _val) => string.Format("{0:n0}", _val);

    /// <summary>The direction's angle in degrees, in 180..540 (use it modulo 360).</summary>
    public static float DirectionToAngle(Vector2 p_vector2) =>
        MathF.Atan2(p_vector2.Y, p_vector2.X) * 57.29578f % 360f + 360f;
}
