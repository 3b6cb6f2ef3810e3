using System.Collections;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Track.Content;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// The root of a track template. Built once per stage from a <see cref="TrackData"/>: its parts one after
/// another along <see cref="track_part_shift"/>, their rings, the finish line; later reset for a repeated
/// stage, updated every fixed step, and asked by bots which ring comes next.
/// </summary>
public class LevelTrack : Component
{
    /// <summary>Where a bot past the last ring is sent: far ahead and below the track.</summary>
    public static readonly Vector3 END_POINT = new(0f, -100f, 10000f);

    public GameObject[] track_parts_prefabs = [];
    public TrackLocationType Location;
    /// <summary>Sky, fog and sun of the location, from its track file.</summary>
    public Content.AtmosphereDef atmosphere = Content.AtmosphereDef.Default;
    public int track_width = 10;
    public Vector3 track_part_shift = new(0f, -30f, 355f);
    public Vector3 finish_gate_shift;
    public Vector3 finish_gate_pos;
    public bool isCarTraffic;
    public TrafficController? car_traffic;
    public bool isTrain;
    public TrainController? train;
    /// <summary>The human racer's passes under and over this track's bridges (daily challenges).</summary>
    public BridgePasses BridgePasses => _bridge_passes ??= new();
    [NotCopied] BridgePasses? _bridge_passes;
    public bool isBigCityTraffic;
    public BigCityTrafficController? big_city_traffic;
    public Vector3[] tutorial_gate_pos = [new(0f, -30f, 475f), new(0f, -14f, 260f), new(0f, -30f, 555f)];
    public bool isMoneyCreated;
    public int money_count_per_part = 10;
    public int money_count;
    public MoneyItem[] money_items = [];
    public GameObject? moneys_go;
    /// <summary>Template of a track-wide money item.</summary>
    public GameObject? money_prefab;
    public int money_pos_seq;
    public int money_max_target_seq;
    public float money_seq_start_pos;
    public TrackLevelPartController[] track_parts = [];
    /// <summary>The mesh batching of this build; none on a tutorial track (its parts are merged plainly).</summary>
    public LevelStaticBatchingTool? levelBatching;
    public List<Vector3> ring_pos = [];
    public bool isCreated;
    public bool CTA_is_Endless_Mode;
    public bool CTA_is_Money_Vis;
    public bool CTA_is_Coins_Vis;
    public Vector3 CTA_TrackShift;
    public int parts_count;
    public int track_id;

    /// <summary>Builds the track for one stage; a second call does nothing.</summary>
    public void CreateLevel(TrackData _td, int _track_id, bool _cta_endless_mode)
    {
        if (isCreated) return;
        if (_td.length < 1 || _td.track_parts is null || _td.part_layers is null
            || _td.track_parts.Length < _td.length || _td.part_layers.Length < _td.length)
            throw new ArgumentException($"Track '{GameObject.Name}' cannot be built from the layout {_td}.", nameof(_td));

        track_id = _track_id;
        CTA_is_Endless_Mode = _cta_endless_mode;
        levelBatching = new LevelStaticBatchingTool(Managers.IsLiveIn(Engine) ? Managers.Of(Engine).Palette.main_city_material : null)
        {
            makeMeshesLater = true,
        };
        parts_count = _td.length;
        ring_pos = [];
        track_parts = new TrackLevelPartController[parts_count];

        for (int k = 0; k < parts_count; k++)
        {
            var part = CreatePart(_td.track_parts[k], k);
            part.Init(k - 1, track_part_shift, _td.part_layers[k], _cta_endless_mode, parts_count);
            track_parts[k] = part;
            CombineStatic(part);
            if (isBigCityTraffic) big_city_traffic?.AddPoints(k, part.ForwardTrafficPath, part.BackwardTrafficPath);
        }

        finish_gate_pos = track_part_shift * (parts_count - 3) + finish_gate_shift;

        StartTraffic();
        if (isBigCityTraffic) big_city_traffic?.Create(finish_gate_pos.Z);
        InitRingsPos();
        if (Constants.IS_INCREMENTAL) InitMoneyItems();
        if (!_cta_endless_mode) StartRoutine(_CombineLayers());
        StartRoutine(_MakeMergedMeshes());
        isCreated = true;
    }

