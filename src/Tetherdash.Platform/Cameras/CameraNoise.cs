using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// Hand-held shake on top of a virtual camera's pose: smooth noise of the director's time (so a
/// paused game holds still and the same time always gives the same shake), scaled by
/// <see cref="AmplitudeGain"/> and sped up by <see cref="FrequencyGain"/>. Position shake is in the
/// camera's own axes, rotation shake in degrees about them. The aim's framing is kept on average.
/// </summary>
public sealed class CameraNoise : Component
{
    // Three octaves per channel; weights sum to 1 so a channel stays within its amplitude.
    static readonly float[] OctaveWeights = [0.55f, 0.3f, 0.15f];
    static readonly float[] OctaveRates = [1f, 2.173f, 4.317f];
    const int Channels = 6;

    float[]? _phases;
    int _seed = 1;

    /// <summary>Multiplies every amplitude; 0 is no shake.</summary>
    public float AmplitudeGain { get; set; } = 1f;

    /// <summary>Multiplies the frequency.</summary>
    public float FrequencyGain { get; set; } = 1f;

    /// <summary>Shake of the position along the camera's right, up and forward, in world units.</summary>
    public Vector3 PositionAmplitude { get; set; }

    /// <summary>Shake of the rotation about the camera's right (pitch), up (yaw) and forward (roll), in degrees.</summary>
    public Vector3 RotationAmplitude { get; set; } = new(0.5f, 0.4f, 0.25f);

    /// <summary>Base frequency of the shake in cycles per second.</summary>
    public float Frequency { get; set; } = 0.5f;

    /// <summary>Picks the shake's pattern; two cameras with the same seed shake alike.</summary>
    public int Seed
    {
        get => _seed;
        set { _seed = value; _phases = null; }
    }

    internal CameraState Apply(in CameraState state, float time)
    {
        float gain = float.IsFinite(AmplitudeGain) ? AmplitudeGain : 0f;
        if (gain == 0f) return state;
        float t = time * (float.IsFinite(Frequency) ? Frequency : 0f) * (float.IsFinite(FrequencyGain) ? FrequencyGain : 0f);
        var p = PositionAmplitude * gain;
        var r = RotationAmplitude * gain;
        var offset = new Vector3(Channel(0, t) * p.X, Channel(1, t) * p.Y, Channel(2, t) * p.Z);
        var shake = Rot.Euler(Channel(3, t) * r.X, Channel(4, t) * r.Y, Channel(5, t) * r.Z);
        return state with
        {
            Position = state.Position + Vector3.Transform(offset, state.Rotation),
            Rotation = Quaternion.Normalize(state.Rotation * shake),
        };
    }

    /// <summary>Smooth noise in -1..1 of channel <paramref name="channel"/> at time <paramref name="t"/> (cycles).</summary>
    public float Channel(int channel, float t)
    {
        var phases = _phases ??= MakePhases(_seed);
        float sum = 0f;
        for (int k = 0; k < OctaveWeights.Length; k++)
            sum += OctaveWeights[k] * MathF.Sin(MathF.Tau * OctaveRates[k] * t + phases[channel * OctaveWeights.Length + k]);
        return sum;
    }

    static float[] MakePhases(int seed)
    {
        // A small integer hash (SplitMix64) so the pattern needs no random generator of the game's.
        var phases = new float[Channels * OctaveWeights.Length];
        ulong x = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL);
        for (int i = 0; i < phases.Length; i++)
        {
            x = unchecked(x + 0x9E3779B97F4A7C15UL);
            ulong z = x;
            z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
            z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
            z ^= z >> 31;
            phases[i] = (float)((z >> 11) * (1.0 / (1UL << 53)) * Math.Tau);
        }
        return phases;
    }
}
