/*
 * Settles a scroll view on one child. A drag's end arms a snap, and LateUpdate fires it once the
 * content has slowed below the velocity threshold; a click or SnapToIndex chooses a child
 * directly. Each route ends in SnapTo, which sets the target that LateUpdate then approaches at
 * constant speed. Arrival does not end the snap: the content stays held there until a press or a
 * drag clears the flag.
 */
using System.Collections;
using Platform.UI;

/// <summary>Snaps a scroll view's content so the child nearest the viewport centre (or a chosen one) sits in the centre.</summary>
public sealed class ScrollRectSnap : Behaviour, IBeginDragHandler, IEndDragHandler, IPointerDownHandler, IPointerClickHandler
{
    /// <summary>
    /// Scratch list, refilled before each search. SnapToIndex counts positions in this list, which
    /// can differ from child indexes under the content.
    /// </summary>
    private readonly List<Transform> _children = new();

    internal ScrollRect? scrollRect;
    internal float snapSpeed = 10f;
    internal bool _vertical = true;
    internal bool _horizontal = true;
    internal float _velocityThreshold = 100f;
    internal Vector2 _previousPosition;
    internal float _speed;
    internal bool _snapping;
    internal bool _prepareSnapping;
    internal Vector2 targetPosition;
    internal bool _isDragging;
    internal bool _justStoppedDragging;

    /// <summary>True while the content is moving towards, or held at, its snap target.</summary>
    public bool Snapping => _snapping;

    protected internal override void Start() => StartCoroutine(FirstSnap());

    private IEnumerator FirstSnap()
    {
        yield return null;
        if (scrollRect?.Content is { } content) _previousPosition = content.AnchoredPosition;
        SnapToClosest();
    }

    protected internal override void LateUpdate()
    {
        var content = scrollRect?.Content;
        float dt = Time.DeltaTime;
        // A paused frame has no speed to measure; dividing by it would poison the next test with NaN.
        if (content is null || dt <= 0f) return;
        var position = content.AnchoredPosition;
        // Units per second: 5 units in 0.02 s is 250, above the default threshold of 100, so the
        // snap keeps waiting.
        _speed = (position - _previousPosition).Length() / dt;
        _previousPosition = position;
        // The first pass after a release only measures, so the speed that starts a snap is taken
        // from a later frame than the one that ended the drag.
        if (!_justStoppedDragging && _prepareSnapping && _speed < _velocityThreshold)
        {
            _prepareSnapping = false;
            SnapToClosest();
        }
        if (_snapping)
        {
            var target = targetPosition;
            // A disabled axis takes the current position as its target, so the snap never pulls
            // the content along it.
            if (!_vertical) target.Y = position.Y;
            if (!_horizontal) target.X = position.X;
            targetPosition = target;
            content.AnchoredPosition = MoveTowards(position, target, snapSpeed * dt);
            // The scroll view's own coasting would fight the snap.
            scrollRect!.StopMovement();
        }
        _justStoppedDragging = false;
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        var d = to - from;
        float length = d.Length();
        // A target within one step is taken exactly, which prevents overshoot, and zero length is
        // caught before the division. From (0, 0) to (30, 40) with step 10 the result is (6, 8).
        return length <= step || length == 0f ? to : from + d / length * step;
    }

    public void SnapToClosest()
    {
        if (scrollRect?.Content is not { } content) return;
        ChildPicking.ActiveChildren(content, _children);
        int index = ChildPicking.Nearest(_children, ChildPicking.RectCentre(scrollRect.ViewRect));
        if (index >= 0) SnapTo(content, _children[index]);
    }

    public void SnapToIndex(int index)
    {
        if (scrollRect?.Content is not { } content) return;
        ChildPicking.ActiveChildren(content, _children);
        if (index < 0 || index >= _children.Count) return;
        SnapTo(content, _children[index]);
    }

    private void SnapTo(RectTransform content, Transform child)
    {
        var childCentre = child is RectTransform rt ? ChildPicking.RectCentre(rt) : child.Position;
        // The gap is measured in world space but added to an anchored position, so it is first
        // turned into the content's frame. At unit scale and without rotation, a child 100 right
        // of the centre gives −100 and the content moves left.
        var offset = content.InverseTransformVector(ChildPicking.RectCentre(scrollRect!.ViewRect) - childCentre);
        targetPosition = content.AnchoredPosition + new Vector2(offset.X, offset.Y);
        _snapping = true;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _isDragging = true;
        _snapping = false;
        _prepareSnapping = false;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _isDragging = false;
        _justStoppedDragging = true;
        _prepareSnapping = true;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // A press takes the content out of the snap's hold and drops a pending one; without a drag
        // or a click after it, nothing here starts another.
        _snapping = false;
        _prepareSnapping = false;
    }

    // Screen-space canvases without a camera put world positions in screen pixels, so the two compare directly.
    public void OnPointerClick(PointerEventData eventData)
    {
        if (_isDragging || scrollRect?.Content is not { } content) return;
        ChildPicking.ActiveChildren(content, _children);
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _children.Count; i++)
        {
            var p = _children[i].Position;
            float d = new Vector2(p.X - eventData.Position.X, p.Y - eventData.Position.Y).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        // SnapToIndex rebuilds the list by the same call, so the index still means the same child.
        // It stays −1 when the list is empty.
        if (best >= 0) SnapToIndex(best);
    }
}
