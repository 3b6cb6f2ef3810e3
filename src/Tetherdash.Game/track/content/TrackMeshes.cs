/*
 * Turns simple measurements into vertices and faces on a MeshBuilder that the caller owns, so many
 * shapes can gather in one mesh. Boxes and windows go through AddFace, which takes its colour from
 * the builder's CurrentColor, while strips, skirts, quads and triangles pass a colour with each
 * vertex. Beams and block letters are made of boxes, and cylinders and cones place a ready mesh by
 * a matrix. Nothing is kept between calls except what lands in the builder, including its
 * CurrentColor.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track.Content;

/// <summary>Procedural shapes for track pieces, added to a <see cref="MeshBuilder"/> with per-vertex colours.</summary>
public static class TrackMeshes
{
    /// <summary>
    /// One bit per face lets Box test them separately, so a caller can leave out faces that stay
    /// hidden and save their vertices. Front is -z and Back is +z.
    /// </summary>
    [Flags]
    public enum Faces
    {
        None = 0,
        Right = 1, Left = 2, Top = 4, Bottom = 8, Front = 16, Back = 32,
        Sides = Right | Left | Front | Back,
        NoBottom = Sides | Top,
        All = NoBottom | Bottom,
    }

    /// <summary>An axis-aligned box. "Front" is the face towards -z (the one racers meet).</summary>
    public static void Box(MeshBuilder b, Vector3 center, Vector3 size, Color color, Faces faces = Faces.All) =>
        Box(b, center, Quaternion.Identity, size, color, faces);

    /// <summary>A box turned by <paramref name="rotation"/> about its centre.</summary>
    public static void Box(MeshBuilder b, Vector3 center, Quaternion rotation, Vector3 size, Color color, Faces faces = Faces.All)
    {
        // AddFace wants a face centre and two half-extent vectors, so the half sizes are laid
        // along the turned axes. A size of zero on an axis leaves no direction to normalise, so
        // faces across that axis need a non-zero size.
        var h = size * 0.5f;
        var rx = Vector3.Transform(Vector3.UnitX, rotation) * h.X;
        var ry = Vector3.Transform(Vector3.UnitY, rotation) * h.Y;
        var rz = Vector3.Transform(Vector3.UnitZ, rotation) * h.Z;
        // The caller's colour is put back at the end, so drawing a box does not tint faces added
        // after it.
        var keep = b.CurrentColor;
        b.CurrentColor = color;
        if (faces.HasFlag(Faces.Right)) b.AddFace(center + rx, Vector3.Normalize(rx), rz, ry);
        if (faces.HasFlag(Faces.Left)) b.AddFace(center - rx, -Vector3.Normalize(rx), rz, ry);
        if (faces.HasFlag(Faces.Top)) b.AddFace(center + ry, Vector3.Normalize(ry), rx, rz);
        if (faces.HasFlag(Faces.Bottom)) b.AddFace(center - ry, -Vector3.Normalize(ry), rx, rz);
        if (faces.HasFlag(Faces.Back)) b.AddFace(center + rz, Vector3.Normalize(rz), rx, ry);
        if (faces.HasFlag(Faces.Front)) b.AddFace(center - rz, -Vector3.Normalize(rz), rx, ry);
        b.CurrentColor = keep;
    }

    /// <summary>A box between two points of a line along z (its top edge runs from <paramref name="a"/> to <paramref name="c"/>).</summary>
    public static void Beam(MeshBuilder b, Vector3 a, Vector3 c, float width, float height, Color color, Faces faces = Faces.NoBottom)
    {
        var d = c - a;
        float len = d.Length();
        // Points this close give no usable direction, and dividing by the length could yield NaN,
        // so nothing is drawn.
        if (len < 1e-4f) return;
        var rot = Rot.LookRotation(d / len, Vec3.Up);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // The centre sinks half the height along the beam's own up, not the world's, so the top
        // stays on the line from a to c even on a slope.
        Box(b, (a + c) * 0.5f - up * (height * 0.5f), rot, new Vector3(width, height, len), color, faces);
    }

    /// <summary>A flat strip across [x0, x1] following a profile of (z, y) points, <paramref name="lift"/> above it.</summary>
    public static void Strip(MeshBuilder b, float x0, float x1, IReadOnlyList<(float Z, float Y)> profile, float lift, Color color)
    {
        // Each stretch gets its own four vertices, so shading breaks cleanly at a bend. Fewer than
        // two points draw nothing.
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var (za, ya) = profile[i];
            var (zb, yb) = profile[i + 1];
            // Perpendicular to the stretch (0, dy, dz), and upward as long as z increases along
            // the profile. A fall of 3 over 4 gives (0, 0.8, 0.6). Two identical points in a row
            // would have no normal.
            var n = Vector3.Normalize(new Vector3(0f, zb - za, -(yb - ya)));
            // The second texture coordinate is z itself, so the texture runs on across stretches
            // without a jump, whatever their lengths.
            int v0 = b.AddVertex(new Vector3(x0, ya + lift, za), n, new Vector2(0, za), color);
            int v1 = b.AddVertex(new Vector3(x1, ya + lift, za), n, new Vector2(1, za), color);
            int v2 = b.AddVertex(new Vector3(x1, yb + lift, zb), n, new Vector2(1, zb), color);
            int v3 = b.AddVertex(new Vector3(x0, yb + lift, zb), n, new Vector2(0, zb), color);
            b.AddQuad(v0, v1, v2, v3, n);
        }
    }

    /// <summary>A vertical side face at x from the profile down to <paramref name="depth"/> below it, facing <paramref name="outward"/> (±x).</summary>
    public static void Skirt(MeshBuilder b, float x, IReadOnlyList<(float Z, float Y)> profile, float top, float depth, float outward, Color color)
    {
        // Only the sign of outward counts. The corner order below is the same for both sides, so
        // this normal is what tells them apart.
        var n = new Vector3(MathF.Sign(outward), 0f, 0f);
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var (za, ya) = profile[i];
            var (zb, yb) = profile[i + 1];
            // The band starts at the profile plus top and ends depth below that: top 0.5 and depth
            // 2 span from 0.5 above the profile to 1.5 below it.
            int v0 = b.AddVertex(new Vector3(x, ya + top, za), n, default, color);
            int v1 = b.AddVertex(new Vector3(x, yb + top, zb), n, default, color);
            int v2 = b.AddVertex(new Vector3(x, yb + top - depth, zb), n, default, color);
            int v3 = b.AddVertex(new Vector3(x, ya + top - depth, za), n, default, color);
            b.AddQuad(v0, v1, v2, v3, n);
        }
    }

    /// <summary>
    /// Windows on one face of a building: a grid of panes or one band per floor, a little proud of the face.
    /// <paramref name="right"/> and <paramref name="up"/> are unit vectors in the face; sizes are the face's.
    /// </summary>
    public static void Windows(MeshBuilder b, Vector3 faceCenter, Vector3 normal, Vector3 right, Vector3 up,
        float width, float height, string style, Color color, Color lit, int seed, float floor = 3.6f)
    {
        // The width limit also keeps bands from turning inside out, since the two margins take
        // 2.4. Any style other than "none" and "bands" gives panes.
        if (style == "none" || width < 2.5f || height < 4f) return;
        // A height of 12 gives 9.5 / 3.6, cut to 2 floors. Low walls are raised to one floor,
        // which the height checks in the loops may still reject.
        int floors = Math.Max(1, (int)((height - 2.5f) / floor));
        float margin = 1.2f;
        // Starts at the middle of the face's bottom edge, so cy counts up from the foot. The 0.06
        // offset keeps panes from flickering against the wall in the same plane.
        var origin = faceCenter + normal * 0.06f - up * (height * 0.5f);
        // The lit pattern depends on the seed alone, so the same building looks the same each time
        // it is built.
        uint h = (uint)seed * 2654435761u;
        if (style == "bands")
        {
            float bandH = floor * 0.45f;
            for (int f = 0; f < floors; f++)
            {
                float cy = 2.2f + f * floor + bandH * 0.5f;
                // At the default floor height this stops only a floor forced by the minimum of
                // one: a wall 4 high would need its band to end by 3.2, but it ends at 3.82.
                if (cy + bandH * 0.5f > height - 0.8f) break;
                h = h * 1664525u + 1013904223u;
                // Uses the top byte because the low bits of such a generator repeat quickly. About
                // one band in five is lit.
                var c = (h >> 24) % 5 == 0 ? lit : color;
                b.CurrentColor = c;
                b.AddFace(origin + up * cy, normal, right * ((width - 2 * margin) * 0.5f), up * (bandH * 0.5f));
            }
        }
        else
        {
            float paneW = 1.5f, paneH = floor * 0.52f, pitch = 3.1f;
            // The last pane needs no gap after it, so one gap is added before dividing. A width of
            // 12 gives 11.2 / 3.1, cut to 3 columns, centred at -3.1, 0 and 3.1.
            int cols = Math.Max(1, (int)((width - 2 * margin + (pitch - paneW)) / pitch));
            float span = cols * pitch - (pitch - paneW);
            float x0 = -span * 0.5f + paneW * 0.5f;
            for (int f = 0; f < floors; f++)
            {
                float cy = 2.2f + f * floor + paneH * 0.5f;
                if (cy + paneH * 0.5f > height - 0.8f) break;
                for (int i = 0; i < cols; i++)
                {
                    h = h * 1664525u + 1013904223u;
                    b.CurrentColor = (h >> 24) % 7 == 0 ? lit : color;
                    b.AddFace(origin + up * cy + right * (x0 + i * pitch), normal, right * (paneW * 0.5f), up * (paneH * 0.5f));
                }
            }
        }
        // Leaves the builder on white, not on the caller's colour as Box does. The early return
        // above leaves the colour untouched.
        b.CurrentColor = Color.White;
    }

    /// <summary>Windows on the four sides of an axis-aligned block whose base centre is <paramref name="baseCenter"/>.</summary>
    public static void BlockWindows(MeshBuilder b, Vector3 baseCenter, Vector3 size, string style, Color color, Color lit, int seed, bool front = true)
    {
        // Windows expects the centre of a face, so the base centre is raised by half the height.
        var c = baseCenter + new Vector3(0f, size.Y * 0.5f, 0f);
        // Each side has its own seed, so opposite walls differ and leaving out the front changes
        // no other side. Blocks whose seeds lie less than 4 apart share some patterns.
        Windows(b, c + new Vector3(size.X * 0.5f, 0, 0), Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y, style, color, lit, seed);
        Windows(b, c - new Vector3(size.X * 0.5f, 0, 0), -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y, style, color, lit, seed + 1);
        Windows(b, c + new Vector3(0, 0, size.Z * 0.5f), Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, size.X, size.Y, style, color, lit, seed + 2);
        if (front) Windows(b, c - new Vector3(0, 0, size.Z * 0.5f), -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, size.X, size.Y, style, color, lit, seed + 3);
    }

    /// <summary>A gable roof along z over a block of <paramref name="width"/> × <paramref name="depth"/> whose eaves are at <paramref name="eaves"/>.</summary>
    public static void Gable(MeshBuilder b, Vector3 eavesCenter, float width, float depth, float rise, Color roof, Color end)
    {
        float hx = width * 0.5f, hz = depth * 0.5f;
        var c = eavesCenter;
        var ridge0 = c + new Vector3(0, rise, -hz);
        var ridge1 = c + new Vector3(0, rise, hz);
        var l0 = c + new Vector3(-hx, 0, -hz); var l1 = c + new Vector3(-hx, 0, hz);
        var r0 = c + new Vector3(hx, 0, -hz); var r1 = c + new Vector3(hx, 0, hz);
        // The normal is at right angles to the slope (hx, rise): a width of 8 and a rise of 3 give
        // (-0.6, 0.8, 0). The underside stays open.
        Quad(b, l0, ridge0, ridge1, l1, Vector3.Normalize(new Vector3(-rise, hx, 0)), roof);
        Quad(b, r0, r1, ridge1, ridge0, Vector3.Normalize(new Vector3(rise, hx, 0)), roof);
        Tri(b, l0, r0, ridge0, -Vector3.UnitZ, end);
        Tri(b, l1, ridge1, r1, Vector3.UnitZ, end);
    }

    /// <summary>
    /// Corners go round the outline in order. They share one normal for a flat look, and all have
    /// texture coordinate (0, 0), so this suits plain vertex colours.
    /// </summary>
    public static void Quad(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Vector3 normal, Color color)
    {
        int i0 = b.AddVertex(a, normal, default, color);
        int i1 = b.AddVertex(c1, normal, default, color);
        int i2 = b.AddVertex(c2, normal, default, color);
        int i3 = b.AddVertex(d, normal, default, color);
        b.AddQuad(i0, i1, i2, i3, normal);
    }

    public static void Tri(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 normal, Color color)
    {
        int i0 = b.AddVertex(a, normal, default, color);
        int i1 = b.AddVertex(c1, normal, default, color);
        int i2 = b.AddVertex(c2, normal, default, color);
        b.AddTriangle(i0, i1, i2, normal);
    }

    /// <summary>A cylinder from <paramref name="a"/> to <paramref name="c"/>.</summary>
    public static void Cylinder(MeshBuilder b, Vector3 a, Vector3 c, float radius, Color color, int segments = 10)
    {
        var d = c - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var rot = Rot.FromToRotation(Vector3.UnitY, d / len);
        var mesh = Meshes.Cylinder(radius, len, segments);
        // Row-vector order: the mesh is turned about its own centre first, then moved to the
        // midpoint. Swapping the factors would swing the offset round the origin.
        var m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((a + c) * 0.5f);
        b.AddMesh(mesh, m, color);
    }

    /// <summary>A cone standing on <paramref name="baseCenter"/>.</summary>
    public static void Cone(MeshBuilder b, Vector3 baseCenter, float radius, float height, Color color, int segments = 8)
    {
        var mesh = Meshes.Cone(radius, height, segments);
        // The mesh is placed by its middle, so half the height lifts its base onto baseCenter.
        b.AddMesh(mesh, Matrix4x4.CreateTranslation(baseCenter + new Vector3(0, height * 0.5f, 0)), color);
    }

    /// <summary>Darker or lighter: <paramref name="k"/> below 1 darkens.</summary>
    public static Color Shade(Color c, float k) => new(MathX.Clamp01(c.R * k), MathX.Clamp01(c.G * k), MathX.Clamp01(c.B * k), c.A);

    /// <summary>Block letters of a 5 × 7 dot font, one box per dot, the text centred on the origin in the x-y plane.</summary>
    public static void BlockText(MeshBuilder b, string text, float dot, float depth, Color color)
    {
        int n = text.Length;
        // Five dots of letter and one of gap. The final gap is taken off when centring: 7
        // characters span 41 dots and start at -20.5.
        float advance = 6 * dot;
        float x0 = -(n * advance - dot) * 0.5f;
        for (int i = 0; i < n; i++)
        {
            // A character without a glyph, such as a space, draws nothing but still takes up its
            // place.
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var rows)) continue;
            for (int r = 0; r < 7; r++)
                for (int c = 0; c < 5; c++)
                    if (rows[r][c] == '#')
                        Box(b, new Vector3(x0 + i * advance + c * dot + dot * 0.5f, (3 - r) * dot, 0f), new Vector3(dot, dot, depth), color, Faces.Sides | Faces.Top | Faces.Bottom);
        }
    }

    /// <summary>
    /// Keys must be upper case, as the lookup converts to it. Each glyph needs 7 rows of at least 5
    /// characters, top row first, because BlockText indexes them unchecked.
    /// </summary>
    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['I'] = [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['!'] = ["..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.."],
    };
}
