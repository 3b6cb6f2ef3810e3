using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// Places the end screen for the window's shape and the stage's result. Its blocks stand in one
/// column a phone's width across: in the middle of a tall window, at the right of a wide one. The
/// column leaves room for the racer the screen is about (see <see cref="SubjectScreenPosition"/>):
/// at the left of a wide window, and on a tall one between the heading and the standings board.
/// </summary>
public sealed class EndScreenLayout : Component
{
    public enum Result { Won, Lost }

    public const float COLUMN_WIDTH = 1080f;
    /// <summary>The wide column's gap to the window's right edge.</summary>
    public const float WIDE_MARGIN = 60f;
    /// <summary>Where on a tall window the racer shows: the gap between heading and board (below the cup's heading after a race).</summary>
    public const float TALL_SUBJECT_Y = 0.33f, TALL_RACE_COMPLETED_SUBJECT_Y = 0.45f;
    public const float WIDE_SUBJECT_Y = 0.45f;

    /// <summary>The window's column and the eliminated banner's, placed alike.</summary>
    public RectTransform[] columns = [];
    public RectTransform? track_complited_mess;
    public RectTransform? track_mess;
    public RectTransform? cup;
    public RectTransform? rank_window;
    public RectTransform? race_completed;
    public RectTransform? road_map;
    public RectTransform? skip_block;
    public RectTransform? message;

    /// <summary>The arrangement in place: null before the first.</summary>
    public bool? isWide;
    /// <summary>The result the blocks are placed for.</summary>
    public Result result;
    public bool isRaceCompleted;

    /// <summary>
    /// Where on the screen (0..1, y from the top) the end screen leaves the racer in view, for a
    /// window of <paramref name="aspect"/> (width over height) and the screen of a completed race or another.
    /// </summary>
    public static Vector2 SubjectScreenPosition(float aspect, bool raceCompleted = false)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 16f / 9f;
        if (!HomeScreenLayout.IsWide(aspect)) return new Vector2(0.5f, raceCompleted ? TALL_RACE_COMPLETED_SUBJECT_Y : TALL_SUBJECT_Y);
        // The canvas is 1920 units high on a wide window: the free part is left of the column.
        float width = 1920f * aspect;
        float free = MathX.Clamp01(1f - (COLUMN_WIDTH + WIDE_MARGIN) / width);
        return new Vector2(free / 2f, WIDE_SUBJECT_Y);
    }

    /// <summary>Puts the column in the middle or at the right (and the blocks again); only when the window's shape changed, unless forced.</summary>
    public void Arrange(bool force = false)
    {
        bool wide = HomeScreenLayout.IsWide(Engine.Rendering.Aspect);
        if (isWide == wide && !force) return;
        bool reshaped = isWide is not null && isWide != wide;
        isWide = wide;
        foreach (var column in columns)
        {
            if (wide) column.Place(new Vector2(1f, 0.5f), new Vector2(COLUMN_WIDTH, 0f), new Vector2(-WIDE_MARGIN, 0f), new Vector2(1f, 0.5f));
            else column.Place(new Vector2(0.5f, 0.5f), new Vector2(COLUMN_WIDTH, 0f));
            // Full height: anchored to the top and bottom.
            column.AnchorMin = column.AnchorMin with { Y = 0f };
            column.AnchorMax = column.AnchorMax with { Y = 1f };
            column.SizeDelta = column.SizeDelta with { Y = 0f };
        }
        if (reshaped) ArrangeFor(result, isRaceCompleted);
    }

    /// <summary>The blocks' heights for the result shown (a completed race puts the cup over its heading).</summary>
    public void ArrangeFor(Result result, bool raceCompleted)
    {
        this.result = result;
        isRaceCompleted = raceCompleted;
        if (result == Result.Lost)
        {
            At(road_map, Middle, -130);
            At(skip_block, Bottom, 445);
            At(message, Middle, 60);
            return;
        }
        if (raceCompleted)
        {
            At(cup, Top, -190);
            At(track_complited_mess, Top, -415);
            At(track_mess, Top, -565);
            // A tall window has no room for the board beside the celebration: the racer shows there instead.
            bool board = isWide != false;
            if (rank_window?.GetComponent<RankWindow>() is { } window) window.GameObject.SetActive(board && window.isCreated);
            At(rank_window, Middle, -20);
            At(race_completed, Middle, board ? -395 : -330);
        }
        else
        {
            At(track_complited_mess, Top, -195);
            At(track_mess, Top, -375);
            At(rank_window, Middle, -60);
        }
        At(road_map, Middle, -420);
        At(message, Middle, -520);
    }

    static readonly Vector2 Top = new(0.5f, 1f), Middle = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    /// <summary>Centres <paramref name="rect"/> <paramref name="y"/> above (below, if negative) an anchor on the column's middle line.</summary>
    static void At(RectTransform? rect, Vector2 anchor, float y) =>
        rect?.Place(anchor, rect.SizeDelta, new Vector2(0f, y), Middle);
}
