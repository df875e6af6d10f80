/*
 * Every LateUpdate moves a clock on and writes the curve's value at that time into a named float
 * of the text's font material. Awake has to find the text and a non-empty property name first, or
 * it logs an error and disables the component.
 */
using Platform.UI;

namespace Quillmar.UI;

/// <summary>Drives one float of a text's font material along a curve, such as its glow.</summary>
public sealed class AnimatedText : Behaviour
{
    internal float _time;
    internal AnimationCurve _curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    internal bool _loop = true;
    internal string _materialProperty = "_GlowPower";
    internal Text? _text;

    protected internal override void Awake()
    {
        _text = GetComponent<Text>();
        if (_text is null)
        {
            Log.Error($"AnimatedText on '{Name}' requires a text component.", this);
            Enabled = false;
            return;
        }
        if (string.IsNullOrEmpty(_materialProperty))
        {
            Log.Error("Material property name cannot be empty.", this);
            Enabled = false;
        }
    }

    protected internal override void LateUpdate()
    {
        if (_text is null) return;
        // A run lasts one second of game time; without looping, the clock halts on the first frame
        // at or past 1.
        if (_loop || _time < 1f)
        {
            _time += Time.DeltaTime;
            if (_loop && _time > 1f) _time = 0f;
        }
        var material = _text.FontMaterial;
        if (material.HasProperty(_materialProperty)) material.SetFloat(_materialProperty, _curve.Evaluate(_time));
    }
}
