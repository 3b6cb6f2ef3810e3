using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The stage at a glance, along the bottom of the overlay: a bar from the start to the finish flag,
/// filled up to the player, with a dot in each racer's colour where that racer is: the bots' ride on top
/// of the bar, the player's (larger, ringed in white) sits on it, so a pack stays readable. Racers out of
/// the race have no dot. The bar takes most of a narrow overlay and a fixed length on a wide one.
/// </summary>
public class RaceProgressBar : Component
{
    public const float MAX_WIDTH = 1500f, SIDE_MARGIN = 120f, FLAG_ROOM = 60f, BOT_RISE = 26f;

    public RectTransform? track;
    public UiImage? fill;
    /// <summary>What moves for each racer id (bots 0 to 3, the player 4).</summary>
    public RectTransform[] markers = [];
    /// <summary>The part of each marker in the racer's colour.</summary>
    public UiImage[] dots = [];
    /// <summary>Progress 0..1 of each racer id as last shown.</summary>
    public float[] progress = [];

    public virtual void Init(Color[] _colors)
    {
        SetColors(_colors);
        progress = new float[markers.Length];
        FitWidth();
        UpdateFill(0f);
        for (int id = 0; id < markers.Length; id++) Place(id, 0f);
    }

    /// <summary>Each racer id's dot in its colour.</summary>
    public void SetColors(Color[] _colors)
    {
        for (int id = 0; id < dots.Length && id < _colors.Length; id++) dots[id].Color = _colors[id];
    }

    public virtual void Show() => GameObject.SetActive(true);
    public virtual void Hide() => GameObject.SetActive(false);

    /// <summary>Puts every racer of the standings at its share of the way from the start to <paramref name="_finish_z"/>.</summary>
    public virtual void UpdateProgress(List<PlayerScoreData> _player_data, float _finish_z, Func<int, bool> _isOutOfRace)
    {
        FitWidth();
        for (int i = 0; i < _player_data.Count; i++)
        {
            var r = _player_data[i];
            if ((uint)r.id >= (uint)markers.Length) continue;
            bool racing = !_isOutOfRace(r.id);
            if (markers[r.id].GameObject.ActiveSelf != racing) markers[r.id].GameObject.SetActive(racing);
            float per = _finish_z > 0f && float.IsFinite(r.pos) ? MathX.Clamp01(r.pos / _finish_z) : 0f;
            progress[r.id] = per;
            Place(r.id, per);
            if (r.id == WorldManager.PLAYER_ID) UpdateFill(per);
        }
    }

    void Place(int id, float per)
    {
        float width = track?.SizeDelta.X ?? 0f;
        markers[id].AnchoredPosition = new Vector2((per - 0.5f) * width, id == WorldManager.PLAYER_ID ? 0f : BOT_RISE);
    }

    /// <summary>The bar's length for the overlay's width (the window may change shape at any time).</summary>
    void FitWidth()
    {
        if (track is null || Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } overlay) return;
        var own = GetComponent<RectTransform>()!;
        float width = MathF.Min(MAX_WIDTH, overlay.Rect.Width - 2f * SIDE_MARGIN);
        if (MathF.Abs(own.SizeDelta.X - width) < 0.01f) return;
        own.SizeDelta = own.SizeDelta with { X = width };
        track.SizeDelta = track.SizeDelta with { X = width - FLAG_ROOM };
        track.AnchoredPosition = new Vector2(-FLAG_ROOM * 0.5f, 0f);
    }

    void UpdateFill(float per)
    {
        if (fill is not null) fill.FillAmount = per;
    }
}
