/*
 * Builds a detached copy of an object tree around one map from each source object to its copy.
 * CopyNode walks the tree, cloning nodes and components and filling the map. Remap then uses
 * reflection to redirect the fields that the clones still share with the source. OnCopied runs
 * last, when the fields of all clones are remapped.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tetherdash.Platform;

/// <summary>Marks a component field that a copy of its object must not share (native handles, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;

/// <summary>
/// Makes an independent copy of an object tree. Fields of the copied components that point into the
/// tree are redirected to the copies; arrays and lists are new (their elements remapped); references
/// outside the tree (materials, curves, other scene objects) stay shared.
/// </summary>
static class ObjectCopier
{
    /// <summary>A copied field, with whether it is cleared rather than copied (read once per type, not per copy).</summary>
    readonly record struct CopiedField(FieldInfo Field, bool Cleared);

    static readonly ConcurrentDictionary<Type, CopiedField[]> FieldCache = new();

    public static GameObject Copy(GameObject template)
    {
        // Keyed by reference, so a component type that overrides Equals cannot make two source
        // objects share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var root = CopyNode(template, null, map, copies);
        // Needs the full map: a component on the root may point to one on a child, which is copied
        // after it.
        foreach (var c in copies) Remap(c, map);
        foreach (var c in copies) c.OnCopied();
        return root;
    }

    static GameObject CopyNode(GameObject source, Transform? parent, Dictionary<object, object> map, List<Component> copies)
    {
        var go = new GameObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf) go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = source.Transform.LocalPosition;
        go.Transform.LocalRotation = source.Transform.LocalRotation;
        go.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = go;
        map[source.Transform] = go.Transform;

        foreach (var component in source.Components)
        {
            // A destroyed component gets no map entry, so a copied field that pointed to it still
            // does.
            if (component.IsDestroyed) continue;
            var copy = component.CopyFields();
            map[component] = copy;
            copies.Add(copy);
            // Sets the owner that CopyFields cleared. The new node has no scene yet, so adding the
            // component starts no lifecycle.
            go.AddComponent(copy);
        }
        foreach (var child in source.Transform.Children)
            CopyNode(child.GameObject, go.Transform, map, copies);
        return go;
    }

    static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var (field, cleared) in FieldsOf(copy.GetType()))
        {
            if (cleared)
            {
                field.SetValue(copy, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
                continue;
            }
            var value = field.GetValue(copy);
            if (value is null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) field.SetValue(copy, mapped);
        }
    }

    static object MapValue(object value, Dictionary<object, object> map)
    {
        // Arrays and lists are never entered in the map, so two fields sharing one list get a
        // separate copy each.
        if (map.TryGetValue(value, out var mapped)) return mapped;
        switch (value)
        {
            case string:
                return value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(MapValue(e, map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e is null ? null : MapValue(e, map));
                return copy;
            }
            default:
                // Other objects, such as dictionaries, stay shared and are not searched for
                // references into the tree.
                return value;
        }
    }

    static CopiedField[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields, so each level is read in turn.
        // Stopping at Component leaves its owner and lifecycle fields alone.
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        // Readonly value fields are left out, as the memberwise clone already holds them; readonly
        // reference fields stay in, so a readonly List still gets its own copy.
        return fields.Where(f => !f.IsInitOnly || !f.FieldType.IsValueType)
            .Select(f => new CopiedField(f, f.IsDefined(typeof(NotCopiedAttribute))))
            .ToArray();
    });
}
