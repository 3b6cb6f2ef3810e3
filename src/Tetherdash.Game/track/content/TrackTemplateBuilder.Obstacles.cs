/*
 * Builds the single pieces of an obstacle layer, each from its own definition. Every builder first
 * calls Footing, which turns the piece's position into a z along the part and a base height, on a
 * named host or on the ground. It then makes the mesh, the collider and any trigger around that
 * point. Blocks, ramps, bounce pads and movers get a child object whose mesh and collider share
 * its local space, while hole walls and fixed trim are drawn in the holder's space. BuildMover
 * also returns its controller to the caller.
 */
using System.Numerics;
using Tetherdash.Game.Track;
using Tetherdash.Platform;
using static Tetherdash.Game.Track.Content.TrackMeshes;

namespace Tetherdash.Game.Track.Content;

/// <summary>The pieces of obstacle layers: blocks, speed ramps, bounce platforms, holed walls, moving obstacles.</summary>
public sealed partial class TrackTemplateBuilder
{
    /// <summary>A piece's z along the part: on a host, it counts from the host's front edge.</summary>
    static float Along(PartContext ctx, string? on, float z) =>
        on is not null && ctx.Hosts.TryGetValue(on, out var host) ? host.Z0 + z : z;

    /// <summary>
    /// Expects z already converted by Along, not counted from the host. A name that matches no host
    /// falls back to the ground, as it does in Along. For a level host with its front at 100 and
    /// top at 12, a piece with Z 5 and Y 1 stands at z 105, height 13.
    /// </summary>
    float BaseOf(PartContext ctx, string? on, float z, float y) =>
        (on is not null && ctx.Hosts.TryGetValue(on, out var host) ? host.TopAt(z) : _ground.Height(MathX.Clamp(z, 0f, _length))) + y;

    /// <summary>Where a piece stands: its z along the part and the height of its base.</summary>
    (float Z, float Y) Footing(PartContext ctx, HostedPieceDef piece)
    {
        // Along has to come first, because the host's top is looked up at the z along the part.
        float z = Along(ctx, piece.On, piece.Z);
        return (z, BaseOf(ctx, piece.On, z, piece.Y));
    }

    static readonly Color Hazard = Color.FromHex("#f5c518");
    static readonly Color HazardDark = Color.FromHex("#2b2b2e");

    void BuildBlock(PartContext ctx, GameObject holder, BlockDef bl)
    {
        var (z0, baseY) = Footing(ctx, bl);
        var size = new Vector3(bl.Width, bl.Height, bl.Depth);
        // Z marks the front edge and Y the foot, so half of each size is added. The mesh is built
        // round the origin and the object placed here, which lets the collider do without an
        // offset.
        var center = new Vector3(bl.X, baseY + bl.Height * 0.5f, z0 + bl.Depth * 0.5f);
        var color = bl.Color ?? Color.FromHex("#e4572e");
        var b = new MeshBuilder();
        Box(b, Vector3.Zero, size, color, Faces.NoBottom);
        // Warning stripes on the face racers meet.
        int stripes = Math.Max(2, (int)(bl.Width / 1.6f));
        // Stripes go in pairs, dark then yellow. A width of 8.5 gives 5 stripes of 1.7, and the
        // last dark one has no partner, hence the check inside; a narrow block still gets 2.
        for (int i = 0; i < stripes; i += 2)
        {
            float w = bl.Width / stripes;
            Box(b, new Vector3(-bl.Width * 0.5f + w * (i + 0.5f), bl.Height * 0.5f - 0.35f, -bl.Depth * 0.5f - 0.02f), new Vector3(w, 0.7f, 0.02f), HazardDark, Faces.Front);
            if (i + 1 < stripes) Box(b, new Vector3(-bl.Width * 0.5f + w * (i + 1.5f), bl.Height * 0.5f - 0.35f, -bl.Depth * 0.5f - 0.02f), new Vector3(w, 0.7f, 0.02f), Hazard, Faces.Front);
        }
        // The first that applies wins: a given name, then the boost value, as in
        // obstacle_up_boost3, then the small top.
        string name = bl.Name ?? (bl.UpBoost is { } d ? $"obstacle_up_boost{d}" : bl.SmallTop ? "obstacle" + SmallTop : "obstacle_block");
        var go = Child(holder, name);
        go.Tag = ObstacleTag;
        go.Transform.LocalPosition = center;
        AddMesh(go, b.ToMesh(name), bl.Material ?? TrackMaterials.LayersObstacles);
        go.AddComponent<BoxCollider>().Size = size;
    }

