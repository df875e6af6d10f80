using Platform.SharedValues;

/// <summary>Follows a shared integer and emits whether it differs from another value.</summary>
public sealed class DifferentThan : IntCondition
{
    internal Reference<int> _otherValue = new();

    protected override bool Test(int value) => value != _otherValue.Value;
}
