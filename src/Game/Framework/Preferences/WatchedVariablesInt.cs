using Platform.SharedValues;

/// <summary>Keeps shared int variables in the preference store.</summary>
public sealed class WatchedVariablesInt : WatchedVariablesBase<IntVariable, EventAsset<int>>
{
    protected override object? LoadVariable(IntVariable variable) => Store.Get<int>(GetId(variable), variable.Value);
}
