namespace Quillmar.Vehicles;

/// <summary>
/// The 2D rigid body as the body facade needs it: position and velocity in the x-y plane,
/// the angle in degrees about z, forces and torques with the force-mode numbers (0 force, 1 impulse).
/// The 2D mode puts a component implementing it next to its 2D body.
/// </summary>
public interface IPlanarBody
{
    Vector2 Position { get; set; }
    Vector2 Velocity { get; set; }
    float Rotation { get; set; }
    void AddForce(Vector2 force, int mode);
    void AddTorque(float torque, int mode);
}
