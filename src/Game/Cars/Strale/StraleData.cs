/*
 * Supplies the figures for an all-wheel-drive car: a static side outline, and a factory that
 * returns a fresh data object carrying it. Width, axle positions and wheel radii are written in
 * both, so they have to be edited as pairs to keep the body shape over its wheels.
 */
using Quillmar.Vehicles.Bugatti;

namespace Quillmar.Vehicles.Cars;

/// <summary>The Strale RS: a 1,600 kg all-wheel-drive sports car with a 4.0 l eight, seven gears and a wedge profile.</summary>
public static class StraleData
{
    /// <summary>
    /// The points go from tail to nose in rising z, and the lowest roof points sit on or near the
    /// profile line, so the cabin grows out of the body without a gap. The rear wheel radius is 5
    /// mm larger than the front.
    /// </summary>
    public static readonly CarBodyShape Shape = new()
    {
        Width = 1.92f,
        Profile = [(-2.2f, 0.56f), (-2.16f, 0.9f), (-1.55f, 0.93f), (-0.85f, 0.94f), (0.3f, 0.86f), (1.65f, 0.7f), (2.12f, 0.56f), (2.2f, 0.38f)],
        Roof = [(-1.65f, 0.93f), (-0.65f, 1.18f), (-0.05f, 1.24f), (0.35f, 1.19f), (1.15f, 0.76f)],
        SillHeight = 0.16f,
        Bevel = 0.11f,
        RoofWidthShare = 0.76f,
        FrontAxleZ = 1.35f,
        RearAxleZ = -1.3f,
        FrontWheelRadius = 0.34f,
        RearWheelRadius = 0.345f,
        PillarZ = -0.35f,
        Headlamps = (0.64f, 0.44f, 0.07f),
        TailLamps = (0.58f, 0.5f, 0.06f),
    };

    /// <summary>
    /// The eight cylinders give π/4 × 0.09² × 0.0786 × 8, about 0.0040 m³, or 4.0 l. The 620 N·m
    /// becomes about 63.2 kgf·m, and the curve scales it, staying at its full value of 1 from 0.35
    /// to 0.65. With the mass centre behind the origin, (0.15 + 1.35) / 2.65, about 57 %, of the
    /// weight rests on the rear axle.
    /// </summary>
    public static BugattiData Create() => new()
    {
        DisplayName = "Strale RS",
        Drive = DriveLayout.AllWheel,
        Shape = Shape,
        PaintColor = new Color(0.1f, 0.45f, 0.2f, 1f),
        Mass = 1600f,
        CenterOfMass = new Vector3(0f, 0.4f, -0.15f),
        BodyCenter = new Vector3(0f, 0.62f, 0f),
        BodySize = new Vector3(1.92f, 0.95f, 4.4f),
        FrontAxleZ = 1.35f,
        RearAxleZ = -1.3f,
        FrontHalfTrack = 0.83f,
        RearHalfTrack = 0.82f,
        FrontRadius = 0.34f,
        RearRadius = 0.345f,
        FrontTyreWidth = 0.265f,
        RearTyreWidth = 0.305f,
        RimSize = 20,
        BrakeDiscRadius = 0.19f,
        WheelMass = 18f,
        SuspensionDistance = 0.14f,
        Spring = 55000f,
        Damper = 5000f,
        EngineName = "V8 4.0 twin-turbo",
        MaxRpm = 7800,
        MaxTorqueKgfm = 620f / 9.80665f,
        TorqueCurve = [(0f, 0.4f), (0.12f, 0.55f), (0.25f, 0.9f), (0.35f, 1f), (0.65f, 1f), (0.82f, 0.92f), (0.95f, 0.82f), (1f, 0.76f)],
        Cylinders = 8,
        Bore = 0.09f,
        Stroke = 0.0786f,
        CompressionRatio = 9.4f,
        EngineInertia = 0.2f,
        EngineBraking = 0.5f,
        IdleRpm = 850,
        ColdIdleRpm = 1100,
        Ratios = [3.1f, 2.2f, 1.7f, 1.35f, 1.1f, 0.92f, 0.78f],
        ReverseRatio = 3.1f,
        FinalRatio = 3.4f,
        RearDistribution = 0.55f,
        ShiftTime = 0.25f,
        FrontBrakeTorque = 2900f,
        RearBrakeTorque = 2100f,
        HandBrakeTorque = 2200f,
        MaxSteerAngle = 34f,
    };
}