    /// <summary>Vertices of the track's merged meshes made a frame after the build.</summary>
    public const int MERGED_VERTICES_PER_FRAME = 25000;
    /// <summary>Game seconds after the build by which every merged mesh is made, well before the cover panel fades.</summary>
    public const float MERGE_DEADLINE = 0.4f;

    /// <summary>
    /// The batching sorts the track's meshes into merges as it is built, but their meshes are made a share a
    /// frame behind the cover panel rather than all in the frame that builds the track. Only what is drawn
    /// waits: colliders, rings and layers are in place from the build on, so the race is the same whatever the frames,
    /// and while nobody watches the picture the meshes are not made at all.
    /// </summary>
    IEnumerator _MakeMergedMeshes()
    {
        if (levelBatching is not { } tool || !Engine.Rendering.IsWatched) yield break;
        double deadline = Time.TimeAsDouble + MERGE_DEADLINE;
        // The layers' pass adds its merges at the end of the build frame, before the first share is made.
        do
        {
            yield return null;
            int budget = Time.TimeAsDouble >= deadline ? int.MaxValue : MERGED_VERTICES_PER_FRAME;
            foreach (var merge in tool.merges)
            {
                if (budget <= 0) break;
                if (merge.HasPending) budget -= merge.BuildPending(budget);
            }
        }
        while (tool.merges.Any(m => m.HasPending));
    }

    /// <summary>Builds (first time) or resets the four-part tutorial track and sets the finish of <paramref name="_stage"/>.</summary>
    public void CreateLevelFor_Tutorial(int _stage)
    {
        parts_count = 4;
        if (isCreated)
        {
            ResetLevel();
        }
        else
        {
            track_parts = new TrackLevelPartController[parts_count];
            for (int k = 0; k < parts_count; k++)
            {
                var part = CreatePart(0, k);
                part.Init(k - 1, track_part_shift, -1, false, 0);
                part.HideRings();
                track_parts[k] = part;
                CombineStatic(part);
            }
            StartTraffic();
            isCreated = true;
        }
        finish_gate_pos = tutorial_gate_pos.Length == 0
            ? track_part_shift * (parts_count - 3) + finish_gate_shift
            : tutorial_gate_pos[Math.Clamp(_stage - 1, 0, tutorial_gate_pos.Length - 1)];
        track_parts[1].InitTutorialLayers(_stage);
    }

    void StartTraffic()
    {
        if (isCarTraffic) car_traffic?.Create();
        if (isTrain) train?.Create();
    }

    TrackLevelPartController CreatePart(int type, int k)
    {
        if (track_parts_prefabs.Length == 0)
            throw new InvalidOperationException($"Track '{GameObject.Name}' has no part templates.");
        var template = track_parts_prefabs[Math.Clamp(type, 0, track_parts_prefabs.Length - 1)];
        var go = Scene.Instantiate(template, Transform);
        go.Name = $"{template.Name}_{k}";
        return go.GetComponent<TrackLevelPartController>()
            ?? throw new InvalidOperationException($"Part template '{template.Name}' of track '{GameObject.Name}' has no part controller.");
    }

    /// <summary>
    /// Merges a placed part's static meshes: through the batching tool, or plainly on a tutorial track and
    /// on the studio's endless one (whose parts move on ahead, so they cannot share merged meshes).
    /// </summary>
    void CombineStatic(TrackLevelPartController part)
    {
        if (part.batching_root is not { } root) return;
        if (levelBatching is { } tool && !CTA_is_Endless_Mode) tool.Combine(root.Transform, Location);
        else StaticBatching.Combine(root);
    }

    /// <summary>One frame after the build, the shown obstacle layers' fixed meshes are merged, with what the part groups left.</summary>
    IEnumerator _CombineLayers()
    {
        yield return Wait.EndOfFrame;
        if (levelBatching is not { } tool) yield break;
        foreach (var part in track_parts)
            if (part.CTA_Vis_Objects.Length > 1 && part.CTA_Vis_Objects[1] is { } layers) tool.PrepareLayersObstacles(layers.Transform);
        tool.CombineLayersObstacles(GameObject);
    }

