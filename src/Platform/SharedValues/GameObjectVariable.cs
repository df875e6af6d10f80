/*
 * Starts at null by default; changes to the object itself do not pass through Value.
 */
namespace Platform.SharedValues;

/// <summary>A shared gameobject value.</summary>
public class GameObjectVariable : Variable<Platform.Core.GameObject?>
{
    public GameObjectVariable() : base(default!) { }
    public GameObjectVariable(Platform.Core.GameObject? initial) : base(initial) { }
}
