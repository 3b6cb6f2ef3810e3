/*
 * Turns the skins JSON file into ready-to-use meshes and textures, one definition per skin. Load
 * parses the text and hands it to Build, which first checks the shared body, accessory and hair
 * parts, then takes the skins one by one: look up the build, colours and accessories by name,
 * merge the parts into one mesh per bone, and paint the pattern texture. The first fault found
 * throws a ContentException naming the place in the file, so no partial list is returned. Meshes
 * and textures depend on each other: the UVs AddPart writes must land in the columns MakePattern
 * paints, and both use the same U constants. The mesh helpers index sizes, bones and colours
 * without checks of their own, so CheckPart and the colour loop have to run before them.
 */
using System.Numerics;
using System.Text.Json;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Progression;

/// <summary>A racer body: one mesh per bone of the character's skeleton (parts ride their bone rigidly).</summary>
public sealed class RacerBodyMesh(string name, IReadOnlyDictionary<string, Mesh> parts)
{
    public string Name { get; } = name;
    public IReadOnlyDictionary<string, Mesh> Parts { get; } = parts;
    /// <summary>
    /// Null means that the skin has no parts on this bone; BuildBody makes a mesh only for bones
    /// that some part names.
    /// </summary>
    public Mesh? For(string bone) => Parts.TryGetValue(bone, out var m) ? m : null;
    public int TriangleCount => Parts.Values.Sum(m => m.TriangleCount);
}

/// <summary>One skin as read from content, before it is put into the scene's skins base.</summary>
public sealed record SkinDefinition(string Name, int UnlockLevel, RacerBodyMesh Body, Texture Texture, Mesh? Hair, Texture? HairTexture);

/// <summary>
/// Reads the skins base (content/skins/skins.json): body parts on the character's bones, builds that
/// reshape them, accessories, hair pieces and the skins themselves, and makes their meshes and pattern
/// textures. Parts take their colour from a slot of the skin (as vertex colours); the skin's pattern
/// texture shows on clothing only, because every other part samples the texture's plain white strip.
/// </summary>
public static class SkinContent
{
    public const int TextureWidth = 64;
    public const int TextureHeight = 32;
    /// <summary>Columns of the texture left plain white for parts that show no pattern.</summary>
    public const int PlainColumns = 16;
    /// <summary>
    /// The plain strip covers U 0 to 0.25 (16 of 64 columns), so 0.1 falls in column 6, well inside
    /// it. The pattern range starts at 0.3, column 19, which leaves a margin so that texture
    /// filtering doesn't mix white into clothing.
    /// </summary>
    const float PlainU = 0.1f;
    const float PatternU0 = 0.3f, PatternU1 = 0.95f;

