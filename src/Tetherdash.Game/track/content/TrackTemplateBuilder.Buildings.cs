/*
 * Builds the meshes, colliders and triggers for buildings and bridges, and the purely visual
 * skylines beside the track. BuildBuilding works out the base and roof heights from _ground, then
 * either hands the "bridge" style to BuildBridge or shapes the walls, roof, windows and rooftop
 * boxes itself. Geometry is gathered in MeshBuilders and passed to Visual, and definitions not
 * marked as scenery then get Solid boxes and, on request, an end_roof trigger. BuildSkyline draws
 * its sizes, places and colours from a seeded generator, so the same definition gives the same row
 * again. The material properties and BodyName choose by Location, and the two host methods
 * describe tops that other parts can stand on.
 */
using System.Numerics;
using Tetherdash.Game.Track;
using Tetherdash.Platform;
using static Tetherdash.Game.Track.Content.TrackMeshes;

namespace Tetherdash.Game.Track.Content;

/// <summary>Buildings racers land on, bridges, and the skylines beside the track.</summary>
public sealed partial class TrackTemplateBuilder
{
    /// <summary>
    /// The top is measured from the ground at the front edge, just as BuildBuilding measures its
    /// roof, so the two must change together or parts hosted here would float or sink. The zero
    /// slope keeps the roof level even where the ground falls.
    /// </summary>
    Host BuildingHost(BuildingDef b) => new(_ground.Height(b.Z) + b.Height, 0f, b.Z, b.Z + b.Depth);

    Host BargeHost(BargeDef b)
    {
        // The slope is the drop per unit of z, positive where the ground falls: from 10 down to 8
        // over a length of 20 gives 0.1. A length of zero would divide by zero.
        float slope = (_ground.Height(b.Z) - _ground.Height(b.Z + b.Length)) / b.Length;
        return new(_ground.Height(b.Z) + b.Height, slope, b.Z, b.Z + b.Length);
    }

    string BodyMaterial => Location switch
    {
        TrackLocationType.RAILWAY or TrackLocationType.RIVER_PORT => TrackMaterials.Trains,
        _ => TrackMaterials.CityMain,
    };

    string WindowMaterial => Location switch
    {
        TrackLocationType.RAILWAY => TrackMaterials.Trains,
        TrackLocationType.RIVER_PORT => TrackMaterials.Port,
        _ => TrackMaterials.CityWindows,
    };

    string PropsMaterial => City ? TrackMaterials.CityMain : TrackMaterials.Trains;

    /// <summary>The name a building mesh carries so the batching sorts it: city meshes with a level-of-detail suffix.</summary>
    string BodyName(string name, float height) => Location switch
    {
        TrackLocationType.CITY_CURVED => $"{name}_LOD0",
        TrackLocationType.BIG_CITY_FLAT when height >= 40f => $"{name}_LOD0",
        _ => name,
    };

    static readonly Color GlassBlue = Color.FromHex("#9cc9e8");
    static readonly Color GlassLit = Color.FromHex("#ffe6a0");

