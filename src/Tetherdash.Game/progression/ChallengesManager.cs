using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Progression;

/// <summary>
/// Daily challenges: a small set of goals that pay stars. A set is made (or loaded from the save file),
/// kept across restarts until every challenge in it is done and its reward collected, and the next set
/// comes from the next calendar day. The race calls the event hooks below; each <see cref="ChallengeObject"/>
/// counts the events of its kind. With the challenges mode off no set exists and every hook returns at once.
/// </summary>
public class ChallengesManager : Component
{
    public const string KEY_NUM = "chnum";
    public const string KEY_DATE = "chdate";
    public const string KEY_DATA = "chdata";
    public const int REWARD = 5, HARD_REWARD = 10;
    /// <summary>The most challenges a stored set can hold (a golden pass's set).</summary>
    public const int MAX_SET = 3;

    public bool isActiveChallenge;
    public bool isAllCompleted;
    public ChallengesParams Params;
    public readonly List<ChallengeObject> active_challenges = [];
    /// <summary>Stars earned by completed challenges and not yet collected.</summary>
    public int current_reward;
    /// <summary>Location of the race being run, passed to the backflip and finish listeners.</summary>
    public int current_location_id;
    public int ch_count = 3;
    public bool isCreated;
    public int completed_challenges;
    public int challenge_num;
    /// <summary>Local time, in ticks, before which no new set is made.</summary>
    public long next_challenge_date;
    /// <summary>The next challenge comes from the hard rotation.</summary>
    public bool isHardDifficulty;
    public int max_difficulty = 1;
    public ChallengeObjectData[] challenges_data = [];

    public static readonly ChallengesType[] challenges_map =
    [
        ChallengesType.BACKFLIP_LOCATION, ChallengesType.RACE_WIN, ChallengesType.RACE_WIN_WITH_SKIN,
        ChallengesType.PLACE_TOP_N_LOCATION, ChallengesType.PLACE_TOP_2_ALL, ChallengesType.RINGS_IN_A_ROW,
        ChallengesType.RINGS_ALL, ChallengesType.RINGS_COLOR, ChallengesType.TRACK_COMPLETE,
        ChallengesType.BACKFLIP_ALL, ChallengesType.LOCATION_VISIT,
    ];

    public static readonly ChallengesType[] hard_challenges_map =
    [
        ChallengesType.RINGS_IN_A_ROW, ChallengesType.RACE_WIN, ChallengesType.RACE_WIN_LOCATION,
        ChallengesType.RACE_WIN_WITH_SKIN, ChallengesType.BACKFLIP_DIFF_LOCATION, ChallengesType.BACKFLIP_LOCATION,
    ];

    public event Action<int, int>? hitRingEvent;
    public event Action<int, bool>? finishTrackEvent;
    public event Action<int>? startTrackEvent;
    public event Action<int>? backflipEvent;
    public event Action? aboveGroundEvent;
    public event Action? waterSlideEvent;
    public event Action? passUnderBridgeEvent;
    public event Action? passThroughBridgeEvent;
    public event Action<ChallengesType>? overTakeEvent;

    /// <summary>A bridge challenge is counting, so the track watches its bridges.</summary>
    public bool IsWatchingBridges => isActiveChallenge && (passUnderBridgeEvent is not null || passThroughBridgeEvent is not null);

    /// <summary>The set changed (made, counted, collected): the challenges panel redraws.</summary>
    public event Action? Changed;
    /// <summary>A challenge reached its target (after its reward joined <see cref="current_reward"/>).</summary>
    public event Action<ChallengeObject>? Completed;

    // Challenge draws come from a stream of their own, so making a set never shifts the race's draws.
    [NotCopied] GameRandom? _random;
    GameRandom Rng => _random ??= new GameRandom(Engine.Random.Seed is { } seed ? unchecked(seed * 31 + 17) : null);

    public bool Params_isActive_ColorRings => Params.isActive_ColorRings;
    public int Params_color_rings_type => Params.color_rings_type;

    SaveFile Save => Engine.SaveFile;
    DateTime Now => Engine.LocalClock.Now;

    /// <summary>The moment from which the next set may be made.</summary>
    public DateTime NextChallengeDate => new(next_challenge_date, DateTimeKind.Local);

    // ----- making and loading -----

    /// <summary>Loads the stored set, or makes a new one when none is stored and its day has come.</summary>
    public virtual void Create()
    {
        isCreated = true;
        isActiveChallenge = true;
        isAllCompleted = false;
        current_reward = 0;
        ch_count = UserGameData.is_golden_pass ? 3 : 1;
        challenge_num = Save.GetInt(KEY_NUM, 0, 0, challenges_map.Length - 1);
        next_challenge_date = ReadNextDate();

        var stored = Save.HasKey(KEY_DATA) ? ReadStoredSet() : [];
        if (stored.Length > 0)
        {
            challenges_data = stored;
            Engine.Log.Write("Challenges:  loaded!");
        }
        else
        {
            if (Now.Ticks < next_challenge_date)
            {
                Engine.Log.Write("come back tomorrow for the new challenges");
                isCreated = false;
                isActiveChallenge = false;
                Changed?.Invoke();
                return;
            }
            challenges_data = MakeSet();
            Engine.Log.Write("Challenges:  created new!");
            SaveChallengesData(false, false);
        }
        BuildSet();
        Changed?.Invoke();
    }

