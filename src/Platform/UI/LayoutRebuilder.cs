/*
 * Collects layout requests and runs them in batches. MarkLayoutForRebuild climbs to the root of
 * the affected layout and queues it once; RebuildPending later drains the queue, while
 * ForceRebuildLayoutImmediate skips both queue and climb. Either way Rebuild calculates sizes and
 * then sets rects, for one axis after the other. Requests made during that work are ignored
 * through Suspended.
 */
using Platform.Core;

namespace Platform.UI;

/// <summary>Runs layout where it was asked for: sizes are computed children first, then rects are set parents first, horizontal before vertical.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Holds layout roots, not the elements that asked, and no root twice.
    /// </summary>
    private static readonly List<RectTransform> s_pending = new();
    private static readonly List<RectTransform> s_working = new();

    static LayoutRebuilder() => EngineLoop.AddResetHook(() =>
    {
        s_pending.Clear();
        s_working.Clear();
        Suspended = false;
    });

    // Changes made by layout itself must not ask for layout again.
    internal static bool Suspended { get; private set; }

    /// <summary>Asks for the layout that holds this element to run before the next input or draw.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        // A request made during a rebuild is lost, not postponed; otherwise the rects that layout
        // sets could queue it again without end.
        if (Suspended || rect is null || rect.IsDestroyed) return;
        var root = FindRoot(rect);
        if (root is null) return;
        for (int i = 0; i < s_pending.Count; i++)
            if (ReferenceEquals(s_pending[i], root)) return;
        s_pending.Add(root);
    }

    /// <summary>Runs the layout of this element and below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        // Starts at the given rect without looking for a root, so groups above it are not run. A
        // request already queued stays queued.
        if (rect is null || rect.IsDestroyed) return;
        Rebuild(rect);
    }

    /// <summary>Asks for every layout in a tree to run again.</summary>
    internal static void MarkTreeForRebuild(RectTransform rect)
    {
        // Rects without an active controller are passed over, but their children are still
        // searched. Controllers that share a root collapse into one entry.
        if (HasController(rect)) MarkLayoutForRebuild(rect);
        var children = rect.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) MarkTreeForRebuild(child);
    }

    internal static bool HasLayoutGroup(RectTransform rect)
    {
        var list = rect.GameObject.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ILayoutGroup && list[i] is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    private static bool HasController(RectTransform rect)
    {
        var list = rect.GameObject.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ILayoutController && list[i] is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    // The highest element of the chain of layout groups above (or at) the element.
    private static RectTransform? FindRoot(RectTransform rect)
    {
        // For a label in a row group inside a column group, the root moves from the row to the
        // column, since a new label size can change both. The climb ends at the first parent
        // without an active layout group.
        RectTransform? root = HasController(rect) ? rect : null;
        for (var p = rect.Parent as RectTransform; p is not null && HasLayoutGroup(p); p = p.Parent as RectTransform) root = p;
        // Reached when neither the element nor a group above it gave a root: a parent whose
        // controller is not a group may still depend on this child.
        if (root is null && rect.Parent is RectTransform parent && HasController(parent)) root = parent;
        return root;
    }

    internal static void RebuildPending()
    {
        // Four rounds at most, so requests that keep coming cannot hold the loop; what is left
        // waits for the next call.
        for (int guard = 0; guard < 4 && s_pending.Count > 0; guard++)
        {
            s_working.Clear();
            s_working.AddRange(s_pending);
            s_pending.Clear();
            for (int i = 0; i < s_working.Count; i++)
            {
                var rect = s_working[i];
                // A root destroyed or inactive by now is dropped from the queue, not kept for
                // later.
                if (rect.IsDestroyed || !rect.GameObject.ActiveInHierarchy) continue;
                Rebuild(rect);
            }
        }
        s_working.Clear();
    }

    private static void Rebuild(RectTransform root)
    {
        // Restoring the earlier value, not false, keeps an outer rebuild suspended when a layout
        // callback forces an inner one. The finally matters because a flag left on after an
        // exception would make later requests vanish.
        bool wasSuspended = Suspended;
        Suspended = true;
        try
        {
            // Widths are final before heights are calculated, so a height may depend on the width,
            // as with wrapped text. The horizontal calculation is also where LayoutGroup refills
            // its list of children.
            Calculate(root, 0);
            Control(root, 0);
            Calculate(root, 1);
            Control(root, 1);
        }
        finally
        {
            Suspended = wasSuspended;
        }
    }

    private static void Calculate(RectTransform rect, int axis)
    {
        if (!rect.GameObject.ActiveInHierarchy) return;
        // Children go first so that a group adds up sizes that are already current. Below a rect
        // without an active group nothing is calculated.
        if (HasLayoutGroup(rect))
        {
            var children = rect.ChildList;
            for (int i = 0; i < children.Count; i++)
                if (children[i] is RectTransform child) Calculate(child, axis);
        }
        var list = rect.GameObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ILayoutElement element || list[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            if (axis == 0) element.CalculateLayoutInputHorizontal();
            else element.CalculateLayoutInputVertical();
        }
    }

    private static void Control(RectTransform rect, int axis)
    {
        if (!rect.GameObject.ActiveInHierarchy) return;
        var list = rect.GameObject.Components;
        // A rect sizes itself before its children are placed in it.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not ILayoutController controller || list[i] is Behaviour { IsActiveAndEnabled: false }) continue;
                // Pass 0 lets only ILayoutSelfController components through, pass 1 only the
                // others.
                if ((controller is ILayoutSelfController) != (pass == 0)) continue;
                if (axis == 0) controller.SetLayoutHorizontal();
                else controller.SetLayoutVertical();
            }
        // Descends last, so children work from the rect this element's controllers have just set.
        // Unlike Calculate, it goes on below rects without a group.
        var children = rect.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) Control(child, axis);
    }
}
