/*
 * Extract looks for an engine and a rigid body on the car or below it and copies their figures
 * into the shared values that are assigned. The two lookups are independent: a car without an
 * engine still publishes its weight, and figures that are not found keep their former values.
 */
using Platform.Physics;
using Platform.SharedValues;

namespace Quillmar.Vehicles.Garage;

/// <summary>Publishes a spawned car's engine and mass figures for the interface.</summary>
public sealed class VehicleInfoExtractor : Behaviour
{
    internal StringVariable? _name;
    internal StringVariable? _drivetrain;
    internal StringVariable? _engineLocation;
    internal FloatVariable? _volume;
    internal IntVariable? _power;
    internal IntVariable? _torque;
    internal IntVariable? _weight;

    public void Extract(GameObject car)
    {
        if (car is null) return;
        var engine = car.GetComponentInChildren<Engine>(true);
        if (engine is not null)
        {
            if (_name is not null) _name.Value = engine.Name;
            if (_volume is not null) _volume.Value = engine.Specifications.Volume;
            if (_power is not null) _power.Value = Round(engine.MaxPower);
            if (_torque is not null) _torque.Value = Round(engine.MaxTorque);
        }
        var body = car.GetComponentInChildren<Rigidbody>(true);
        if (body is not null && _weight is not null) _weight.Value = Round(body.Mass);
    }

    /// <summary>
    /// Halves go to the even neighbour: 250.5 becomes 250 and 251.5 becomes 252.
    /// </summary>
    private static int Round(float value) => (int)Math.Round(value, MidpointRounding.ToEven);
}
