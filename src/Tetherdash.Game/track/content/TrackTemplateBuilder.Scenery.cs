/*
 * Builds the scenery around the track from its definitions: rails, wagons, fences, cranes,
 * container stacks, barges, props and billboards. Each Build method reads heights from _ground,
 * collects boxes, beams and cylinders in MeshBuilders, and hands them to Visual under the given
 * holder. Solid wagons, solid container stacks and barges also get colliders, and the first two an
 * end_roof trigger. Pitch tilts sleepers and wagons to the ground, while Prop and BoardFace add
 * geometry to a builder their caller owns. Containers and billboards can stand on another part,
 * which they look up through the PartContext, so the hosts have to be registered before these are
 * built.
 */
using System.Numerics;
using Tetherdash.Platform;
using static Tetherdash.Game.Track.Content.TrackMeshes;

namespace Tetherdash.Game.Track.Content;

/// <summary>Railway, port and street scenery: rails, wagons, fences, cranes, containers, barges, props, billboards.</summary>
public sealed partial class TrackTemplateBuilder
{
    void BuildRails(GameObject holder, RailsDef r)
    {
        float z0 = r.ZFrom, z1 = End(r.ZTo);
        var profile = _ground.Profile(z0, z1);
        var bed = new MeshBuilder();
        var steel = new MeshBuilder();
        var gravel = r.Color ?? Color.FromHex("#8b8178");
        var sleeper = Color.FromHex("#5a4636");
        var rail = Color.FromHex("#b7bcc2");
        foreach (var x in r.X)
        {
            Strip(bed, x - 2.1f, x + 2.1f, profile, 0.05f, gravel);
            Skirt(bed, x - 2.1f, profile, 0.05f, 0.3f, -1f, Shade(gravel, 0.7f));
            Skirt(bed, x + 2.1f, profile, 0.05f, 0.3f, 1f, Shade(gravel, 0.7f));
            // Sleepers: their ends and sides are too small to see from the air.
            for (float z = z0 + 1.1f; z < z1; z += 2.2f)
            {
                // Sleepers are placed one by one at the ground height and tilt of their own z, so
                // they follow the slope between profile points.
                float y = _ground.Height(z);
                var pitch = Pitch(z);
                Box(bed, new Vector3(x, y + 0.15f, z), pitch, new Vector3(2.6f, 0.18f, 0.4f), sleeper, Faces.Top | Faces.Front | Faces.Back);
            }
            // Each rail is a chain of straight beams, one per pair of neighbouring profile points,
            // 0.72 either side of the centre. A profile with fewer than two points gives no steel.
            for (int i = 0; i + 1 < profile.Count; i++)
                foreach (var dx in new[] { -0.72f, 0.72f })
                    Beam(steel, new Vector3(x + dx, profile[i].Y + 0.45f, profile[i].S), new Vector3(x + dx, profile[i + 1].Y + 0.45f, profile[i + 1].S), 0.14f, 0.2f, rail);
        }
        Visual(holder, "rails_bed", r.Material ?? TrackMaterials.Rails, bed, r.Tag ?? "road");
        Visual(holder, "rails_steel", TrackMaterials.Rails, steel, r.Tag ?? "road");
    }

    /// <summary>
    /// Gives the rotation that lays an object along the ground at z, from the height difference
    /// between half a unit behind and half a unit ahead. Where the ground falls 0.1 per unit, dy is
    /// -0.1 and dz is 1. At z = 0 the sample behind is clamped, so the slope is taken from 0 to 0.5
    /// and dz is 0.5.
    /// </summary>
    Quaternion Pitch(float z)
    {
        float dy = _ground.Height(MathF.Min(z + 0.5f, _length)) - _ground.Height(MathF.Max(z - 0.5f, 0f));
        float dz = MathF.Min(z + 0.5f, _length) - MathF.Max(z - 0.5f, 0f);
        // Once z is half a unit or more outside the track, both samples clamp to the same point or
        // swap order, and dz is zero or negative. Returning no rotation avoids normalizing a zero
        // vector or facing backwards.
        return dz <= 0f ? Quaternion.Identity : Rot.LookRotation(Vector3.Normalize(new Vector3(0f, dy, dz)), Vec3.Up);
    }

