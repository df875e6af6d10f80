namespace Quillmar.Utilities;

/// <summary>Component searches that the ordered chains are built from.</summary>
public static class Components<T> where T : class
{
    /// <summary>The T after current among the object's Ts (current counted in); else, with children, the first T below.</summary>
    public static T? GetNextComponent(GameObject go, Component current, bool includeChilds)
    {
        var list = Filtered(go, current);
        int i = list.IndexOf(current);
        if (i >= 0 && i < list.Count - 1) return list[i + 1] as T;
        return includeChilds ? go.GetComponentInChildren<T>() : null;
    }

    /// <summary>The T before current on the object; else, with parents, the last T of the nearest ancestor that has any.</summary>
    public static T? GetPreviousComponent(GameObject go, Component current, bool includeParents)
    {
        var list = Filtered(go, current);
        int i = list.IndexOf(current);
        if (i > 0) return list[i - 1] as T;
        var parent = go.Transform.Parent;
        return includeParents && parent is not null ? GetComponentInParent(parent) : null;
    }

    /// <summary>From the transform upwards, the last T of the first transform that has any.</summary>
    public static T? GetComponentInParent(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var all = t.GameObject.GetComponents<T>();
            if (all.Length > 0) return all[^1];
        }
        return null;
    }

    /// <summary>The Ts of the transform in reverse component order, then its parent's, up to the root.</summary>
    public static T[] GetComponentsInParent(Transform transform)
    {
        var result = new List<T>();
        for (var t = transform; t is not null; t = t.Parent)
        {
            var all = t.GameObject.GetComponents<T>();
            for (int i = all.Length - 1; i >= 0; i--) result.Add(all[i]);
        }
        return result.ToArray();
    }

    /// <summary>The first T on the direct children, in child order.</summary>
    public static T? GetComponentInChildrens(Transform transform)
    {
        foreach (var child in transform.Children)
        {
            var found = child.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    private static List<Component> Filtered(GameObject go, Component current)
    {
        var list = new List<Component>();
        foreach (var c in go.GetComponents<Component>())
            if (c is T || ReferenceEquals(c, current)) list.Add(c);
        return list;
    }
}
