using Platform.UI;

/// <summary>The nearest-child rule shared by the snapping list and its highlight followers.</summary>
public static class ChildPicking
{
    /// <summary>The world point halfway between an element's bottom-left and top-right corners.</summary>
    public static Vector3 RectCentre(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }

    /// <summary>Fills the list with the direct children whose own active flag is set, in sibling order.</summary>
    public static void ActiveChildren(Transform container, List<Transform> into)
    {
        into.Clear();
        for (int i = 0; i < container.ChildCount; i++)
        {
            var child = container.GetChild(i);
            if (child.GameObject.ActiveSelf) into.Add(child);
        }
    }

    /// <summary>Index of the child whose rect centre is nearest the point in x and y; the earlier wins a tie; -1 for none.</summary>
    public static int Nearest(List<Transform> children, Vector3 point)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i] is RectTransform rt ? RectCentre(rt) : children[i].Position;
            float d = new Vector2(c.X - point.X, c.Y - point.Y).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }
}
