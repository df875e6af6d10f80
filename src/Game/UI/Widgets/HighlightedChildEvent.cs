/*
 * Each frame the active children of the scroll content are listed afresh and the nearest is
 * compared with the last one reported.
 */
using Platform.Events;
using Platform.UI;

/// <summary>Reports which child of a scroll list sits nearest the viewport centre: once at first, then on every change.</summary>
public sealed class HighlightedChildEvent : Behaviour
{
    /// <summary>
    /// Scratch list, refilled every frame to avoid a new allocation.
    /// </summary>
    private readonly List<Transform> _children = new();

    internal GameEvent<int> _initialSelected = new();
    internal GameEvent<int> _onHighlightChanged = new();
    internal ScrollRect? _scrollRect;
    internal int lastHighlightedIndex = -1;

    protected internal override void Awake() => _scrollRect = GetComponent<ScrollRect>();

    protected internal override void Update()
    {
        if (_scrollRect?.Content is not { } content) return;
        ChildPicking.ActiveChildren(content, _children);
        // Counts active children only: if the first of three is off, the third is index 1.
        int index = ChildPicking.Nearest(_children, ChildPicking.RectCentre(_scrollRect.ViewRect));
        // An empty list gives -1 and leaves the last index standing.
        if (index < 0 || index == lastHighlightedIndex) return;
        bool first = lastHighlightedIndex == -1;
        lastHighlightedIndex = index;
        if (first) _initialSelected.Invoke(index);
        else _onHighlightChanged.Invoke(index);
    }
}
