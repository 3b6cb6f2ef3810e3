using System.Numerics;
using System.Security.Cryptography;

namespace Tetherdash.Platform;

/// <summary>
/// The one generator every draw in the game goes through. Unseeded in play; hosts seed it for
/// tests, autoplay and benchmarks so a run can be repeated. Integer ranges exclude their upper bound.
/// </summary>
public sealed class GameRandom
{
    Random _random;

    public GameRandom(int? seed = null) => _random = Create(seed);

    public int? Seed { get; private set; }

    public void Reseed(int? seed) => _random = Create(seed);

    Random Create(int? seed)
    {
        Seed = seed;
        return new Random(seed ?? RandomNumberGenerator.GetInt32(int.MaxValue));
    }

    /// <summary>An integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();

    public bool Chance(float probability) => _random.NextDouble() < probability;

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float l = v.Length();
                if (l > 1e-4f) return v / l;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
