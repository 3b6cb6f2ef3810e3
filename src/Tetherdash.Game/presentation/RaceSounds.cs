using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Motion;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// What the race sounds like: turns what the human racer and the race do into effects, the swing's whoosh
/// and the wind, and picks the music. It only ever reads the race, and the small pitch variations come
/// from its own generator, so a race runs the same with sound on or off.
/// </summary>
public sealed class RaceSounds : Component, IUpdatable, IFixedUpdatable
{
    /// <summary>A ring passed within this many seconds of the last climbs one note up the chime.</summary>
    public const float RING_CHAIN_TIME = 2.5f;
    /// <summary>Seconds between footsteps on a wall run.</summary>
    public const float WALL_STEP_TIME = 0.12f;
    /// <summary>Speeds at which the wind is first heard and at its loudest.</summary>
    public const float WIND_MIN_SPEED = 15f, WIND_FULL_SPEED = 90f;
    /// <summary>Speeds at which the swing's whoosh is first heard and at its loudest.</summary>
    public const float SWING_MIN_SPEED = 5f, SWING_FULL_SPEED = 60f;
    /// <summary>How long the stingers have the stage to themselves before the menu music comes back.</summary>
    public const float STINGER_TIME = 2.5f;

    PlayerMovingController? _mover;
    PlayerMoveMode _lastMode;
    bool _wasSwimming;
    int _ringChain;
    float _lastRingAt = float.NegativeInfinity, _nextWallStep, _musicFreeAt;
    uint _pitchNoise = 0x2545F491u;

    AudioManager Audio => Managers.Audio;
    SoundBank Bank => Managers.Audio.Bank;

    /// <summary>The sound the last effect played (tests and tools read it).</summary>
    public string? LastEffect { get; private set; }

    /// <summary>How many effects have been played, by clip name.</summary>
    public IReadOnlyDictionary<string, int> Played => _played;
    readonly Dictionary<string, int> _played = new(StringComparer.Ordinal);

    // ----- events the game reports -----

    /// <summary>The hand throws the rope.</summary>
    public void OnRopeThrow() => Play(Bank.RopeThrow, 0.7f, Vary(0.06f));
    /// <summary>The rope catches its anchor.</summary>
    public void OnRopeAttach() => Play(Bank.RopeAttach, 0.6f, Vary(0.04f));
    public void OnNearMiss(int level) => Play(Bank.NearMiss[Math.Clamp(level, 0, Bank.NearMiss.Count - 1)], 0.7f);

    /// <summary>A countdown step: 3, 2, 1 tick, 0 is "go".</summary>
    public void OnCountdown(int step)
    {
        if (step > 3) return;
        if (step > 0) Play(Bank.CountdownTick, 0.8f);
        else Play(Bank.CountdownGo, 0.85f);
    }

    /// <summary>The human racer crossed the finish line.</summary>
    public void OnFinish()
    {
        Play(Bank.Finish, 0.85f);
        Audio.StopGameMusic();
        _musicFreeAt = Time.UnscaledTime + STINGER_TIME;
    }

    /// <summary>The stage is over: on to the next one, or out.</summary>
    public void OnStageEnd(bool goesOn)
    {
        Play(goesOn ? Bank.Victory : Bank.Defeat, 0.85f);
        Audio.StopGameMusic();
        _musicFreeAt = Time.UnscaledTime + STINGER_TIME;
    }

    /// <summary>The human racer's body hit an obstacle and is knocked back.</summary>
    public void OnKnockBack() => Play(Bank.KnockBack, 0.8f, Vary(0.05f));

    // ----- what the racer's own events and state tell -----

    void OnReleased(int pose, bool boosted, float speed)
    {
        Play(Bank.Release, Math.Clamp(0.35f + speed / 120f, 0.35f, 0.8f), Vary(0.05f));
        if (boosted) Play(Bank.Boost, 0.6f);
    }

    internal void OnRingPassed()
    {
        float now = Time.Time;
        _ringChain = now - _lastRingAt <= RING_CHAIN_TIME ? _ringChain + 1 : 0;
        _lastRingAt = now;
        Play(Bank.RingChimes[Math.Min(_ringChain, Bank.RingChimes.Count - 1)], 0.75f);
    }

    void OnLaunched(RacerLaunch kind)
    {
        switch (kind)
        {
            case RacerLaunch.Bounce or RacerLaunch.BoostUpBounce: Play(Bank.Bounce, 0.75f, Vary(0.04f)); break;
            case RacerLaunch.RampEnd: Play(Bank.Boost, 0.65f); break;
            case RacerLaunch.JumpUp or RacerLaunch.RoofJump or RacerLaunch.ObstacleHop: Play(Bank.Release, 0.4f, 1.2f); break;
        }
    }

