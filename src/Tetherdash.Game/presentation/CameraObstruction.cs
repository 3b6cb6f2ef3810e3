using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Presentation;

/// <summary>
/// Keeps the race camera out of the track and the racer in sight, whatever view the director shows:
/// when a piece of the track stands between the racer and where the view wants the camera, the camera
/// comes in along that line to just in front of it (at once, so it is never inside anything) and goes
/// back out smoothly once the way is clear. When coming in would put the camera at the racer's back,
/// it rises over the obstacle instead. The view's framing, blends and lens are left as they are; the
/// racer keeps its place on the screen.
/// </summary>
public sealed class CameraObstruction : Component, ICameraStage
{
    /// <summary>How far the camera keeps from any face: a little more than the near clip plane's corners.</summary>
    public const float CLEARANCE = 0.55f;
    /// <summary>The racer's body is this far above the point a view follows (the character's feet).</summary>
    public const float BODY_HEIGHT = 1.1f;
    /// <summary>Seconds to go most of the way back out once the line is clear.</summary>
    public const float RELEASE_TIME = 0.6f;
    /// <summary>Seconds to rise most of the way over an obstacle, and to come down again.</summary>
    public const float LIFT_TIME = 0.35f, LIFT_RELEASE_TIME = 0.9f;
    /// <summary>Coming in closer than this part of the view's distance makes the camera try rising instead.</summary>
    public const float CLOSE_PART = 0.5f;
    public const float LIFT_STEP = 1.5f;
    public const int LIFT_STEPS = 4;
    /// <summary>How far a way out of a piece that holds the subject is looked for.</summary>
    public const float OUTSIDE_REACH = 40f;
    /// <summary>A subject that moves further than this in a frame has jumped: the camera starts afresh.</summary>
    public const float JUMP_DISTANCE = 15f;

    /// <summary>What is filmed when the shown view looks at nothing: the human racer's camera target.</summary>
    public Transform? subject;
    /// <summary>The pieces to keep out of; the current track's when the race runs.</summary>
    public CameraObstacles? obstacles;

    /// <summary>How much closer to the subject than the view wanted the camera was last frame.</summary>
    float _shortfall;
    float _lift;
    Vector3 _lastSubject;
    bool _hasLast;

    /// <summary>
    /// The point the camera keeps in sight this frame: the chest of the body the shown view looks at
    /// (the human racer's for the camera target), else a body's height above what it looks at.
    /// </summary>
    public Vector3? SubjectPoint
    {
        get
        {
            var target = GetComponent<CameraBrain>()?.ActiveCamera?.LookAt ?? subject;
            if (target is null) return null;
            if (target == subject && Managers.IsLiveIn(Engine) && Managers.Of(Engine).World.player?.char_body is { } body) target = body;
            if (ChestOf(target) is { } chest) return FixedStepInterpolation.DrawPositionOf(chest);
            return FixedStepInterpolation.DrawPositionOf(target) + new Vector3(0f, BODY_HEIGHT, 0f);
        }
    }

    public const string CHEST_BONE = "chest";
    [NotCopied] Transform? _chestOf, _chest;

    Transform? ChestOf(Transform body)
    {
        if (body != _chestOf)
        {
            _chestOf = body;
            _chest = Find(body, CHEST_BONE);
        }
        return _chest is { GameObject.IsDestroyed: false } ? _chest : null;
    }

