/*
 * Turns ring, money and check point definitions into game objects placed on the track. Heights are
 * sampled at the z where the object will stand, so z is worked out first. MoneyObject assembles a
 * money item for both the rows of BuildMoney and the single parentless template.
 */
using System.Numerics;
using Tetherdash.Game.Track;
using Tetherdash.Platform;
using static Tetherdash.Game.Track.Content.TrackMeshes;

namespace Tetherdash.Game.Track.Content;

/// <summary>Rings, money and the traffic check points.</summary>
public sealed partial class TrackTemplateBuilder
{
    /// <summary>
    /// The visible scale is std_scale times SHOW_SCALE, and the trigger box is a component of the
    /// same scaled object.
    /// </summary>
    RingController BuildRing(PartContext ctx, RingDef r, GameObject parent, int index)
    {
        var go = Child(parent, r.Name ?? $"ring_{index}");
        go.Tag = RingController.RING_TAG;
        float rz = Along(ctx, r.On, r.Z);
        go.Transform.LocalPosition = new Vector3(r.X, BaseOf(ctx, r.On, rz, r.Y), rz);
        var ring = go.AddComponent<RingController>();
        ring.isMainRing = r.Main;
        ring.max_shift = r.MaxShift;
        go.Transform.LocalScale = ring.std_scale * RingController.SHOW_SCALE;
        go.Transform.LocalRotation = Rot.Euler(0f, 180f, 0f);
        ring.ring_mr = AddMesh(go, RingMesh, TrackMaterials.Ring);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = RingController.TRIGGER_SIZE;
        ring.ring_bounds = box;
        return ring;
    }

    /// <summary>
    /// An iterator: nothing is created until the caller enumerates it, and a second enumeration
    /// would build a second row.
    /// </summary>
    IEnumerable<MoneyItem> BuildMoney(PartContext ctx, MoneyDef m, GameObject parent, int index)
    {
        var row = Child(parent, m.Name ?? $"money_{index}");
        for (int i = 0; i < m.Count; i++)
        {
            // Spacing 3 puts items 0, 3 and 6 past the start; each samples its own height, so the
            // row follows slopes.
            float z = Along(ctx, m.On, m.Z) + i * m.Spacing;
            var item = MoneyObject(row, $"money_{i}", m.Type);
            item.Transform.LocalPosition = new Vector3(m.X, BaseOf(ctx, m.On, z, m.Y), z);
            // Items are handed over inactive, so whoever takes them must switch them on.
            item.GameObject.SetActive(false);
            yield return item;
        }
    }

    MoneyItem MoneyObject(GameObject parent, string name, MoneyItem.MoneyType type)
    {
        var go = Child(parent, name);
        go.Tag = MoneyItem.MONEY_TAG;
        var item = go.AddComponent<MoneyItem>();
        item.TYPE = type;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.4f, 1.4f, 1.4f);
        var sphere = Child(go, "money_sphere");
        item.sphere_mr = AddMesh(sphere, MoneyMesh, TrackMaterials.Money);
        return item;
    }

    GameObject BuildMoneyTemplate()
    {
        var holder = new GameObject("money_template");
        var item = MoneyObject(holder, "money", MoneyItem.MoneyType.STANDART);
        item.Transform.SetParent(null, false);
        return item.GameObject;
    }

    TargetCheckPoint CheckPoint(PartContext ctx, CheckPointDef p, string name)
    {
        var go = Child(ctx.Traffic, name);
        // Only the height lookup is clamped: a point 10 past the end keeps its z but takes the
        // ground height at _length.
        go.Transform.LocalPosition = new Vector3(p.X, _ground.Height(MathX.Clamp(p.Z, 0f, _length)) + p.Y, p.Z);
        var cp = go.AddComponent<TargetCheckPoint>();
        cp.x_shift = p.XShift;
        cp.isSmallZone = p.SmallZone;
        return cp;
    }
}