    public void FixedUpdate()
    {
        if (!Managers.IsLiveIn(Engine)) return;
        Follow(Managers.World.player?.moving_controller);
        if (_mover is null) return;

        var mode = _mover.move_mode;
        if (mode != _lastMode) OnModeChange(_lastMode, mode);
        _lastMode = mode;
        if (_mover.isSwimming && !_wasSwimming) Play(Bank.Splash, 0.8f, Vary(0.05f));
        _wasSwimming = _mover.isSwimming;
        if (mode == PlayerMoveMode.WALL_RUNNING && Time.Time >= _nextWallStep)
        {
            _nextWallStep = Time.Time + WALL_STEP_TIME;
            Play(Bank.WallStep, 0.55f, Vary(0.08f));
        }
    }

    void OnModeChange(PlayerMoveMode from, PlayerMoveMode to)
    {
        bool fromAir = from is PlayerMoveMode.FLY;
        switch (to)
        {
            case PlayerMoveMode.ROLLING:
                if (fromAir) Play(Bank.Landing, 0.8f, Vary(0.05f));
                Play(Bank.Roll, 0.55f, Vary(0.05f));
                break;
            case PlayerMoveMode.RUNNING when fromAir: Play(Bank.Landing, 0.7f, Vary(0.05f)); break;
            case PlayerMoveMode.SPEED_RAMP_ROLLING: Play(Bank.Boost, 0.65f); break;
            case PlayerMoveMode.HEAD_HIT: Play(Bank.HeadHit, 0.8f, Vary(0.04f)); break;
            case PlayerMoveMode.WALL_RUNNING: _nextWallStep = Time.Time; break;
        }
    }

    /// <summary>Listens to the human racer's movement (a new racer after a scene change is picked up).</summary>
    void Follow(PlayerMovingController? mover)
    {
        if (mover == _mover) return;
        if (_mover is not null)
        {
            _mover.Released -= OnReleased;
            _mover.RingBoosted -= OnRingPassed;
            _mover.Launched -= OnLaunched;
        }
        _mover = mover;
        if (mover is null) return;
        mover.Released += OnReleased;
        mover.RingBoosted += OnRingPassed;
        mover.Launched += OnLaunched;
        _lastMode = mover.move_mode;
    }

    protected override void OnDestroy() => Follow(null);

    // ----- every frame: the loops and the music -----

    public void Update()
    {
        if (!Managers.IsLiveIn(Engine)) return;
        var world = Managers.World;
        bool racing = world.isRaceBegan && !world.isFinished && !world.isEliminated && _mover is not null && Managers.Game.State is GamePlayState;
        float swing = 0, wind = 0, speed = 0;
        if (racing)
        {
            speed = _mover!.player_vc.Length();
            if (_mover.isConnected) swing = Ramp(speed, SWING_MIN_SPEED, SWING_FULL_SPEED);
            else if (_mover.move_mode == PlayerMoveMode.FLY) wind = Ramp(speed, WIND_MIN_SPEED, WIND_FULL_SPEED);
        }
        Audio.SetSwingLoop(swing * 0.55f, 0.8f + swing * 0.6f);
        Audio.SetWindLoop(wind * 0.5f, 0.7f + wind * 0.7f);

        if (Time.UnscaledTime < _musicFreeAt) return;
        if (world.isRaceBegan && !world.isFinished && !world.isEliminated) Audio.PlayGameMusic();
        else if (!world.isRaceBegan) Audio.PlayMenuMusic();
    }

    static float Ramp(float v, float from, float to) => Math.Clamp((v - from) / (to - from), 0f, 1f);

    void Play(AudioClip clip, float volume, float pitch = 1f)
    {
        Audio.PlayEffect(clip, volume, pitch);
        LastEffect = clip.Name;
        _played[clip.Name] = _played.GetValueOrDefault(clip.Name) + 1;
    }

    /// <summary>A pitch within ±<paramref name="spread"/> of 1, from the sounds' own generator.</summary>
    float Vary(float spread)
    {
        _pitchNoise ^= _pitchNoise << 13;
        _pitchNoise ^= _pitchNoise >> 17;
        _pitchNoise ^= _pitchNoise << 5;
        return 1f + spread * (_pitchNoise / (float)uint.MaxValue * 2f - 1f);
    }
}
