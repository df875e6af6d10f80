/// <summary>A one-way lane of the lane traffic, holding its cars in order along it.</summary>
public interface ITrafficSegment
{
    CullState Culled { get; }

    /// <summary>Metres.</summary>
    float Length { get; }

    /// <summary>The cars, nearest the lane's start first.</summary>
    List<ITrafficVehicle> Vehicles { get; }

    /// <summary>The lane that feeds this one.</summary>
    NextSegment PreviousSegment { get; set; }

    /// <summary>The lane this one feeds, with the entry distance on it.</summary>
    NextSegment NextSegment { get; set; }

    void PreCull();

    void Cull(Bounds[] spectators);

    void Update(float deltaTime, Bounds[] spectators);

    /// <summary>The world point and heading at a distance along the lane.</summary>
    void SamplePosition(float distance, out Vector3 point, out Quaternion rotation);

    /// <summary>The distance along the lane of the lane point nearest a world point.</summary>
    float UnsamplePosition(Vector3 point);

    void DrawGizmos();
}
