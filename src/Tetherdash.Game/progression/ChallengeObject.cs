/*
 * Tracks the progress of a single daily challenge, from its stored record to the report that it is
 * done. The constructor copies the record's counts, Subscribe hooks the one manager event that
 * fits the kind, and the handlers filter what arrives and pass a new count to Progress. Progress
 * caps and logs the count and tells the manager once the target is reached. Unsubscribe ends the
 * listening, and ToData gives the record to save. The manager is shared state: it supplies the
 * events and the current location, and its Params receive hints for the track builders.
 */
namespace Tetherdash.Game.Progression;

/// <summary>Kinds of daily challenge; the numbers are stored in "chdata".</summary>
public enum ChallengesType
{
    /// <summary>
    /// Saved records hold these numbers, so changing one would turn a stored challenge into another
    /// kind; a new kind needs an unused number.
    /// </summary>
    RINGS_IN_A_ROW = 0,
    RINGS_ALL = 1,
    RINGS_COLOR = 2,
    TRACK_COMPLETE = 3,
    LOCATION_VISIT = 4,
    PLACE_TOP_2_ALL = 5,
    PLACE_TOP_N_LOCATION = 6,
    RACE_WIN = 7,
    RACE_WIN_LOCATION = 8,
    RACE_WIN_WITH_SKIN = 9,
    BACKFLIP_ALL = 10,
    BACKFLIP_LOCATION = 11,
    BACKFLIP_DIFF_LOCATION = 12,
    EXTREME_ABOVE_GROUND = 13,
    EXTREME_WATER_SLIDE = 14,
    EXTREME_THROUGH_BRIDGE = 15,
    EXTREME_UNDER_BRIDGE = 16,
    OVERTAKE_TRAIN = 17,
    OVERTAKE_HELICOPTER = 18,
}

/// <summary>One challenge as the save file keeps it, in "chdata".</summary>
public record struct ChallengeObjectData(int id, ChallengesType type, int current_val, int target_val, int extra_param, int extra_param_2, int reward);

/// <summary>Hints for the track builders from the live set: the colour of the coloured rings, the overtakes asked for.</summary>
public record struct ChallengesParams(bool isActive_ColorRings, int color_rings_type, bool isActive_OvertakeTrain, bool isActive_OvertakeHelicopter);

/// <summary>
/// One challenge of the live set: it listens to the game events of its kind, counts them towards its
/// target and reports itself to the manager when it gets there.
/// </summary>
public sealed class ChallengeObject
{
    readonly ChallengesManager _manager;
    /// <summary>
    /// Undoes exactly what Subscribe hooked up; null while nothing is being listened to.
    /// </summary>
    Action? _unsubscribe;

    /// <summary>
    /// What extra_param means depends on the kind: a ring colour, a location id, a skin id or the
    /// location of the last counted backflip. The count inside this record isn't updated as
    /// progress is made, so take the record to save from ToData.
    /// </summary>
    public ChallengeObjectData data;
    public int current_val;
    public int target_val;
    public bool isCompleted;
    public string description = "";
    /// <summary>A miss sets the count back (rings in a row).</summary>
    public bool isResettable;
    /// <summary>The ring colour counted by a colour challenge.</summary>
    public int ring_color_type;
    /// <summary>
    /// Id of the last ring hit, used only for rings in a row. It isn't part of the stored record,
    /// so a new object starts from 0 even when its count is restored.
    /// </summary>
    public int last_ring_id;

    public ChallengeObject(ChallengesManager manager, ChallengeObjectData _data)
    {
        _manager = manager;
        data = _data;
        current_val = _data.current_val;
        target_val = _data.target_val;
        // A record stored at its target starts out completed, and Progress then ignores its
        // events, so it isn't reported a second time. A target of 0 counts as completed at once.
        isCompleted = current_val >= target_val;
        isResettable = _data.type == ChallengesType.RINGS_IN_A_ROW;
        ring_color_type = _data.type == ChallengesType.RINGS_COLOR ? _data.extra_param : 0;
        // Built once from the incoming record; later progress doesn't change the text.
        description = ChallengeTexts.Description(manager.Engine.Phrases, _data);
        manager.Engine.Log.Write("Challenges: object created. type = " + _data.type + " target val = " + target_val +
                                 "   current val = " + current_val + "  reward = " + _data.reward + "\ndescription: " + description);
    }

