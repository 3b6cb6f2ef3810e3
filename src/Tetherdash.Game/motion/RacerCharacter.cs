/*
 * Reads the racer's skeleton from JSON and turns it into a tree of game objects. Load works in two
 * stages: the Read methods copy the JSON into nullable specs without judging the values, then Load
 * checks them and reports a fault by file and field. Build takes the checked definition and
 * creates the bones in one pass in list order, then the points, then the hair renderer. Bone names
 * tie it all together, as parents, points and later look-ups find their bones by name.
 */
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>The racer's skeleton as content: bones with their parents and offsets, and named points on bones.</summary>
public sealed class CharacterRigDefinition
{
    /// <summary>
    /// An empty Parent marks the root; Position is relative to the parent bone, as Build sets it as
    /// the local position.
    /// </summary>
    public sealed record Bone(string Name, string Parent, Vector3 Position);
    public sealed record Point(string Name, string Bone, Vector3 Position);

    /// <summary>
    /// Checks nothing and keeps the lists as given, so a rig made directly must already follow the
    /// rules Load enforces.
    /// </summary>
    public CharacterRigDefinition(IReadOnlyList<Bone> bones, IReadOnlyList<Point> points)
    {
        Bones = bones;
        Points = points;
    }

    /// <summary>
    /// Order matters: a parent has to precede its children for Build, RacerFactory takes the first
    /// bone as the hips, and BodyRenderers returns its array in this order.
    /// </summary>
    public IReadOnlyList<Bone> Bones { get; }
    public IReadOnlyList<Point> Points { get; }
    public IEnumerable<string> BoneNames => Bones.Select(b => b.Name);

    /// <summary>Reads content/racers/character.json; a bad file is reported with its field.</summary>
    public static CharacterRigDefinition Load(string path)
    {
        var file = ContentLibrary.ReadFile(path, path, ReadRig);
        // Catches both a missing and an empty list; the hips are read from Bones[0], so at least
        // one bone is needed.
        if (file.Bones is not { Count: > 0 }) throw new ContentException(path, $"bones: the skeleton has no bones");
        // Grows as the loop runs, so a parent listed further down is refused. With "hips" then
        // "spine" under it, "hips" is already here when "spine" is checked; in the reverse order
        // "spine" fails.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var bones = new List<Bone>();
        for (int i = 0; i < file.Bones.Count; i++)
        {
            var b = file.Bones[i];
            string at = $"bones[{i}]";
            if (string.IsNullOrWhiteSpace(b.Name)) throw new ContentException(path, $"{at}.name: missing");
            if (!names.Add(b.Name)) throw new ContentException(path, $"{at}.name: a second bone named '{b.Name}'");
            // A parent left out or null counts as empty, which means the root.
            string parent = b.Parent ?? "";
            if (parent.Length > 0 && !names.Contains(parent))
                throw new ContentException(path, $"{at}.parent: '{parent}' is not a bone listed before '{b.Name}'");
            // A second root would hang beside the first, outside the hips' hierarchy.
            if (parent.Length == 0 && bones.Count > 0) throw new ContentException(path, $"{at}.parent: only the first bone may be the root");
            bones.Add(new Bone(b.Name, parent, Vec(b.Pos, path, at + ".pos")));
        }
        var points = new List<Point>();
        // Points are optional: a file without them gives zero rounds and an empty list.
        for (int i = 0; i < (file.Points?.Count ?? 0); i++)
        {
            var p = file.Points![i];
            string at = $"points[{i}]";
            if (string.IsNullOrWhiteSpace(p.Name)) throw new ContentException(path, $"{at}.name: missing");
            if (p.Bone is null || !names.Contains(p.Bone)) throw new ContentException(path, $"{at}.bone: no bone named '{p.Bone}'");
            points.Add(new Point(p.Name, p.Bone, Vec(p.Pos, path, at + ".pos")));
        }
        return new CharacterRigDefinition(bones, points);
    }

    /// <summary>
    /// A position left out is an error and does not become zero; a wrong count, NaN or infinity is
    /// refused too.
    /// </summary>
    static Vector3 Vec(float[]? v, string path, string at)
    {
        if (v is not { Length: 3 } || v.Any(x => !float.IsFinite(x))) throw new ContentException(path, $"{at}: expected three numbers");
        return new Vector3(v[0], v[1], v[2]);
    }