    /// <summary>
    /// The roof is level at the front ground height plus b.Height, while the walls reach down past
    /// the lowest ground under the footprint. With ground 10 at the front, 7 at its lowest and a
    /// height of 20, top is 30, baseY is 5.5 and the wall box is 24.5 high, centred at 17.75. The
    /// seed affects the window pattern and nothing else here.
    /// </summary>
    void BuildBuilding(GameObject holder, BuildingDef b, int seed)
    {
        float z0 = b.Z, z1 = b.Z + b.Depth;
        float front = _ground.Height(z0);
        float top = front + b.Height;
        // Going 1.5 below the lowest ground buries the foot of the walls, so no gap opens under
        // the building on a slope.
        float baseY = _ground.Lowest(z0, z1) - 1.5f;
        var color = b.Color ?? Color.FromHex("#d9a066");
        var roof = b.RoofColor ?? Shade(color, 0.78f);
        var center = new Vector3(b.X, (baseY + top) * 0.5f, (z0 + z1) * 0.5f);
        var size = new Vector3(b.Width, top - baseY, b.Depth);

        var body = new MeshBuilder();
        var windows = new MeshBuilder();
        // A bridge has to leave before the wall box and its full-height collider are made, since
        // those would close the space under the deck. Passages, windows and b.Tops are therefore
        // not applied to this style.
        if (b.Style == "bridge")
        {
            BuildBridge(holder, b, top, baseY, color);
            return;
        }
        Box(body, center, size, color, Faces.Sides);
        // AddFace takes no colour argument, so the roof colour is set on the builder first and put
        // back to white once the roof faces are done.
        body.CurrentColor = roof;
        body.AddFace(new Vector3(b.X, top, center.Z), Vector3.UnitY, new Vector3(b.Width * 0.5f, 0, 0), new Vector3(0, 0, b.Depth * 0.5f));
        // The rim is 12 percent of the shorter side, capped at 1.4: a 10 by 20 roof gets 1.2, a 30
        // by 40 roof gets 1.4. The membrane lies 0.05 above the roof face so that the two don't
        // flicker against each other. Houses are left out because a gable covers their roof, and
        // warehouses because they get ribs.
        if (b.Style is not ("house" or "warehouse"))
        {
            // A darker membrane inside a light rim: a wide flat roof seen from above reads as a roof, with its
            // edge, rather than as a grey plane filling the view.
            float inset = MathF.Min(1.4f, MathF.Min(b.Width, b.Depth) * 0.12f);
            body.CurrentColor = Shade(roof, 0.86f);
            body.AddFace(new Vector3(b.X, top + 0.05f, center.Z), Vector3.UnitY,
                new Vector3(b.Width * 0.5f - inset, 0, 0), new Vector3(0, 0, b.Depth * 0.5f - inset));
        }
        body.CurrentColor = Color.White;
        // A light cornice round the roof edge and a darker plinth at street level.
        Box(body, new Vector3(b.X, top - 0.35f, center.Z), new Vector3(b.Width + 0.4f, 0.7f, b.Depth + 0.4f), Shade(color, 1.18f), Faces.Sides | Faces.Bottom);
        // The plinth runs from the front ground height up 2.2 and stands 0.1 out from the wall,
        // the cornice 0.2. Passages relies on both being less than its own 0.25.
        Box(body, new Vector3(b.X, front + 1.1f, center.Z), new Vector3(b.Width + 0.2f, 2.2f, b.Depth + 0.2f), Shade(color, 0.62f), Faces.Sides | Faces.Top);
        if (!b.Scenery) Passages(body, b, z0, z1, color);

        var glass = b.WindowColor ?? GlassBlue;
        switch (b.Style)
        {
            case "warehouse":
                // Ribbed metal roof, loading doors and a strip of high windows.
                for (float x = -b.Width * 0.5f + 1.5f; x < b.Width * 0.5f - 1f; x += 3f)
                    Box(body, new Vector3(b.X + x, top + 0.15f, center.Z), new Vector3(0.6f, 0.3f, b.Depth), Shade(roof, 0.85f), Faces.NoBottom);
                // Doors come in pairs, one on each long side, and keep 5 away from both ends. A
                // depth of 30 gives pairs at 5 and 15, and a depth of 10 gives none because the
                // first position already meets the limit.
                for (float z = z0 + 5f; z < z1 - 5f; z += 10f)
                {
                    Box(body, new Vector3(b.X + b.Width * 0.5f + 0.05f, front + 2.6f, z), new Vector3(0.1f, 4.8f, 5f), Shade(color, 0.55f), Faces.Right);
                    Box(body, new Vector3(b.X - b.Width * 0.5f - 0.05f, front + 2.6f, z), new Vector3(0.1f, 4.8f, 5f), Shade(color, 0.55f), Faces.Left);
                }
                if (b.Windows != "none")
                    BlockWindows(windows, new Vector3(b.X, top - 3.2f, center.Z), new Vector3(b.Width, 2.4f, b.Depth), "bands", glass, GlassLit, seed);
                break;
            case "station":
                // Canopy over the front and a clock gable.
                Box(body, new Vector3(b.X, top - 4f, z0 - 3f), new Vector3(b.Width + 4f, 0.5f, 6f), Shade(roof, 0.9f), Faces.All);
                Box(body, new Vector3(b.X, top + 2.5f, z0 + 2f), new Vector3(8f, 5f, 2f), Shade(color, 1.1f), Faces.NoBottom);
                // The gable's front lies at z0 + 1 and this plate's front at z0 + 0.9, which keeps
                // the clock face visible.
                Box(body, new Vector3(b.X, top + 2.8f, z0 + 0.95f), new Vector3(2.6f, 2.6f, 0.1f), Color.FromHex("#f4f1e8"), Faces.Front);
                if (b.Windows != "none")
                    BlockWindows(windows, new Vector3(b.X, front, center.Z), new Vector3(b.Width, top - front, b.Depth), "bands", glass, GlassLit, seed);
                break;
            case "house":
                Gable(body, new Vector3(b.X, top, center.Z), b.Width + 0.8f, b.Depth + 0.8f, b.Width * 0.35f, roof, color);
                if (b.Windows != "none")
                    BlockWindows(windows, new Vector3(b.X, front, center.Z), new Vector3(b.Width, top - front, b.Depth), "grid", glass, GlassLit, seed);
                break;
            default:
                if (b.Windows != "none")
                    BlockWindows(windows, new Vector3(b.X, front, center.Z), new Vector3(b.Width, top - front, b.Depth), b.Windows, glass, GlassLit, seed);
                break;
        }

        foreach (var t in b.Tops)
        {
            // t.X is an offset from the building's centre line, but t.Z runs from the front edge
            // to the near side of the box. With t.Z 2 and t.Depth 4 the centre lands at z0 + 4.
            var c = new Vector3(b.X + t.X, top + t.Height * 0.5f, z0 + t.Z + t.Depth * 0.5f);
            Box(body, c, new Vector3(t.Width, t.Height, t.Depth), Color.FromHex("#b8bcc2"), Faces.NoBottom);
            Box(body, c + new Vector3(0, t.Height * 0.5f + 0.05f, 0), new Vector3(t.Width * 0.6f, 0.1f, t.Depth * 0.6f), Color.FromHex("#70757c"), Faces.Top);
            if (!b.Scenery) Solid(holder, SmallTop, ObstacleTag, c, Quaternion.Identity, new Vector3(t.Width, t.Height, t.Depth));
        }

        var name = b.Name ?? "building";
        Visual(holder, BodyName($"bld_{name}", b.Height), b.Material ?? BodyMaterial, body, b.Tag);
        Visual(holder, $"bld_{name}_windows", WindowMaterial, windows, b.Tag);
        if (b.Scenery) return;

        // The collider is the main wall box, from baseY to top. Rooftop boxes have had their own
        // colliders above, while the cornice, canopy, gables and window meshes are only drawn.
        Solid(holder, b.Wall ? BuildingWall : "roof", ObstacleTag, center, Quaternion.Identity, size);
        // The trigger fills the last 2 units of the roof and reaches from the roof surface to 3
        // above it.
        if (b.EndRoof) Trigger(holder, "end_roof", EndRoofTag, new Vector3(b.X, top + 1.5f, z1 - 1f), new Vector3(b.Width, 3f, 2f));
    }