    static readonly HashSet<string> PatternedSlots = ["top", "bottoms"];
    /// <summary>
    /// Each skin must give a colour for each of these slots, and CheckPart refuses a part with
    /// another slot name. Together these keep the colour lookup in BuildBody from failing. A slot
    /// added here becomes mandatory in every skin of the file.
    /// </summary>
    static readonly string[] Slots = ["skin", "top", "trim", "bottoms", "shoes", "gloves", "accent", "dark"];

    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        TypeInfoResolver = ContentFiles.Resolver,
    };

    /// <summary>The skins of <paramref name="path"/> in id order; <paramref name="bones"/> are the skeleton's bone names.</summary>
    public static IReadOnlyList<SkinDefinition> Load(string path, IReadOnlyCollection<string> bones)
    {
        var text = ContentFiles.ReadText(path);
        SkinsFile file;
        // A file holding just the JSON literal null deserialises to null and is reported as empty.
        // Syntax and type errors are rethrown as ContentException, with the JSON path in front
        // when the parser knows it.
        try { file = JsonSerializer.Deserialize<SkinsFile>(text, Json) ?? throw new ContentException(path, $"empty"); }
        catch (JsonException e) { throw new ContentException(path, $"{(e.Path is { } p ? p + ": " : "")}{e.Message}", e); }
        return Build(file, bones, path);
    }

    internal static IReadOnlyList<SkinDefinition> Build(SkinsFile file, IReadOnlyCollection<string> bones, string path)
    {
        var boneSet = bones.ToHashSet(StringComparer.Ordinal);
        if (file.Body is not { Count: > 0 }) throw new ContentException(path, $"body: no parts");
        // Library parts are checked here once, whether or not a skin uses them, so a bad accessory
        // stops the load even if nobody wears it.
        for (int i = 0; i < file.Body.Count; i++) CheckPart(file.Body[i], boneSet, path, $"body[{i}]", needsBone: true);
        foreach (var (name, parts) in file.Accessories ?? [])
            for (int i = 0; i < parts.Count; i++) CheckPart(parts[i], boneSet, path, $"accessories.{name}[{i}]", needsBone: true);
        // Hair needs no bone because BuildHair merges its parts into a single mesh and doesn't
        // read their bone.
        foreach (var (name, parts) in file.Hair ?? [])
            for (int i = 0; i < parts.Count; i++) CheckPart(parts[i], boneSet, path, $"hair.{name}[{i}]", needsBone: false);
        if (file.Skins is not { Count: > 0 }) throw new ContentException(path, $"skins: the base needs at least one skin");

        var result = new List<SkinDefinition>();
        // Starting at the lowest int lets the first skin have any level from 0 up. Equal levels
        // may follow each other: 0, 3, 3 passes, while 0, 5, 3 throws at the third skin.
        int lastLevel = int.MinValue;
        for (int i = 0; i < file.Skins.Count; i++)
        {
            var s = file.Skins[i];
            string at = $"skins[{i}]";
            if (string.IsNullOrWhiteSpace(s.Name)) throw new ContentException(path, $"{at}.name: missing");
            if (s.Level < 0) throw new ContentException(path, $"{at}.level: {s.Level} is below 0");
            if (s.Level < lastLevel) throw new ContentException(path, $"{at}.level: {s.Level} comes after level {lastLevel}; the base must ascend");
            lastLevel = s.Level;

            // A skin without a build gets an empty table, which leaves its parts unscaled. A
            // build's factors are checked only here, when a skin refers to it; they must be above
            // 0 so that AddPart can invert the placement matrix.
            var build = s.Build is null ? new Dictionary<string, float[]>()
                : file.Builds?.GetValueOrDefault(s.Build) ?? throw new ContentException(path, $"{at}.build: no build named '{s.Build}'");
            foreach (var (group, scale) in build)
                if (scale.Length != 3 || scale.Any(v => !float.IsFinite(v) || v <= 0))
                    throw new ContentException(path, $"builds.{s.Build}.{group}: expected three scale factors above 0");

            var colours = new Dictionary<string, Color>(StringComparer.Ordinal);
            foreach (var slot in Slots)
            {
                if (s.Colours?.GetValueOrDefault(slot) is not { } hex) throw new ContentException(path, $"{at}.colours.{slot}: missing");
                colours[slot] = ParseColour(hex, path, $"{at}.colours.{slot}");
            }

            // Copies the shared body list, because the accessories are appended to it. Adding to
            // file.Body itself would pass this skin's accessories on to the skins after it.
            var parts = new List<PartSpec>(file.Body);
            foreach (var name in s.Accessories ?? [])
                parts.AddRange(file.Accessories?.GetValueOrDefault(name) ?? throw new ContentException(path, $"{at}.accessories: no accessory named '{name}'"));
            var body = BuildBody(s.Name, parts, build, colours);
            var texture = MakePattern($"{s.Name}_body", s.Pattern, path, $"{at}.pattern");

            Mesh? hair = null;
            Texture? hairTexture = null;
            if (s.Hair is not null)
            {
                var hairParts = file.Hair?.GetValueOrDefault(s.Hair) ?? throw new ContentException(path, $"{at}.hair: no hair piece named '{s.Hair}'");
                var hairColour = ParseColour(s.HairColour ?? throw new ContentException(path, $"{at}.hair_colour: missing"), path, $"{at}.hair_colour");
                // Without a hair pattern the texture stays null and BuildHair receives patterned
                // as false. The hair UVs then point at the plain white strip, so the hair shows
                // its own colour even when drawn with the body's texture.
                if (s.HairPattern is not null) hairTexture = MakePattern($"{s.Name}_hair", s.HairPattern, path, $"{at}.hair_pattern");
                hair = BuildHair($"{s.Name}_hair", hairParts, build, hairColour, patterned: hairTexture is not null);
            }
            else if (s.HairPattern is not null) throw new ContentException(path, $"{at}.hair_pattern: a hair pattern needs a hair piece");

            result.Add(new SkinDefinition(s.Name, s.Level, body, texture, hair, hairTexture));
        }
        return result;
    }

    static void CheckPart(PartSpec p, HashSet<string> bones, string path, string at, bool needsBone)
    {
        if (needsBone && (p.Bone is null || !bones.Contains(p.Bone))) throw new ContentException(path, $"{at}.bone: no bone named '{p.Bone}'");
        // The number of sizes depends on the shape, and Primitive indexes the array on the
        // strength of this check. It also limits shapes to these six names, which is why Primitive
        // can treat its default case as a torus.
        int sizes = p.Shape switch
        {
            "box" => 3,
            "sphere" => 1,
            "capsule" or "cylinder" or "cone" or "torus" => 2,
            _ => throw new ContentException(path, $"{at}.shape: unknown shape '{p.Shape}' (box, sphere, capsule, cylinder, cone, torus)"),
        };
        if (p.Size is null || p.Size.Length != sizes || p.Size.Any(v => !float.IsFinite(v) || v <= 0))
            throw new ContentException(path, $"{at}.size: a {p.Shape} needs {sizes} sizes above 0");
        CheckVector(p.At, path, at + ".at");
        CheckVector(p.Rot, path, at + ".rot");
        CheckVector(p.Scale, path, at + ".scale");
        if (p.Scale is { } s && s.Any(v => v <= 0)) throw new ContentException(path, $"{at}.scale: factors must be above 0");
        // A part may leave out its slot; BuildBody then uses "top", which also makes the part
        // patterned.
        if (p.Slot is not null && !Slots.Contains(p.Slot)) throw new ContentException(path, $"{at}.slot: unknown colour slot '{p.Slot}'");
    }

    static void CheckVector(float[]? v, string path, string at)
    {
        // An omitted vector is valid: V later replaces it with the neutral value, zero for offset
        // and rotation or one for scale.
        if (v is null) return;
        if (v.Length != 3 || v.Any(x => !float.IsFinite(x))) throw new ContentException(path, $"{at}: expected three numbers");
    }

    static Color ParseColour(string hex, string path, string at) =>
        Color.TryParseHex(hex, out var c) ? c : throw new ContentException(path, $"{at}: '{hex}' is not a colour (#rrggbb)");

    // ----- meshes -----

    static RacerBodyMesh BuildBody(string skin, List<PartSpec> parts, Dictionary<string, float[]> build, Dictionary<string, Color> colours)
    {
        var builders = new Dictionary<string, MeshBuilder>(StringComparer.Ordinal);
        foreach (var p in parts)
        {
            // Parts on the same bone share one builder, so a body part and an accessory on that
            // bone end up in the same mesh.
            if (!builders.TryGetValue(p.Bone!, out var b)) builders[p.Bone!] = b = new MeshBuilder();
            string slot = p.Slot ?? "top";
            AddPart(b, p, build, colours[slot], PatternedSlots.Contains(slot));
        }
        return new RacerBodyMesh(skin, builders.ToDictionary(kv => kv.Key, kv => kv.Value.ToMesh($"{skin}_{kv.Key}")));
    }

    static Mesh BuildHair(string name, List<PartSpec> parts, Dictionary<string, float[]> build, Color colour, bool patterned)
    {
        var b = new MeshBuilder();
        // Hair follows the head's shape of the build.
        var headScale = build.GetValueOrDefault("head");
        // The group is overridden with "head" whatever the file says, so only the build's head
        // factors can reach hair. If the build has no head entry, the lookup in AddPart finds
        // nothing and the hair keeps its size.
        foreach (var p in parts) AddPart(b, p with { Group = "head" }, headScale is null ? build : new() { ["head"] = headScale }, colour, patterned);
        return b.ToMesh(name);
    }

    static void AddPart(MeshBuilder b, PartSpec p, Dictionary<string, float[]> build, Color colour, bool patterned)
    {
        var shape = Primitive(p.Shape!, p.Size!);
        var scale = V(p.Scale, Vector3.One);
        // A build scales its groups in the bone's frame: the part's size and its offset from the bone both follow.
        var groupScale = p.Group is not null && build.TryGetValue(p.Group, out var g) ? new Vector3(g[0], g[1], g[2]) : Vector3.One;
        // System.Numerics applies these factors from left to right: the part's own scale,
        // rotation, offset, then the build's scale. Because the build comes last it also stretches
        // the offset: a part at x 0.1 with a group factor of 2 ends up at x 0.2.
        var placement = Matrix4x4.CreateScale(scale)
                        * Matrix4x4.CreateFromQuaternion(Rot.Euler(V(p.Rot, Vector3.Zero)))
                        * Matrix4x4.CreateTranslation(V(p.At, Vector3.Zero))
                        * Matrix4x4.CreateScale(groupScale);
        Matrix4x4.Invert(placement, out var inverse);
        // Normals need the inverse transpose, since uneven scaling with the placement itself would
        // tilt them away from the perpendicular of the surface.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // A negative determinant means the placement mirrors the shape, which reverses the
        // triangle winding; swapping two indices below turns it back.
        bool mirrored = placement.GetDeterminant() < 0;

        // The builder may already hold other parts, while the shape's indices count from 0, so
        // each index is shifted by the vertices present before this part.
        int start = b.VertexCount;
        var verts = shape.Vertices;
        var normals = shape.Normals;
        var uv = shape.UV;
        for (int i = 0; i < verts.Length; i++)
        {
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            // Squeezes U into the pattern range, so 0 becomes 0.3, 0.5 becomes 0.625 and 1 becomes
            // 0.95. Unpatterned parts put all their vertices on one point of the white strip. A
            // near-zero normal is replaced by up on the next line, as normalising it could give
            // NaN.
            var u = patterned ? new Vector2(PatternU0 + (PatternU1 - PatternU0) * uv[i].X, uv[i].Y) : new Vector2(PlainU, 0.5f);
            b.AddVertex(Vector3.Transform(verts[i], placement), n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY, u, colour);
        }
        var tris = shape.Triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            if (mirrored) b.AddTriangle(start + tris[i], start + tris[i + 2], start + tris[i + 1]);
            else b.AddTriangle(start + tris[i], start + tris[i + 1], start + tris[i + 2]);
        }
    }

    static Mesh Primitive(string shape, float[] size)
    {
        // Small parts get fewer segments: at racing distance they are a few pixels.
        bool small = size[0] < 0.07f;
        int seg = small ? 10 : 14, rings = small ? 6 : 10;
        // A capsule's second size is raised to at least twice the first: sizes 0.2 and 0.3 are
        // built as 0.2 and 0.4.
        return shape switch
        {
            "box" => Meshes.Box(new Vector3(size[0], size[1], size[2])),
            "sphere" => Meshes.Sphere(size[0], seg, rings),
            "capsule" => Meshes.Capsule(size[0], MathF.Max(size[1], 2 * size[0]), seg, rings),
            "cylinder" => Meshes.Cylinder(size[0], size[1], seg),
            "cone" => Meshes.Cone(size[0], size[1], seg),
            _ => Meshes.Torus(size[0], size[1], 16, 8),
        };
    }

    static Vector3 V(float[]? v, Vector3 fallback) => v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : fallback;

    // ----- pattern textures -----

    /// <summary>A pattern texture: a plain white strip on the left, the pattern on the rest.</summary>
    internal static Texture MakePattern(string name, PatternSpec? spec, string path, string at)
    {
        // No spec gives a plain pattern with weight 0 throughout, hence an all-white texture that
        // leaves the vertex colours unchanged.
        spec ??= new PatternSpec { Kind = "plain" };
        var a = spec.A is null ? Color.White : ParseColour(spec.A, path, at + ".a");
        var b = spec.B is null ? Color.Gray : ParseColour(spec.B, path, at + ".b");
        int count = spec.Count ?? 4;
        if (count is < 1 or > 32) throw new ContentException(path, $"{at}.count: {count} is outside 1..32");
        // Each function returns the blend from a (0) to b (1) at a point of the pattern. With a
        // count of 4, checks at u 0.3, v 0.6 adds cells 1 and 2; the sum is odd, so b shows.
        // Chevrons shift the stripes by up to half a period, twice across the width.
        Func<float, float, float> weight = spec.Kind switch
        {
            "plain" => (_, _) => 0f,
            "stripes" => (_, v) => Band(v * count),
            "checks" => (u, v) => (((int)MathF.Floor(u * count) + (int)MathF.Floor(v * count)) & 1) == 1 ? 1f : 0f,
            "dots" => (u, v) => Vector2.Distance(new Vector2(Frac(u * count), Frac(v * count)), new Vector2(0.5f)) < 0.28f ? 1f : 0f,
            "chevrons" => (u, v) => Band(v * count + MathF.Abs(Frac(u * 2f) - 0.5f)),
            "camo" => (u, v) => Noise(u * count, v * count) > 0.55f ? 1f : 0f,
            "gradient" => (_, v) => v,
            _ => throw new ContentException(path, $"{at}.kind: unknown pattern '{spec.Kind}' (plain, stripes, checks, dots, chevrons, camo, gradient)"),
        };

        var px = new byte[TextureWidth * TextureHeight * 4];
        for (int y = 0; y < TextureHeight; y++)
            for (int x = 0; x < TextureWidth; x++)
            {
                Color c = Color.White;
                if (x >= PlainColumns)
                {
                    // Pattern coordinates over the strip the clothing's UVs are squeezed into.
                    float u = ((x + 0.5f) / TextureWidth - PatternU0) / (PatternU1 - PatternU0);
                    float v = 1f - (y + 0.5f) / TextureHeight; // rows from the top, v up
                    // Columns 16 to 18 give a U below 0 and columns 61 to 63 one above 1. The
                    // clamp fills them with the pattern's edge values, so sampling near either end
                    // of the range still meets pattern colours.
                    c = Color.Lerp(a, b, weight(Math.Clamp(u, 0f, 1f), v));
                }
                var (r, g, bl, al) = c.ToBytes();
                int i = (y * TextureWidth + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = bl; px[i + 3] = al;
            }
        return Texture.FromPixels(name, TextureWidth, TextureHeight, px);
    }

    /// <summary>
    /// Floor rounds down for negative input too, so the result doesn't go negative: -0.25 gives
    /// 0.75.
    /// </summary>
    static float Frac(float x) => x - MathF.Floor(x);
    static float Band(float x) => Frac(x) < 0.5f ? 0f : 1f;

    static float Noise(float x, float y)
    {
        // Smooth value noise on a small integer lattice, fixed for every run.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = Frac(x), fy = Frac(y);
        // Eases the fraction so that its slope is 0 at both ends, which hides the creases plain
        // linear blending would show along the lattice lines.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // Maps a lattice point to a repeatable value from 0 to 1. The int products can exceed the
        // int range and rely on wrapping around; in a checked context they would throw.
        float Hash(int i, int j)
        {
            uint h = (uint)(i * 374761393 + j * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            return (h ^ (h >> 16)) / (float)uint.MaxValue;
        }
        float top = MathX.LerpUnclamped(Hash(xi, yi), Hash(xi + 1, yi), fx);
        float bottom = MathX.LerpUnclamped(Hash(xi, yi + 1), Hash(xi + 1, yi + 1), fx);
        return MathX.LerpUnclamped(top, bottom, fy);
    }

    // ----- file shape -----

    internal sealed class SkinsFile
    {
        public List<PartSpec>? Body { get; set; }
        /// <summary>
        /// Build name, then group name, then three factors for x, y and z.
        /// </summary>
        public Dictionary<string, Dictionary<string, float[]>>? Builds { get; set; }
        public Dictionary<string, List<PartSpec>>? Accessories { get; set; }
        public Dictionary<string, List<PartSpec>>? Hair { get; set; }
        public List<SkinSpec>? Skins { get; set; }
    }

    /// <summary>
    /// Being a record lets BuildHair change the group on a copy with a with expression, leaving the
    /// part shared between skins as it was read.
    /// </summary>
    internal sealed record PartSpec
    {
        public string? Bone { get; init; }
        public string? Shape { get; init; }
        public float[]? Size { get; init; }
        public float[]? At { get; init; }
        public float[]? Rot { get; init; }
        public float[]? Scale { get; init; }
        public string? Slot { get; init; }
        /// <summary>
        /// Matched against the group names of the skin's build; with no group, or one the build
        /// doesn't list, the part isn't scaled by it.
        /// </summary>
        public string? Group { get; init; }
    }

    internal sealed class SkinSpec
    {
        public string? Name { get; set; }
        /// <summary>
        /// Reads as 0 when the file leaves it out, which passes the order check only while no
        /// earlier skin has a higher level.
        /// </summary>
        public int Level { get; set; }
        public string? Build { get; set; }
        public Dictionary<string, string>? Colours { get; set; }
        public PatternSpec? Pattern { get; set; }
        public string? Hair { get; set; }
        public string? HairColour { get; set; }
        public PatternSpec? HairPattern { get; set; }
        public List<string>? Accessories { get; set; }
    }

    internal sealed class PatternSpec
    {
        public string? Kind { get; set; }
        public string? A { get; set; }
        public string? B { get; set; }
        /// <summary>
        /// Defaults to 4 and must lie in 1 to 32, even for kinds such as plain and gradient that
        /// don't use it.
        /// </summary>
        public int? Count { get; set; }
    }
}
