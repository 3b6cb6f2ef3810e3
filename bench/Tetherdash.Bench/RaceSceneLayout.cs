using System.Numerics;

namespace Tetherdash.Bench;

/// <summary>
/// Where everything of the race-sized physics scene stands and how it moves, step by step: shared by the build
/// through our physics layer and the raw Jitter2 build beside it, so both step the same bodies.
/// <para>3000 static blocks of city whose roofs lie at y = −8, 65 ring triggers, 20 kinematic cars driving on the
/// roofs and five racers, each a ball on a motorised rope with a kinematic trigger capsule following it. Every
/// cycle the racers grab, swing through the ring at the bottom of their swing, let go, land on the roofs and are
/// run into by the car coming down their lane; then they are put back at the start (the last step of the cycle)
/// and grab again (its first step).</para>
/// </summary>
static class RaceSceneLayout
{
    public const float Dt = 0.02f;
    public const int Cycle = 150;
    public const int ReleaseStep = 45;
    public const int Racers = 5;
    public const int Cars = 20;
    public const float RoofTop = -8f;
    public const float BallRadius = 0.5f;
    public const float BallDrag = 0.06f;
    public const float MotorForce = 1000f;
    public const float MotorTargetDegrees = 1000f;
    public static readonly Vector3 Gravity = new(0f, -25f, 0f);
    public static readonly Vector3 RopeAxis = new(-1f, 0f, 0f);
    public static readonly Vector3 CarSize = new(2.5f, 2f, 5f);
    public static readonly Vector3 CapsuleOffset = new(0f, 3f, 0f);
    public const float CapsuleRadius = 0.52f;
    public const float CapsuleHeight = 1.15f;
    public static readonly Vector3 CapsuleCenter = new(0f, 1.15f, 0f);
    const float CarSpeed = 20f;
    const float LaneCarStart = 100f;

    public readonly record struct Block(Vector3 Position, Vector3 Size);

    /// <summary>30 rows of 100 blocks along the track.</summary>
    public static List<Block> City()
    {
        var random = new Random(7);
        var blocks = new List<Block>(3000);
        for (int row = 0; row < 30; row++)
            for (int i = 0; i < 100; i++)
            {
                float height = 5f + (float)random.NextDouble() * 25f;
                blocks.Add(new Block(new Vector3(RowX(row), RoofTop - height / 2f, -100f + i * 10f), new Vector3(6f, height, 8f)));
            }
        return blocks;
    }

    static float RowX(int row) => -120f + row * 8.3f;

    /// <summary>One ring at the bottom of each racer's swing, then 60 further down the track.</summary>
    public static List<Block> Rings()
    {
        var rings = new List<Block>();
        for (int i = 0; i < Racers; i++)
        {
            var anchor = Anchor(i);
            float bottom = anchor.Y - Vector3.Distance(anchor, RacerStart(i));
            rings.Add(new Block(new Vector3(anchor.X, bottom + 2f, anchor.Z), new Vector3(6f, 12f, 2f)));
        }
        for (int i = 0; i < 60; i++)
            rings.Add(new Block(new Vector3(0f, 30f + i % 3 * 10f, 20f + i * 15f), new Vector3(24f, 12f, 2f)));
        return rings;
    }

    /// <summary>Racers swing above the middle of a row of blocks, so they land on roofs.</summary>
    public static Vector3 RacerStart(int racer) => new(RowX(13 + racer), 0f, 0f);

    public static Vector3 Anchor(int racer) => RacerStart(racer) + new Vector3(0f, 85f, 23f);

    /// <summary>Each racer starts its swing at its own speed, so the five land and meet their cars each their own way.</summary>
    public static Vector3 Launch(int racer) => new(0f, 0f, 18f + 2f * racer);

    /// <summary>
    /// Where car <paramref name="car"/> is after <paramref name="step"/> steps, and whether it jumped there (put
    /// back at the start of its run) rather than drove. The first five come down the racers' lanes once a cycle;
    /// the rest drive along the streets and start over at the end of the track.
    /// </summary>
    public static (Vector3 position, bool jumped) CarAt(int car, int step)
    {
        var position = CarPosition(car, step);
        bool jumped = step == 0 || (car < Racers ? step % Cycle == 0 : position.Z < CarPosition(car, step - 1).Z);
        return (position, jumped);
    }

    static Vector3 CarPosition(int car, int step)
    {
        float y = RoofTop + CarSize.Y / 2f;
        if (car < Racers) return new Vector3(RacerStart(car).X, y, LaneCarStart - step % Cycle * CarSpeed * Dt);
        float z = ((car - Racers) * 60f + step * CarSpeed * Dt) % 1000f - 100f;
        return new Vector3(RowX(car - Racers) + 4.15f, y, z);
    }
}
