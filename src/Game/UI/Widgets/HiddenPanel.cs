/*
 * The Visible setter records the wanted state and raises events, while Update moves the panel
 * there over the following frames. Both share _visible, so writing that shared value directly also
 * moves the panel, but without events.
 */
using Platform.Events;
using Platform.SharedValues;
using Platform.UI;

namespace Quillmar.UI;

/// <summary>A panel that slides between a hidden and a shown position along a curve, switching an object off while hidden.</summary>
public sealed class HiddenPanel : Behaviour
{
    internal RectTransform? _rectTransform;
    internal RectTransform? _hideTransform;
    internal Vector2 _hidden = new(-100f, 0f);
    internal Vector2 _shown = Vector2.Zero;
    internal float _delta = 0.5f;
    internal AnimationCurve _curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    internal Reference<bool> _visible = new();
    internal GameEvent _onVisible = new();
    internal GameEvent _onNotVisible = new();
    /// <summary>
    /// Slide progress from 0 (hidden) to 1 (shown), not seconds; a change of direction midway
    /// carries on from here.
    /// </summary>
    internal float _time;

    public bool Visible
    {
        get => _visible.Value;
        set
        {
            bool changed = _visible.Value != value;
            _visible.Value = value;
            if (!changed) return;
            if (value) _onVisible.Invoke();
            else _onNotVisible.Invoke();
        }
    }

    public void Toggle() => Visible = !Visible;

    protected internal override void Update()
    {
        // _delta is the seconds for a full slide: at 0.5, a 0.02 s frame adds 0.04. Zero or less
        // jumps at once.
        float step = _delta > 0f ? Time.DeltaTime / _delta : 1f;
        _time = Mathf.Clamp01(_time + (_visible.Value ? step : -step));
        if (_rectTransform is null) return;
        var position = Vector2.Lerp(_hidden, _shown, Mathf.Clamp01(_curve.Evaluate(_time)));
        _rectTransform.AnchoredPosition = position;
        // Stays on until the slide out has ended.
        _hideTransform?.GameObject.SetActive(Vector2.Distance(position, _hidden) > 0.00001f);
    }
}
