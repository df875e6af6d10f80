using Platform.Core;

namespace Platform.Physics;

/// <summary>Base of the shapes that take part in physics contacts and queries.</summary>
public abstract class Collider : Behaviour
{
}
