using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Track.Content;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// Decides, for the race and stage in the race score, which track template runs, how long the track is
/// and which obstacles it carries; builds it, places the finish gate, and while the race runs hands the
/// human racer's progress to the track and fires the finish once.
/// </summary>
public class TrackLevelManager : Component
{
    public GameObject[] track_level_prefabs = [];
    public GameObject[] vx2_level_track_prefabs = [];
    /// <summary>Entry 0 the standard gate, entry 1 the wide gate.</summary>
    public FinishGateController[] finish_gates = [];
    public Transform? track_cont;
    public Transform? start_player_pos;
    public LevelTrack? current_track;
    public VX2_LevelTrack? vx2_current_track;
    public int track_width;
    public int[]? level_map;
    public int current_level_race = -1;
    public int current_stage = -1;
    public int current_finish_gate_id;
    public float finish_z;
    public int stages_count;
    public TrackData[] trackData = [];
    public int track_id;
    public int tracks_count = 3;
    public bool isCTA_Enable;
    public int CTA_current_track_id;
    public bool CTA_is_Endless_Mode;
    public bool CTA_Vis_Road = true;
    public bool CTA_Vis_Buildings = true;
    public bool CTA_Vis_Traffic = true;
    public bool CTA_Vis_Layers = true;
    public bool CTA_Vis_Rings = true;
    public bool CTA_Vis_Money;
    public bool CTA_Vis_Coins;
    public bool IS_NEW_LOCATIONS;
    public bool isTracksMapInit;
    public int[] tracks_map = [];
    public bool isFinished;
    public bool isTutorial;
    /// <summary>The current track is the tutorial's four-part track.</summary>
    public bool isTutorialTrack;

    /// <summary>Width above which the wide finish gate is used.</summary>
    public const int WIDE_GATE_WIDTH = 10;

    public virtual Vector3 GetStartPlayerPos() =>
        Constants.IS_NEW_LOCATIONS && start_player_pos is not null ? start_player_pos.Position : Constants.START_PLAYER_POS;

    /// <summary>Builds or resets the track of the current race stage and places the finish gate.</summary>
    public virtual void InitLevel()
    {
        isFinished = false;
        isTutorial = Managers.Score.isTutorial;
        InitTracksMap();
        EnsureSceneData();

        if (isCTA_Enable) CTA_InitLevel(Managers.Score.current_race);
        else if (isTutorial) InitLevelFor_Tutorial();
        else if (Constants.IS_NEW_LOCATIONS) VX2_InitLevel();
        else InitLevelFor_Race();
    }

    /// <summary>Makes the track map once per manager.</summary>
    public void InitTracksMap()
    {
        if (isTracksMapInit) return;
        var map = TrackLayouts.TracksMap(Constants.TRACKS_MAP_CONFIG);
        if (map is null)
        {
            // Not a known configuration: run the live map rather than a race with no track.
            Log("unknown track map config = " + Constants.TRACKS_MAP_CONFIG + ", using 5");
            map = TrackLayouts.TracksMap(5)!;
        }
        tracks_map = map;
        Managers.Score.tracks_location_number = tracks_map.Length;
        isTracksMapInit = true;
    }

    public void InitLevelFor_Race()
    {
        var score = Managers.Score;
        tracks_count = tracks_map.Length;
        EnterRace(score.current_race);

        if (current_stage == score.current_race_stage && current_track is not null)
        {
            current_track.ResetLevel();
        }
        else
        {
            current_stage = score.current_race_stage;
            BuildTrack(tracks_map[TrackLayouts.MapIndex(current_level_race, tracks_count)], endless: false);
            finish_z = current_track.finish_gate_pos.Z;
        }
        PlaceFinishGate(current_finish_gate_id, current_track.finish_gate_pos);
    }

    /// <summary>The stage layouts of the current race: the beginner table below race 7, drawn at random from it.</summary>
    public void GenerateAllRaceTracks()
    {
        int r = current_level_race;
        // A race's layouts come from a generator of their own, so that a replay can lay them out again.
        var layouts = Managers.IsLiveIn(Engine) ? Managers.Replays.LayoutsRandom() : Random;
        if (r < TrackLayouts.FIRST_GENERATED_RACE)
        {
            trackData = TrackLayouts.GetBeginnerTD(r, Constants.TRACKS_MAP_CONFIG, Constants.TRACK_LEVEL_LENGTH_SCALE, layouts);
            return;
        }
        stages_count = Managers.Score.max_stages;
        trackData = TrackLayouts.GenerateRaceTracks(r, stages_count, Constants.TRACK_LEVEL_LENGTH_SCALE, layouts);
    }