    void BuildWagons(GameObject holder, WagonsDef w)
    {
        var rng = new GameRandom(w.Seed);
        Color[] palette = w.Colors.Length > 0 ? w.Colors : [Color.FromHex("#a63d2f"), Color.FromHex("#2f6f8f"), Color.FromHex("#5b7d3a"), Color.FromHex("#c28f2c")];
        float z = w.Z;
        // The train may run up to 20 past the end of the track. The first wagon whose far end
        // would go beyond that stops the loop, even if w.Count is not reached.
        for (int i = 0; i < w.Count && z + w.Length <= _length + 20f; i++, z += w.Length + w.Gap)
        {
            float zc = z + w.Length * 0.5f;
            // One tilt is taken at the wagon's middle, as the body is rigid. Clamping to _length
            // lets wagons past the end keep the last slope instead of the level fallback in Pitch.
            var rot = Pitch(MathF.Min(zc, _length));
            var up = Vector3.Transform(Vector3.UnitY, rot);
            // This is the wagon's origin, just above the 0.45 centre line of the steel in
            // BuildRails. Heights below are measured from it along up rather than the world's
            // vertical, which keeps the parts together on a slope.
            var rail = new Vector3(w.X, _ground.Height(MathF.Min(zc, _length)) + 0.55f, zc);
            var color = palette[rng.Range(0, palette.Length)];
            var b = new MeshBuilder();
            float bodyH = w.Style == "flat" ? 1.2f : 3.4f;
            // Bogies and frame.
            foreach (var dz in new[] { -w.Length * 0.33f, w.Length * 0.33f })
                Box(b, rail + up * 0.5f + Vector3.Transform(new Vector3(0, 0, dz), rot), rot, new Vector3(2.2f, 0.9f, 2.6f), Color.FromHex("#2b2b2e"), Faces.NoBottom);
            Box(b, rail + up * 1.15f, rot, new Vector3(3f, 0.4f, w.Length), Color.FromHex("#3a3a3e"), Faces.All);
            switch (w.Style)
            {
                case "tank":
                    var axis = Vector3.Transform(Vector3.UnitZ, rot);
                    var c0 = rail + up * 2.9f;
                    Cylinder(b, c0 - axis * (w.Length * 0.46f), c0 + axis * (w.Length * 0.46f), 1.45f, color, 14);
                    Box(b, rail + up * 4.45f, rot, new Vector3(1.2f, 0.25f, 1.2f), Shade(color, 0.8f), Faces.NoBottom);
                    break;
                case "flat":
                    Box(b, rail + up * 2.0f, rot, new Vector3(2.6f, 1.2f, w.Length * 0.8f), color, Faces.NoBottom);
                    break;
                default:
                    Box(b, rail + up * (1.35f + bodyH * 0.5f), rot, new Vector3(3f, bodyH, w.Length), color, Faces.All);
                    Box(b, rail + up * (1.4f + bodyH), rot, new Vector3(2.8f, 0.25f, w.Length - 0.4f), Shade(color, 0.8f), Faces.NoBottom);
                    // The ribs are centred 1.52 out on a body 1.5 to each side, so they straddle
                    // the wall and stand out by 0.05. Only the outward face is made.
                    for (float dz = -w.Length * 0.5f + 1.2f; dz < w.Length * 0.5f - 0.5f; dz += 1.6f)
                        foreach (var side in new[] { -1f, 1f })
                            Box(b, rail + up * (1.35f + bodyH * 0.5f) + Vector3.Transform(new Vector3(side * 1.52f, 0, dz), rot), rot, new Vector3(0.06f, bodyH * 0.9f, 0.18f), Shade(color, 0.75f), side < 0 ? Faces.Left : Faces.Right);
                    break;
            }
            Visual(holder, $"wagon_{i}", w.Material ?? TrackMaterials.Trains, b, w.Tag);
            if (!w.Solid) continue;
            // These heights follow the shapes drawn above and must change with them. A flat
            // wagon's load is centred at 2.0 and is 1.2 high, so it ends at 2.6, and a box wagon
            // comes to 3.4 + 1.5 = 4.9.
            float height = w.Style == "tank" ? 4.4f : w.Style == "flat" ? 2.6f : bodyH + 1.5f;
            Solid(holder, "wagon", ObstacleTag, rail + up * (0.1f + height * 0.5f), rot, new Vector3(3f, height, w.Length));
            // The trigger is moved with the wagon's tilt to the last 2 units of its roof, but no
            // rotation is passed, unlike for the collider.
            Trigger(holder, "end_roof", EndRoofTag, rail + up * (height + 1.5f) + Vector3.Transform(new Vector3(0, 0, w.Length * 0.5f - 1f), rot), new Vector3(3f, 3f, 2f));
        }
    }

