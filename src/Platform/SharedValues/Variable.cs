namespace Platform.SharedValues;

/// <summary>A named shared value; a write that changes it raises Changed and ChangedWithHistory.</summary>
public class Variable<T> : SharedAsset, IVariable
{
    private T _value;

    public Variable() : this(default!) { }

    public Variable(T initial) : this(initial, new EventAsset<T>()) { }

    /// <summary>For variable types that raise their own event type on change.</summary>
    protected Variable(T initial, EventAsset<T> changed)
    {
        _value = initial;
        InitialValue = initial;
        Changed = changed;
    }

    /// <summary>The value the asset was authored with.</summary>
    public T InitialValue { get; set; }

    public EventAsset<T> Changed { get; }
    public EventAsset<ValuePair<T>> ChangedWithHistory { get; } = new();

    public T Value
    {
        get => _value;
        set
        {
            if (AreEqual(_value, value)) return;
            var previous = _value;
            _value = value;
            Changed.Raise(value);
            ChangedWithHistory.Raise(new ValuePair<T>(value, previous));
            OnValueChanged(value, previous);
        }
    }

    /// <summary>Called after the change events, for variable types with events of their own.</summary>
    protected virtual void OnValueChanged(T value, T previous) { }

    Type IVariable.ValueType => typeof(T);

    object? IVariable.UntypedValue
    {
        get => _value;
        set => Value = (T)value!;
    }

    void IVariable.RegisterChanged(Action listener) => Changed.Register(listener);
    void IVariable.UnregisterChanged(Action listener) => Changed.Unregister(listener);

    /// <summary>Sets the value without raising events (loading, tests).</summary>
    public void SetWithoutNotify(T value) => _value = value;

    public void ResetToInitial() => Value = InitialValue;

    protected virtual bool AreEqual(T a, T b) => EqualityComparer<T>.Default.Equals(a, b);

    public static implicit operator T(Variable<T> v) => v.Value;

    public override string ToString() => $"{Name} = {_value}";
}
