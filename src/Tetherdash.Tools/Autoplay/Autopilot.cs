using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Track;
using Tetherdash.Platform;

namespace Tetherdash.Tools.Autoplay;

/// <summary>
/// Plays the human racer for tests, benchmarks and demos by pressing and releasing the pointer through the
/// engine's input, as a player's finger would. It looks only at what a player sees: how high the racer is
/// above the ground below, the next ring ahead, how the racer moves, and whether it is running on something.
/// <para>In the air it grabs once it is falling and low enough, swings through the bottom of the arc and lets
/// go on the way up: as soon as the flight from there would pass through the next ring, or when the arc is
/// steep enough to fly on. On a roof or the street it grabs at once, which jumps the racer back into the air.
/// <see cref="isIdle"/> never presses (for tests of losing).</para>
/// </summary>
public sealed class Autopilot : Component, IUpdatable
{
    /// <summary>Grab when falling and whatever is below (a roof, the street) is closer than this.</summary>
    public float grab_height = 24f;
    /// <summary>Grab when falling and the street is closer than this, whatever the roofs.</summary>
    public float grab_street_height = 34f;
    /// <summary>Grab at any height once falling faster than this.</summary>
    public float grab_fall_speed = 40f;
    /// <summary>From this speed on, ride the swing to its top: the big backflip.</summary>
    public float ride_to_top_speed = 84f;
    /// <summary>Layers of the track's surfaces, for looking down.</summary>
    public int ground_layers = 1;
    /// <summary>Let go at the latest once the arc rises this steeply (direction's y).</summary>
    public float release_rise = 0.56f;
    /// <summary>...but not before the rope has been held this long (game seconds).</summary>
    public float min_hold = 0.55f;
    /// <summary>Ring aiming: how close to a ring's centre the predicted flight must pass.</summary>
    public float ring_tolerance = 3.2f;
    /// <summary>Never presses.</summary>
    public bool isIdle;
    /// <summary>
    /// How often a grab comes late, as a player's sometimes does (0..1): such a swing runs low, lands on a roof,
    /// skims the street or meets an obstacle. The lapses are drawn from the autopilot's own generator, seeded
    /// once from the game's seed (drawing nothing from the game's own stream), so a seeded run plays the same way every time.
    /// </summary>
    public float carelessness = 0.2f;
    /// <summary>How late a late grab comes, in game seconds.</summary>
    public float lapse_time = 0.45f;
    /// <summary>Go for the speed ramps and bounce platforms seen ahead, touching down just before them.</summary>
    public bool isRidingRamps = true;

    /// <summary>Presses and releases made so far.</summary>
    public int presses;
    public int ring_releases;

    /// <summary>Where on the screen the finger presses, as a fraction of the screen.</summary>
    public Vector2 press_point = new(0.5f, 0.35f);

    [NotCopied] GameRandom? _lapses;
    [NotCopied] readonly List<Collider> _pads = [];
    [NotCopied] long _padsForFrame = -1;
    [NotCopied] readonly List<Transform> _holes = [];
    [NotCopied] long _holesForFrame = -1;
    float _lateUntil = float.NegativeInfinity;
    bool _wantedGrab;
    bool _holding;
    float _pressedAt = float.NegativeInfinity;
    float _releasedAt = float.NegativeInfinity;

    const float Gravity = 25f;
    /// <summary>Frames between two looks at which ramps, pads and holes are on the track.</summary>
    const int LookupFrames = 30;

    public void Update()
    {
        if (isIdle || !Managers.IsLiveIn(Engine)) return;
        var game = Managers.Of(Engine);
        var world = game.World;
        var player = world.player;
        var input = game.Input;
        if (player?.moving_controller is not { } mover || !world.isRaceBegan || !input.isActive || world.isFinished)
        {
            if (_holding) Release();
            return;
        }

        // The guided first race says when: hold at its hold hint, keep holding through the swing, let go at its
        // release hint (time stands nearly still meanwhile, so the usual reading of the flight would wait for ever).
        bool want = player is { isTutorial: true, tut_stage: >= 1 and <= 3 }
            ? player.tut_stage != 3
            : Decide(RacerView.Of(player, mover));
        if (want && !_holding) Press();
        else if (!want && _holding) Release();
    }

    /// <summary>
    /// What the autopilot reads of the racer: the moving controller's state, or the first-generation racer's own
    /// (always in flight, no grab while it lies crashed, a grab limit that falls with the track).
    /// </summary>
    readonly record struct RacerView(Vector3 player_pos, Vector3 player_vc, PlayerMoveMode move_mode, float SWING_TOP_LIMIT, bool isSwinging, bool isConnected)
    {
        public static RacerView Of(PlayerController player, PlayerMovingController mover) => player.is_VX_2_0
            ? new(mover.player_pos, mover.player_vc, mover.move_mode, mover.SWING_TOP_LIMIT, mover.isSwinging, mover.isConnected)
            : new(player.player_pos, player.player_vc, player.isDead ? PlayerMoveMode.NONE : PlayerMoveMode.FLY,
                PlayerController.GrabHeightLimit(player.player_pos.Z), player.isSwing, player.isConnected);
    }

