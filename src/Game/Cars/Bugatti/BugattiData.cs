using Quillmar.Vehicles.Cars;

namespace Quillmar.Vehicles.Bugatti;

/// <summary>
/// Every number of a car built on the Bugatti's template, in one place; the defaults are the Bugatti itself,
/// a 1,900 kg all-wheel-drive car on an eight-speed gearbox. The other shipped cars change what differs.
/// </summary>
public sealed record BugattiData
{
    /// <summary>The Bugatti's low, wide body with its short tail.</summary>
    public static readonly CarBodyShape BugattiShape = new()
    {
        Width = 2.0f,
        Profile = [(-2.27f, 0.5f), (-2.22f, 0.84f), (-1.7f, 0.92f), (-0.95f, 0.95f), (0.35f, 0.9f), (1.55f, 0.76f), (2.12f, 0.6f), (2.27f, 0.42f)],
        Roof = [(-1.3f, 0.94f), (-0.6f, 1.17f), (0.05f, 1.21f), (0.5f, 1.15f), (1.15f, 0.8f)],
        SillHeight = 0.17f,
        Bevel = 0.1f,
        RoofWidthShare = 0.78f,
        FrontAxleZ = 1.30f,
        RearAxleZ = -1.41f,
        FrontWheelRadius = 0.34f,
        RearWheelRadius = 0.355f,
        PillarZ = -0.25f,
        Headlamps = (0.66f, 0.42f, 0.09f),
        TailLamps = (0.5f, 0.7f, 0.07f),
    };

    // Identity and looks.
    public string DisplayName { get; init; } = "Bugatti";
    public DriveLayout Drive { get; init; } = DriveLayout.AllWheel;
    public CarBodyShape Shape { get; init; } = BugattiShape;
    public Color PaintColor { get; init; } = new(0.08f, 0.16f, 0.45f, 1f);

    // Body: the origin sits on the ground midway between the axles.
    public float Mass { get; init; } = 1900f;
    public float Drag { get; init; } = 0.015f;
    public Vector3 CenterOfMass { get; init; } = new(0f, 0.42f, -0.1f);
    public Vector3 BodyCenter { get; init; } = new(0f, 0.62f, 0f);
    public Vector3 BodySize { get; init; } = new(2.0f, 1.0f, 4.5f);

    // Wheels: 285/30 R20 front, 355/25 R21 rear.
    public float FrontAxleZ { get; init; } = 1.30f;
    public float RearAxleZ { get; init; } = -1.41f;
    public float FrontHalfTrack { get; init; } = 0.87f;
    public float RearHalfTrack { get; init; } = 0.83f;
    public float FrontRadius { get; init; } = 0.34f;
    public float RearRadius { get; init; } = 0.355f;
    public float WheelMass { get; init; } = 20f;
    public float FrontTyreWidth { get; init; } = 0.285f;
    public float RearTyreWidth { get; init; } = 0.355f;
    /// <summary>The stock rim in inches; the rim mod stays between the brake disc and the tyre.</summary>
    public int RimSize { get; init; } = 20;
    public float BrakeDiscRadius { get; init; } = 0.2f;
    public float SuspensionDistance { get; init; } = 0.16f;
    public float Spring { get; init; } = 65000f;
    public float Damper { get; init; } = 5500f;
    public float SpringTarget { get; init; } = 0.5f;
    public (float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue) ForwardGrip { get; init; } = (0.2f, 1.3f, 0.7f, 1.0f);
    public (float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue) SidewaysGrip { get; init; } = (0.15f, 1.25f, 0.5f, 1.0f);

    // Engine: W16, 8.0 l, four turbochargers; 1,600 N m from 2,000 to 6,000 rpm, about 1,100 kW at 6,700.
    public string EngineName { get; init; } = "W16 8.0 quad-turbo";
    public int MaxRpm { get; init; } = 6800;
    public float MaxTorqueKgfm { get; init; } = 1600f / 9.80665f;
    /// <summary>Engine speed (share of maximum rpm) to torque (share of maximum torque).</summary>
    public (float rpmShare, float torqueShare)[] TorqueCurve { get; init; } =
    [
        (0f, 0.35f), (0.13f, 0.45f), (0.22f, 0.75f), (0.29f, 0.97f), (0.44f, 1f),
        (0.59f, 1f), (0.74f, 1f), (0.88f, 1f), (0.985f, 0.98f), (1f, 0.95f),
    ];
    /// <summary>Engine stages in the workshop, and the share of peak torque the top stage adds.</summary>
    public int EngineStages { get; init; } = 4;
    public float StageTorqueShare { get; init; } = 0.3f;
    public int Cylinders { get; init; } = 16;
    public float Bore { get; init; } = 0.086f;
    public float Stroke { get; init; } = 0.086f;
    public float CompressionRatio { get; init; } = 8.3f;
    public float VolumetricEfficiency { get; init; } = 0.95f;
    public float RodsLength { get; init; } = 0.15f;
    public float EngineInertia { get; init; } = 0.25f;
    public float EngineBraking { get; init; } = 0.6f;
    public int IdleRpm { get; init; } = 900;
    public int ColdIdleRpm { get; init; } = 1100;
    public int IdleWindow { get; init; } = 100;
    public float IdleMaxThrottle { get; init; } = 0.12f;
    public int IdleSteps { get; init; } = 10;
    public float IdleStepDelay { get; init; } = 0.05f;

    // Transmission: eight forward gears; 420 km/h at maximum rpm in eighth.
    public float[] Ratios { get; init; } = [2.75f, 2.27f, 1.88f, 1.55f, 1.28f, 1.06f, 0.87f, 0.72f];
    public float ReverseRatio { get; init; } = 3.0f;
    public float FinalRatio { get; init; } = 3.0f;
    public float RearDistribution { get; init; } = 0.6f;
    public float ShiftTime { get; init; } = 0.35f;
    public Vector2 DriveShiftMap { get; init; } = new(0.2f, 0.5f);
    public Vector2 SportShiftMap { get; init; } = new(0.5f, 0.95f);

    // Brakes, steering and assists.
    public float FrontBrakeTorque { get; init; } = 3200f;
    public float RearBrakeTorque { get; init; } = 2400f;
    public float HandBrakeTorque { get; init; } = 2500f;
    public float MaxSteerAngle { get; init; } = 35f;
    public float AckermannFactor { get; init; } = 1f;
    public float CounterSteer { get; init; } = 0.8f;
    // Above the tyres' peak slip, so the assists act on a sliding tyre, not a gripping one.
    public float AbsSlipThreshold { get; init; } = 0.3f;
    public float TcsSlipThreshold { get; init; } = 0.3f;
}