    /// <summary>On resume (and whenever the home screen comes up): a new set once the last one is collected and its day has come.</summary>
    public virtual void CheckForNewChallenges()
    {
        if (!isCreated && Now.Ticks >= ReadNextDate())
        {
            Engine.Log.Write("create challenges after pause");
            Create();
        }
        else Engine.Log.Write("tomorrow.  (after pause)");
    }

    ChallengeObjectData[] MakeSet()
    {
        var set = new ChallengeObjectData[ch_count];
        for (int i = 0; i < set.Length; i++)
        {
            bool hard = isHardDifficulty;
            var type = hard ? hard_challenges_map[challenge_num % hard_challenges_map.Length] : challenges_map[challenge_num];
            isHardDifficulty = false;
            var (target, extra, extra2) = Targets(type, hard);
            set[i] = new ChallengeObjectData(i, type, 0, target, extra, extra2, hard ? HARD_REWARD : REWARD);
            challenge_num = (challenge_num + 1) % challenges_map.Length;
        }
        return set;
    }

    /// <summary>Target and extra parameters of a new challenge; a range a..b includes both ends.</summary>
    (int Target, int Extra, int Extra2) Targets(ChallengesType type, bool hard)
    {
        int Between(int a, int b) => Rng.Range(a, b + 1);
        var track = Managers.World.TLevelManaget;
        // Before the first race is built the map's size is known only from its templates.
        int locations = Math.Max(1, Math.Max(track?.tracks_count ?? 1, track?.vx2_level_track_prefabs.Length ?? 0));
        int current = track?.track_id ?? 0;
        int RandomLocation() => Rng.Range(0, locations);
        return type switch
        {
            ChallengesType.RINGS_IN_A_ROW => (hard ? Between(5, 6) : Between(3, 4), 0, 0),
            ChallengesType.RINGS_ALL => (5 * Between(2, 5), 0, 0),
            ChallengesType.RINGS_COLOR => (5 * Between(1, 3), Between(1, 3), 0),
            ChallengesType.TRACK_COMPLETE => (2 * Between(2, 5), 0, 0),
            ChallengesType.LOCATION_VISIT => (1, BraskTools.GetRandomWithoutNumber(Rng, 0, locations, current, current), 0),
            ChallengesType.PLACE_TOP_2_ALL => (Between(3, 5), 0, 0),
            ChallengesType.PLACE_TOP_N_LOCATION => (1, RandomLocation(), Between(2, 3)),
            ChallengesType.RACE_WIN => (hard ? Between(3, 4) : 2, 0, 0),
            ChallengesType.RACE_WIN_LOCATION => (2, RandomLocation(), 0),
            ChallengesType.RACE_WIN_WITH_SKIN => (hard ? Between(3, 4) : 2, 7, 0),
            ChallengesType.BACKFLIP_ALL => (3 * Between(2, 5), 0, 0),
            ChallengesType.BACKFLIP_LOCATION => (5 * Between(1, 2), RandomLocation(), 0),
            ChallengesType.BACKFLIP_DIFF_LOCATION => (2, -1, 0),
            _ => (4, 0, 0),
        };
    }

    void BuildSet()
    {
        foreach (var c in active_challenges) c.Unsubscribe();
        active_challenges.Clear();
        Params = default;
        completed_challenges = 0;
        foreach (var record in challenges_data)
        {
            var challenge = new ChallengeObject(this, record);
            active_challenges.Add(challenge);
            if (challenge.isCompleted)
            {
                completed_challenges++;
                current_reward += record.reward;
            }
            else challenge.Subscribe();
        }
        if (completed_challenges == active_challenges.Count)
        {
            isActiveChallenge = false;
            isAllCompleted = true;
            Engine.Log.Write("All challenges is completed. Reward: " + current_reward);
        }
        else Engine.Log.Write("Completed challenges: " + completed_challenges + "   Current Reward: " + current_reward);
    }

    // ----- the stored set -----

    /// <summary>
    /// "chdate", checked: one that is not a long or is negative means no wait; one later than the start
    /// of tomorrow (the latest this game ever writes, so the clock was set back or the file edited)
    /// gives way to the start of tomorrow, so the player waits at most until the next midnight, never for ever.
    /// </summary>
    long ReadNextDate()
    {
        long stored = Save.GetLong(KEY_DATE, 0);
        long latest = StartOfTomorrow().Ticks;
        if (stored >= 0 && stored <= latest) return stored;
        long used = stored < 0 ? 0 : latest;
        Engine.Log.Warning("save file: \"" + KEY_DATE + "\" " + stored + " is not a date up to the start of tomorrow; " +
                           (used == 0 ? "no wait" : "the start of tomorrow") + " is used");
        Save.SetLong(KEY_DATE, used);
        return used;
    }

