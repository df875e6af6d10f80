/*
 * Starts at 0; NaN counts as equal to NaN, so rewriting it raises nothing.
 */
namespace Platform.SharedValues;

/// <summary>A shared float value.</summary>
public class FloatVariable : Variable<float>
{
    public FloatVariable() : base(default!) { }
    public FloatVariable(float initial) : base(initial) { }
}
