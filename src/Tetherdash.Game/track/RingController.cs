using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// A ring racers fly through for a boost. The object carries a box trigger tagged "ring_bounds" and a
/// renderer whose emission colour marks coloured challenge rings. A ring is never consumed: every racer
/// can use it, as often as it passes.
/// </summary>
public class RingController : Component
{
    public const string RING_TAG = "ring_bounds";
    /// <summary>Size of the ring's trigger, set at its first placement.</summary>
    public static readonly Vector3 TRIGGER_SIZE = new(8f, 7f, 1.4f);
    /// <summary>The ring is shown at this many times <see cref="std_scale"/>.</summary>
    public const float SHOW_SCALE = 1.6f;

    /// <summary>A main ring is a target for bots.</summary>
    public bool isMainRing = true;
    /// <summary>Half-range of the random placement in y and z.</summary>
    public Vector3 max_shift;
    public Vector3 ring_pos;
    public int id = -1;
    public int ring_type = -1;
    public float z_pos;
    public Vector3 std_scale = new(1.1f, 1.1f, 0.85f);
    public Vector3 std_pos;
    [NotCopied] public MaterialPropertyBlock? mpb;
    public bool isInit;
    public float y_shift;

    /// <summary>The ring's visible mesh.</summary>
    public MeshRenderer? ring_mr;
    /// <summary>The ring's trigger volume.</summary>
    public BoxCollider? ring_bounds;

    /// <summary>
    /// Places a track part's own rings and then those of its shown <paramref name="layer"/>, numbered on from
    /// <paramref name="id"/>, which is left at the next free id. Returns the main rings placed before the finish.
    /// </summary>
    public static List<Vector3> LayOutPartRings(RingController[] rings, ObstacleLayerController? layer, float finishZ, ref int id)
    {
        var placed = new List<Vector3>();
        foreach (var ring in rings) Place(ring, ref id);
        if (layer is not null)
            foreach (var ring in layer.layer_rings) Place(ring, ref id);
        return placed;

        void Place(RingController ring, ref int next)
        {
            var p = ring.Init(next, finishZ);
            if (p != Vector3.Zero) placed.Add(p);
            next++;
        }
    }

    /// <summary>
    /// Places the ring for a track build and gives it id <paramref name="_id"/>. Returns its new position
    /// when it is a main ring before the finish, else the zero vector; a ring at or beyond the finish is hidden.
    /// </summary>
    public Vector3 Init(int _id, float _finish_z)
    {
        id = _id;
        ring_type = 0;
        if (!isInit)
        {
            var p = Transform.Position;
            std_pos = new Vector3(0f, p.Y + 1f, p.Z);
            if (ring_bounds is not null) ring_bounds.Size = TRIGGER_SIZE;
            Transform.LocalScale = std_scale * SHOW_SCALE;
            Transform.LocalRotation = Rot.Euler(0f, 180f, 0f);
            isInit = true;
        }
        y_shift = 5f;

        if (Managers.IsLiveIn(Engine) && Managers.Challenges.Params_isActive_ColorRings && Random.Range(0, 20) <= 2)
        {
            ring_type = Managers.Challenges.Params_color_rings_type;
            if (ring_mr is not null)
            {
                mpb ??= new MaterialPropertyBlock();
                ring_mr.GetPropertyBlock(mpb);
                mpb.SetColor(MaterialProperties.EmissionName, Managers.Palette.GetRingColor(ring_type));
                ring_mr.SetPropertyBlock(mpb);
            }
        }

        if (_finish_z > std_pos.Z)
        {
            var shift = new Vector3(
                Random.Range(-0.5f, 0.5f),
                Random.Range(-max_shift.Y, max_shift.Y) + y_shift,
                Random.Range(-max_shift.Z, max_shift.Z));
            Transform.Position = std_pos + shift;
            return isMainRing ? Transform.Position : Vector3.Zero;
        }
        GameObject.SetActive(false);
        return Vector3.Zero;
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Moves the ring to <paramref name="_pos"/> and shows it.</summary>
    public void UpdateRing(Vector3 _pos)
    {
        Transform.Position = _pos;
        ring_pos = _pos;
        z_pos = _pos.Z;
        GameObject.SetActive(true);
    }

    /// <summary>The burst of a passed ring is drawn by the world effects.</summary>
    public void Explode() { }
}
