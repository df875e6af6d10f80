/*
 * Checks the 2D wheel in two ways. MotorFor and SlipOf are static and are tested with plain
 * numbers, while tyre size, brake torque and lowering are tested on a wheel of a settled
 * SideViewTrack car.
 */
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.TwoD;

public sealed class Wheel2DControllerTests
{
    /// <summary>
    /// Drive of 300 against a brake of 100 leaves 200, with an unlimited target speed of opposite
    /// sign to the torque. Drive of 50 can't beat 100, so the target speed is 0 and the torque
    /// limit 50.
    /// </summary>
    [Theory]
    [InlineData(300f, 100f, float.NegativeInfinity, 200f)]
    [InlineData(-300f, 100f, float.PositiveInfinity, 200f)]
    [InlineData(50f, 100f, 0f, 50f)]
    public void DriveBeatsBrakeOrTheBrakeHoldsTheWheel(float torque, float brake, float speed, float maxTorque)
    {
        var motor = Wheel2DController.MotorFor(torque, brake);
        Assert.Equal(speed, motor.MotorSpeed);
        Assert.Equal(maxTorque, motor.MaxMotorTorque);
    }

    /// <summary>
    /// A surplus of 2 rad/s is 2 × 57.296 = 114.59 degrees per second, positive in reverse too. A
    /// surplus of 0.05 would be 2.9 but counts as no slip.
    /// </summary>
    [Theory]
    [InlineData(10f, 10.05f, 0f)]
    [InlineData(10f, 12f, 114.59f)]
    [InlineData(-10f, -12f, 114.59f)]
    public void SlipIsTheSpinBeyondTheGroundInDegreesPerSecond(float ground, float spin, float expected)
    {
        Assert.Equal(expected, Wheel2DController.SlipOf(ground, spin), 1);
    }

    [Fact]
    public void TyreTextSetsTheRadiusOfTheColliderTooAndBadTextIsRefused()
    {
        using var t = new SideViewTrack(0.5f);
        var wheel = t.Wheel("WheelF");
        wheel.RadiusFromTireString("225/45R17");
        // Half the rim, 17 / 39.37 × 0.5 = 0.216 m, plus the wall, 0.45 × 0.225 = 0.101 m, gives
        // 0.317 m.
        Assert.Equal(17f / 39.37f * 0.5f + 0.45f * 0.225f, wheel.Radius, 4);
        Assert.Equal(wheel.Radius, wheel.Collider!.Radius, 4);
        foreach (var bad in new[] { "225-45-17", "225/abc/17", "225/45R", "0/45R17" })
        {
            // Refused text, a zero width included, keeps the earlier radius and logs one error
            // each time.
            wheel.RadiusFromTireString(bad);
            Assert.Equal(0.317f, wheel.Radius, 3);
        }
        Assert.Equal(4, t.World.Errors.Count(e => e.StartsWith("Incorrect format of sizeString. Expected format: width/wallRrim", StringComparison.Ordinal)));
    }

    [Fact]
    public void BrakeTorqueIsKeptPositiveAndLoweringTakesASecond()
    {
        using var t = new SideViewTrack(0.5f);
        var wheel = t.Wheel("WheelR");
        wheel.BrakeTorque = -80f;
        Assert.Equal(80f, wheel.BrakeTorque);
        var start = wheel.Joint!.Anchor;
        wheel.SetLowered(2f);
        // Half the second gives half the travel, 0.12 of 0.24; the next 0.6 s runs past the end,
        // where the anchor must stop.
        t.World.Run(0.5f);
        Assert.Equal(start.Y + 0.12f, wheel.Joint.Anchor.Y, 2);
        t.World.Run(0.6f);
        Assert.Equal(start.Y + 0.24f, wheel.Joint.Anchor.Y, 3);
        Assert.Throws<NotImplementedException>(() => wheel.SteerAngle);
        Assert.Throws<NotImplementedException>(() => wheel.GroundPoint);
        Assert.Equal(0f, wheel.SidewaysSlip);
    }
}
