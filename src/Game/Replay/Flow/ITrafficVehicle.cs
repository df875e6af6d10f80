namespace Quillmar.Replay.Flow;

/// <summary>A car of the road-traffic package, as the component on its scene object shows it to the replay.</summary>
public interface ITrafficVehicle
{
    /// <summary>The traffic system that drives this car.</summary>
    ITrafficSystem Traffic { get; }

    /// <summary>The car's index in the traffic system's car list.</summary>
    int CarIndex { get; }

    Vector3 FrontAxlePosition { get; }

    /// <summary>The persist flag of the car's movement state.</summary>
    bool Persist { get; set; }
}