    /// <summary>Whether the finger should be down this frame.</summary>
    bool Decide(RacerView mover)
    {
        float now = Time.Time;
        var pos = mover.player_pos;
        var v = mover.player_vc;

        // Running or rolling on something: grab, which jumps back into the air.
        // A careless moment runs on a little first.
        if (mover.move_mode is PlayerMoveMode.RUNNING or PlayerMoveMode.ROLLING)
            return _holding ? now - _pressedAt < 2f : !Lapse(now, 3f);

        if (mover.move_mode != PlayerMoveMode.FLY) return false;

        float target = CruiseHeight(pos, out bool ringAhead);
        if (!_holding)
        {
            // Wait out the guard between presses, and the limit above which a grab is refused.
            if (now - _releasedAt < 0.45f || now - _pressedAt < PlayerInputManager.SWING_GUARD + 0.05f) return false;
            if (pos.Y >= mover.SWING_TOP_LIMIT - 1f) return false;
            if (v.Y >= -2f) return false;
            // About to touch down on whatever is below: grab whatever the rings.
            if (PadAhead(pos, v, out var pad, out float padZ))
            {
                // Touch down on the pad's near end: no grab while the fall would meet it (or the pad is below
                // already), a grab when the fall would come down short of it.
                if (padZ - pos.Z < 15f) return false;
                float tp = (padZ - pos.Z) / v.Z;
                float yp = pos.Y + v.Y * tp - 0.5f * (Gravity + 4f) * tp * tp;
                if (yp > pad.Y - 1f) return false;
                return padZ - pos.Z > 30f;
            }
            if (HeightAboveSurface(pos) < grab_height * 0.5f) return true;
            if (ringAhead && NextRingOnPath(pos, v) == RingCourse.Through) return false;
            // The rope catches a moment after the grab: grab when the fall would take the racer below its height by then.
            const float catchTime = 0.35f;
            float caught = pos.Y + v.Y * catchTime - 0.5f * (Gravity + 4f) * catchTime * catchTime;
            bool grab = caught < target + 2f || v.Y < -grab_fall_speed * 1.4f;
            return grab && !Lapse(now);
        }

        // Holding: keep the rope until it has caught and swung us through the bottom of the arc.
        float held = now - _pressedAt;
        if (!mover.isSwinging) return held < 0.3f; // the grab was refused or ended by the game
        if (held < min_hold || !mover.isConnected || v.Y <= 0f) return true;
        if (ringAhead && FlightMeetsNextRing(pos, v)) { ring_releases++; return false; }
        // Ride a fast swing to its top for the big backflip when no ring asks otherwise.
        if (!ringAhead && v.Length() >= ride_to_top_speed) return true;
        // Let go once the flight from here would top out at the height wanted, or the arc is steep.
        float apex = pos.Y + v.Y * v.Y / (2f * (Gravity + 4f));
        return apex < target + 6f && v.Normalized().Y < release_rise;
    }

    /// <summary>
    /// The nearest speed ramp or bounce platform ahead within reach of the current fall: its near end's top
    /// (<paramref name="pad"/>) and z.
    /// </summary>
    bool PadAhead(Vector3 pos, Vector3 v, out Vector3 pad, out float padZ)
    {
        pad = default;
        padZ = float.MaxValue;
        if (!isRidingRamps || v.Z < 8f) return false;
        // The track's pieces are looked up now and then: they come and go only as the track streams.
        if (Time.FrameCount - _padsForFrame >= LookupFrames || _padsForFrame < 0)
        {
            _padsForFrame = Time.FrameCount;
            _pads.Clear();
            foreach (var c in Scene.FindObjectsOfType<BoxCollider>())
                if (!c.IsTrigger && c.GameObject.Name is RagdollAnimationController.SPEED_RAMP or RagdollAnimationController.BOUNCE_PLATFORM)
                    _pads.Add(c);
        }
        bool found = false;
        foreach (var c in _pads)
        {
            if (!c.IsActiveAndEnabled) continue;
            var b = c.Bounds;
            float z = b.Min.Z + 1f;
            float dz = z - pos.Z;
            // Ahead within reach, or under the racer already and not far below.
            bool under = dz < 15f && pos.Z < b.Max.Z - 2f && pos.Y - b.Max.Y < 25f;
            if ((dz < 15f && !under) || dz > 140f || dz >= padZ - pos.Z || b.Max.Y > pos.Y) continue;
            padZ = z;
            pad = new Vector3(0f, b.Max.Y, z);
            found = true;
        }
        return found;
    }

