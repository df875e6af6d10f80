/*
 * Keeps a slider and one shared number in step in both directions. OnEnable picks the state object
 * for the chosen variable type; Bind copies the variable into the slider and registers for its
 * changes, after which the binder listens to the slider and hands each value to that state. Both
 * directions pass through RemapToSlider or RemapToVariable, which return the value unchanged
 * unless _remap is set. OnDisable undoes both registrations.
 */
using Platform.SharedValues;
using Platform.UI;

/// <summary>Links a slider with a shared float or integer both ways, optionally remapping between their ranges.</summary>
public sealed class UISliderBinder : Behaviour
{
    public enum VariableType
    {
        Float = 0,
        Int = 1,
    }

    /// <summary>The link to one kind of variable.</summary>
    public interface IVariableState
    {
        /// <summary>Puts the variable's value into the slider and starts following the variable.</summary>
        void Bind();

        void Unbind();

        /// <summary>Writes the slider's value into the variable.</summary>
        void OnSliderValueChanged(float value);
    }

    /// <summary>The link to the shared float.</summary>
    public sealed class FloatState(UISliderBinder binder) : IVariableState
    {
        private readonly UISliderBinder _binder = binder;
        /// <summary>
        /// Remembered apart from the binder's field, so that Unbind unregisters from the variable
        /// Bind used even if _floatVariable was replaced in between.
        /// </summary>
        private FloatVariable? _bound;

        public void Bind()
        {
            _bound = _binder._floatVariable!;
            _binder._slider!.Value = _binder.RemapToSlider(_bound.Value);
            _bound.Changed.Register(OnChange);
        }

        public void Unbind()
        {
            _bound?.Changed.Unregister(OnChange);
            _bound = null;
        }

        public void OnChange(float value) => _binder._slider!.Value = _binder.RemapToSlider(value);

        public void OnSliderValueChanged(float value) => _binder._floatVariable!.Value = _binder.RemapToVariable(value);
    }

    /// <summary>The link to the shared integer; slider values are rounded, halves to even.</summary>
    public sealed class IntState(UISliderBinder binder) : IVariableState
    {
        private readonly UISliderBinder _binder = binder;
        private IntVariable? _bound;

        public void Bind()
        {
            _bound = _binder._intVariable!;
            _binder._slider!.Value = _binder.RemapToSlider(_bound.Value);
            _bound.Changed.Register(OnChange);
        }

        public void Unbind()
        {
            _bound?.Changed.Unregister(OnChange);
            _bound = null;
        }

        public void OnChange(int value) => _binder._slider!.Value = _binder.RemapToSlider(value);

        /// <summary>
        /// With a slider of 0..1 and limits of 0..10, 0.25 remaps to 2.5 and is stored as 2; a
        /// change raised with that 2 then moves the slider to 0.2.
        /// </summary>
        public void OnSliderValueChanged(float value) => _binder._intVariable!.Value = ValueRemap.Round(_binder.RemapToVariable(value));
    }

    internal VariableType _variableType = VariableType.Float;
    internal FloatVariable? _floatVariable;
    internal IntVariable? _intVariable;
    internal Slider? _slider;
    internal bool _remap;
    /// <summary>
    /// X pairs with the slider's minimum and Y with its maximum, so X above Y reverses the
    /// direction. If both are equal, the variable gets X and the slider its minimum.
    /// </summary>
    internal Vector2 _limits = new(0f, 1f);
    internal IVariableState? _currentState;

    private Slider? _listeningTo;

    protected internal override void OnEnable()
    {
        bool isInt = _variableType == VariableType.Int;
        if (_slider is null || (isInt ? _intVariable is null : _floatVariable is null))
        {
            Log.Error($"{Name}: {nameof(UISliderBinder)} needs a slider and a shared {(isInt ? "integer" : "float")}.", this);
            return;
        }
        _currentState = isInt ? new IntState(this) : new FloatState(this);
        // Binding comes before listening, so this first write to the slider is not sent back,
        // clamped or rounded, into the variable.
        _currentState.Bind();
        _slider.OnValueChanged.AddListener(OnSliderValueChanged);
        _listeningTo = _slider;
    }

    /// <summary>
    /// Both steps do nothing if OnEnable stopped at a missing reference, because no bound variable
    /// or slider was recorded.
    /// </summary>
    protected internal override void OnDisable()
    {
        _currentState?.Unbind();
        _listeningTo?.OnValueChanged.RemoveListener(OnSliderValueChanged);
        _listeningTo = null;
    }

    public void OnSliderValueChanged(float value) => _currentState?.OnSliderValueChanged(value);

    /// <summary>A slider value as the variable's value.</summary>
    public float RemapToVariable(float value)
        => _remap ? ValueRemap.Remap(value, _slider!.MinValue, _slider.MaxValue, _limits.X, _limits.Y) : value;

    /// <summary>A variable's value as the slider's value.</summary>
    public float RemapToSlider(float value)
        => _remap ? ValueRemap.Remap(value, _limits.X, _limits.Y, _slider!.MinValue, _slider.MaxValue) : value;

    /// <summary>
    /// Whole limits let both ends of the slider stand for exact integers: 0.4..9.6 becomes 0..10.
    /// </summary>
    protected internal override void OnValidate()
    {
        if (_variableType == VariableType.Int)
            _limits = new Vector2(ValueRemap.Round(_limits.X), ValueRemap.Round(_limits.Y));
    }
}
