using Platform.Physics2D;

namespace Quillmar.Vehicles;

/// <summary>The car body facade's view of the 2D rigid body on the same object (force modes 0 force, 1 impulse).</summary>
public sealed class PlanarBody : Behaviour, IPlanarBody
{
    private Rigidbody2D? _body;

    public Rigidbody2D Body => _body ??= GetComponent<Rigidbody2D>() ?? throw new InvalidOperationException($"'{Name}' has no 2D rigid body for its planar body.");

    public Vector2 Position { get => Body.Position; set => Body.Position = value; }

    public Vector2 Velocity { get => Body.Velocity; set => Body.Velocity = value; }

    public float Rotation { get => Body.Rotation; set => Body.Rotation = value; }

    public void AddForce(Vector2 force, int mode) => Body.AddForce(force, mode == 1 ? ForceMode2D.Impulse : ForceMode2D.Force);

    public void AddTorque(float torque, int mode) => Body.AddTorque(torque, mode == 1 ? ForceMode2D.Impulse : ForceMode2D.Force);
}
