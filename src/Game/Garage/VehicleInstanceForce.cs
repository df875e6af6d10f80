using Platform.Physics;

namespace Quillmar.Vehicles.Garage;

/// <summary>Sets a freshly spawned car rolling along this object's forward direction, with its brake on.</summary>
public sealed class VehicleInstanceForce : Behaviour
{
    internal float _velocity = 10f;

    public void Extract(GameObject car)
    {
        if (car is null) return;
        var cockpit = car.GetComponent<Cockpit>();
        if (cockpit is not null) cockpit.Brake = 1f;
        var body = car.GetComponent<Rigidbody>();
        if (body is null) return;
        var forward = Transform.Forward;
        // The step back is taken in the body's own axes, as a relative move.
        body.Transform.Position += body.Transform.TransformDirection(-forward);
        body.Velocity = forward * _velocity;
    }
}
