namespace Platform.Traffic;

/// <summary>A point of the road-traffic graph: its place, the waypoints a car may drive on to, and the car types allowed on it.</summary>
public sealed class TrafficWaypoint
{
    internal int[] _neighbours = [];

    public TrafficWaypoint(int index, Vector3 position, int allowedCarTypes = -1)
    {
        Index = index;
        Position = position;
        AllowedCarTypes = allowedCarTypes;
    }

    public int Index { get; }
    public Vector3 Position { get; }

    /// <summary>A bit per car type (bit n for car type n); all bits by default.</summary>
    public int AllowedCarTypes { get; }

    /// <summary>The indices of the waypoints that follow this one, in list order.</summary>
    public ReadOnlySpan<int> Neighbours => _neighbours;

    public bool Allows(int carType) => (uint)carType < 32u && (AllowedCarTypes & (1 << carType)) != 0;
}
