using Platform.Core;

namespace Platform.Physics;

/// <summary>Receives the physics debug drawing (colliders, wheels, contacts) once per frame while <see cref="Physics.DebugDraw"/> is on.</summary>
public interface IPhysicsDebugDraw
{
    void DrawLine(Vector3 from, Vector3 to, Color color);

    /// <summary>A box of the given full size, centred and turned as given.</summary>
    void DrawWireBox(Vector3 center, Quaternion rotation, Vector3 size, Color color);

    void DrawWireSphere(Vector3 center, float radius, Color color);
}
