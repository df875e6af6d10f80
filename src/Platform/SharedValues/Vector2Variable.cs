/*
 * Starts at default(Vector2); a change is noticed when Value is assigned.
 */
namespace Platform.SharedValues;

/// <summary>A shared vector2 value.</summary>
public class Vector2Variable : Variable<Vector2>
{
    public Vector2Variable() : base(default!) { }
    public Vector2Variable(Vector2 initial) : base(initial) { }
}
