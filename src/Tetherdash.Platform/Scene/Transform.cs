/*
 * Stores a local pose and derives the world matrix and rotation from it on demand. Writes go
 * through MarkStale, which flags the whole subtree; a world read calls Refresh, which first brings
 * the parents up to date. World setters convert their value into the parent's space and store it
 * as a local one. SetParent changes both ends of the link and then tells the GameObject, and a
 * transform that is not stale has no stale parent.
 */
using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// Place of a scene object: local position, rotation and scale under an optional parent.
/// World values are derived and cached; changing a local value marks the subtree stale.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = [];
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first world read computes the matrix.
    /// </summary>
    bool _stale = true;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root => Parent?.Root ?? this;

    /// <summary>Bumped on every change of this transform or a parent; lets caches (renderers, physics) skip work.</summary>
    public int Version { get; private set; }

    /// <summary>Static colliders on this object. While there are any, the physics world hears of every change at once,
    /// so it never has to look over all the scenery for the few pieces code moved.</summary>
    internal int StaticColliders;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkStale(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Kept at unit length, so the rotation adds no scaling of its own to the matrix.
        set { _localRotation = Quaternion.Normalize(value); MarkStale(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkStale(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rot.ToEuler(_localRotation);
        set => LocalRotation = Rot.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent times local, so the parent's inverse is applied on the left.
        // With the parent at 30 degrees and 90 wanted about the same axis, the local angle becomes
        // 60.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rot.ToEuler(Rotation);
        set => Rotation = Rot.Euler(value);
    }

    /// <summary>Product of the scales up the hierarchy (exact without skew).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    /// <summary>
    /// A matrix that cannot be inverted, such as one with a zero scale, gives the identity, so
    /// points then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vec3.Forward, Rotation);
        set => Rotation = Rot.LookRotation(value);
    }

    public Vector3 Up => Vector3.Transform(Vec3.Up, Rotation);
    public Vector3 Right => Vector3.Transform(Vec3.Right, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            // Writes the fields directly so that the subtree is marked once, not once per setter.
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
            MarkStale();
        }
        else
        {
            Rotation = rotation;
            Position = position;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Rotation only, so the length is kept. TransformPoint also applies scale and translation, and
    /// TransformVector applies scale but no translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>
    /// A local delta is turned but not scaled, so its length counts in world units even under a
    /// scaled parent.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorldSpace = true) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler degrees about local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = Rot.Euler(eulerDegrees);
        // The right-hand factor of a quaternion product acts first: q on the left turns about
        // world axes, q on the right about the object's own.
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vec3.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // Within about a millionth of a unit of the target there is no usable direction, and the
        // rotation is left alone.
        if (dir.LengthSquared() > 1e-12f) Rotation = Rot.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Reparents; by default the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so making a transform its own parent is
        // refused too. A cycle would make Root and Refresh recurse without end.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // Read before the links change, because these values depend on the old parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        // Taken while the old parent is still in place, so that OnHierarchyChanged can tell
        // whether the move switched the object on or off.
        bool wasActive = GameObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides the new parent's scale out: a world scale of 6 under a parent scale of 2
            // becomes a local 3.
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            MarkStale();
            Rotation = rot;
            Position = pos;
        }
        else MarkStale();

        GameObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>
    /// A divisor near zero returns the scale undivided instead of an infinite or huge one: Div(6,
    /// 0) is 6.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>
    /// Changes only the order among siblings, so no world value goes stale. A root has no sibling
    /// list here and is left alone.
    /// </summary>
    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>Finds a descendant by a name or a slash-separated path of names ("body/hand_r").</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child with the name is taken and the search does not come back: if two
            // children are called "body", only the first is looked into.
            foreach (var c in current!._children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        // Each child's subtree is searched before the next child, so a deep match under the first
        // child wins over a direct second child. The transform itself is not tested.
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Runs through the subtree even where it is already stale, because Version has to rise on
    /// every change. Parents are flagged before children: if physics reads a child's world value
    /// during the call, Refresh must find the parent stale, or it would cache the child from the
    /// old matrix.
    /// </summary>
    void MarkStale()
    {
        Version++;
        _stale = true;
        if (StaticColliders > 0) GameObject.Scene?.Engine.Physics.OnStaticColliderMoved(this);
        foreach (var c in _children) c.MarkStale();
    }

    void Refresh()
    {
        if (!_stale) return;
        // Vectors multiply from the left, so scale acts first, then rotation, then translation,
        // then the parent. A local x of 1 under an unrotated parent at x 10 with scale 2 lands at
        // 12.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorldMatrix;
            // Rotation is carried apart from the matrix, where scale is mixed in, and normalized
            // so that rounding does not build up along deep chains.
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _stale = false;
    }
}
