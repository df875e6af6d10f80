using System.Globalization;
using Platform.Events;
using Platform.SharedValues;
using Platform.UI;

namespace Quillmar.UI;

/// <summary>A number that counts towards its target at a steady rate, with events while it counts.</summary>
public sealed class IntDisplay : Behaviour
{
    internal Reference<int> _value = new();
    internal string _pattern = "N0";
    internal string _prefix = "";
    internal float _increaseRate = 1f;
    internal float _decreaseRate = 1f;
    internal int _hideWhen = -1;
    internal GameEvent _onChanged = new();
    internal GameEvent _onIncreased = new();
    internal GameEvent _onDecreased = new();
    internal GameEvent<float> _seekSpeed = new();
    internal Text? _text;
    internal float _current;
    internal float _previous;
    // The text is rebuilt only when the shown number changes, so a steady display allocates nothing per frame.
    private int _rendered = int.MinValue;

    /// <summary>The counting value moved one frame towards the target, landing on it when within a step.</summary>
    public static float Count(float current, float target, float increaseRate, float decreaseRate, float dt)
    {
        float rate = current > target ? decreaseRate : increaseRate;
        return Mathf.MoveTowards(current, target, rate * dt);
    }

    protected internal override void Awake() => _text = GetComponent<Text>();

    protected internal override void Start()
    {
        _current = _value.Value;
        _previous = _current;
    }

    protected internal override void Update()
    {
        float target = _value.Value;
        int shown = (int)_current;
        float dt = Time.DeltaTime;
        _current = Count(_current, target, _increaseRate, _decreaseRate, dt);
        if (_text is not null)
        {
            if (shown != _rendered)
            {
                _rendered = shown;
                _text.Value = _prefix + shown.ToString(_pattern, CultureInfo.CurrentCulture);
            }
            _text.Enabled = shown != _hideWhen;
        }
        if (shown != target)
        {
            _onChanged.Invoke();
            if (shown < target) _onIncreased.Invoke();
            else _onDecreased.Invoke();
        }
        // A paused frame has no speed; reporting one would be a division by zero.
        if (dt <= 0f) return;
        _seekSpeed.Invoke((_current - _previous) / dt);
        _previous = _current;
    }
}