    public void InitRingsPos() => LayOutRings(track_parts, finish_gate_pos.Z, ring_pos);

    /// <summary>
    /// Lays out the rings of a chain of parts into <paramref name="ring_pos"/>: the first part's are hidden, the
    /// ids run on through the others, and the main rings before the finish follow along z, closed by the end point.
    /// </summary>
    public static void LayOutRings(IReadOnlyList<TrackPartController> parts, float finish_z, List<Vector3> ring_pos)
    {
        ring_pos.Clear();
        if (parts.Count == 0) return;
        parts[0].HideRings();
        int last_id = 0;
        for (int k = 1; k < parts.Count; k++)
        {
            ring_pos.AddRange(parts[k].InitRings(finish_z, last_id));
            last_id = parts[k].current_ring_id;
        }
        ring_pos.Sort(SortByZ);
        ring_pos.Add(END_POINT);
    }

    public static int SortByZ(Vector3 a, Vector3 b) => a.Z.CompareTo(b.Z);

    /// <summary>The next ring strictly ahead of <paramref name="_pos"/>; the first ring when none is.</summary>
    public Vector3 GetTargetRing(Vector3 _pos) => RingAhead(ring_pos, _pos);

    /// <summary>The first of the laid-out rings strictly ahead of <paramref name="_pos"/>; the first ring when none is.</summary>
    public static Vector3 RingAhead(List<Vector3> ring_pos, Vector3 _pos)
    {
        if (ring_pos.Count == 0) return END_POINT;
        foreach (var p in ring_pos)
            if (p.Z > _pos.Z) return p;
        return ring_pos[0];
    }

    /// <summary>Obstacles, traffic and train back to their start for a repeated stage; rings stay where they were laid.</summary>
    public void ResetLevel()
    {
        foreach (var part in track_parts) part.ResetPart();
        if (isCarTraffic) car_traffic?.ResetTraffic();
        if (isTrain) train?.ResetTrain();
        if (isBigCityTraffic) big_city_traffic?.ResetTraffic();
        _bridge_passes?.Reset();
    }

    /// <summary>Every fixed step while racing, with the human racer's z.</summary>
    public void UpdateLevel(float _z_pos)
    {
        for (int k = 1; k <= parts_count - 3 && k < track_parts.Length; k++) track_parts[k].UpdatePart(_z_pos);
        if (CTA_is_Endless_Mode)
            foreach (var part in track_parts) part.CheckPartPos(_z_pos);
        if (isCarTraffic) car_traffic?.UpdateTraffic(_z_pos);
        if (isTrain) train?.UpdateTrain(_z_pos);
        if (isBigCityTraffic) big_city_traffic?.UpdateTraffic(_z_pos);
        if (Managers.IsLiveIn(Engine) && Managers.Challenges.IsWatchingBridges && Managers.World.player is { } racer)
            BridgePasses.Update(GameObject, racer.player_pos);
    }

    /// <summary>Tears down the traffic, the train and what lives outside the track object before the track is destroyed.</summary>
    public void DestroyLevel()
    {
        if (moneys_go is not null) Scene.Destroy(moneys_go);
        if (coins_go is not null) Scene.Destroy(coins_go);
        moneys_go = coins_go = null;
        if (car_traffic is not null) Scene.Destroy(car_traffic.GameObject);
        if (train is not null) Scene.Destroy(train.GameObject);
        car_traffic = null;
        train = null;
    }

    public void InitMoneyItems()
    {
        var template = (Managers.IsLiveIn(Engine) ? Managers.Spawner.money_prefab : null) ?? money_prefab;
        if (isMoneyCreated || template is null) return;
        moneys_go = Scene.Create("moneys", Transform);
        money_count = RowItemCount;
        money_items = PlaceRows(template, moneys_go.Transform, money_count, false);
        isMoneyCreated = true;
    }