    static readonly Color PassageDark = Color.FromHex("#17191d");

    /// <summary>
    /// Dark openings on the front and back of a building where the traffic or the train drives through it, so
    /// vehicles are seen to enter and leave rather than pass through a wall. They are only drawn: the
    /// building stays solid to racers.
    /// </summary>
    void Passages(MeshBuilder body, BuildingDef b, float z0, float z1, Color color)
    {
        const float margin = 1f, proud = 0.25f;
        foreach (var p in _def.Passages)
        {
            // The opening is cut back to stay 1 inside the building's side walls. For a building
            // at X 0 with width 20, a passage at X 8 with width 6 would span 5 to 11 and is
            // trimmed to 5 to 9, giving w = 4 and xc = 7.
            float x0 = MathF.Max(p.X - p.Width * 0.5f, b.X - b.Width * 0.5f + margin);
            float x1 = MathF.Min(p.X + p.Width * 0.5f, b.X + b.Width * 0.5f - margin);
            // This also drops passages that miss the building altogether, as their trimmed width
            // comes out negative.
            if (x1 - x0 < 2f) continue;
            float xc = (x0 + x1) * 0.5f, w = x1 - x0;
            // Each face takes the ground height at its own end, so on a slope both openings start
            // at street level. Standing 0.25 out from the wall puts them ahead of the plinth and
            // cornice.
            foreach (var (z, face, y) in new[] { (z0 - proud, Faces.Front, _ground.Height(z0)), (z1 + proud, Faces.Back, _ground.Height(z1)) })
            {
                // A lintel a shade lighter than the plinth round the dark opening.
                Box(body, new Vector3(xc, y + p.Height * 0.5f + 0.2f, z), new Vector3(w + 0.8f, p.Height + 0.4f, 0.02f), Shade(color, 0.5f), face);
                // The dark panel lies 0.02 further out than the lintel, away from the building on
                // either face, and leaves 0.4 of the lintel showing at the sides and top.
                Box(body, new Vector3(xc, y + p.Height * 0.5f, z + (face == Faces.Front ? -0.02f : 0.02f)), new Vector3(w, p.Height, 0.02f), PassageDark, face);
            }
        }
    }