    void BuildFence(GameObject holder, FenceDef f)
    {
        float z0 = f.ZFrom, z1 = End(f.ZTo);
        var profile = Resample(_ground.Profile(z0, z1), 8f);
        var mesh = new MeshBuilder();
        var posts = new MeshBuilder();
        var color = f.Color ?? Color.FromHex("#c9d2d6");
        // The side argument points the panel at the centre line: -1 for a fence at positive X, 1
        // for one at negative X. A fence at X 0 has no inner side and takes 1.
        Skirt(mesh, f.X, profile, f.Height, f.Height - 0.15f, MathF.Sign(f.X) == 0 ? 1f : -MathF.Sign(f.X), color);
        // Posts use the exact ground height every 4 units, including one at z1 when the steps land
        // on it, while the panel and top rail follow the resampled profile.
        for (float z = z0; z <= z1; z += 4f)
        {
            float y = _ground.Height(z);
            Box(posts, new Vector3(f.X, y + f.Height * 0.5f, z), new Vector3(0.14f, f.Height, 0.14f), Color.FromHex("#6e767c"), Faces.NoBottom);
        }
        for (int i = 0; i + 1 < profile.Count; i++)
            Beam(posts, new Vector3(f.X, profile[i].Y + f.Height + 0.05f, profile[i].Z), new Vector3(f.X, profile[i + 1].Y + f.Height + 0.05f, profile[i + 1].Z), 0.12f, 0.12f, Color.FromHex("#6e767c"));
        Visual(holder, "fence", f.Material ?? TrackMaterials.Fence, mesh, f.Tag);
        Visual(holder, "fence_posts", TrackMaterials.Rails, posts, f.Tag);
    }

    // ----- port -----

