/*
 * Supplies the figures for a front-wheel-drive car: a static side outline, and a factory that
 * returns a fresh data object carrying that outline. The width, axle positions and wheel radii
 * stand in both places, so a change to one needs the same change in the other, or the body shape
 * and the wheel data no longer agree.
 */
using Quillmar.Vehicles.Bugatti;

namespace Quillmar.Vehicles.Cars;

/// <summary>The Pica: a 1,050 kg front-wheel-drive hatch with a 1.4 l four and five gears; tall, short and upright.</summary>
public static class PicaData
{
    /// <summary>
    /// Profile and Roof list (z, height) points from tail to nose in rising z. The outermost points
    /// at -1.95 and 1.95 give the 3.9 length that BodySize repeats.
    /// </summary>
    public static readonly CarBodyShape Shape = new()
    {
        Width = 1.72f,
        Profile = [(-1.95f, 0.5f), (-1.92f, 0.96f), (-1.75f, 1.0f), (-0.9f, 0.99f), (0.55f, 0.93f), (1.55f, 0.8f), (1.88f, 0.66f), (1.95f, 0.45f)],
        Roof = [(-1.82f, 1.0f), (-1.66f, 1.42f), (-0.25f, 1.49f), (0.4f, 1.44f), (1.2f, 0.87f)],
        SillHeight = 0.22f,
        Bevel = 0.09f,
        RoofWidthShare = 0.86f,
        FrontAxleZ = 1.22f,
        RearAxleZ = -1.2f,
        FrontWheelRadius = 0.29f,
        RearWheelRadius = 0.29f,
        PillarZ = -0.55f,
        Headlamps = (0.56f, 0.34f, 0.14f),
        TailLamps = (0.68f, 0.2f, 0.22f),
    };

    /// <summary>
    /// Bore and stroke must keep matching the name: π/4 × 0.075² × 0.079 × 4 cylinders is about
    /// 0.0014 m³, or 1.4 l. Torque is written as 132 N·m and divided into about 13.5 kgf·m. The
    /// mass centre puts (0.25 + 1.2) / 2.42, about 60 %, of the weight on the front axle.
    /// </summary>
    public static BugattiData Create() => new()
    {
        DisplayName = "Pica 1.4",
        Drive = DriveLayout.FrontWheel,
        Shape = Shape,
        PaintColor = new Color(0.95f, 0.75f, 0.1f, 1f),
        Mass = 1050f,
        CenterOfMass = new Vector3(0f, 0.45f, 0.25f),
        BodyCenter = new Vector3(0f, 0.72f, 0f),
        BodySize = new Vector3(1.72f, 0.95f, 3.9f),
        FrontAxleZ = 1.22f,
        RearAxleZ = -1.2f,
        FrontHalfTrack = 0.74f,
        RearHalfTrack = 0.73f,
        FrontRadius = 0.29f,
        RearRadius = 0.29f,
        FrontTyreWidth = 0.185f,
        RearTyreWidth = 0.185f,
        RimSize = 15,
        BrakeDiscRadius = 0.14f,
        WheelMass = 12f,
        SuspensionDistance = 0.18f,
        Spring = 32000f,
        Damper = 3200f,
        EngineName = "I4 1.4",
        MaxRpm = 6500,
        MaxTorqueKgfm = 132f / 9.80665f,
        TorqueCurve = [(0f, 0.45f), (0.15f, 0.62f), (0.3f, 0.85f), (0.5f, 0.98f), (0.62f, 1f), (0.78f, 0.93f), (0.92f, 0.82f), (1f, 0.72f)],
        Cylinders = 4,
        Bore = 0.075f,
        Stroke = 0.079f,
        CompressionRatio = 10.5f,
        EngineInertia = 0.12f,
        EngineBraking = 0.35f,
        IdleRpm = 850,
        ColdIdleRpm = 1050,
        Ratios = [3.45f, 1.95f, 1.32f, 1.03f, 0.82f],
        ReverseRatio = 3.2f,
        FinalRatio = 4.1f,
        ShiftTime = 0.4f,
        FrontBrakeTorque = 1500f,
        RearBrakeTorque = 800f,
        HandBrakeTorque = 1000f,
        MaxSteerAngle = 36f,
    };
}