    static Transform? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.Children.Count; i++)
            if (Find(t.Children[i], name) is { } found) return found;
        return null;
    }

    public CameraState Process(in CameraState state, float deltaTime)
    {
        // Where the camera stands only shapes the picture: unwatched, the costly search is spared.
        if (!Engine.Rendering.IsWatched) return state;
        var pieces = CurrentObstacles();
        if (pieces is null || SubjectPoint is not { } at) return state;
        pieces.Place(Time.FrameCount);
        var (position, rotation) = Resolve(pieces, state.Position, state.Rotation, at, deltaTime);
        return state with { Position = position, Rotation = rotation };
    }

    /// <summary>
    /// Where the camera goes when the view wants it at <paramref name="wanted"/> looking with
    /// <paramref name="rotation"/> at <paramref name="at"/>, and how it turns to keep looking there.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) Resolve(CameraObstacles pieces, Vector3 wanted, Quaternion rotation, Vector3 at, float deltaTime)
    {
        if (!_hasLast || deltaTime <= 0f || Vector3.Distance(at, _lastSubject) > JUMP_DISTANCE)
        {
            _shortfall = 0f;
            _lift = 0f;
        }
        _lastSubject = at;
        _hasLast = true;

        // Rise when the way straight back is blocked close to the racer, come down when it is not.
        float viewDistance = Vector3.Distance(wanted, at);
        float liftWanted = WantedLift(pieces, wanted, at, viewDistance);
        float liftTime = liftWanted > _lift ? LIFT_TIME : LIFT_RELEASE_TIME;
        _lift += (liftWanted - _lift) * CameraDamping.Fraction(liftTime, deltaTime);
        var lifted = wanted + new Vector3(0f, _lift, 0f);

        var offset = lifted - at;
        float length = offset.Length();
        if (length < 1e-4f) return (wanted, rotation);
        var direction = offset / length;
        float free = Math.Max(0f, pieces.Raycast(at, direction, length + CLEARANCE) - CLEARANCE);
        float allowed = Math.Min(length, free);

        // In at once, out again smoothly; kept as the shortfall from the view's own distance, so a
        // view that moves away from the racer with nothing in the way keeps exactly its place.
        float needed = length - allowed;
        if (needed > _shortfall) _shortfall = needed;
        else _shortfall += (needed - _shortfall) * CameraDamping.Fraction(RELEASE_TIME, deltaTime);
        _shortfall = _shortfall < 1e-4f ? 0f : Math.Min(_shortfall, length);

        var position = at + direction * (length - _shortfall);
        // Beside a wall the line may be clear while the lens still grazes it: step away from the face.
        if (pieces.NearestFace(position, CLEARANCE, out var face))
        {
            var away = position - face;
            if (away.LengthSquared() > 1e-8f)
            {
                var pushed = face + Vector3.Normalize(away) * CLEARANCE;
                if (!pieces.IsBlocked(pushed, at) && !pieces.IsInside(pushed)) position = pushed;
            }
        }

        // A subject inside a piece (a racer skimming through a roof's edge) can leave no clear place
        // on the line: then the camera waits just outside the piece, past the face the line leaves it
        // by, or else straight above the racer.
        if (pieces.IsInside(position))
        {
            if (OutsideAlong(pieces, at, direction, OUTSIDE_REACH) is { } back) position = back;
            else if (OutsideAlong(pieces, at, Vector3.UnitY, OUTSIDE_REACH) is { } above) position = above;
        }

        if (position == wanted) return (position, rotation);
        return (position, Turned(rotation, at - wanted, at - position));
    }

    static Vector3? OutsideAlong(CameraObstacles pieces, Vector3 at, Vector3 direction, float reach)
    {
        float exit = pieces.Raycast(at, direction, reach, lookPastHolders: false);
        if (!float.IsFinite(exit)) return null;
        var outside = at + direction * (exit + CLEARANCE);
        return pieces.IsInside(outside) ? null : outside;
    }

    float WantedLift(CameraObstacles pieces, Vector3 wanted, Vector3 at, float viewDistance)
    {
        if (!(viewDistance > 1e-3f) || Reach(pieces, wanted, at) >= CLOSE_PART * viewDistance) return 0f;
        for (int k = 1; k <= LIFT_STEPS; k++)
        {
            var raised = wanted + new Vector3(0f, k * LIFT_STEP, 0f);
            if (Reach(pieces, raised, at) >= CLOSE_PART * Vector3.Distance(raised, at)) return k * LIFT_STEP;
        }
        return 0f;
    }

    /// <summary>How far from <paramref name="at"/> towards <paramref name="point"/> the camera could be.</summary>
    static float Reach(CameraObstacles pieces, Vector3 point, Vector3 at)
    {
        var d = point - at;
        float length = d.Length();
        if (length < 1e-4f) return 0f;
        return Math.Min(length, pieces.Raycast(at, d / length, length + CLEARANCE) - CLEARANCE);
    }

    /// <summary>The rotation that shows the subject where <paramref name="rotation"/> showed it, seen along a new line.</summary>
    static Quaternion Turned(Quaternion rotation, Vector3 before, Vector3 after)
    {
        if (before.LengthSquared() < 1e-8f || after.LengthSquared() < 1e-8f) return rotation;
        var a = Vector3.Normalize(before);
        var b = Vector3.Normalize(after);
        float dot = Vector3.Dot(a, b);
        if (dot > 0.99999f) return rotation;
        // The turn about the world's up and then the pitch, so that no roll creeps in.
        float yaw = MathF.Atan2(b.X, b.Z) - MathF.Atan2(a.X, a.Z);
        float pitch = MathF.Asin(Math.Clamp(-b.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(-a.Y, -1f, 1f));
        var yawTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var right = Vector3.Transform(Vector3.UnitX, yawTurn * rotation);
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(right, pitch) * yawTurn * rotation);
    }

    CameraObstacles? CurrentObstacles()
    {
        if (!Managers.IsLiveIn(Engine)) return obstacles;
        var level = Managers.Of(Engine).World.TLevelManaget;
        GameObject? root = level?.current_track?.GameObject ?? level?.vx2_current_track?.GameObject;
        if (root is null || root.IsDestroyed || !root.ActiveInHierarchy) return null;
        if (obstacles?.Root != root) obstacles = new CameraObstacles(root);
        return obstacles;
    }
}
