/*
 * Starts at default(Color) unless given one; assigning a different color to Value raises the
 * events.
 */
namespace Platform.SharedValues;

/// <summary>A shared color value.</summary>
public class ColorVariable : Variable<Platform.Core.Color>
{
    public ColorVariable() : base(default!) { }
    public ColorVariable(Platform.Core.Color initial) : base(initial) { }
}
