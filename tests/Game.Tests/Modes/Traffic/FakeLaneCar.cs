namespace Game.Tests.Modes.Traffic;

/// <summary>A lane car that only runs at a fixed speed, for the lanes' own bookkeeping.</summary>
public sealed class FakeLaneCar : ITrafficVehicle
{
    public VehicleSegmentInfo SegmentInfo { get; set; } = null!;
    public float Speed { get; set; }
    public float MaxSpeed => Speed;
    public bool Destroyed { get; private set; }

    public void Execute(float deltaTime, Bounds[]? spectators) => SegmentInfo.Position += Speed / 3.6f * deltaTime;

    public void DarwGizmos() { }

    public void Destroy() => Destroyed = true;
}

/// <summary>Makes <see cref="FakeLaneCar"/>s and remembers them.</summary>
public sealed class FakeLaneFactory : ITrafficFactory
{
    public float Speed;
    public readonly List<FakeLaneCar> Made = new();

    public ITrafficVehicle CreateVehicle(ITrafficSegment segment, float position, int index, System.Random random)
    {
        var car = new FakeLaneCar { SegmentInfo = new VehicleSegmentInfo(segment, position, index), Speed = Speed };
        Made.Add(car);
        return car;
    }
}
