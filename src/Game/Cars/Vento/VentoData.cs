/*
 * Supplies the figures for a rear-wheel-drive car: a static side outline, and a factory that
 * returns a fresh data object carrying it. The outline and the data both state width, axle
 * positions and wheel radii; edit them together, or the wheels leave their place under the body.
 */
using Quillmar.Vehicles.Bugatti;

namespace Quillmar.Vehicles.Cars;

/// <summary>The Vento GT: a 1,450 kg rear-wheel-drive coupe with a 3.0 l six, six gears and a long bonnet.</summary>
public static class VentoData
{
    /// <summary>
    /// Points run from tail to nose in rising z. The front axle lies 0.83 behind the nose and the
    /// rear axle 0.97 ahead of the tail, and BodySize repeats the total length of 4.5.
    /// </summary>
    public static readonly CarBodyShape Shape = new()
    {
        Width = 1.85f,
        Profile = [(-2.25f, 0.52f), (-2.2f, 0.84f), (-1.85f, 0.9f), (-1.05f, 0.92f), (0.2f, 0.89f), (1.75f, 0.79f), (2.18f, 0.64f), (2.25f, 0.44f)],
        Roof = [(-1.6f, 0.91f), (-0.75f, 1.24f), (-0.1f, 1.3f), (0.25f, 1.27f), (0.95f, 0.88f)],
        SillHeight = 0.2f,
        Bevel = 0.1f,
        RoofWidthShare = 0.8f,
        FrontAxleZ = 1.42f,
        RearAxleZ = -1.28f,
        FrontWheelRadius = 0.33f,
        RearWheelRadius = 0.33f,
        PillarZ = -0.5f,
        Headlamps = (0.62f, 0.4f, 0.1f),
        TailLamps = (0.6f, 0.42f, 0.09f),
    };

    /// <summary>
    /// Equal bore and stroke give π/4 × 0.086² × 0.086 × 6, about 0.0030 m³, or 3.0 l. The 400 N·m
    /// becomes about 40.8 kgf·m. The weight is split almost evenly, with (0.05 + 1.28) / 2.7, about
    /// 49 %, on the front axle. Fifth gear is 1:1, so there the final ratio of 3.5 acts alone.
    /// </summary>
    public static BugattiData Create() => new()
    {
        DisplayName = "Vento GT",
        Drive = DriveLayout.RearWheel,
        Shape = Shape,
        PaintColor = new Color(0.75f, 0.08f, 0.07f, 1f),
        Mass = 1450f,
        CenterOfMass = new Vector3(0f, 0.42f, 0.05f),
        BodyCenter = new Vector3(0f, 0.66f, 0f),
        BodySize = new Vector3(1.85f, 0.95f, 4.5f),
        FrontAxleZ = 1.42f,
        RearAxleZ = -1.28f,
        FrontHalfTrack = 0.8f,
        RearHalfTrack = 0.8f,
        FrontRadius = 0.33f,
        RearRadius = 0.33f,
        FrontTyreWidth = 0.225f,
        RearTyreWidth = 0.245f,
        RimSize = 18,
        BrakeDiscRadius = 0.17f,
        WheelMass = 16f,
        SuspensionDistance = 0.15f,
        Spring = 45000f,
        Damper = 4200f,
        EngineName = "I6 3.0",
        MaxRpm = 7000,
        MaxTorqueKgfm = 400f / 9.80665f,
        TorqueCurve = [(0f, 0.4f), (0.15f, 0.6f), (0.25f, 0.85f), (0.4f, 1f), (0.6f, 0.98f), (0.8f, 0.9f), (0.93f, 0.8f), (1f, 0.7f)],
        Cylinders = 6,
        Bore = 0.086f,
        Stroke = 0.086f,
        CompressionRatio = 10.2f,
        EngineInertia = 0.18f,
        EngineBraking = 0.45f,
        IdleRpm = 800,
        ColdIdleRpm = 1000,
        Ratios = [3.8f, 2.2f, 1.5f, 1.17f, 1.0f, 0.85f],
        ReverseRatio = 3.5f,
        FinalRatio = 3.5f,
        ShiftTime = 0.3f,
        FrontBrakeTorque = 2300f,
        RearBrakeTorque = 1600f,
        HandBrakeTorque = 1800f,
        MaxSteerAngle = 34f,
    };
}
