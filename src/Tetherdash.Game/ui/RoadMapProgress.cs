using System.Globalization;
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The race's road map on the end screen: a marker per stage along a line that fills up to the stage
/// just won, where the marker turns into a check. The markers stay from stage to stage and start over
/// with the race's first stage; a lost stage shows a cross on its marker.
/// </summary>
public class RoadMapProgress : Component
{
    /// <summary>The fill reaches each marker this far short of the stage's share of the line.</summary>
    public const float FILL_SHORT = 0.114f;
    public const float FILL_DELAY = 1f, FILL_TIME = 0.3f;
    /// <summary>The span the markers are spread over.</summary>
    public const float MAP_WIDTH = 600f;

    /// <summary>A marker, copied once per stage.</summary>
    public GameObject? rm_item_prefab;
    public UiImage? fill_progress;
    public Color std_col = Color.FromHex("#3b4a7a");
    public Color complited_col = Color.FromHex("#2fbf71");
    public Color lost_col = Color.FromHex("#e5484d");
    public int ITEMS_COUNT = 4;
    public float START_X_POS = -245f;
    public float X_DELTA = 200f;
    public bool isInit;
    public List<RoadMapItem> map_items = [];

    [NotCopied] Tween? _fill;

    /// <summary>The stage <paramref name="_current_stage"/> of <paramref name="_max_stages"/> has been won.</summary>
    public virtual void Init(int _current_stage, int _max_stages)
    {
        Prepare(_current_stage, _max_stages);
        // The stages before were won in this race, even those no end screen showed (a race opened at a later stage).
        for (int s = 1; s < _current_stage; s++) ItemFor(s)?.SetCompleted(pop: false);
        _fill = fill_progress?.TweenFillAmount(FillFor(_current_stage), FILL_TIME)
            .SetDelay(FILL_DELAY).SetEase(Ease.Linear).SetUnscaled()
            .OnComplete(() => ItemFor(_current_stage)?.SetCompleted());
        if (fill_progress is null) ItemFor(_current_stage)?.SetCompleted();
    }

    /// <summary>The stage <paramref name="_lost_stage"/> was lost: the line stays at the stages won before it.</summary>
    public virtual void ShowLost(int _lost_stage, int _max_stages)
    {
        Prepare(_lost_stage, _max_stages);
        // The stages before it were won in this race (a loss always comes after the wins that led to it).
        for (int s = 1; s < _lost_stage; s++) ItemFor(s)?.SetCompleted(pop: false);
        if (fill_progress is not null) fill_progress.FillAmount = _lost_stage > 1 ? FillFor(_lost_stage - 1) : 0f;
        ItemFor(_lost_stage)?.SetLost();
    }

    /// <summary>How full the line is once stage <paramref name="_stage"/> is won.</summary>
    public float FillFor(int _stage) => MathX.Clamp01((float)_stage / ITEMS_COUNT - FILL_SHORT);

    public RoadMapItem? ItemFor(int _stage) => _stage >= 1 && _stage <= map_items.Count ? map_items[_stage - 1] : null;

    void Prepare(int _stage, int _max_stages)
    {
        _fill?.Kill();
        _fill = null;
        _max_stages = Math.Max(1, _max_stages);
        if (!isInit || _max_stages != ITEMS_COUNT)
        {
            ITEMS_COUNT = _max_stages;
            CreateItems();
            SetFill(0f);
            isInit = true;
        }
        else if (_stage == 1)
        {
            SetFill(0f);
            foreach (var item in map_items) item.SetDefault();
        }
        // A lost look is only ever for the stage just played.
        foreach (var item in map_items) item.ClearLost();
    }

    void CreateItems()
    {
        foreach (var item in map_items) Scene.Destroy(item.GameObject);
        map_items.Clear();
        if (rm_item_prefab is null) return;
        // One marker sits in the middle; more are spread evenly over the map's width.
        X_DELTA = ITEMS_COUNT > 1 ? MAP_WIDTH / (ITEMS_COUNT - 1) : 0f;
        float start = ITEMS_COUNT > 1 ? START_X_POS : START_X_POS + MAP_WIDTH / 2f;
        for (int i = 0; i < ITEMS_COUNT; i++)
        {
            var copy = Scene.Instantiate(rm_item_prefab, Transform);
            copy.Name = "RoadMapItem_" + (i + 1).ToString(CultureInfo.InvariantCulture);
            copy.SetActive(true);
            copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(start + X_DELTA * i, 0f);
            var item = copy.GetComponent<RoadMapItem>()!;
            item.Init(i + 1, ITEMS_COUNT, std_col, complited_col, lost_col);
            map_items.Add(item);
        }
        PlaceFill();
    }

    /// <summary>Lays the line (built before the markers, so drawn under them) so that each stage's fill ends at its marker.</summary>
    void PlaceFill()
    {
        if (fill_progress?.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } line) return;
        float length = ITEMS_COUNT * X_DELTA;
        float left = START_X_POS - X_DELTA + FILL_SHORT * length;
        if (length <= 0f) { line.GameObject.SetActive(false); return; }
        line.GameObject.SetActive(true);
        line.SizeDelta = line.SizeDelta with { X = length };
        line.AnchoredPosition = new Vector2(left + length / 2f, line.AnchoredPosition.Y);
    }

    void SetFill(float _amount)
    {
        if (fill_progress is not null) fill_progress.FillAmount = _amount;
    }
}

/// <summary>A stage's marker on the road map: its number (a flag for the last stage), and a check once won.</summary>
public class RoadMapItem : Component
{
    public UiImage? bkg;
    public GameObject? check_mark;
    public GameObject? lost_mark;
    public UiText? num_label;
    public GameObject? race_flag;
    public int id;
    public Color std_col;
    public Color complite_col;
    public Color lost_col;
    public int max_stages;
    public bool isCompleted;

    public void Init(int _id, int _max_stages, Color _std_col, Color _complite_col, Color _lost_col)
    {
        id = _id;
        max_stages = _max_stages;
        std_col = _std_col;
        complite_col = _complite_col;
        lost_col = _lost_col;
        if (num_label is not null) num_label.Text = _id.ToString(CultureInfo.InvariantCulture);
        SetDefault();
    }

    public void SetDefault()
    {
        isCompleted = false;
        bool last = id == max_stages;
        num_label?.GameObject.SetActive(!last);
        race_flag?.SetActive(last);
        check_mark?.SetActive(false);
        lost_mark?.SetActive(false);
        if (bkg is not null) bkg.Color = std_col;
    }

    public void SetCompleted(bool pop = true)
    {
        if (isCompleted) return;
        isCompleted = true;
        num_label?.GameObject.SetActive(false);
        race_flag?.SetActive(false);
        lost_mark?.SetActive(false);
        check_mark?.SetActive(true);
        if (bkg is not null) bkg.Color = complite_col;
        if (!pop) return;
        Transform.LocalScale = new Vector3(1.25f);
        Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetUnscaled();
    }

    public void SetLost()
    {
        SetDefault();
        num_label?.GameObject.SetActive(false);
        race_flag?.SetActive(false);
        lost_mark?.SetActive(true);
        if (bkg is not null) bkg.Color = lost_col;
    }

    /// <summary>Back from a lost look to the default one (a won marker keeps its check).</summary>
    public void ClearLost()
    {
        if (lost_mark is { ActiveSelf: true } && !isCompleted) SetDefault();
    }
}