    /// <summary>
    /// "chdata", checked record by record: one the game cannot have written (an unknown kind, a target
    /// of 0, a negative count or reward) is named in the log and left out, the rest are kept with their
    /// progress. The records are numbered again in order, since completion finds a challenge by its number.
    /// </summary>
    ChallengeObjectData[] ReadStoredSet()
    {
        var records = Save.GetRecords<ChallengeObjectData>(KEY_DATA);
        var kept = new List<ChallengeObjectData>();
        foreach (var r in records)
        {
            bool plausible = Enum.IsDefined(r.type) && r.target_val is > 0 and <= 10_000 && r.current_val >= 0 &&
                             r.reward is >= 0 and <= 1000 && kept.Count < MAX_SET;
            if (!plausible)
            {
                Engine.Log.Warning("save file: \"" + KEY_DATA + "\" holds a challenge the game cannot have made (" + r + "); it is left out");
                continue;
            }
            kept.Add(r with { id = kept.Count, current_val = Math.Min(r.current_val, r.target_val) });
        }
        if (kept.Count != records.Length) Save.SetRecords(KEY_DATA, kept);
        if (kept.Count == 0) Save.DeleteKey(KEY_DATA);
        return [.. kept];
    }

    /// <summary>With <paramref name="_isUpdate"/> the live progress is copied into the records first, else "chnum" is written; then "chdata".</summary>
    public virtual void SaveChallengesData(bool _isUpdate, bool _isEndGame)
    {
        if (!isCreated || (_isUpdate && active_challenges.Count == 0)) return;
        using var batch = Save.Batch();
        if (_isUpdate) challenges_data = [.. active_challenges.Select(c => c.ToData())];
        else Save.SetInt(KEY_NUM, challenge_num);
        Save.SetRecords(KEY_DATA, challenges_data);
    }

    public virtual void OnChallengeComplete(int _id)
    {
        Engine.Log.Write("challenge completed id = " + _id);
        var challenge = active_challenges[_id];
        current_reward += challenge.data.reward;
        completed_challenges++;
        challenge.Unsubscribe();
        SaveChallengesData(true, false);
        if (completed_challenges >= active_challenges.Count)
        {
            isActiveChallenge = false;
            isAllCompleted = true;
            next_challenge_date = StartOfTomorrow().Ticks;
            Save.SetLong(KEY_DATE, next_challenge_date);
        }
        Completed?.Invoke(challenge);
        Changed?.Invoke();
    }

    DateTime StartOfTomorrow() => Engine.LocalClock.Today.AddDays(1);

    /// <summary>Credits the stars of the completed challenges; a set all done and collected is removed, so the next day brings a new one.</summary>
    public virtual void CollectAllRewards()
    {
        if (!isCreated || current_reward <= 0) return;
        Managers.Score.AddChallengeReward(current_reward);
        current_reward = 0;
        if (!isAllCompleted)
        {
            Engine.Log.Write("Update other challenges after collecting");
            foreach (var c in active_challenges)
                if (c.isCompleted) c.data = c.data with { reward = 0 };
            SaveChallengesData(true, false);
        }
        else
        {
            Engine.Log.Write("Remove challenges data after collecting");
            Save.DeleteKey(KEY_DATA);
            isCreated = false;
        }
        Changed?.Invoke();
    }

    // ----- event hooks -----

    public virtual void OnHitRing(int _ring_id, int _ring_type)
    {
        if (isActiveChallenge) Raise(() => hitRingEvent?.Invoke(_ring_id, _ring_type));
    }

    public virtual void OnFinish(int _place, bool _isRaceEnd)
    {
        if (isActiveChallenge) Raise(() => finishTrackEvent?.Invoke(_place, _isRaceEnd));
    }

    public virtual void OnStartTrack(int _location_id)
    {
        current_location_id = _location_id;
        if (isActiveChallenge) Raise(() => startTrackEvent?.Invoke(_location_id));
    }

    /// <summary>The human racer released with a backflip pose; the location is the race's.</summary>
    public virtual void OnBackflip()
    {
        if (isActiveChallenge) Raise(() => backflipEvent?.Invoke(current_location_id));
    }

    public virtual void OnAboveGround()
    {
        if (isActiveChallenge) Raise(() => aboveGroundEvent?.Invoke());
    }

    public virtual void OnWaterSlide()
    {
        if (isActiveChallenge) Raise(() => waterSlideEvent?.Invoke());
    }

    public virtual void OnPassUnderBridge()
    {
        if (isActiveChallenge) Raise(() => passUnderBridgeEvent?.Invoke());
    }

    public virtual void OnPassTroughBridge()
    {
        if (isActiveChallenge) Raise(() => passThroughBridgeEvent?.Invoke());
    }

    /// <summary>The human racer got ahead of the train (or the helicopter).</summary>
    public virtual void OnOvertake(ChallengesType _kind)
    {
        if (isActiveChallenge) Raise(() => overTakeEvent?.Invoke(_kind));
    }

    void Raise(Action raise)
    {
        raise();
        Changed?.Invoke();
    }
}
