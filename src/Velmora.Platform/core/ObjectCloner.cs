/*
 * Clones a GameObject tree in two passes. CopyTree first builds the objects and bare components
 * and records each original with its copy in a map; CopyFields then fills in the field values. The
 * passes are split because a field may refer to an object that is built later in the walk, so the
 * map must be complete before references are translated. The copy is built as a template, and
 * Clone then makes it live, attaches or registers it, places it and announces activation, in that
 * order.
 */
using System.Collections;
using System.Reflection;

namespace Velmora.Platform;

/// <summary>
/// Copies an object tree. Each component of the copy is a fresh instance that takes over the original's
/// public and [SerializeField] fields; references into the copied tree point at the copies, lists and
/// arrays are copied, events and other state start fresh.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Copyable fields by component type, filled on first use; FieldsOf holds a lock on it for
    /// lookup and insert alike.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position)
    {
        if (original is null) throw new ArgumentNullException(nameof(original));
        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        GameObject copy = CopyTree(original, map, pairs);
        copy.name = original.isTemplate ? original.name : original.name + "(Clone)";

        foreach ((Component from, Component to) in pairs) CopyFields(from, to, map);

        // Under a template parent the copy stays a template: it is neither marked live nor
        // activated.
        bool intoTemplate = parent is not null && parent.gameObject.isTemplate;
        if (!intoTemplate) MarkLive(copy);
        if (parent is not null) parent.AttachChildRaw(copy.transform);
        else if (!intoTemplate) Engine.Current.RegisterRoot(copy);
        // Set after attaching, because the world position setter converts through the parent's
        // matrix. Without a position the copy keeps the original's local one.
        if (position is Vector3 p) copy.transform.position = p;
        // Comes last so that whatever activation triggers sees the copied fields, the final parent
        // and the final position.
        if (!intoTemplate && copy.activeInHierarchy) Lifecycle.PropagateActive(copy, true);
        return copy;
    }

    static void MarkLive(GameObject go)
    {
        go.isTemplate = false;
        for (int i = 0; i < go.transform.childCount; i++) MarkLive(go.transform.GetChild(i).gameObject);
    }

    static GameObject CopyTree(GameObject src, Dictionary<Object, Object> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.name, asTemplate: true) { tag = src.tag, layer = src.layer };
        dst.SetActiveSelfRaw(src.activeSelf);
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localEulerAngles = src.transform.localEulerAngles;
        dst.transform.localScale = src.transform.localScale;
        for (int i = 0; i < src.components.Count; i++)
        {
            Component c = src.components[i];
            // The new GameObject already brings its own Transform, mapped above. Destroyed
            // components get no copy and no map entry, so a field referring to one keeps that
            // reference.
            if (c is Transform || c.destroyed) continue;
            // The type needs a parameterless constructor, which may be non-public; without one
            // this throws.
            var n = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            n.SetEnabledRaw(c.enabled);
            n.AttachTo(dst);
            dst.components.Add(n);
            map[c] = n;
            pairs.Add((c, n));
        }
        for (int i = 0; i < src.transform.childCount; i++)
        {
            GameObject child = CopyTree(src.transform.GetChild(i).gameObject, map, pairs);
            dst.transform.AttachChildRaw(child.transform);
        }
        return dst;
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out FieldInfo[]? cached)) return cached;
            var list = new List<FieldInfo>();
            // Walks up the base classes with DeclaredOnly, since GetFields on the derived type
            // alone would not return private fields of its bases.
            for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(Object); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    #pragma warning disable SYSLIB0050 // [NonSerialized] marks runtime state that copies must not take over
                    // Skipped fields keep whatever the copy's own constructor gave them.
                    if (f.IsInitOnly || f.IsNotSerialized) continue;
#pragma warning restore SYSLIB0050
                    // A copied delegate would make the copy share the original's subscribers.
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() is null) continue;
                    list.Add(f);
                }
            }
            FieldInfo[] arr = list.ToArray();
            fieldCache[type] = arr;
            return arr;
        }
    }

    static void CopyFields(Component from, Component to, Dictionary<Object, Object> map)
    {
        foreach (FieldInfo f in FieldsOf(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
    }

    static object? CopyValue(object? value, Dictionary<Object, Object> map)
    {
        switch (value)
        {
            case null: return null;
            // A reference into the cloned tree becomes its copy, and one outside stays shared: a
            // list holding a cloned child and an outside object yields the child's copy and the
            // same outside object.
            case Object o: return map.TryGetValue(o, out Object? mapped) ? mapped : o;
            case string: return value;
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            // Matches exactly List<T>; elements go through CopyValue again, so nested lists are
            // copied too.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            // Value types are handed over by value, while other reference types, such as a
            // dictionary, end up shared with the original.
            default: return value;
        }
    }
}