    /// <summary>How many items the rows along the track hold: <see cref="money_count_per_part"/> for each part's length before the finish gate.</summary>
    int RowItemCount => money_count_per_part * Math.Max(0, parts_count - 3);

    /// <summary><paramref name="count"/> items of <paramref name="template"/> in rows along the track, from its start.</summary>
    MoneyItem[] PlaceRows(GameObject template, Transform parent, int count, bool coins)
    {
        // Each placement walks the rows from the track's start, whichever rows were placed before it.
        money_pos_seq = money_max_target_seq = 0;
        money_seq_start_pos = 0f;
        var items = new MoneyItem[count];
        for (int id = 0; id < count; id++)
        {
            var pos = GetMoneyItemPos(id);
            var item = Scene.Instantiate(template, parent).GetComponent<MoneyItem>()
                ?? throw new InvalidOperationException($"Money template '{template.Name}' has no money item.");
            item.Init(id, pos, coins);
            items[id] = item;
        }
        return items;
    }

    /// <summary>The studio's coin rows: placed once, over the track's length, as the money rows are.</summary>
    public MoneyItem[] coin_items = [];
    public GameObject? coins_go;

    /// <summary>The studio's money and coin rows shown or not (placed when first asked for).</summary>
    public void CTA_SetupMoney(bool _money, bool _coins)
    {
        CTA_is_Money_Vis = _money;
        CTA_is_Coins_Vis = _coins;
        if (_money) CTA_AddMoneyToLevel();
        if (_coins) CTA_AddCoinsToLevel();
        moneys_go?.SetActive(_money);
        coins_go?.SetActive(_coins);
    }

    public void CTA_AddMoneyToLevel() => InitMoneyItems();

    public void CTA_AddCoinsToLevel()
    {
        var spawner = Managers.IsLiveIn(Engine) ? Managers.Spawner : null;
        var template = spawner?.coins_prefab ?? spawner?.money_prefab ?? money_prefab;
        if (coins_go is not null || template is null) return;
        coins_go = Scene.Create("coins", Transform);
        coin_items = PlaceRows(template, coins_go.Transform, RowItemCount, true);
    }

    public Vector3 CTA_GetMoneyItemPos(int _id) => GetMoneyItemPos(_id);

    /// <summary>Money rows along the track: rows of 4 to 8 items 0.015 of a part apart, rows 0.4 to 0.8 parts apart.</summary>
    public Vector3 GetMoneyItemPos(int _id)
    {
        if (money_pos_seq >= money_max_target_seq)
        {
            money_max_target_seq = Random.Range(4, 9);
            money_pos_seq = 0;
            money_seq_start_pos += Random.Range(0.4f, 0.8f);
        }
        float t = money_seq_start_pos + money_pos_seq * 0.015f;
        int n = (int)t;
        // Money floats over the road where cars drive.
        var p = isCarTraffic && car_traffic is not null
            ? car_traffic.GetPathPos(t) + new Vector3(0f, 2.6f, 0f)
            : Vector3.Lerp(Vector3.Zero, track_part_shift, t - n) + track_part_shift * n + new Vector3(0f, 0.5f, 0f);
        var result = new Vector3(Random.Range(-0.6f, 0.6f), p.Y, p.Z);
        money_pos_seq++;
        return result;
    }

    /// <summary>The studio's traffic switch: cars and train shown or hidden (they keep driving either way).</summary>
    public void SetTrafficVisible(bool _traffic)
    {
        foreach (var controller in new Component?[] { car_traffic, train, big_city_traffic })
            controller?.GameObject.SetActive(_traffic);
    }

    /// <summary>The studio's object groups: road, buildings, layers and rings shown or hidden per part.</summary>
    public void SetupObjectsVisibility(bool _road, bool _buildings, bool _layers, bool _rings)
    {
        foreach (var part in track_parts)
        {
            var groups = part.CTA_Vis_Objects;
            for (int g = 0; g < groups.Length; g++)
            {
                bool show = g switch { 0 => _road, 1 => _layers, 2 => _rings, _ => _buildings };
                groups[g]?.SetActive(show);
            }
        }
    }
}
