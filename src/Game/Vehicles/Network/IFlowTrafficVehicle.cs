namespace Quillmar.Vehicles.Network;

/// <summary>What the online traffic needs of a road-traffic car: its current driving result, and a way to drive it by another one.</summary>
public interface IFlowTrafficVehicle
{
    /// <summary>The car's steer percent, brake percent and maximum allowed speed (km/h / 3.6) as its own driving computes them.</summary>
    (float steerPercent, float brakePercent, float maxAllowedSpeed) CurrentDriving { get; }

    /// <summary>Replaces the car's driving behaviours by one that returns this result each time the traffic drives it.</summary>
    void DriveBy(Func<(float steerPercent, float brakePercent, float maxAllowedSpeed)> result);
}
