using Platform.SharedValues;

/// <summary>Keeps shared string variables in the preference store.</summary>
public sealed class WatchedVariablesString : WatchedVariablesBase<StringVariable, EventAsset<string>>
{
    protected override object? LoadVariable(StringVariable variable) => Store.Get<string>(GetId(variable), variable.Value);
}