    // The file as written; read by hand (member names in any case, "_" members are notes), so that a
    // launch's first racer needs no serializer set up.
    internal sealed class RigFile
    {
        /// <summary>
        /// Null means the file left the list out, which Load refuses for bones and accepts for
        /// points.
        /// </summary>
        public List<BoneSpec>? Bones { get; set; }
        public List<PointSpec>? Points { get; set; }
    }

    internal sealed class BoneSpec
    {
        public string? Name { get; set; }
        public string? Parent { get; set; }
        public float[]? Pos { get; set; }
    }

    internal sealed class PointSpec
    {
        public string? Name { get; set; }
        public string? Bone { get; set; }
        public float[]? Pos { get; set; }
    }

    /// <summary>
    /// The reader is passed by ref so that the nested methods advance the same one. Field names are
    /// matched in lower case, and an unknown one is refused.
    /// </summary>
    internal static RigFile ReadRig(ref JsonContentReader r)
    {
        var file = new RigFile();
        r.BeginObject("a rig");
        while (r.NextField(out var field))
            switch (field)
            {
                case "bones": file.Bones = [.. r.ListOf("bones", ReadBone)]; break;
                case "points": file.Points = [.. r.ListOf("points", ReadPoint)]; break;
                default: throw r.Unknown("a rig");
            }
        return file;
    }

    static BoneSpec ReadBone(ref JsonContentReader r)
    {
        var bone = new BoneSpec();
        r.BeginObject("a bone");
        while (r.NextField(out var field))
            switch (field)
            {
                // A null is kept as null here, so that Load can report it with the bone's index.
                case "name": bone.Name = r.IsNull ? null : r.String(); break;
                case "parent": bone.Parent = r.IsNull ? null : r.String(); break;
                case "pos": bone.Pos = r.IsNull ? null : r.Floats("pos"); break;
                default: throw r.Unknown("a bone");
            }
        return bone;
    }

    static PointSpec ReadPoint(ref JsonContentReader r)
    {
        var point = new PointSpec();
        r.BeginObject("a point");
        while (r.NextField(out var field))
            switch (field)
            {
                case "name": point.Name = r.IsNull ? null : r.String(); break;
                case "bone": point.Bone = r.IsNull ? null : r.String(); break;
                case "pos": point.Pos = r.IsNull ? null : r.Floats("pos"); break;
                default: throw r.Unknown("a point");
            }
        return point;
    }
}

/// <summary>
/// Builds the visible character: a model object carrying the animator, the bone hierarchy with one body
/// part renderer per bone (sharing the racer's body material), the hair piece on the head and the named
/// hand points the rope is drawn from.
/// </summary>
public static class RacerCharacter
{
    public const string ModelName = "model";
    public const string HairName = "hair";
    /// <summary>
    /// RacerFactory finds the hands by these names, so the rig's points must be spelt exactly so.
    /// </summary>
    public const string RightHand = "connection_hand_right";
    public const string LeftHand = "connection_hand_left";

    /// <summary>The character object (feet at its origin, facing +z) with its model, bones and renderers.</summary>
    public static GameObject Build(CharacterRigDefinition rig, AnimatorController controller, Material bodyMaterial, string name = "character")
    {
        var root = new GameObject(name);
        var model = new GameObject(ModelName, root.Transform);
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;

        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var b in rig.Bones)
        {
            // Works only if the parent was created in an earlier round.
            var parent = b.Parent.Length == 0 ? model.Transform : bones[b.Parent];
            var bone = new GameObject(b.Name, parent);
            bone.Transform.LocalPosition = b.Position;
            // Only the material and shadow are set here; no mesh is assigned.
            var part = bone.AddComponent<MeshRenderer>();
            part.Material = bodyMaterial;
            part.CastsShadow = true;
            bones[b.Name] = bone.Transform;
        }
        foreach (var p in rig.Points)
        {
            var point = new GameObject(p.Name, bones[p.Bone]);
            point.Transform.LocalPosition = p.Position;
        }
        // Searched after the points are made, as the hair may be one of them. A rig without it
        // just gets no hair renderer.
        if (model.Transform.FindDeep(HairName) is { } hair)
        {
            var hr = hair.GameObject.AddComponent<MeshRenderer>();
            hr.Material = bodyMaterial;
            hr.CastsShadow = true;
        }
        return root;
    }

    /// <summary>The body part renderers in bone order (the hair piece excluded).</summary>
    public static MeshRenderer[] BodyRenderers(GameObject character, CharacterRigDefinition rig) =>
        rig.Bones.Select(b => character.Transform.FindDeep(b.Name)!.GameObject.GetComponent<MeshRenderer>()!).ToArray();
}