    void BuildCrane(GameObject holder, CraneDef c)
    {
        var b = new MeshBuilder();
        var color = c.Color ?? Color.FromHex("#f2b53b");
        var dark = Color.FromHex("#3b3b40");
        // All four legs start from the ground height at the crane's centre, raised by c.Y, so the
        // portal stays level on a slope.
        float y0 = _ground.Height(c.Z) + c.Y;
        float top = y0 + c.Height;
        // Four legs on a portal, braced, with a machine house on top.
        foreach (var dx in new[] { -5f, 5f })
            foreach (var dz in new[] { -4f, 4f })
                Box(b, new Vector3(c.X + dx, y0 + c.Height * 0.5f, c.Z + dz), new Vector3(1f, c.Height, 1f), color, Faces.NoBottom);
        foreach (var dz in new[] { -4f, 4f })
        {
            Box(b, new Vector3(c.X, top, c.Z + dz), new Vector3(11f, 1.2f, 1f), color, Faces.All);
            Box(b, new Vector3(c.X, y0 + c.Height * 0.45f, c.Z + dz), new Vector3(11f, 0.8f, 0.8f), color, Faces.All);
        }
        foreach (var dx in new[] { -5f, 5f }) Box(b, new Vector3(c.X + dx, top, c.Z), new Vector3(1f, 1.2f, 9f), color, Faces.All);
        Box(b, new Vector3(c.X, top + 3f, c.Z), new Vector3(7f, 4.8f, 6f), Color.FromHex("#e9e6df"), Faces.NoBottom);
        Box(b, new Vector3(c.X, top + 5.6f, c.Z), new Vector3(7.4f, 0.4f, 6.4f), color, Faces.NoBottom);
        // The boom out over the water and a counter-jib with its weight.
        float a = c.Angle * MathX.Deg2Rad;
        var dir = new Vector3(-MathF.Cos(a), 0f, MathF.Sin(a));
        var pivot = new Vector3(c.X, top + 2f, c.Z);
        Beam(b, pivot, pivot + dir * c.Boom, 1.6f, 1.6f, color, Faces.All);
        Beam(b, pivot, pivot - dir * (c.Boom * 0.3f), 1.4f, 1.4f, color, Faces.All);
        Box(b, pivot - dir * (c.Boom * 0.3f) - new Vector3(0, 1.8f, 0), new Vector3(3f, 2.4f, 3f), dark, Faces.All);
        // The hook hangs at 80 percent of the boom, not at its end. With a boom of 40 the cable is
        // 32 out and the counterweight 12 out on the other side.
        var tip = pivot + dir * (c.Boom * 0.8f);
        Cylinder(b, tip - new Vector3(0, 1.5f, 0), tip - new Vector3(0, 14f, 0), 0.08f, dark, 4);
        Box(b, tip - new Vector3(0, 14.6f, 0), new Vector3(2.4f, 1.2f, 1.2f), dark, Faces.All);
        Visual(holder, "crane", c.Material ?? TrackMaterials.Port, b, c.Tag);
    }

    static readonly Color[] ContainerColors =
    [
        Color.FromHex("#c0392b"), Color.FromHex("#2e86c1"), Color.FromHex("#27ae60"), Color.FromHex("#f39c12"),
        Color.FromHex("#8e44ad"), Color.FromHex("#16a085"), Color.FromHex("#d35400"), Color.FromHex("#7f8c8d"),
    ];

