namespace Platform.SharedValues;

/// <summary>A named shared value; a write that changes it raises Changed and ChangedWithHistory.</summary>
public class Variable<T> : SharedAsset
{
    private T _value;

    public Variable() : this(default!) { }

    public Variable(T initial)
    {
        _value = initial;
        InitialValue = initial;
    }

    /// <summary>The value the asset was authored with.</summary>
    public T InitialValue { get; set; }

    public EventAsset<T> Changed { get; } = new();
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
        }
    }

    /// <summary>Sets the value without raising events (loading, tests).</summary>
    public void SetWithoutNotify(T value) => _value = value;

    public void ResetToInitial() => Value = InitialValue;

    protected virtual bool AreEqual(T a, T b) => EqualityComparer<T>.Default.Equals(a, b);

    public static implicit operator T(Variable<T> v) => v.Value;

    public override string ToString() => $"{Name} = {_value}";
}
