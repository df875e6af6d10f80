/*
 * Each pick sets _value to 1; LateUpdate sends the value to the emitter first and fades it
 * afterwards, so a pick is heard at full strength before it decays.
 */
using Quillmar.Sound;

namespace Quillmar.UI.ColorPicker.Sound;

/// <summary>Turns painting into a sound parameter: a pick lifts it to 1, then it fades back towards 0.</summary>
[ExecutionOrder(1000)]
[RequireComponent(typeof(ColorPicker))]
public sealed class ColorPickerSound : Behaviour
{
    internal SoundAsyncEventEmitter? _emitter;
    internal string _paramName = "Paint Speed";
    internal float _lerp = 0.3f;
    internal ColorPicker? _colorPicker;
    internal float _value;

    protected internal override void Awake()
    {
        _colorPicker = GetComponent<ColorPicker>();
        if (_colorPicker is not null) _colorPicker.OnColorPicked += _ => _value = 1f;
    }

    protected internal override void OnEnable() => _value = 0f;

    protected internal override void LateUpdate()
    {
        if (_emitter is not null) _emitter._eventInstance.SetParameterByName(_paramName, _value);
        // With _lerp 0.3 and a 0.03 s frame, k is 0.1 and 1 fades to 0.9. The clamp keeps a long
        // frame from overshooting below 0.
        float k = _lerp > 0f ? Mathf.Clamp(Time.DeltaTime / _lerp, 0f, 1f) : 1f;
        _value += (0f - _value) * k;
    }
}
