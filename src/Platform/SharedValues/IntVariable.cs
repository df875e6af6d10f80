/*
 * Starts at 0 by default; writing an equal number raises no event.
 */
namespace Platform.SharedValues;

/// <summary>A shared int value.</summary>
public class IntVariable : Variable<int>
{
    public IntVariable() : base(default!) { }
    public IntVariable(int initial) : base(initial) { }
}
