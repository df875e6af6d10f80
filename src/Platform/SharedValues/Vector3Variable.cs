/*
 * Starts at default(Vector3); assigning an equal vector to Value raises no event.
 */
namespace Platform.SharedValues;

/// <summary>A shared vector3 value.</summary>
public class Vector3Variable : Variable<Vector3>
{
    public Vector3Variable() : base(default!) { }
    public Vector3Variable(Vector3 initial) : base(initial) { }
}