    /// <summary>A deck across the track on two piers: racers land on the deck and fly under it.</summary>
    void BuildBridge(GameObject holder, BuildingDef b, float top, float baseY, Color color)
    {
        const float deck = 2.4f;
        float zc = b.Z + b.Depth * 0.5f;
        var m = new MeshBuilder();
        Box(m, new Vector3(b.X, top - deck * 0.5f, zc), new Vector3(b.Width, deck, b.Depth), color, Faces.All);
        m.CurrentColor = b.RoofColor ?? Shade(color, 0.7f);
        m.AddFace(new Vector3(b.X, top + 0.01f, zc), Vector3.UnitY, new Vector3(b.Width * 0.5f, 0, 0), new Vector3(0, 0, b.Depth * 0.4f));
        m.CurrentColor = Color.White;
        foreach (var side in new[] { -1f, 1f })
        {
            // The parapets stand on the front and back edges and run along the bridge's width,
            // from the deck surface to 1.2 above it.
            Box(m, new Vector3(b.X, top + 0.6f, zc + side * (b.Depth * 0.5f - 0.2f)), new Vector3(b.Width, 1.2f, 0.25f), Shade(color, 1.2f), Faces.All);
            // Piers stand at 36 percent of the width either side of the centre, so a bridge 50
            // wide has them 18 out. They reach from baseY to the underside of the deck.
            float px = b.X + side * b.Width * 0.36f;
            Box(m, new Vector3(px, (baseY + top - deck) * 0.5f, zc), new Vector3(3f, top - deck - baseY, MathF.Min(b.Depth, 6f)), Shade(color, 0.85f), Faces.Sides);
        }
        var name = b.Name ?? "bridge";
        Visual(holder, BodyName($"bld_{name}", b.Height), b.Material ?? BodyMaterial, m, b.Tag);
        if (b.Scenery) return;
        // The collider covers the deck alone, which keeps the way under it open. The piers and
        // parapets are only drawn.
        Solid(holder, b.Wall ? BuildingWall : "bridge_deck", ObstacleTag, new Vector3(b.X, top - deck * 0.5f, zc), Quaternion.Identity, new Vector3(b.Width, deck, b.Depth));
        var span = Child(holder, "bridge_span");
        span.Transform.LocalPosition = new Vector3(b.X, top - deck * 0.5f, zc);
        // The span repeats the deck collider's centre and size, so a change to the deck box has to
        // be made in both places.
        span.AddComponent<BridgeSpan>().size = new Vector3(b.Width, deck, b.Depth);
        if (b.EndRoof) Trigger(holder, "end_roof", EndRoofTag, new Vector3(b.X, top + 1.5f, b.Z + b.Depth - 1f), new Vector3(b.Width, 3f, 2f));
    }

