/*
 * Starts at null by default; the change events follow assignments to Value, not edits inside the
 * object.
 */
namespace Platform.SharedValues;

/// <summary>A shared object value.</summary>
public class ObjectVariable : Variable<Platform.Core.Object?>
{
    public ObjectVariable() : base(default!) { }
    public ObjectVariable(Platform.Core.Object? initial) : base(initial) { }
}