    public TrackData[] GetBeginnerTD(int _race_id) =>
        TrackLayouts.GetBeginnerTD(_race_id, Constants.TRACKS_MAP_CONFIG, Constants.TRACK_LEVEL_LENGTH_SCALE, Random);

    public TrackData[] GetTestTD(int _length, int _part_id, int _layer_id) => TrackLayouts.GetTestTD(_length, _part_id, _layer_id);

    public TrackData[] GetTest_VIDEO_TD(int _length) => TrackLayouts.GetTest_VIDEO_TD(_length, Random);

    public void InitLevelFor_Tutorial()
    {
        var stage = Managers.Score.current_race_stage;
        // A race's track is not the tutorial's (a tutorial played after a race): it goes, and so does the race's
        // layout, so the race after the tutorial builds its own track again.
        if (!isTutorialTrack) DestroyCurrentTrack();
        current_level_race = current_stage = -1;
        if (current_track is null)
        {
            track_id = 0;
            current_track = CreateTrack(0);
            isTutorialTrack = true;
        }
        current_track.CreateLevelFor_Tutorial(stage);
        track_width = current_track.track_width;
        current_finish_gate_id = 0;
        finish_z = current_track.finish_gate_pos.Z;
        PlaceFinishGate(0, current_track.finish_gate_pos);
    }

    public void VX2_InitLevel()
    {
        var score = Managers.Score;
        IS_NEW_LOCATIONS = true;
        tracks_count = Math.Max(1, vx2_level_track_prefabs.Length);
        EnterRace(score.current_race);

        if (current_stage == score.current_race_stage && vx2_current_track is not null)
        {
            vx2_current_track.ResetLevel();
        }
        else
        {
            current_stage = score.current_race_stage;
            if (vx2_current_track is not null) Scene.Destroy(vx2_current_track.GameObject);
            vx2_current_track = null;
            if (vx2_level_track_prefabs.Length == 0)
                throw new InvalidOperationException("Second-generation locations are on but no second-generation track templates are set.");
            track_id = TrackLayouts.MapIndex(current_level_race, tracks_count);
            var go = Scene.Instantiate(vx2_level_track_prefabs[track_id], TrackParent);
            vx2_current_track = go.GetComponent<VX2_LevelTrack>()
                ?? throw new InvalidOperationException($"Track template '{go.Name}' has no second-generation track.");
            vx2_current_track.CreateLevel(StageLayout(current_stage));
            track_width = 10;
            current_finish_gate_id = 0;
            finish_z = vx2_current_track.finish_gate_pos.Z;
        }
        PlaceFinishGate(0, vx2_current_track.finish_gate_pos);
    }

    /// <summary>Every fixed step while racing, with the human racer's z: fires the finish once, then streams the track.</summary>
    public virtual void UpdateTrackLevel(float _main_player_z)
    {
        if (!isFinished && _main_player_z >= finish_z)
        {
            if (current_finish_gate_id >= 0 && current_finish_gate_id < finish_gates.Length)
                finish_gates[current_finish_gate_id].HideWall();
            isFinished = true;
            Managers.World.Finish();
        }
        if (IS_NEW_LOCATIONS) vx2_current_track?.UpdateLevel(_main_player_z);
        else current_track?.UpdateLevel(_main_player_z);
    }

    /// <summary>The ring a bot at <paramref name="_pos"/> should aim at.</summary>
    public virtual Vector3 GetTargetRing(Vector3 _pos) =>
        IS_NEW_LOCATIONS
            ? vx2_current_track?.GetTargetRing(_pos) ?? LevelTrack.END_POINT
            : current_track?.GetTargetRing(_pos) ?? LevelTrack.END_POINT;

    /// <summary>A level map of <paramref name="_race_count"/> positions in the track map, kept in the user data (races do not read it).</summary>
    public void GenerateNewLevelMap(int _new_level, int _race_count)
    {
        InitTracksMap();
        level_map = TrackLayouts.LevelMap(_new_level, _race_count, tracks_map.Length);
        UserGameData.SaveLevelMap(level_map);
    }

    /// <summary>The studio's track: a chosen template with chosen object groups, or an endless track.</summary>
    public void CTA_Setup_Track(bool _is_endless, int _race, int _track, bool _road, bool _buildings, bool _traffic,
        bool _layers, bool _rings, bool _money, bool _coins)
    {
        isCTA_Enable = true;
        CTA_is_Endless_Mode = _is_endless;
        CTA_current_track_id = _track;
        CTA_Vis_Road = _road;
        CTA_Vis_Buildings = _buildings;
        CTA_Vis_Traffic = _traffic;
        CTA_Vis_Layers = _layers;
        CTA_Vis_Rings = _rings;
        CTA_Vis_Money = _money;
        CTA_Vis_Coins = _coins;
        current_stage = -1;
        current_level_race = -1;
        Managers.Score.current_race = _race;
        UserGameData.current_race = _race;
    }