    public ChallengesType Type => data.type;

    /// <summary>Starts listening to the events its kind counts.</summary>
    public void Subscribe()
    {
        // Call this once per Unsubscribe: a second call would add the handler again, and each
        // event would count twice.
        var m = _manager;
        switch (data.type)
        {
            case ChallengesType.RINGS_IN_A_ROW:
            case ChallengesType.RINGS_ALL:
            case ChallengesType.RINGS_COLOR:
                m.hitRingEvent += OnHitRing;
                _unsubscribe = () => m.hitRingEvent -= OnHitRing;
                if (data.type == ChallengesType.RINGS_COLOR)
                    m.Params = m.Params with { isActive_ColorRings = true, color_rings_type = ring_color_type };
                break;
            case ChallengesType.LOCATION_VISIT:
                m.startTrackEvent += OnStartTrack;
                _unsubscribe = () => m.startTrackEvent -= OnStartTrack;
                break;
            case ChallengesType.TRACK_COMPLETE:
            case ChallengesType.PLACE_TOP_2_ALL:
            case ChallengesType.PLACE_TOP_N_LOCATION:
            case ChallengesType.RACE_WIN:
            case ChallengesType.RACE_WIN_LOCATION:
            case ChallengesType.RACE_WIN_WITH_SKIN:
                m.finishTrackEvent += OnFinish;
                _unsubscribe = () => m.finishTrackEvent -= OnFinish;
                break;
            case ChallengesType.BACKFLIP_ALL:
            case ChallengesType.BACKFLIP_LOCATION:
            case ChallengesType.BACKFLIP_DIFF_LOCATION:
                m.backflipEvent += OnBackflip;
                _unsubscribe = () => m.backflipEvent -= OnBackflip;
                break;
            case ChallengesType.EXTREME_ABOVE_GROUND: Listen(h => m.aboveGroundEvent += h, h => m.aboveGroundEvent -= h); break;
            case ChallengesType.EXTREME_WATER_SLIDE: Listen(h => m.waterSlideEvent += h, h => m.waterSlideEvent -= h); break;
            case ChallengesType.EXTREME_THROUGH_BRIDGE: Listen(h => m.passThroughBridgeEvent += h, h => m.passThroughBridgeEvent -= h); break;
            case ChallengesType.EXTREME_UNDER_BRIDGE: Listen(h => m.passUnderBridgeEvent += h, h => m.passUnderBridgeEvent -= h); break;
            case ChallengesType.OVERTAKE_TRAIN:
            case ChallengesType.OVERTAKE_HELICOPTER:
                bool train = data.type == ChallengesType.OVERTAKE_TRAIN;
                // The with expression changes one flag and keeps the rest, so several live
                // challenges can each add their hint. Unsubscribe doesn't take the hints back.
                m.Params = train ? m.Params with { isActive_OvertakeTrain = true } : m.Params with { isActive_OvertakeHelicopter = true };
                m.overTakeEvent += OnOvertake;
                _unsubscribe = () => m.overTakeEvent -= OnOvertake;
                break;
        }
    }

    /// <summary>
    /// Hooks Count to an event without arguments. An event can't be passed as a value, so the
    /// caller supplies the add and remove steps as lambdas. Removal works although Count is
    /// converted to a new delegate, because delegates with the same target and method compare
    /// equal.
    /// </summary>
    void Listen(Action<Action> add, Action<Action> remove)
    {
        add(Count);
        _unsubscribe = () => remove(Count);
    }

    public void Unsubscribe()
    {
        // Does nothing before Subscribe or on a repeated call, since the field is cleared after
        // use.
        _unsubscribe?.Invoke();
        _unsubscribe = null;
    }

    void Count() => Progress(current_val + 1, "extreme " + data.type + ": ");

