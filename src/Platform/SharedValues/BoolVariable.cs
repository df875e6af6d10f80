/*
 * Starts false by default; writing the value already held raises nothing.
 */
namespace Platform.SharedValues;

/// <summary>A shared bool value.</summary>
public class BoolVariable : Variable<bool>
{
    public BoolVariable() : base(default!) { }
    public BoolVariable(bool initial) : base(initial) { }
}