    void BuildRamp(PartContext ctx, GameObject holder, RampDef r)
    {
        var (z0, y0) = Footing(ctx, r);
        // The line from a to c is the middle of the running surface, foot to crest. Height 3 over
        // Length 4 makes the slab 5 long.
        var a = new Vector3(r.X, y0, z0);
        var c = new Vector3(r.X, y0 + r.Height, z0 + r.Length);
        var d = c - a;
        // Turns the slab's z axis up the slope. Height and Length must not both be zero, or there
        // is no direction to normalise.
        var rot = Rot.LookRotation(Vector3.Normalize(d), Vec3.Up);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        const float thick = 0.8f;
        // Sinks the slab by half its thickness along its own up axis, so its top face, not its
        // middle, lies on the line from a to c.
        var center = (a + c) * 0.5f - up * (thick * 0.5f);
        var size = new Vector3(r.Width, thick, d.Length());
        var surface = new MeshBuilder();
        var color = r.Color ?? Color.FromHex("#ff8c1a");
        Box(surface, Vector3.Zero, size, color, Faces.All);
        // Chevrons pointing up the ramp.
        for (float t = -size.Z * 0.5f + 2f; t < size.Z * 0.5f - 1f; t += 3f)
            foreach (var side in new[] { -1f, 1f })
                Box(surface, new Vector3(side * r.Width * 0.18f, thick * 0.5f + 0.02f, t), Rot.Euler(0, side * 35f, 0), new Vector3(r.Width * 0.32f, 0.02f, 0.6f), Color.FromHex("#fff6e0"), Faces.Top);
        var go = Child(holder, SpeedRampCollider);
        go.Tag = ObstacleTag;
        go.Transform.LocalPosition = center;
        go.Transform.LocalRotation = rot;
        AddMesh(go, surface.ToMesh("speed_ramp"), r.Material ?? TrackMaterials.SpeedRamp);
        go.AddComponent<BoxCollider>().Size = size;

        // A wedge of scaffolding under the ramp.
        var wedge = new MeshBuilder();
        var grey = Color.FromHex("#8d949b");
        float x0 = r.X - r.Width * 0.5f + 0.3f, x1 = r.X + r.Width * 0.5f - 0.3f;
        // Points on the underside of the slab, where the scaffolding has to meet it. Unlike the
        // slab's mesh, the wedge is built in the holder's space, so it needs no rotation.
        var p0 = a - up * thick; var p1 = c - up * thick;
        var q1 = new Vector3(r.X, y0, z0 + r.Length);
        Quad(wedge, new Vector3(x1, p1.Y, p1.Z), new Vector3(x1, q1.Y, q1.Z), new Vector3(x0, q1.Y, q1.Z), new Vector3(x0, p1.Y, p1.Z), Vector3.UnitZ, grey);
        Tri(wedge, new Vector3(x0, p0.Y, p0.Z), new Vector3(x0, p1.Y, p1.Z), new Vector3(x0, q1.Y, q1.Z), -Vector3.UnitX, Shade(grey, 0.85f));
        Tri(wedge, new Vector3(x1, p0.Y, p0.Z), new Vector3(x1, q1.Y, q1.Z), new Vector3(x1, p1.Y, p1.Z), Vector3.UnitX, Shade(grey, 0.85f));
        Visual(holder, "ramp_base", TrackMaterials.LayersObstacles, wedge, null);

        // Covers the last 2 units before the crest, from crest height to 3 above. It carries the
        // same tag as the trigger at the end of a roof.
        Trigger(holder, EndRampName, EndRoofTag, c + new Vector3(0, 1.5f, -1f), new Vector3(r.Width, 3f, 2f));
    }

