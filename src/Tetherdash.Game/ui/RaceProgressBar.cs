using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The stage at a glance, along the bottom of the overlay: a bar from the start to the finish flag,
/// filled up to the player, with a dot in each racer's colour where that racer is (the player's larger,
/// ringed in white and drawn over the rest). Racers out of the race have no dot.
/// </summary>
public class RaceProgressBar : Component
{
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
        for (int id = 0; id < dots.Length && id < _colors.Length; id++) dots[id].Color = _colors[id];
        progress = new float[markers.Length];
        UpdateFill(0f);
        foreach (var m in markers) Place(m, 0f);
    }

    public virtual void Show() => GameObject.SetActive(true);
    public virtual void Hide() => GameObject.SetActive(false);

    /// <summary>Puts every racer of the standings at its share of the way from the start to <paramref name="_finish_z"/>.</summary>
    public virtual void UpdateProgress(List<PlayerScoreData> _player_data, float _finish_z, Func<int, bool> _isOutOfRace)
    {
        for (int i = 0; i < _player_data.Count; i++)
        {
            var r = _player_data[i];
            if ((uint)r.id >= (uint)markers.Length) continue;
            var marker = markers[r.id];
            bool racing = !_isOutOfRace(r.id);
            if (marker.GameObject.ActiveSelf != racing) marker.GameObject.SetActive(racing);
            float per = _finish_z > 0f && float.IsFinite(r.pos) ? MathX.Clamp01(r.pos / _finish_z) : 0f;
            progress[r.id] = per;
            Place(marker, per);
            if (r.id == markers.Length - 1) UpdateFill(per);
        }
    }

    void Place(RectTransform marker, float per)
    {
        float width = track?.Rect.Width ?? 0f;
        marker.AnchoredPosition = new Vector2((per - 0.5f) * width, 0f);
    }

    void UpdateFill(float per)
    {
        if (fill is not null) fill.FillAmount = per;
    }
}
