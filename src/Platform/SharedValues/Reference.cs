namespace Platform.SharedValues;

/// <summary>A setting that holds either a plain constant or a shared variable.</summary>
[Serializable]
public class Reference<T>
{
    public bool UseConstant = true;
    public T ConstantValue = default!;
    public Variable<T>? Variable;

    public Reference() { }
    public Reference(T constant) => ConstantValue = constant;
    public Reference(Variable<T> variable)
    {
        UseConstant = false;
        Variable = variable;
    }

    public T Value
    {
        get => UseConstant || Variable is null ? ConstantValue : Variable.Value;
        set
        {
            if (UseConstant || Variable is null) ConstantValue = value;
            else Variable.Value = value;
        }
    }

    /// <summary>The change event of the referenced variable; fails for a constant.</summary>
    public EventAsset<T> GetEvent()
        => !UseConstant && Variable is not null
            ? Variable.Changed
            : throw new InvalidOperationException("The reference holds a constant, which has no change event.");

    public static implicit operator T(Reference<T> r) => r.Value;
}