    void OnHitRing(int _ring_id, int _ring_type)
    {
        switch (data.type)
        {
            case ChallengesType.RINGS_IN_A_ROW:
                // A ring that does not follow the last one starts the row again.
                int seq = _ring_id == last_ring_id + 1 ? current_val + 1 : 1;
                // Stored after the comparison above, which needs the previous id. With last id 4
                // and a count of 3, ring 5 gives 4, ring 7 then gives 1 and ring 8 gives 2.
                last_ring_id = _ring_id;
                Progress(seq, "ring in a row seq = ");
                break;
            case ChallengesType.RINGS_ALL:
                Progress(current_val + 1, "challenge_rings_all: ");
                break;
            // Rings of another colour match no case and leave the count as it is, without setting
            // it back.
            case ChallengesType.RINGS_COLOR when _ring_type == ring_color_type:
                Progress(current_val + 1, "color_ring: ");
                break;
        }
    }

    void OnStartTrack(int _location_id)
    {
        if (_location_id == data.extra_param) Progress(current_val + 1, "visit location: ");
    }

    void OnFinish(int _place, bool _isRaceEnd)
    {
        // The finish event carries no location, so it is read from the manager at the moment of
        // finishing.
        int location = _manager.current_location_id;
        switch (data.type)
        {
            case ChallengesType.TRACK_COMPLETE:
                Progress(current_val + 1, "completed tracks: ");
                break;
            case ChallengesType.PLACE_TOP_2_ALL when _place is 1 or 2:
                Progress(current_val + 1, "place top 2: ");
                break;
            // Here extra_param_2 is the lowest place accepted: with 3, places 1 to 3 count, and 0
            // or a negative place doesn't.
            case ChallengesType.PLACE_TOP_N_LOCATION when _place >= 1 && _place <= data.extra_param_2 && location == data.extra_param:
                Progress(current_val + 1, "place top at location: ");
                break;
            // The win kinds go by the _isRaceEnd flag and don't look at _place.
            case ChallengesType.RACE_WIN when _isRaceEnd:
                Progress(current_val + 1, "race win: ");
                break;
            case ChallengesType.RACE_WIN_LOCATION when _isRaceEnd && location == data.extra_param:
                Progress(current_val + 1, "race win at location: ");
                break;
            case ChallengesType.RACE_WIN_WITH_SKIN when _isRaceEnd && UserGameData.skin_id == data.extra_param:
                Progress(current_val + 1, "race win with skin: ");
                break;
        }
    }

    void OnBackflip(int _location_id)
    {
        switch (data.type)
        {
            case ChallengesType.BACKFLIP_ALL:
                Progress(current_val + 1, "back flip all: ");
                break;
            case ChallengesType.BACKFLIP_LOCATION when _location_id == data.extra_param:
                Progress(current_val + 1, "back flip current locations: ");
                break;
            // A negative extra_param means that no location is marked yet. Only the last location
            // is remembered, so going back to an earlier one counts: locations 2, 2, 5, 2 give
            // counts 1, 1, 2, 3. The mark is written into data, so ToData saves it with the count.
            case ChallengesType.BACKFLIP_DIFF_LOCATION:
                // The first backflip marks its location; only a backflip somewhere else counts after it.
                if (data.extra_param < 0) data.extra_param = _location_id;
                else if (_location_id == data.extra_param) return;
                else data.extra_param = _location_id;
                Progress(current_val + 1, "back flip diff locations: ");
                break;
        }
    }

    void OnOvertake(ChallengesType _kind)
    {
        // Both overtake kinds share one event, so each challenge has to pick out its own kind.
        if (_kind == data.type) Progress(current_val + 1, "overtake: ");
    }

    void Progress(int value, string logLine)
    {
        if (isCompleted) return;
        // The value replaces the count and may be lower, which is how a broken ring row falls back
        // to 1. The cap keeps the count from passing the target.
        current_val = Math.Min(value, target_val);
        _manager.Engine.Log.Write(logLine + current_val);
        if (current_val < target_val) return;
        // Set before the manager is told, so an event raised during that call can't complete the
        // challenge again.
        isCompleted = true;
        _manager.OnChallengeComplete(data.id);
    }

    /// <summary>The record to store: the live progress with the rest as made.</summary>
    public ChallengeObjectData ToData() => data with { current_val = current_val, target_val = target_val };
}
