using Platform.SharedValues;

/// <summary>Follows a shared integer and emits whether it is above a threshold.</summary>
public sealed class GreaterThan : IntCondition
{
    internal Reference<int> _threshold = new();

    protected override bool Test(int value) => value > _threshold.Value;
}