    public void CTA_InitLevel(int _race_id)
    {
        var score = Managers.Score;
        EnterRace(_race_id);
        if (current_stage == score.current_race_stage && current_track is not null)
        {
            current_track.ResetLevel();
        }
        else
        {
            current_stage = score.current_race_stage;
            BuildTrack(Math.Clamp(CTA_current_track_id, 0, TemplateCount - 1), CTA_is_Endless_Mode);
            current_track.SetupObjectsVisibility(CTA_Vis_Road, CTA_Vis_Buildings, CTA_Vis_Layers, CTA_Vis_Rings);
            current_track.SetTrafficVisible(CTA_Vis_Traffic);
            current_track.CTA_SetupMoney(CTA_Vis_Money, CTA_Vis_Coins);
            finish_z = CTA_is_Endless_Mode ? float.MaxValue : current_track.finish_gate_pos.Z;
        }
        PlaceFinishGate(current_finish_gate_id, current_track.finish_gate_pos);
        if (CTA_is_Endless_Mode) HideGates();
    }

    // ----- helpers -----

    Transform TrackParent => track_cont ?? Transform;

    /// <summary>A race other than the one laid out starts over: its stage layouts are drawn anew.</summary>
    void EnterRace(int race)
    {
        if (current_level_race == race) return;
        current_level_race = race;
        current_stage = -1;
        GenerateAllRaceTracks();
    }

    /// <summary>Replaces the current track with template <paramref name="id"/> laid out for the current stage; takes its width and finish gate.</summary>
    [MemberNotNull(nameof(current_track))]
    void BuildTrack(int id, bool endless)
    {
        DestroyCurrentTrack();
        track_id = id;
        current_track = CreateTrack(id);
        current_track.CreateLevel(StageLayout(current_stage), id, endless);
        track_width = current_track.track_width;
        current_finish_gate_id = track_width > WIDE_GATE_WIDTH ? 1 : 0;
    }

    TrackData StageLayout(int stage)
    {
        if (trackData.Length == 0)
            throw new InvalidOperationException($"Race {current_level_race} has no stage layouts.");
        // Stages run from 1; a stage outside the race's layouts takes the nearest one.
        return trackData[Math.Clamp(stage - 1, 0, trackData.Length - 1)];
    }

    LevelTrack CreateTrack(int id)
    {
        if (id < 0 || id >= TemplateCount)
            throw new InvalidOperationException($"Track template {id} is not set: the manager holds {TemplateCount} templates.");
        var go = Scene.Instantiate(_contentTemplates?.Track(id) ?? track_level_prefabs[id], TrackParent);
        return go.GetComponent<LevelTrack>()
            ?? throw new InvalidOperationException($"Track template '{go.Name}' has no level track.");
    }

    void DestroyCurrentTrack()
    {
        if (current_track is null) return;
        current_track.DestroyLevel();
        Scene.Destroy(current_track.GameObject);
        current_track = null;
        isTutorialTrack = false;
        Engine.ReclaimMemory();
    }

    void HideGates()
    {
        foreach (var gate in finish_gates) gate.Hide();
    }

    void PlaceFinishGate(int id, Vector3 pos)
    {
        HideGates();
        if (id >= 0 && id < finish_gates.Length) finish_gates[id].SetUp(pos);
    }

    /// <summary>The game's own templates from content, used when the scene set none; each is built when first raced.</summary>
    TrackTemplates? _contentTemplates;

    int TemplateCount => _contentTemplates?.Count ?? track_level_prefabs.Length;

    /// <summary>The names of the track templates the studio can choose from (the scene's, else the game's own).</summary>
    public string[] TemplateNames()
    {
        EnsureSceneData();
        return _contentTemplates is { } content
            ? [.. content.Files.Select(f => string.IsNullOrWhiteSpace(f.Name) ? f.Location.ToString() : f.Name)]
            : [.. track_level_prefabs.Select(p => p.Name)];
    }

    /// <summary>Templates and gates come from the scene; a scene that set none gets the game's own from content.</summary>
    void EnsureSceneData()
    {
        if (track_level_prefabs.Length == 0 && _contentTemplates is null) _contentTemplates = TrackTemplates.ForEngine(Engine);
        if (finish_gates.Length == 0) finish_gates = FinishGateBuilder.CreateGates(Scene, Transform);
    }

    void Log(string line) => Engine.Log.Write(line);
}