    void BuildBounce(PartContext ctx, GameObject holder, BounceDef bo)
    {
        var (z0, y0) = Footing(ctx, bo);
        float s = bo.Size;
        // The frame fills y0 to y0 + 1.2, and the pad, 0.6 thick, lies on it from 1.2 to 1.8,
        // which puts its middle at 1.5.
        var center = new Vector3(bo.X, y0 + 1.5f, z0 + s * 0.5f);
        var frame = new MeshBuilder();
        Box(frame, new Vector3(bo.X, y0 + 0.6f, center.Z), new Vector3(s, 1.2f, s), Color.FromHex("#3b4250"), Faces.NoBottom);
        foreach (var dx in new[] { -s * 0.3f, 0f, s * 0.3f })
            foreach (var dz in new[] { -s * 0.3f, s * 0.3f })
                Cylinder(frame, new Vector3(bo.X + dx, y0 + 1.2f, center.Z + dz), new Vector3(bo.X + dx, y0 + 1.3f, center.Z + dz), 0.35f, Color.FromHex("#c0c4ca"), 6);
        Visual(holder, "bounce_frame", TrackMaterials.LayersObstacles, frame, null);

        var pad = new MeshBuilder();
        var color = bo.Color ?? (bo.BoostUp ? Color.FromHex("#ff4fa3") : Color.FromHex("#2ed3c6"));
        Box(pad, Vector3.Zero, new Vector3(s * 0.95f, 0.6f, s * 0.95f), color, Faces.NoBottom);
        // The pad's top is at 0.3 in its own space; this bright inset ends at 0.32, just above it.
        Box(pad, new Vector3(0, 0.31f, 0), new Vector3(s * 0.5f, 0.02f, s * 0.5f), Shade(color, 1.3f), Faces.Top);
        var go = Child(holder, BouncePlatform);
        go.Tag = ObstacleTag;
        go.Transform.LocalPosition = center;
        AddMesh(go, pad.ToMesh(BouncePlatform), bo.Material ?? TrackMaterials.Bounce);
        // Solid down to the frame's foot, so a racer running into the pad meets a face it can climb
        // rather than the pad's underside.
        var solid = go.AddComponent<BoxCollider>();
        solid.Size = new Vector3(s * 0.95f, 1.8f, s * 0.95f);
        // Moves the collider down so that it spans y0 to y0 + 1.8 while the object stays at the
        // pad's middle: 1.5 - 0.6 is 0.9, with 0.9 either way.
        solid.Center = new Vector3(0f, -0.6f, 0f);

        // Begins right at the pad's top, 1.8 above y0, and ends at 4.2. BoostUp changes the
        // trigger's name and the pad's default colour, not its size.
        Trigger(holder, bo.BoostUp ? "bounce_platform_trigger_BUP" : "bounce_platform_trigger", BounceTriggerTag,
            center + new Vector3(0, 1.5f, 0), new Vector3(s, 2.4f, s));
    }

    /// <summary>
    /// The wall is made of four boxes round the opening: left, right, below and above. A wall 12 by
    /// 8 with a hole 4 by 3 at HoleY 2 gives two sides of 4 by 8, a sill of 4 by 2 and a top of 4
    /// by 3.
    /// </summary>
    void BuildHoleWall(PartContext ctx, GameObject holder, HoleWallDef h)
    {
        var (z0, y0) = Footing(ctx, h);
        float zc = z0 + h.Thickness * 0.5f;
        float hx0 = h.X - h.HoleWidth * 0.5f, hx1 = h.X + h.HoleWidth * 0.5f;
        float wx0 = h.X - h.Width * 0.5f, wx1 = h.X + h.Width * 0.5f;
        float hy0 = y0 + h.HoleY, hy1 = hy0 + h.HoleHeight, top = y0 + h.Height;
        var color = h.Color ?? Color.FromHex("#6c7a89");
        var b = new MeshBuilder();
        (Vector3 C, Vector3 S)[] parts =
        [
            (new((wx0 + hx0) * 0.5f, (y0 + top) * 0.5f, zc), new(hx0 - wx0, h.Height, h.Thickness)),
            (new((hx1 + wx1) * 0.5f, (y0 + top) * 0.5f, zc), new(wx1 - hx1, h.Height, h.Thickness)),
            (new(h.X, (y0 + hy0) * 0.5f, zc), new(h.HoleWidth, hy0 - y0, h.Thickness)),
            (new(h.X, (hy1 + top) * 0.5f, zc), new(h.HoleWidth, top - hy1, h.Thickness)),
        ];
        foreach (var (c, s) in parts)
        {
            // A hole that starts at the floor or reaches the wall's edge leaves a piece with no
            // size, or a negative one, which must become neither mesh nor collider.
            if (s.X < 0.01f || s.Y < 0.01f) continue;
            Box(b, c, s, color, Faces.All);
            Solid(holder, "hole_wall", ObstacleTag, c, Quaternion.Identity, s);
        }
        // A bright rim round the hole.
        var rim = Color.FromHex("#ffd23f");
        // The rim is only drawn and lies inside the opening, so a hole of 4 by 3 looks 3.2 by 2.2
        // while the gap between the colliders keeps its full size.
        Box(b, new Vector3(h.X, hy0 + 0.2f, zc), new Vector3(h.HoleWidth, 0.4f, h.Thickness + 0.3f), rim, Faces.All);
        Box(b, new Vector3(h.X, hy1 - 0.2f, zc), new Vector3(h.HoleWidth, 0.4f, h.Thickness + 0.3f), rim, Faces.All);
        Box(b, new Vector3(hx0 + 0.2f, (hy0 + hy1) * 0.5f, zc), new Vector3(0.4f, h.HoleHeight, h.Thickness + 0.3f), rim, Faces.All);
        Box(b, new Vector3(hx1 - 0.2f, (hy0 + hy1) * 0.5f, zc), new Vector3(0.4f, h.HoleHeight, h.Thickness + 0.3f), rim, Faces.All);
        Visual(holder, "hole_wall_mesh", h.Material ?? TrackMaterials.LayersObstacles, b, null);
        // Fills the whole opening and reaches 1 out in front of the wall and behind it.
        Trigger(holder, "hole", HoleTriggerTag, new Vector3(h.X, (hy0 + hy1) * 0.5f, zc), new Vector3(h.HoleWidth, h.HoleHeight, h.Thickness + 2f));
    }

