/*
 * Clones a game object tree in two passes that share one map from each source object to its copy.
 * CopyObjects walks the hierarchy, creating game objects, transforms and shallow component clones
 * and filling the map. Then RemapFields goes over each cloned component except transforms, and
 * CopyValue decides per value whether to redirect, copy or share it. Only after that does
 * CloneTree add the root to the scene and announce the behaviours, so none is announced with
 * fields still pointing into the source tree.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Core;

/// <summary>Copies an object tree: components are copied field by field and references into the tree point at the copy.</summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly MethodInfo s_memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// The map is handed out so that Object.Instantiate can find the copy of the component it was
    /// given.
    /// </summary>
    public static GameObject CloneTree(GameObject source, out Dictionary<Object, Object> map)
    {
        map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        var scene = EngineLoop.RequireCurrent().Scenes.SceneForNewObjects();
        // With a template scope open the scene is null, so SceneInternal stays null and the block
        // below is skipped: the copy joins no scene and its behaviours are not announced.
        var root = CopyObjects(source, null, map, TemplateScope.IsOpen ? null : scene);
        // Needs the complete map: a component on the root may refer to a grandchild that is copied
        // after it.
        foreach (var pair in map.ToArray())
            if (pair.Value is Component c && c is not Transform)
                RemapFields(c, map);
        // Wake in tree order once the whole copy stands and references are fixed.
        if (root.SceneInternal is not null)
        {
            scene.AddRoot(root);
            root.RefreshActiveFromParent();
            var tree = new List<GameObject>();
            root.CollectTree(tree);
            foreach (var go in tree)
                foreach (var comp in go.Components)
                    if (comp is Behaviour)
                        ComponentLifecycle.OnComponentAdded(comp);
        }
        return root;
    }

    private static GameObject CopyObjects(GameObject source, Transform? parent, Dictionary<Object, Object> map, Scene? scene)
    {
        var copy = GameObject.CreateDetached(source.Name, source.ActiveSelf);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        map[source] = copy;
        var srcT = source.Transform;
        if (srcT.GetType() != copy.Transform.GetType()) copy.AddComponent(srcT.GetType());
        // Read only after AddComponent above, so that t is the transform of the source's type.
        var t = copy.Transform;
        CopyTransformFields(srcT, t);
        map[srcT] = t;
        copy.SceneInternal = scene;
        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // A shallow clone: its arrays, lists and records are still the source's own until
            // RemapFields replaces them.
            var clone = (Component)s_memberwiseClone.Invoke(c, null)!;
            clone.ResetIdentity();
            clone.ResetSequence();
            clone.Attach(copy);
            if (clone is Behaviour b) b.ResetLifecycleForClone();
            copy.Components.Add(clone);
            map[c] = clone;
        }
        parent?.AttachChildRaw(t);
        foreach (var child in srcT.ChildList)
            CopyObjects(child.GameObject, t, map, scene);
        return copy;
    }

    private static void CopyTransformFields(Transform from, Transform to)
    {
        // Subclass fields (a rect's anchors) come along; hierarchy links are rebuilt by the caller.
        foreach (var f in Fields(from.GetType()))
        {
            // From Transform itself only the local pose is taken; copying its other fields would
            // tie the copy to the source's hierarchy.
            if (f.DeclaringType == typeof(Transform) && f.Name is not ("_localPosition" or "_localRotation" or "_localScale")) continue;
            f.SetValue(to, CopyValue(f.GetValue(from), null));
        }
        to.ResetForClone();
    }

    private static void RemapFields(object target, Dictionary<Object, Object> map)
    {
        foreach (var f in Fields(target.GetType()))
        {
            // MemberwiseClone already copied these values, so there is nothing to redirect.
            if (f.IsInitOnly && f.FieldType.IsValueType) continue;
            var value = f.GetValue(target);
            var copied = CopyValue(value, map);
            // Values that CopyValue passes through come back as the same reference, boxed numbers
            // included, and need no write.
            if (!ReferenceEquals(copied, value)) f.SetValue(target, copied);
        }
    }

    private static object? CopyValue(object? value, Dictionary<Object, Object>? map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // References to objects outside the tree, such as a shared asset, miss the map and
            // keep pointing at the original.
            case Object o: return map is not null && map.TryGetValue(o, out var mapped) ? mapped : o;
            case Delegate: return value;
            case Platform.Events.ICloneRemappable remappable when map is not null: return remappable.CopyForClone(map);
            case Array array:
            {
                var elementType = array.GetType().GetElementType()!;
                // Structs are copied as they stand (references inside them are not remapped), so a block copy is the same.
                if (elementType.IsValueType) return array.Clone();
                var copy = Array.CreateInstance(elementType, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        var type = value.GetType();
        // Structs and classes not marked Serializable are returned as they are, so source and copy
        // share such class instances.
        if (type.IsValueType || !type.IsDefined(typeof(SerializableAttribute), false)) return value;
        // Plain serialisable records (settings, curves, events) are owned by their component and copied deeply.
        var clone = s_memberwiseClone.Invoke(value, null)!;
        // Without a map an empty one serves: nested records are still copied, but object
        // references stay unchanged.
        RemapFields(clone, map ?? new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance));
        return clone;
    }

    private static FieldInfo[] Fields(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Walks up the base types because DeclaredOnly lists one level at a time and private base
        // fields would otherwise be missed. Stopping at Component and Behaviour leaves their own
        // fields out of remapping.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral) list.Add(f);
        return list.ToArray();
    });
}
