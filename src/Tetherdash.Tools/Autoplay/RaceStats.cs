using System.Globalization;
using System.Text;
using Tetherdash.Game.Motion;
using Tetherdash.Platform;

namespace Tetherdash.Tools.Autoplay;

/// <summary>
/// What the human racer did, for tuning and reports: how often each movement mode was entered and how long
/// it lasted, every launch by kind, releases by pose with the fastest one, rings passed, the highest speed,
/// and steps spent without moving forward. It samples the racer after every physics step.
/// </summary>
public sealed class RaceStats : Component, IFixedUpdatable
{
    public readonly int[] mode_entries = new int[Enum.GetValues<PlayerMoveMode>().Length];
    public readonly float[] mode_time = new float[Enum.GetValues<PlayerMoveMode>().Length];
    public readonly int[] launches = new int[Enum.GetValues<RacerLaunch>().Length];
    public readonly int[] release_poses = new int[3];
    public int boosted_releases;
    public int rings;
    public float fastest_release;
    public float top_speed;
    /// <summary>Longest run of game time without moving forward by 1 unit.</summary>
    public float longest_stall;
    /// <summary>Lowest height of the character above the ground, and farthest from the track's middle.</summary>
    public float lowest_above_ground = float.PositiveInfinity;
    public float widest_x;
    /// <summary>Game time the character spent more than 1 below the ground (a landing may sink into it for a step).</summary>
    public float below_ground_time;

    PlayerMovingController? _mover;
    PlayerMoveMode _last = (PlayerMoveMode)(-1);
    float _stallFrom;
    float _stallZ;

    public void Attach(PlayerMovingController mover)
    {
        Detach();
        _mover = mover;
        mover.Launched += OnLaunched;
        mover.Released += OnReleased;
        mover.RingBoosted += OnRing;
        _last = (PlayerMoveMode)(-1);
        _stallFrom = Time.Time;
        _stallZ = mover.player_pos.Z;
    }

    public void Detach()
    {
        if (_mover is null) return;
        _mover.Launched -= OnLaunched;
        _mover.Released -= OnReleased;
        _mover.RingBoosted -= OnRing;
        _mover = null;
    }

    protected override void OnDestroy() => Detach();

    void OnLaunched(RacerLaunch kind) => launches[(int)kind]++;
    void OnRing() => rings++;

    void OnReleased(int pose, bool boosted, float speed)
    {
        release_poses[Math.Clamp(pose, 0, 2)]++;
        if (boosted) boosted_releases++;
        fastest_release = MathF.Max(fastest_release, speed);
    }

    /// <summary>Sampling pauses while false (before the race begins, after it ends).</summary>
    public bool isRecording;

    public void FixedUpdate()
    {
        if (_mover is not { } m || !isRecording) return;
        var mode = m.move_mode;
        if (mode != _last)
        {
            mode_entries[(int)mode]++;
            _last = mode;
        }
        float step = Engine.Time.FixedDeltaTime;
        mode_time[(int)mode] += step;
        top_speed = MathF.Max(top_speed, m.player_vc.Length());
        var p = m.char_trancform?.Position ?? m.player_pos;
        widest_x = MathF.Max(widest_x, MathF.Abs(p.X));
        float above = p.Y - FakeRaycastTool.GetPoint(p).Y;
        lowest_above_ground = MathF.Min(lowest_above_ground, above);
        if (above < -1f) below_ground_time += step;
        float now = Time.Time;
        if (p.Z > _stallZ + 1f)
        {
            _stallZ = p.Z;
            _stallFrom = now;
        }
        else longest_stall = MathF.Max(longest_stall, now - _stallFrom);
    }

    /// <summary>Starts a new stage's stall watch (the racer is back at the start).</summary>
    public void BeginStage()
    {
        isRecording = true;
        _stallFrom = Time.Time;
        _stallZ = _mover?.player_pos.Z ?? 0f;
        _last = (PlayerMoveMode)(-1);
    }

    /// <summary>One line per figure, for the end of a run.</summary>
    public string Report()
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append("modes entered:");
        foreach (var mode in Enum.GetValues<PlayerMoveMode>())
            b.Append(c, $" {mode} {mode_entries[(int)mode]} ({mode_time[(int)mode]:0.0} s)");
        b.AppendLine();
        b.Append("launches:");
        foreach (var kind in Enum.GetValues<RacerLaunch>()) b.Append(c, $" {kind} {launches[(int)kind]}");
        b.AppendLine();
        b.AppendLine(string.Create(c, $"releases: plain {release_poses[0]}, backflip {release_poses[1]}, big backflip {release_poses[2]}, boosted {boosted_releases}, fastest {fastest_release:0.0}"));
        b.Append(string.Create(c, $"rings {rings}, top speed {top_speed:0.0}, longest stall {longest_stall:0.0} s, lowest above ground {lowest_above_ground:0.0} ({below_ground_time:0.00} s more than 1 below), widest |x| {widest_x:0.0}"));
        return b.ToString();
    }
}
