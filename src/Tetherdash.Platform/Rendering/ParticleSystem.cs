using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>A value drawn evenly between two bounds (equal bounds for a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);
    public float Draw(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
    public float Largest => MathF.Max(Min, Max);
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

public enum ParticleShape
{
    /// <summary>From one point in every direction.</summary>
    Point,
    /// <summary>From inside a ball, outwards.</summary>
    Sphere,
    /// <summary>From inside a half ball, outwards on the +z side.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> across z, spreading by
    /// <see cref="ParticleSystem.ShapeAngle"/> degrees round +z.</summary>
    Cone,
    /// <summary>From inside a box of <see cref="ParticleSystem.ShapeBoxSize"/>, along +z.</summary>
    Box,
    /// <summary>From a circle in the x-y plane, outwards within it (rings).</summary>
    Circle,
}

public enum ParticleRenderMode
{
    /// <summary>Square sprites facing the camera.</summary>
    Billboard,
    /// <summary>Sprites stretched along their motion (streaks, sparks).</summary>
    Stretched,
}

public enum ParticleSpace
{
    /// <summary>Particles stay where they were emitted when the system moves.</summary>
    World,
    /// <summary>Particles move with the system's object.</summary>
    Local,
}

/// <summary>
/// Sprites emitted over time or in bursts, each with a lifetime, speed, size and colour that change over
/// its life (bursts, streaks, splashes, fireworks). Simulated in game time as part of the frame, with
/// the render system's own generator, so effects never shift the game's random draws.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    public const int ParticleLimit = 20_000;

    [NotCopied] Particle[]? _particles;
    [NotCopied] int _count;
    [NotCopied] float _cycleTime;
    [NotCopied] float _emitDebt;
    [NotCopied] int _nextBurst;
    [NotCopied] bool _playing;
    [NotCopied] bool _emitting;
    [NotCopied] bool _awoken;

    // ----- main -----
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle's start colour is one of these, picked at random (fireworks).</summary>
    public Color[]? StartColorChoices { get; set; }
    /// <summary>Multiplies the world's gravity of 9.81 down.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Share of speed lost per second.</summary>
    public float Drag { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;
    public bool UseUnscaledTime { get; set; }

    int _maxParticles = 1000;
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Clamp(value, 0, ParticleLimit);
    }

    // ----- emission -----
    public bool EmissionEnabled { get; set; } = true;
    /// <summary>Particles a second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public ParticleBurst[] Bursts { get; set; } = [];

    // ----- shape -----
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    // ----- over life -----
    /// <summary>Multiplies the start colour over each particle's life (0 at birth, 1 at death).</summary>
    public Gradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size over each particle's life.</summary>
    public LinearCurve? SizeOverLifetime { get; set; }

    // ----- drawing -----
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Stretched sprites: length in sizes.</summary>
    public float LengthScale { get; set; } = 2f;
    /// <summary>Stretched sprites: extra length per unit of speed.</summary>
    public float SpeedScale { get; set; }

    // ----- sub-emitter -----
    /// <summary>Another system that bursts where each particle of this one dies (fireworks).</summary>
    public ParticleSystem? DeathSubEmitter { get; set; }
    public int DeathSubEmitterCount { get; set; } = 20;
    /// <summary>Sub-emitter particles take the dying particle's colour.</summary>
    public bool DeathSubEmitterInheritsColor { get; set; } = true;

    public int ParticleCount => _count;

    /// <summary>Emitting, or still showing particles after emission stopped.</summary>
    public bool IsPlaying => _playing && (_emitting || _count > 0);
    public bool IsEmitting => _playing && _emitting;

    /// <summary>Starts an emission cycle. While one is running, nothing changes; once it ended, a new one starts.</summary>
    public void Play()
    {
        _awoken = true;
        if (_playing && _emitting) return;
        Restart();
    }

    /// <summary>Starts a new emission cycle now, keeping live particles.</summary>
    public void Restart()
    {
        _awoken = true;
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
        FireBursts(-1f, 0f);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _awoken = true;
        _emitting = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now from the shape, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        var m = Transform.LocalToWorldMatrix;
        var rot = Transform.Rotation;
        for (int i = 0; i < count; i++) Spawn(m, rot, null, null);
        if (count > 0) _playing = true;
    }

    /// <summary>Emits particles at a world point (the sub-emitter's burst), optionally of one colour.</summary>
    public void EmitAt(Vector3 worldPosition, int count, Color? color = null)
    {
        var m = Transform.LocalToWorldMatrix;
        var rot = Transform.Rotation;
        for (int i = 0; i < count; i++) Spawn(m, rot, worldPosition, color);
        if (count > 0) _playing = true;
    }

    GameRandom Rng => Engine.Rendering.EffectsRandom;

    void Spawn(in Matrix4x4 world, Quaternion rotation, Vector3? at, Color? color)
    {
        if (_count >= _maxParticles) return;
        _particles ??= new Particle[Math.Min(_maxParticles, 64)];
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(_maxParticles, _particles.Length * 2));

        var rng = Rng;
        var (pos, dir) = ShapePoint(rng);
        float speed = StartSpeed.Draw(rng);
        Vector3 position, velocity;
        if (SimulationSpace == ParticleSpace.World)
        {
            position = at ?? Vector3.Transform(pos, world);
            velocity = Vector3.Transform(dir, rotation) * speed;
        }
        else
        {
            position = at is { } p && Matrix4x4.Invert(world, out var inv) ? Vector3.Transform(p, inv) : pos;
            velocity = dir * speed;
        }
        var start = color ?? (StartColorChoices is { Length: > 0 } choices ? choices[rng.Range(0, choices.Length)] : StartColor);
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Draw(rng)),
            Size = StartSize.Draw(rng),
            Color = start,
        };
    }

    (Vector3 Position, Vector3 Direction) ShapePoint(GameRandom rng)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                var d = rng.OnUnitSphere;
                return (d * ShapeRadius * rng.Value, d);
            }
            case ParticleShape.Hemisphere:
            {
                var d = rng.OnUnitSphere;
                if (d.Z < 0) d.Z = -d.Z;
                return (d * ShapeRadius * rng.Value, d);
            }
            case ParticleShape.Cone:
            {
                var c = rng.InsideUnitCircle;
                float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathX.Deg2Rad);
                return (new Vector3(c * ShapeRadius, 0f), Vector3.Normalize(new Vector3(c * spread, 1f)));
            }
            case ParticleShape.Box:
            {
                var h = ShapeBoxSize * 0.5f;
                return (new Vector3(rng.Range(-h.X, h.X), rng.Range(-h.Y, h.Y), rng.Range(-h.Z, h.Z)), Vector3.UnitZ);
            }
            case ParticleShape.Circle:
            {
                float a = rng.Range(0f, 2f * MathF.PI);
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                return (d * ShapeRadius * MathF.Sqrt(rng.Value), d);
            }
            default:
                return (Vector3.Zero, rng.OnUnitSphere);
        }
    }

    void FireBursts(float from, float to)
    {
        var bursts = Bursts;
        if (!EmissionEnabled || bursts.Length == 0) return;
        var m = Transform.LocalToWorldMatrix;
        var rot = Transform.Rotation;
        for (; _nextBurst < bursts.Length; _nextBurst++)
        {
            // Bursts are kept in the order given; one later than the cycle waits for the next cycle.
            var b = bursts[_nextBurst];
            if (b.Time > to) break;
            if (b.Time > from || (from < 0f && b.Time <= 0f))
                for (int i = 0; i < b.Count; i++) Spawn(m, rot, null, null);
        }
    }

    /// <summary>One frame of emission and motion; called by the render system after late updates.</summary>
    internal void Advance()
    {
        if (!_awoken)
        {
            _awoken = true;
            if (PlayOnAwake && !_playing) Restart();
        }
        if (!_playing) return;
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        if (dt <= 0f) return;

        if (_emitting) EmitOverTime(dt);
        Simulate(dt);
        if (!_emitting && _count == 0) _playing = false;
    }

    void EmitOverTime(float dt)
    {
        float duration = MathF.Max(1e-3f, Duration);
        float from = _cycleTime;
        _cycleTime += dt;
        FireBursts(from, MathF.Min(_cycleTime, duration));
        if (EmissionEnabled && RateOverTime > 0f)
        {
            _emitDebt += RateOverTime * dt;
            int n = (int)_emitDebt;
            if (n > 0)
            {
                _emitDebt -= n;
                var m = Transform.LocalToWorldMatrix;
                var rot = Transform.Rotation;
                for (int i = 0; i < n; i++) Spawn(m, rot, null, null);
            }
        }
        if (_cycleTime >= duration)
        {
            if (Looping)
            {
                _cycleTime -= duration;
                _nextBurst = 0;
                FireBursts(-1f, _cycleTime);
            }
            else _emitting = false;
        }
    }

    void Simulate(float dt)
    {
        var ps = _particles;
        if (ps is null) return;
        var gravity = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        float damping = Drag > 0f ? 1f / (1f + Drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                if (DeathSubEmitter is { } sub && sub != this && DeathSubEmitterCount > 0 && sub.GameObject.Scene is not null)
                    sub.EmitAt(WorldPosition(p.Position), DeathSubEmitterCount, DeathSubEmitterInheritsColor ? CurrentColor(p) : null);
                ps[i] = ps[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * damping;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    Vector3 WorldPosition(Vector3 p) => SimulationSpace == ParticleSpace.World ? p : Vector3.Transform(p, Transform.LocalToWorldMatrix);

    Color CurrentColor(in Particle p)
    {
        var c = p.Color;
        return ColorOverLifetime is null ? c : c * ColorOverLifetime.Evaluate(p.Age / p.Lifetime);
    }

    /// <summary>Writes the live particles, in world space, to the snapshot.</summary>
    internal void WriteTo(List<ParticleVertex> output)
    {
        var ps = _particles;
        if (ps is null) return;
        bool local = SimulationSpace == ParticleSpace.Local;
        var m = local ? DrawMatrix : Matrix4x4.Identity;
        var sizeCurve = SizeOverLifetime;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            float life = p.Age / p.Lifetime;
            float size = p.Size * (sizeCurve?.Evaluate(life) ?? 1f);
            if (size <= 0f) continue;
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            var vel = local ? Vector3.TransformNormal(p.Velocity, m) : p.Velocity;
            output.Add(new ParticleVertex(pos, vel, size, CurrentColor(p)));
        }
    }
}
