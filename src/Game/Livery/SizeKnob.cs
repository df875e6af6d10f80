using Platform.Events;
using Platform.UI;

/// <summary>A bar dragged along one axis: stretches while dragged and emits a scale rate between -1 and 1, 0 when let go.</summary>
public sealed class SizeKnob : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum Axis
    {
        Vertical = 0,
        Horizontal = 1,
    }

    internal Axis _axis = Axis.Horizontal;
    internal RectTransform? _target;
    internal Vector2 _limits = new(-1f, 1f);
    internal GameEvent<float> _deltaChange = new();
    internal float _startPos;
    internal float _defaultSize;

    protected internal override void Start()
    {
        if (_target is not null) _defaultSize = _axis == Axis.Horizontal ? _target.SizeDelta.X : _target.SizeDelta.Y;
    }

    private float Along(Vector2 screen)
    {
        var parent = _target?.Transform.Parent;
        var local = parent is null ? new Vector3(screen, 0f) : parent.InverseTransformPoint(new Vector3(screen, 0f));
        return _axis == Axis.Horizontal ? local.X : local.Y;
    }

    public void OnBeginDrag(PointerEventData eventData) => _startPos = Along(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Stretch(Along(eventData.Position) - _startPos);

    /// <summary>Stretches by d units from the drag start, clamped to the limits times the rest size; sends d / rest size.</summary>
    public void Stretch(float d)
    {
        d = Math.Clamp(d, _limits.X * _defaultSize, _limits.Y * _defaultSize);
        SetSize(_defaultSize + d);
        _deltaChange.Invoke(_defaultSize == 0f ? 0f : d / _defaultSize);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _startPos = 0f;
        SetSize(_defaultSize);
        _deltaChange.Invoke(0f);
    }

    private void SetSize(float size)
    {
        if (_target is null) return;
        var s = _target.SizeDelta;
        _target.SizeDelta = _axis == Axis.Horizontal ? new Vector2(size, s.Y) : new Vector2(s.X, size);
    }
}
