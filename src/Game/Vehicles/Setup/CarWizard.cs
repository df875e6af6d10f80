namespace Quillmar.Vehicles;

/// <summary>
/// The numbers of a car being set up, as imported from its car-data folder. Each record is replaced as a
/// whole; the import fills some fields and leaves the others (name, cylinders, displacement) as they were.
/// </summary>
public sealed class CarWizard : Behaviour
{
    /// <summary>The engine's numbers.</summary>
    public sealed class EngineData
    {
        public string name = "";
        public float inertia;
        public LutPoint[] powerCurve = Array.Empty<LutPoint>();
        public int idleRpm;
        public int maxRpm;
        public int cylinders;
        public int displacement;

        public EngineData Copy()
        {
            var c = (EngineData)MemberwiseClone();
            c.powerCurve = (LutPoint[])powerCurve.Clone();
            return c;
        }
    }

    /// <summary>The brakes' numbers.</summary>
    public sealed class BrakesData
    {
        public int maxTorque;
        public float frontBias;
        public float handBrakeTorque;

        public BrakesData Copy() => (BrakesData)MemberwiseClone();
    }

    /// <summary>The body's numbers.</summary>
    public sealed class CarData
    {
        public int mass;
        public Vector3 inertia;
        public Vector3 driverEyes;
        public float frontWeightBias;

        public CarData Copy() => (CarData)MemberwiseClone();
    }

    /// <summary>The gearbox's numbers.</summary>
    public sealed class GearboxData
    {
        public float inertia;
        public float final;
        public float reverse;
        public float[] ratios = Array.Empty<float>();
        public int upTime;
        public int downTime;

        public GearboxData Copy()
        {
            var c = (GearboxData)MemberwiseClone();
            c.ratios = (float[])ratios.Clone();
            return c;
        }
    }

    /// <summary>The clutch's numbers.</summary>
    public sealed class ClutchData
    {
        public int maxTorque;

        public ClutchData Copy() => (ClutchData)MemberwiseClone();
    }

    internal EngineData _engine = new();
    internal BrakesData _brakes = new();
    internal CarData _car = new();
    internal GearboxData _gearbox = new();
    internal ClutchData _clutch = new();

    public EngineData Engine { get => _engine; set => _engine = value ?? new EngineData(); }
    public BrakesData Brakes { get => _brakes; set => _brakes = value ?? new BrakesData(); }
    public CarData Car { get => _car; set => _car = value ?? new CarData(); }
    public GearboxData Gearbox { get => _gearbox; set => _gearbox = value ?? new GearboxData(); }
    public ClutchData Clutch { get => _clutch; set => _clutch = value ?? new ClutchData(); }
}
