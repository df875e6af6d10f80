/*
 * Turns a point on a wheel into hue and saturation, takes brightness from a slider and announces
 * the resulting colour. Start hooks up the wheel's press and release and the slider's change; a
 * press stores its pointer id, and OnPointerMove ignores moves from other pointers. Pointer,
 * slider and MoveSelector input all end in the parameterless UpdateColor, which reads the knob and
 * slider back, so those two controls hold the state and _color is the result. Assigning Color runs
 * the other way: it places knob and slider and raises no event.
 */
using Platform.Events;
using Platform.UI;

namespace Quillmar.UI.ColorPicker;

/// <summary>A hue-saturation wheel with a knob and a brightness slider, steered by the pointer that pressed it or by MoveSelector.</summary>
public sealed class ColorWheelPicker : ColorPicker, IPointerMoveHandler
{
    internal RectTransform? _colorWheelRect;
    internal RectTransform? _colorWheelSelector;
    internal Slider? _valueSlider;
    internal Color _defaultColor = new(1f, 0f, 0f, 1f);
    internal GameEvent _onValueChanged = new();
    internal Color _color;
    internal int _pointerId = -1;
    /// <summary>
    /// Set by the Color setter, so a colour assigned before Awake is not overwritten by
    /// _defaultColor.
    /// </summary>
    internal bool _initialized;

    public override event Action<Color>? OnColorPicked;

    public override Color Color
    {
        get => _color;
        set
        {
            _color = value;
            _initialized = true;
            Color.RGBToHSV(value, out float h, out float s, out float v);
            if (_colorWheelSelector is not null) _colorWheelSelector.AnchoredPosition = ColorWheelMath.KnobFor(h, s, WheelSize);
            _valueSlider?.SetValueWithoutNotify(v);
        }
    }

    /// <summary>The brightness; writing it recomputes and announces the colour.</summary>
    public float Value
    {
        get => _valueSlider?.Value ?? 1f;
        set
        {
            // Set silently because the listener added in Start would call UpdateColor as well,
            // announcing the colour twice.
            _valueSlider?.SetValueWithoutNotify(value);
            UpdateColor();
        }
    }

    private Vector2 WheelSize => _colorWheelRect?.SizeDelta ?? Vector2.Zero;

    private float Radius => WheelSize.X / 2f;

    protected internal override void Awake()
    {
        if (!_initialized) Color = _defaultColor;
    }

    protected internal override void Start()
    {
        if (_colorWheelRect is not null)
        {
            var trigger = _colorWheelRect.GetComponent<EventTrigger>() ?? _colorWheelRect.GameObject.AddComponent<EventTrigger>();
            // Start owns this trigger's whole list: entries already there are dropped, so one
            // press is handled once.
            trigger.Triggers.Clear();
            trigger.Add(EventTriggerType.PointerDown, e => ColorWheelPointDown((PointerEventData)e));
            trigger.Add(EventTriggerType.PointerUp, e => ColorWheelPointUp((PointerEventData)e));
        }
        if (_valueSlider is not null)
        {
            _valueSlider.OnValueChanged.RemoveAllListeners();
            _valueSlider.OnValueChanged.AddListener(_ => UpdateColor());
        }
    }

    /// <summary>Moves the knob by an offset in wheel units, never past the rim.</summary>
    public void MoveSelector(Vector2 axis)
    {
        if (_colorWheelSelector is null) return;
        var p = ColorWheelMath.ClampToRadius(_colorWheelSelector.AnchoredPosition + axis, Radius);
        _colorWheelSelector.AnchoredPosition = p;
        UpdateColor();
    }

    public void ColorWheelPointDown(PointerEventData eventData)
    {
        _pointerId = eventData.PointerId;
        UpdateColor(eventData.Position);
    }

    public void ColorWheelPointUp(PointerEventData eventData) => _pointerId = -1;

    public void OnPointerMove(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointerId) UpdateColor(eventData.Position);
    }

    private void UpdateColor(Vector2 pointer)
    {
        if (_colorWheelRect is null || _colorWheelSelector is null) return;
        var local = Vector3.Transform(new Vector3(pointer, 0f), _colorWheelRect.WorldToLocalMatrix);
        // Measures from the middle of the wheel wherever its pivot is. With a 200-wide wheel
        // pivoted at its lower left, Rect.center is (100, 100), so local (150, 100) becomes (50,
        // 0), half way to the rim.
        var p = new Vector2(local.X, local.Y) - _colorWheelRect.Rect.center;
        _colorWheelSelector.AnchoredPosition = ColorWheelMath.ClampToRadius(p, Radius);
        UpdateColor();
    }

    private void UpdateColor()
    {
        var knob = _colorWheelSelector?.AnchoredPosition ?? Vector2.Zero;
        var (hue, saturation) = ColorWheelMath.HueSaturation(knob, WheelSize);
        _color = ColorWheelMath.HsvToRgb(hue, saturation, Value);
        // _color is stored before either event is raised, so a listener that reads Color gets the
        // new value.
        OnColorPicked?.Invoke(_color);
        _onValueChanged.Invoke();
    }
}