    void BuildSkyline(GameObject holder, SkylineDef s)
    {
        // Everything random below comes from this one sequence. Adding, removing or reordering a
        // draw changes all the buildings that follow it, for the same seed.
        var rng = new GameRandom(s.Seed);
        float z0 = s.ZFrom, z1 = End(s.ZTo);
        Color[] palette = s.Colors.Length > 0 ? s.Colors : DefaultPalette;
        var sides = s.Side switch { "left" => new[] { -1f }, "right" => new[] { 1f }, _ => new[] { -1f, 1f } };
        int n = 0;
        foreach (var side in sides)
        {
            // The stretch is split into equal slots, and s.Count applies to each side, so a count
            // of 10 on both sides makes 20 buildings. Math.Max keeps a count of zero from dividing
            // by zero.
            float step = (z1 - z0) / Math.Max(1, s.Count);
            for (int i = 0; i < s.Count; i++)
            {
                float w = rng.Range(s.Width[0], s.Width[1]);
                float d = MathF.Min(rng.Range(s.Depth[0], s.Depth[1]), step * 1.6f);
                float h = rng.Range(s.Height[0], s.Height[1]);
                // The centre may move a quarter of a slot either way. With a slot of 20 that is up
                // to 5, and as the depth may reach 32, neighbours can overlap.
                float zc = z0 + step * (i + 0.5f) + rng.Range(-step * 0.25f, step * 0.25f);
                // Half the width is taken off both limits so the walls stay between XFrom and XTo.
                // Where the band is narrower than the building, outer equals inner and the near
                // wall sits on XFrom.
                float inner = s.XFrom + w * 0.5f, outer = MathF.Max(inner, s.XTo - w * 0.5f);
                float x = side * rng.Range(inner, outer);
                var color = palette[rng.Range(0, palette.Length)];
                float bz0 = zc - d * 0.5f, bz1 = zc + d * 0.5f;
                // The skyline may run past either end of the track, so ground lookups are held to
                // the range 0 to _length.
                float front = _ground.Height(MathX.Clamp(zc, 0f, _length));
                float baseY = _ground.Lowest(MathX.Clamp(bz0, 0f, _length), MathX.Clamp(bz1, 0f, _length)) - 2f;
                float top = front + h;

                var body = new MeshBuilder();
                var windows = new MeshBuilder();
                Box(body, new Vector3(x, (baseY + top) * 0.5f, zc), new Vector3(w, top - baseY, d), color, Faces.NoBottom);
                Box(body, new Vector3(x, top - 0.3f, zc), new Vector3(w + 0.4f, 0.6f, d + 0.4f), Shade(color, 1.15f), Faces.Sides | Faces.Bottom);
                // Buildings more than 45 from the centre line get bands whatever the definition
                // asks for.
                string style = MathF.Abs(x) > 45f || s.Windows == "bands" ? "bands" : s.Windows;
                BlockWindows(windows, new Vector3(x, front, zc), new Vector3(w, h, d), style, Shade(GlassBlue, rng.Range(0.8f, 1.05f)), GlassLit, s.Seed * 31 + n);
                // Some towers step back near the top or carry a mast.
                if (s.Style == "tower" && h > 45f && rng.Chance(0.5f))
                {
                    // The set-back adds 12 to 22 percent of the height on 65 percent of the
                    // footprint: a tower of 60 grows by 7.2 to 13.2. A tower that fails the chance
                    // above can still get the small roof box below.
                    float h2 = h * rng.Range(0.12f, 0.22f);
                    Box(body, new Vector3(x, top + h2 * 0.5f, zc), new Vector3(w * 0.65f, h2, d * 0.65f), Shade(color, 0.92f), Faces.NoBottom);
                    BlockWindows(windows, new Vector3(x, top, zc), new Vector3(w * 0.65f, h2, d * 0.65f), "bands", GlassBlue, GlassLit, n + 7);
                    if (rng.Chance(0.5f)) Cylinder(body, new Vector3(x, top + h2, zc), new Vector3(x, top + h2 + 9f, zc), 0.25f, Color.FromHex("#9aa0a6"), 6);
                }
                else if (rng.Chance(0.4f))
                {
                    Box(body, new Vector3(x + w * 0.2f, top + 1.2f, zc - d * 0.15f), new Vector3(w * 0.3f, 2.4f, d * 0.3f), Color.FromHex("#b8bcc2"), Faces.NoBottom);
                }
                var name = $"sky_{n}";
                Visual(holder, BodyName(name, h), s.Material ?? BodyMaterial, body, s.Tag);
                Visual(holder, $"{name}_windows", WindowMaterial, windows, s.Tag);
                // n runs on across both sides, which keeps object names and window seeds distinct
                // within one skyline.
                n++;
            }
        }
    }

    /// <summary>
    /// Used by skylines that bring no colours, and by billboards, which pick an entry by seed, so
    /// reordering the list recolours both.
    /// </summary>
    static readonly Color[] DefaultPalette =
    [
        Color.FromHex("#e07a5f"), Color.FromHex("#f2cc8f"), Color.FromHex("#81b29a"), Color.FromHex("#3d85c6"),
        Color.FromHex("#c9ada7"), Color.FromHex("#f4a261"), Color.FromHex("#9a8c98"), Color.FromHex("#e9c46a"),
    ];
}
