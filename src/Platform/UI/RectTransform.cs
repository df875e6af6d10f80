using Platform.Core;

namespace Platform.UI;

/// <summary>
/// An interface element's rectangle: anchors in the parent rect, a pivot, a size and a position relative to the anchors.
/// Canvas space is y up: (0, 0) is the bottom-left corner of the screen and one unit is one pixel on an unscaled
/// screen-space canvas, so world positions of such elements are screen pixels counted from the bottom-left.
/// </summary>
public class RectTransform : Transform
{
    /// <summary>An axis of the rectangle.</summary>
    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>An edge of the parent rectangle.</summary>
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    // Kept per child while its parent's rect changes, so its anchored position survives the change.
    private Vector2 _heldAnchoredPosition;

    protected internal RectTransform() { }

    /// <summary>Counts changes of the rectangle's inputs (anchors, pivot, size), for caches of its geometry.</summary>
    public int RectVersion { get; private set; }

    /// <summary>Normalised position in the parent rect of the lower-left anchor.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) ChangeRect(ref _anchorMin, value, true); }
    }

    /// <summary>Normalised position in the parent rect of the upper-right anchor.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) ChangeRect(ref _anchorMax, value, true); }
    }

    /// <summary>Normalised point in the own rect around which it rotates and scales; the anchored position places it.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) ChangeRect(ref _pivot, value, true); }
    }

    /// <summary>Size of the rect relative to the distance between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) ChangeRect(ref _sizeDelta, value, true); }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var lp = LocalPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference();
        }
        set
        {
            var r = AnchorReference() + value;
            var lp = LocalPosition;
            if (lp.X == r.X && lp.Y == r.Y) return;
            LocalPosition = new Vector3(r.X, r.Y, lp.Z);
            RectVersion++;
            NotifyLayoutOfChange();
        }
    }

    /// <summary>Anchored position with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a.X, a.Y, LocalPosition.Z); }
        set { AnchoredPosition = new Vector2(value.X, value.Y); var lp = LocalPosition; if (lp.Z != value.Z) LocalPosition = new Vector3(lp.X, lp.Y, value.Z); }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (AnchoredPosition - _sizeDelta * _pivot);
            SetSizeAndPosition(_sizeDelta - offset, AnchoredPosition + offset * (Vector2.One - _pivot));
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (AnchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            SetSizeAndPosition(_sizeDelta + offset, AnchoredPosition + offset * _pivot);
        }
    }

    /// <summary>The rectangle in its own local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The parent's rect transform, or null at a root or under a plain transform.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Sets the size along one axis so the rect is that large with the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parentSize = ParentSize();
        var sd = _sizeDelta;
        float value = size - parentSize.Component(i) * (_anchorMax.Component(i) - _anchorMin.Component(i));
        SizeDelta = i == 0 ? new Vector2(value, sd.Y) : new Vector2(sd.X, value);
    }

    /// <summary>Anchors the rect to one parent edge and places it at an inset from that edge with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var aMin = _anchorMin; var aMax = _anchorMax; var sd = _sizeDelta; var ap = AnchoredPosition;
        if (axis == 0) { aMin.X = anchor; aMax.X = anchor; sd.X = size; ap.X = end ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X; }
        else { aMin.Y = anchor; aMax.Y = anchor; sd.Y = size; ap.Y = end ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y; }
        SetAll(aMin, aMax, _pivot, sd, ap);
    }

    /// <summary>Sets anchors, pivot, size and anchored position in one change.</summary>
    public void SetAll(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        if (anchorMin == _anchorMin && anchorMax == _anchorMax && pivot == _pivot && sizeDelta == _sizeDelta)
        {
            AnchoredPosition = anchoredPosition;
            return;
        }
        HoldChildren();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        ApplyAnchored(anchoredPosition);
        RectVersion++;
        ReleaseChildren();
        NotifyLayoutOfChange();
    }

    /// <summary>Stretches the rect over the whole parent rect (anchors 0..1, no offsets).</summary>
    public void Stretch() => SetAll(Vector2.Zero, Vector2.One, _pivot, Vector2.Zero, Vector2.Zero);

    internal Vector2 Size()
    {
        var parentSize = ParentSize();
        return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    private Vector2 ParentSize() => Parent is RectTransform p ? p.Size() : Vector2.Zero;

    // Where the pivot sits in the parent's space when the anchored position is zero.
    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var ps = p.Size();
        var pMin = -p._pivot * ps;
        var refN = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pMin + refN * ps;
    }

    private void SetSizeAndPosition(Vector2 sizeDelta, Vector2 anchoredPosition)
        => SetAll(_anchorMin, _anchorMax, _pivot, sizeDelta, anchoredPosition);

    private void ChangeRect(ref Vector2 field, Vector2 value, bool keepAnchored)
    {
        var anchored = AnchoredPosition;
        HoldChildren();
        field = value;
        if (keepAnchored) ApplyAnchored(anchored);
        RectVersion++;
        ReleaseChildren();
        NotifyLayoutOfChange();
    }

    private void ApplyAnchored(Vector2 anchored)
    {
        var r = AnchorReference() + anchored;
        var lp = LocalPosition;
        if (lp.X != r.X || lp.Y != r.Y) LocalPosition = new Vector3(r.X, r.Y, lp.Z);
    }

    // Children keep their anchored positions when this rect changes: note them before, re-place them after.
    private void HoldChildren()
    {
        var list = ChildList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is RectTransform c)
            {
                c._heldAnchoredPosition = c.AnchoredPosition;
                c.HoldChildren();
            }
    }

    private void ReleaseChildren()
    {
        var list = ChildList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is RectTransform c)
            {
                c.ApplyAnchored(c._heldAnchoredPosition);
                c.RectVersion++;
                c.ReleaseChildren();
            }
    }

    private void NotifyLayoutOfChange()
    {
        if (LayoutRebuilder.Suspended) return;
        if (Parent is RectTransform p && LayoutRebuilder.HasLayoutGroup(p)) LayoutRebuilder.MarkLayoutForRebuild(p);
    }

    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        if (other is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _sizeDelta = r._sizeDelta;
        }
    }
}
