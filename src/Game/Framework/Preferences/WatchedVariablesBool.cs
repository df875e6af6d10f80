using Platform.SharedValues;

/// <summary>Keeps shared bool variables in the preference store.</summary>
public sealed class WatchedVariablesBool : WatchedVariablesBase<BoolVariable, EventAsset<bool>>
{
    protected override object? LoadVariable(BoolVariable variable) => Store.Get<bool>(GetId(variable), variable.Value);
}
