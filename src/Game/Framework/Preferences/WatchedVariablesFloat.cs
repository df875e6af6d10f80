using Platform.SharedValues;

/// <summary>Keeps shared float variables in the preference store.</summary>
public sealed class WatchedVariablesFloat : WatchedVariablesBase<FloatVariable, EventAsset<float>>
{
    protected override object? LoadVariable(FloatVariable variable) => Store.Get<float>(GetId(variable), variable.Value);
}