    void BuildContainers(PartContext ctx, GameObject holder, ContainersDef c)
    {
        const float L = 6.1f, W = 2.44f, H = 2.6f, gapZ = 0.4f, gapX = 0.3f;
        var rng = new GameRandom(c.Seed);
        Color[] palette = c.Colors.Length > 0 ? c.Colors : ContainerColors;
        // Gaps lie between containers and not outside them, hence one fewer than the count. Three
        // columns span 3 * 2.44 + 2 * 0.3 = 7.92, and two rows span 2 * 6.1 + 0.4 = 12.6.
        float spanX = c.Cols * W + (c.Cols - 1) * gapX;
        float spanZ = c.Rows * L + (c.Rows - 1) * gapZ;
        float cz = Along(ctx, c.On, c.Z);
        // On a known host the stack rests on the host's top at its near edge. With no host, or a
        // name that isn't in ctx.Hosts, it rests on the lowest ground under its length, so no
        // corner hangs in the air.
        float baseY = (c.On is { } on && ctx.Hosts.TryGetValue(on, out var host) ? host.TopAt(cz) : _ground.Lowest(cz, MathF.Min(cz + spanZ, _length))) + c.Y;
        var b = new MeshBuilder();
        for (int r = 0; r < c.Rows; r++)
            for (int col = 0; col < c.Cols; col++)
            {
                // Solid stacks are drawn at full height because their collider is one box of
                // c.Levels. Others may lose one level per column: the upper bound is exclusive, so
                // 3 levels become 3 or 2, and 1 stays 1. Solid stacks skip this draw, so switching
                // c.Solid also changes the colours for the same seed.
                int levels = c.Solid ? c.Levels : Math.Max(1, c.Levels - rng.Range(0, Math.Min(2, c.Levels)));
                for (int lv = 0; lv < levels; lv++)
                {
                    var color = palette[rng.Range(0, palette.Length)];
                    // cz is the near edge of the stack, while c.X is its middle. With three
                    // columns the centres fall at -2.74, 0 and 2.74 from c.X.
                    var center = new Vector3(c.X - spanX * 0.5f + W * 0.5f + col * (W + gapX), baseY + H * 0.5f + lv * H, cz + L * 0.5f + r * (L + gapZ));
                    Box(b, center, new Vector3(W, H, L), color, Faces.NoBottom);
                    // Ribs along the long sides and a darker door end.
                    for (float dz = -L * 0.5f + 0.5f; dz < L * 0.5f; dz += 0.7f)
                    {
                        Box(b, center + new Vector3(W * 0.5f + 0.02f, 0, dz), new Vector3(0.04f, H * 0.86f, 0.14f), Shade(color, 0.78f), Faces.Right);
                        Box(b, center + new Vector3(-W * 0.5f - 0.02f, 0, dz), new Vector3(0.04f, H * 0.86f, 0.14f), Shade(color, 0.78f), Faces.Left);
                    }
                    Box(b, center + new Vector3(0, 0, L * 0.5f + 0.02f), new Vector3(W * 0.9f, H * 0.9f, 0.04f), Shade(color, 0.7f), Faces.Back);
                }
            }
        Visual(holder, "containers", c.Material ?? TrackMaterials.Port, b, c.Tag);
        if (!c.Solid) return;
        float height = c.Levels * H;
        // One box covers the whole block, gaps included, so racers can't fall between containers.
        // Three levels make it 7.8 high.
        Solid(holder, "containers", ObstacleTag, new Vector3(c.X, baseY + height * 0.5f, cz + spanZ * 0.5f), Quaternion.Identity, new Vector3(spanX, height, spanZ));
        Trigger(holder, "end_roof", EndRoofTag, new Vector3(c.X, baseY + height + 1.5f, cz + spanZ - 1f), new Vector3(spanX, 3f, 2f));
    }

    void BuildBarge(GameObject holder, BargeDef bg)
    {
        // A barge may reach up to 40 past the end of the track, and anything longer is cut there.
        float z0 = bg.Z, z1 = MathF.Min(bg.Z + bg.Length, _length + 40f);
        var a = (z0, _ground.Height(z0));
        // Beyond _length the far end carries on down from the last ground height at SIMPLE_SLOPE,
        // so a barge ending 10 past the track lies 10 * SIMPLE_SLOPE lower than the ground at
        // _length.
        var c = (z1, _ground.Height(MathF.Min(z1, _length)) - MathF.Max(0f, z1 - _length) * TrackGround.SIMPLE_SLOPE);
        var d = new Vector3(0, c.Item2 - a.Item2, z1 - z0);
        var rot = Rot.LookRotation(Vector3.Normalize(d), Vec3.Up);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var mid = new Vector3(bg.X, (a.Item2 + c.Item2) * 0.5f, (z0 + z1) * 0.5f);
        // The hull reaches 1.5 below the ground line. With a height of 3 it is 4.5 high and
        // centred 0.75 up, so it spans -1.5 to 3 and its top meets the deck.
        float hull = bg.Height + 1.5f;
        var color = bg.Color ?? Color.FromHex("#7a2e2a");
        var b = new MeshBuilder();
        // The boxes are tilted, so their length is that of the sloping line d and not z1 - z0,
        // which would leave the hull short on a slope.
        Box(b, mid + up * (bg.Height - hull * 0.5f), rot, new Vector3(bg.Width, hull, d.Length()), color, Faces.Sides);
        Box(b, mid + up * bg.Height, rot, new Vector3(bg.Width, 0.02f, d.Length()), Color.FromHex("#5f5a54"), Faces.Top);
        Box(b, mid + up * (bg.Height + 0.4f), rot, new Vector3(bg.Width + 0.2f, 0.8f, d.Length() + 0.2f), Color.FromHex("#2d2d30"), Faces.Sides);
        // The wheelhouse at the stern.
        Box(b, mid + up * (bg.Height + 2.5f) + Vector3.Transform(new Vector3(0, 0, d.Length() * 0.5f - 3f), rot), rot, new Vector3(bg.Width * 0.5f, 5f, 4f), Color.FromHex("#efefe8"), Faces.NoBottom);
        Visual(holder, "barge", bg.Material ?? TrackMaterials.Port, b, bg.Tag);
        // The collider repeats the hull box, so its top is the deck. The dark rim and the
        // wheelhouse are only drawn.
        Solid(holder, "barge_deck", ObstacleTag, mid + up * (bg.Height - hull * 0.5f), rot, new Vector3(bg.Width, hull, d.Length()));
    }

