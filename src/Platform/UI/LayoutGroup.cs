using Platform.Core;

namespace Platform.UI;

/// <summary>Base of the groups that place their active children: padding, child alignment, and the sizes it reports to its own parent.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private static readonly List<LayoutGroup> s_enabled = new();

    static LayoutGroup() => EngineLoop.AddResetHook(() => s_enabled.Clear());

    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private readonly List<RectTransform> _rectChildren = new();
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;
    private long _signature;

    /// <summary>Space kept free inside the rect's edges.</summary>
    public RectOffset Padding
    {
        get => _padding;
        set { _padding = value ?? new RectOffset(); SetDirty(); }
    }

    /// <summary>Where children sit when they do not fill the rect.</summary>
    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set { if (_childAlignment != value) { _childAlignment = value; SetDirty(); } }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The children placed by the last layout: active, not ignoring layout, in sibling order.</summary>
    protected List<RectTransform> RectChildren => _rectChildren;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform rt || !rt.GameObject.ActiveInHierarchy) continue;
            if (IgnoresLayout(rt)) continue;
            _rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float MinWidth => _totalMin.X;
    public virtual float PreferredWidth => _totalPreferred.X;
    public virtual float FlexibleWidth => _totalFlexible.X;
    public virtual float MinHeight => _totalMin.Y;
    public virtual float PreferredHeight => _totalPreferred.Y;
    public virtual float FlexibleHeight => _totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => _totalMin.Component(axis);
    protected float GetTotalPreferredSize(int axis) => _totalPreferred.Component(axis);
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible.Component(axis);

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin = _totalMin.WithComponent(axis, totalMin);
        _totalPreferred = _totalPreferred.WithComponent(axis, totalPreferred);
        _totalFlexible = _totalFlexible.WithComponent(axis, totalFlexible);
    }

    /// <summary>0 for the start of the axis (left or top), 0.5 for the middle, 1 for the end.</summary>
    protected float GetAlignmentOnAxis(int axis)
        => axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    /// <summary>Where content of the given size starts along the axis, after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float available = RectTransform.Rect.size.Component(axis);
        float surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis from the left (horizontal) or top (vertical) edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos)
        => rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, rect.SizeDelta.Component(axis));

    /// <summary>Places and sizes a child along an axis from the left (horizontal) or top (vertical) edge.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
        => rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);

    private static bool IgnoresLayout(RectTransform rt)
    {
        var list = rt.GameObject.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ILayoutIgnorer { IgnoreLayout: true } && list[i] is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>Asks for this group's layout to run again.</summary>
    protected void SetDirty()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnEnable()
    {
        s_enabled.Add(this);
        _signature = 0;
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        s_enabled.Remove(this);
        _rectChildren.Clear();
        if (Transform.Parent is RectTransform parent) LayoutRebuilder.MarkLayoutForRebuild(parent);
    }

    // Children added, removed, reordered or switched on or off, or a new own size, show up as a new signature.
    internal static void DetectChanges()
    {
        for (int i = 0; i < s_enabled.Count; i++)
        {
            var g = s_enabled[i];
            long sig = g.ComputeSignature();
            if (sig == g._signature) continue;
            g._signature = sig;
            g.SetDirty();
        }
    }

    private long ComputeSignature()
    {
        var size = RectTransform.Size();
        long h = BitConverter.SingleToInt32Bits(size.X) * 31L + BitConverter.SingleToInt32Bits(size.Y);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            h = h * 1_000_003L + go.InstanceId * 2 + (go.ActiveSelf ? 1 : 0);
        }
        return h == 0 ? 1 : h;
    }
}
