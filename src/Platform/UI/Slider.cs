using Platform.Core;
using Platform.Events;

namespace Platform.UI;

/// <summary>
/// A value between a minimum and a maximum, set by dragging the handle, clicking the track, or stepping with arrows
/// and the d-pad (a tenth of the range, or 1 with whole numbers). The value is always clamped (and rounded with whole
/// numbers); OnValueChanged is raised only when it actually changes.
/// </summary>
public class Slider : AxisSelectable
{
    /// <summary>The way the value grows.</summary>
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    private readonly GameEvent<float> _onValueChanged = new();
    private RectTransform? _fillRect, _handleRect;
    private Direction _direction;
    private float _minValue, _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    private Vector2 _handleOffset;

    /// <summary>Raised with the new value after each change (not by SetValueWithoutNotify).</summary>
    public GameEvent<float> OnValueChanged => _onValueChanged;

    /// <summary>The fill, stretched by the slider from the start of its parent to the value.</summary>
    public RectTransform? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }

    /// <summary>The handle, placed by the slider at the value in its parent.</summary>
    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public Direction SliderDirection { get => _direction; set { if (_direction != value) { _direction = value; UpdateVisuals(); } } }

    public float MinValue
    {
        get => _minValue;
        set { if (_minValue != value) { _minValue = value; Set(_value, true); UpdateVisuals(); } }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { if (_maxValue != value) { _maxValue = value; Set(_value, true); UpdateVisuals(); } }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { if (_wholeNumbers != value) { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }
    }

    public override float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, Value);
        set => Value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    /// <summary>Sets the value (clamped and rounded as usual) without raising OnValueChanged.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private protected override int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private protected override bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;
    private protected override float StepSize => _wholeNumbers ? 1f : (_maxValue - _minValue) * 0.1f;

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _minValue;
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    protected virtual void Set(float input, bool notify)
    {
        float v = Clamp(input);
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (notify) _onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (_fillRect is not null)
        {
            // Fill and handle span the whole slider across its axis.
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) { min = min.WithComponent(axis, 1f - n); max = max.WithComponent(axis, 1f); }
            else { min = min.WithComponent(axis, 0f); max = max.WithComponent(axis, n); }
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect is not null)
        {
            float p = Reversed ? 1f - n : n;
            _handleRect.AnchorMin = Vector2.Zero.WithComponent(axis, p);
            _handleRect.AnchorMax = Vector2.One.WithComponent(axis, p);
        }
    }

    private RectTransform? DragArea => _handleRect?.Parent as RectTransform ?? _fillRect?.Parent as RectTransform;

    private protected override void UpdateDrag(PointerEventData eventData)
    {
        var area = DragArea;
        if (area is null) return;
        var point = PointerIn(area, eventData) - _handleOffset;
        var rect = area.Rect;
        int axis = Axis;
        float length = rect.size.Component(axis);
        if (length <= 0f) return;
        float t = Mathf.Clamp01((point.Component(axis) - rect.min.Component(axis)) / length);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _handleOffset = Vector2.Zero;
        if (_handleRect is not null && _handleRect.Parent is RectTransform area && PointerOnHandle(_handleRect, eventData))
        {
            // Grabbing the handle off-centre keeps that grip instead of jumping.
            _handleOffset = FromHandleCentre(_handleRect, area, eventData);
            return;
        }
        UpdateDrag(eventData);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _value = Clamp(_value);
        UpdateVisuals();
    }
}