    MovingObstacleController BuildMover(PartContext ctx, GameObject holder, MoverDef m)
    {
        var (z0, y0) = Footing(ctx, m);
        // Z is used as it is, with no half depth added: for a mover it marks the middle of the
        // block, or the pivot of a turning bar, not a front edge.
        var start = new Vector3(m.X, y0 + m.Size.Y * 0.5f, z0);
        var go = Child(holder, m.Name ?? (m.Blade ? "_blade" : "moving_block"));
        go.Tag = MovingTag;
        go.Transform.LocalPosition = start;
        var mc = go.AddComponent<MovingObstacleController>();
        mc.speed = m.Speed;
        mc.start_distance = m.StartDistance;
        mc.isSmoothStart = m.SmoothStart;
        var b = new MeshBuilder();
        var color = m.Color ?? Color.FromHex("#d7263d");
        var collider = go.AddComponent<BoxCollider>();
        // Racers pass into a mover rather than being stopped by it; this holds in both modes.
        collider.IsTrigger = true;
        // Any mode other than "turn" is treated as travel between two points.
        if (m.Mode == "turn")
        {
            // A bar turning about its end.
            mc.isMoving = false;
            mc.angle_from = m.AngleFrom;
            mc.angle_to = m.AngleTo;
            // Shifts the bar by half its length so that one end lies on the object's origin, which
            // it turns about: a bar 6 long spans x 0 to 6.
            var c = new Vector3(m.Size.X * 0.5f, 0, 0);
            Box(b, c, m.Size, color, Faces.All);
            // White bands 1.2 wide, with gaps as wide between them; a bar 5 long has them centred
            // at 1 and 3.4. They are 0.04 larger than the bar, so they show on its surface.
            for (float x = 1f; x < m.Size.X; x += 2.4f)
                Box(b, new Vector3(x, 0, 0), new Vector3(1.2f, m.Size.Y + 0.04f, m.Size.Z + 0.04f), Color.FromHex("#f4f4f4"), Faces.Top | Faces.Front | Faces.Back);
            // The post goes down by the piece's own Y as well, so a raised bar still stands on the
            // ground or host: with the surface at 8 and Y 2, the bar's foot is at 10 and the post
            // reaches 8.
            Cylinder(b, new Vector3(0, -m.Size.Y * 0.5f - m.Y, 0), new Vector3(0, m.Size.Y * 0.5f + 0.4f, 0), 0.6f, HazardDark, 10);
            collider.Center = c;
            collider.Size = m.Size;
            go.Transform.LocalRotation = Rot.Euler(0, m.AngleFrom, 0);
        }
        else
        {
            // Sizes are across, up and along the way it travels (it turns to face along its path).
            mc.isMoving = true;
            Box(b, Vector3.Zero, m.Size, color, Faces.All);
            Box(b, new Vector3(0, m.Size.Y * 0.5f + 0.02f, 0), new Vector3(m.Size.X * 0.7f, 0.04f, m.Size.Z * 0.7f), Color.FromHex("#f4f4f4"), Faces.Top);
            collider.Size = m.Size;
            // The end points hang under the holder, not under the mover, which would otherwise
            // carry them along as it moves.
            var from = Child(holder, "from");
            from.Transform.LocalPosition = start;
            var to = Child(holder, "to");
            to.Transform.LocalPosition = start + m.Travel;
            mc.from_point = from.Transform;
            mc.to_point = to.Transform;
            // A guide rail on the ground under its path.
            var rail = new MeshBuilder();
            var a = new Vector3(start.X, y0 + 0.1f, start.Z);
            // Leaves out the vertical part of the travel, so the rail stays level at the height of
            // the starting base.
            var e = a + new Vector3(m.Travel.X, 0, m.Travel.Z);
            // A mover that goes straight up or barely moves has no direction along the ground, so
            // it gets no rail.
            if ((e - a).LengthSquared() > 0.01f)
            {
                var rot = Rot.LookRotation(Vector3.Normalize(e - a), Vec3.Up);
                // The mover's own length is added, so the rail reaches under it at both ends:
                // travel of 10 with a block 2 long gives a rail of 12.
                Box(rail, (a + e) * 0.5f, rot, new Vector3(1.2f, 0.2f, (e - a).Length() + m.Size.Z), HazardDark, Faces.NoBottom);
                Visual(holder, "mover_rail", TrackMaterials.LayersObstacles, rail, null);
            }
        }
        AddMesh(go, b.ToMesh(go.Name), m.Material ?? TrackMaterials.Moving);
        return mc;
    }
}
