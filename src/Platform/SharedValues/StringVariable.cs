/*
 * Passes its own starting text to the base, where default would give null.
 */
namespace Platform.SharedValues;

/// <summary>A shared string value.</summary>
public class StringVariable : Variable<string>
{
    public StringVariable() : base("") { }
    public StringVariable(string initial) : base(initial) { }
}