    /// <summary>True while a late grab holds the finger back; decided once each time a grab is first wanted.</summary>
    bool Lapse(float now, float scale = 1f)
    {
        if (!_wantedGrab)
        {
            _wantedGrab = true;
            // Seeded from the game's seed without drawing from its stream: the race plays as it would for a player.
            _lapses ??= new GameRandom(unchecked((Random.Seed ?? 0) * 7919 + 1));
            _lateUntil = _lapses.Chance(carelessness) ? now + _lapses.Range(0.5f, 1f) * lapse_time * scale : float.NegativeInfinity;
        }
        return now < _lateUntil;
    }

    /// <summary>The height to fly at: the next ring's (or hole's) when one is in reach, else a cruise above the street ahead.</summary>
    float CruiseHeight(Vector3 pos, out bool ringAhead)
    {
        var target = NextTarget(pos);
        float dz = target.Z - pos.Z;
        ringAhead = dz > 3f && dz < 220f;
        if (ringAhead) return target.Y - 1.2f;
        return FakeRaycastTool.GetPoint(pos + new Vector3(0f, 0f, 60f)).Y + grab_street_height;
    }

    /// <summary>The next ring ahead, or the next hole in a wall when that comes first (flying through one is a trick).</summary>
    Vector3 NextTarget(Vector3 pos)
    {
        var next = Managers.Of(Engine).World.TLevelManaget?.GetTargetRing(pos) ?? LevelTrack.END_POINT;
        if (next.Z <= pos.Z) next = LevelTrack.END_POINT;
        if (Time.FrameCount - _holesForFrame >= LookupFrames || _holesForFrame < 0)
        {
            _holesForFrame = Time.FrameCount;
            _holes.Clear();
            foreach (var go in Scene.FindGameObjectsWithTag(RagdollAnimationController.HOLE_TAG)) _holes.Add(go.Transform);
        }
        foreach (var hole in _holes)
        {
            if (!hole.GameObject.ActiveInHierarchy) continue;
            var h = hole.Position;
            if (h.Z > pos.Z + 2f && h.Z < next.Z) next = h;
        }
        return next;
    }

    static float HeightAboveGround(Vector3 pos)
    {
        FakeRaycastTool.FakeRaycast(pos, float.MaxValue, out var hit);
        return hit.distance;
    }

    /// <summary>Height above the roof or street straight below.</summary>
    float HeightAboveSurface(Vector3 pos)
    {
        if (Engine.Physics.Raycast(pos + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, 300f, ground_layers, out var hit)) return hit.Distance - 0.5f;
        return HeightAboveGround(pos);
    }

    enum RingCourse { None, Through, Under, Over }

    /// <summary>Where the free flight as it goes passes the next ring ahead (None: no ring in reach).</summary>
    RingCourse NextRingOnPath(Vector3 pos, Vector3 v)
    {
        if (v.Z <= 1f) return RingCourse.None;
        var ring = NextTarget(pos);
        float dz = ring.Z - pos.Z;
        if (dz < 3f || dz > 170f) return RingCourse.None;
        float t = dz / v.Z;
        float y = pos.Y + 1.2f + v.Y * t - 0.5f * (Gravity + 4f) * t * t;
        if (MathF.Abs(y - ring.Y) < ring_tolerance) return RingCourse.Through;
        // A swing needs room ahead to lift the racer; too close, a ring above is lost.
        if (y < ring.Y) return dz > 30f ? RingCourse.Under : RingCourse.None;
        return RingCourse.Over;
    }

    /// <summary>True when a free flight from <paramref name="pos"/> at <paramref name="v"/> passes close to the next ring ahead.</summary>
    bool FlightMeetsNextRing(Vector3 pos, Vector3 v)
    {
        var ring = NextTarget(pos);
        if (ring.Z <= pos.Z + 2f || ring.Z - pos.Z > 160f || v.Z <= 1f) return false;
        // The release adds a little forward and down; flight pulls down with gravity and the flight force.
        var vz = v.Z + 4f;
        float t = (ring.Z - pos.Z) / vz;
        float y = pos.Y + 1.2f + (v.Y - 2f) * t - 0.5f * (Gravity + 4f) * t * t;
        return MathF.Abs(y - ring.Y) < ring_tolerance;
    }

    void Press()
    {
        var input = Engine.Input;
        input.QueuePointerPosition(input.ScreenSize * press_point);
        input.QueuePointer(0, true);
        _holding = true;
        _wantedGrab = false;
        _pressedAt = Time.Time;
        presses++;
    }

    void Release()
    {
        Engine.Input.QueuePointer(0, false);
        _holding = false;
        _releasedAt = Time.Time;
    }
}