    // ----- props -----

    void BuildProps(GameObject holder, PropsDef p)
    {
        float z0 = p.ZFrom, z1 = End(p.ZTo);
        // One mesh per stretch of 60, so that the merged chunks can still be culled.
        int chunk = 0;
        for (float cz = z0; cz < z1; cz += 60f, chunk++)
        {
            var b = new MeshBuilder();
            // Placement starts anew with each chunk. A spacing of 25 from 0 gives props at 0, 25
            // and 50, then at 60 and 85. The spacing has to be above zero, since nothing else
            // moves z forward.
            for (float z = cz; z < MathF.Min(cz + 60f, z1); z += p.Spacing)
                foreach (var x in p.X)
                    Prop(b, p.Style, new Vector3(x, _ground.Height(z) + p.Y, z), x, p.Color);
            Visual(holder, $"{p.Style}_{chunk}", p.Material ?? PropsMaterial, b, p.Tag ?? "props");
        }
    }

    /// <summary>
    /// Adds one prop standing on the point at, and adds nothing for a style it doesn't know. The
    /// colour replaces the lamp's head, the tree's crown, or the whole bollard or crate, while a
    /// signal ignores it.
    /// </summary>
    static void Prop(MeshBuilder b, string style, Vector3 at, float x, Color? color)
    {
        var grey = Color.FromHex("#5f666d");
        switch (style)
        {
            case "lamp":
                // The arm reaches towards the centre line, so lamps on both sides lean over the
                // track. At x = 0 it goes to positive X.
                float inward = x > 0 ? -1f : 1f;
                Cylinder(b, at, at + new Vector3(0, 7.5f, 0), 0.13f, grey, 6);
                Box(b, at + new Vector3(inward * 1.2f, 7.5f, 0), new Vector3(2.4f, 0.16f, 0.16f), grey, Faces.All);
                Box(b, at + new Vector3(inward * 2.3f, 7.3f, 0), new Vector3(0.9f, 0.3f, 0.5f), color ?? Color.FromHex("#fff3c4"), Faces.All);
                break;
            case "tree":
                Cylinder(b, at, at + new Vector3(0, 2.6f, 0), 0.25f, Color.FromHex("#6b4a2f"), 6);
                Cone(b, at + new Vector3(0, 2f, 0), 2.1f, 5.5f, color ?? Color.FromHex("#4f8f3f"), 8);
                break;
            case "bollard":
                Cylinder(b, at, at + new Vector3(0, 1f, 0), 0.3f, color ?? Color.FromHex("#2d2d30"), 8);
                break;
            case "crate":
                Box(b, at + new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), color ?? Color.FromHex("#a8773e"), Faces.NoBottom);
                break;
            case "signal":
                Cylinder(b, at, at + new Vector3(0, 5f, 0), 0.12f, grey, 6);
                Box(b, at + new Vector3(0, 5.4f, 0), new Vector3(0.6f, 1.4f, 0.4f), Color.FromHex("#202024"), Faces.All);
                // The housing's front is 0.2 from its centre, so lights at -0.21 show just ahead
                // of it, on the side that faces oncoming racers.
                Box(b, at + new Vector3(0, 5.75f, -0.21f), new Vector3(0.3f, 0.3f, 0.02f), Color.FromHex("#ff3b30"), Faces.Front);
                Box(b, at + new Vector3(0, 5.1f, -0.21f), new Vector3(0.3f, 0.3f, 0.02f), Color.FromHex("#34c759"), Faces.Front);
                break;
        }
    }

    void BuildBillboard(PartContext ctx, GameObject holder, BillboardDef bb, int seed)
    {
        float bz = Along(ctx, bb.On, bb.Z);
        float y0 = BaseOf(ctx, bb.On, bz, 0f);
        var b = new MeshBuilder();
        var frame = new MeshBuilder();
        // bb.Y is the height of the board's lower edge above its base, so the centre lies half a
        // board higher.
        var c = new Vector3(bb.X, y0 + bb.Y + bb.Height * 0.5f, bz);
        // Masking the sign bit keeps the index from going negative: a seed of -1 becomes
        // 2147483647, which picks entry 7 of 8. The poster below uses the same masked seed unless
        // bb.Ad names one.
        var color = bb.Color ?? DefaultPalette[(seed & 0x7fffffff) % DefaultPalette.Length];
        var half = new Vector3(bb.Width * 0.5f, bb.Height * 0.5f, 0.15f);
        // The face towards the racers shows a poster from the sheet; the back is the board's colour.
        var poster = BillboardAds.Poster(bb.Ad ?? (seed & 0x7fffffff));
        // The faces lie 0.15 from the centre and the frame ends at 0.125, so the frame can't cover
        // the picture. White is passed here, where the back takes the board's colour.
        BoardFace(b, c - new Vector3(0, 0, half.Z), -Vector3.UnitZ, new Vector3(half.X, 0, 0), half.Y, Color.White, poster.BottomLeft, poster.TopRight);
        // The right vector is reversed because the board is seen from the other side. Passing the
        // same point for both corners gives all four vertices one texture coordinate, so no
        // picture is stretched over the back.
        BoardFace(b, c + new Vector3(0, 0, half.Z), Vector3.UnitZ, new Vector3(-half.X, 0, 0), half.Y, Shade(color, 0.8f), BillboardAds.Plain, BillboardAds.Plain);
        Box(frame, c, new Vector3(bb.Width + 0.5f, bb.Height + 0.5f, 0.25f), Color.FromHex("#3a3d42"), Faces.Sides | Faces.Top | Faces.Bottom);
        // The two posts reach from the base to the board's lower edge and stand 0.3 behind its
        // centre.
        foreach (var dx in new[] { -bb.Width * 0.3f, bb.Width * 0.3f })
            Box(frame, new Vector3(bb.X + dx, y0 + bb.Y * 0.5f, bz + 0.3f), new Vector3(0.4f, bb.Y, 0.4f), Color.FromHex("#3a3d42"), Faces.NoBottom);
        Visual(holder, "billboard", bb.Material ?? TrackMaterials.Billboard, b, bb.Tag);
        Visual(holder, "billboard_frame", TrackMaterials.LayersObstacles, frame, bb.Tag);
    }

    /// <summary>A board's face: the picture's width runs along <paramref name="right"/> as seen from the front.</summary>
    static void BoardFace(MeshBuilder b, Vector3 center, Vector3 normal, Vector3 right, float halfHeight, Color color, Vector2 bottomLeft, Vector2 topRight)
    {
        var up = new Vector3(0, halfHeight, 0);
        // right and up are half extents, so the face is twice their size. The corners go round the
        // edge from bottom left through top left, top right and bottom right, and each texture
        // coordinate must stay with its corner or the poster would appear twisted or mirrored.
        int v0 = b.AddVertex(center - right - up, normal, bottomLeft, color);
        int v1 = b.AddVertex(center - right + up, normal, new Vector2(bottomLeft.X, topRight.Y), color);
        int v2 = b.AddVertex(center + right + up, normal, topRight, color);
        int v3 = b.AddVertex(center + right - up, normal, new Vector2(topRight.X, bottomLeft.Y), color);
        b.AddQuad(v0, v1, v2, v3, normal);
    }
}
