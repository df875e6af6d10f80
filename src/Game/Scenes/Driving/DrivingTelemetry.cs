/*
 * Holds one set of shared variables through which a car and its displays exchange values without
 * knowing each other. Publish wraps each variable in a reference on the car's outputs, and
 * DrivingHud.Create wraps some of the same objects for reading. A car and its read-out must
 * therefore be given the same instance.
 */
using Platform.SharedValues;
using Quillmar.Vehicles;

namespace Quillmar.Scenes;

/// <summary>The driving scene's shared values: the player car's telemetry writes them, the HUD reads them.</summary>
public sealed class DrivingTelemetry
{
    /// <summary>
    /// The fields are readonly because references hold on to these objects: change a variable's
    /// value, not the variable itself.
    /// </summary>
    public readonly FloatVariable Throttle = new() { Name = "Throttle" };
    public readonly FloatVariable Speed = new() { Name = "Speed" };
    public readonly FloatVariable Rpm = new() { Name = "Rpm" };
    public readonly FloatVariable MaxRpm = new() { Name = "Max Rpm" };
    public readonly FloatVariable Torque = new() { Name = "Torque" };
    public readonly FloatVariable MaxTorque = new() { Name = "Max Torque" };
    public readonly FloatVariable Power = new() { Name = "Power" };
    public readonly FloatVariable MaxPower = new() { Name = "Max Power" };
    public readonly IntVariable Gear = new() { Name = "Gear" };
    public readonly StringVariable GearString = new() { Name = "Gear String" };
    public readonly Vector3Variable LocalVelocity = new() { Name = "Local Velocity" };
    public readonly BoolVariable AbsActivated = new() { Name = "ABS Activated" };
    public readonly BoolVariable TcsActivated = new() { Name = "TCS Activated" };
    public readonly BoolVariable Honking = new() { Name = "Honking" };

    /// <summary>Points a car's telemetry output at these values.</summary>
    public void Publish(PlayerOutputsBase outputs)
    {
        // Replaces the references the outputs held before. Two cars published to one instance
        // would overwrite each other's values, and a variable added above needs its own line here
        // to be connected.
        outputs._throttle = new(Throttle);
        outputs._speed = new(Speed);
        outputs._rpm = new(Rpm);
        outputs._maxRpm = new(MaxRpm);
        outputs._torque = new(Torque);
        outputs._maxTorque = new(MaxTorque);
        outputs._power = new(Power);
        outputs._maxPower = new(MaxPower);
        outputs._gear = new(Gear);
        outputs._gearString = new(GearString);
        outputs._localVelocity = new(LocalVelocity);
        outputs._absActivated = new(AbsActivated);
        outputs._tcsActivated = new(TcsActivated);
        outputs._honking = new(Honking);
    }
}
