/*
 * Input callbacks only record the stick position and a brightness direction; Update turns them
 * into picker changes scaled by frame time, so a held control keeps acting between events. The
 * input wrapper is created in Awake, follows the component's enabled state and is disposed with
 * it.
 */
using Platform.Input.Actions;

namespace Quillmar.UI.ColorPicker;

/// <summary>Steers the wheel on its object with the pad: the stick moves the knob, the triggers change the brightness.</summary>
[RequireComponent(typeof(ColorWheelPicker))]
public sealed class ColorWheelInputsController : Behaviour
{
    internal float _moveSpeed = 50f;
    internal float _valueChangeSpeed = 0.1f;
    internal ColorWheelPicker? _picker;
    internal ColorWheelInputs? _inputs;
    internal Vector2 _axis;
    /// <summary>
    /// Direction of the brightness change, not a brightness: 1 raises, -1 lowers, 0 leaves it
    /// alone.
    /// </summary>
    internal float _targetValue;

    protected internal override void Awake()
    {
        _picker = GetComponent<ColorWheelPicker>();
        _inputs = new ColorWheelInputs();
        var map = _inputs.ColorPicker;
        map.MoveSelector.Performed += ctx => _axis = ctx.ReadValue<Vector2>();
        map.MoveSelector.Canceled += _ => _axis = Vector2.Zero;
        map.IncreaseValue.Performed += _ => _targetValue = 1f;
        map.DecreaseValue.Performed += _ => _targetValue = -1f;
        map.IncreaseValue.Canceled += _ => _targetValue = 0f;
        map.DecreaseValue.Canceled += _ => _targetValue = 0f;
    }

    protected internal override void OnEnable() => _inputs?.Enable();

    protected internal override void OnDisable() => _inputs?.Disable();

    protected internal override void OnDestroy() => _inputs?.Dispose();

    protected internal override void Update()
    {
        if (_picker is null) return;
        float dt = Time.DeltaTime;
        // At full deflection and speed 50, a 0.02 s frame moves the knob by 1 unit.
        if (_axis.Length() > 0f) _picker.MoveSelector(_axis * _moveSpeed * dt);
        // At the default speed of 0.1 per second, going from 0 to 1 takes 10 s.
        if (_targetValue != 0f) _picker.Value = Mathf.Clamp(_picker.Value + _targetValue * dt * _valueChangeSpeed, 0f, 1f);
    }
}
