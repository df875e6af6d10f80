/// <summary>An abstract lane car: a place on a lane and a speed, with a scene object only near a spectator.</summary>
public interface ITrafficVehicle
{
    VehicleSegmentInfo SegmentInfo { get; set; }

    /// <summary>km/h.</summary>
    float Speed { get; }

    /// <summary>km/h.</summary>
    float MaxSpeed { get; }

    void Execute(float deltaTime, Bounds[]? spectators);

    void DarwGizmos();

    /// <summary>Ends the car and everything it owns.</summary>
    void Destroy();
}
