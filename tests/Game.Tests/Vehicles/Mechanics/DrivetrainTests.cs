/*
 * Runs engine, clutch, gearbox, differential and two driven wheels together on a physical body, to
 * show that torque reaches the ground and wheel speed returns as engine speed. Rig builds the
 * chain and lets it run for a second before a test takes control. Driving tests then start the
 * engine, pick a gear, close the clutch and open the throttle before stepping the world. The
 * remaining tests question the differential and wheels directly.
 */
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Mechanics;

/// <summary>The whole chain on a body standing on the ground.</summary>
public sealed class DrivetrainTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private DrivetrainRig Rig(float bodyMass = 1200f)
    {
        var rig = _world.Build(() => DrivetrainRig.Build(bodyMass));
        // Gives the body time to come to rest on its wheels, so later speeds come from the drive
        // and not from settling.
        _world.Run(1f);
        return rig;
    }

    private static float WheelRpm(DrivetrainRig rig) => (rig.Left.Rpm + rig.Right.Rpm) * 0.5f;

    [Fact]
    public void InFirstGearWithTheClutchClosedTheWheelsDriveTheBody()
    {
        var rig = Rig();
        rig.Engine.StartUp();
        rig.Gearbox.CurrentGear = 1;
        rig.Clutch.Coppled = 1f;
        rig.Engine.Throttle = 1f;

        _world.Step();
        Assert.True(rig.Left.Torque > 100f, $"left wheel torque {rig.Left.Torque}");
        // The differential splits its output torque evenly, half to each wheel.
        Assert.Equal(rig.Differential.OutputValues.torque * 0.5f, rig.Right.Torque, 3);

        _world.Run(2f);
        Assert.True(rig.ForwardSpeed > 5f, $"forward speed {rig.ForwardSpeed} m/s");
        Assert.True(rig.Left.IsGrounded() && rig.Right.IsGrounded());
    }

    [Fact]
    public void WheelSpeedComesBackUpTheChainAsEngineSpeed()
    {
        var rig = Rig();
        rig.Engine.StartUp();
        rig.Gearbox.CurrentGear = 2;
        rig.Clutch.Coppled = 1f;
        rig.Engine.Throttle = 0.6f;
        // Three seconds rather than two: the per-body tyre solver pulls the rig away more gently, and the speed
        // check stays where it was (about 2300 rpm is reached; 1500 proves the chain carried real speed back up).
        _world.Run(3f);

        // Gears are numbered from 1 but the array from 0, so second gear is Ratios[1]. Mean wheel
        // rpm is used because the two wheels may turn at different speeds.
        float expected = WheelRpm(rig) * DrivetrainRig.Ratios[1] * DrivetrainRig.FinalRatio;
        Assert.True(expected > 1500f, $"wheel-side engine speed {expected} rpm");
        // The engine may differ from the wheels by 1 %, but from the clutch input by only 0.1 %,
        // since those two are directly joined.
        Assert.Equal(expected, rig.Engine.Rpm, expected * 0.01f);
        Assert.Equal(rig.Engine.Rpm, rig.Clutch.InputValues.Rpm, rig.Engine.Rpm * 0.001f);
    }

    [Fact]
    public void InReverseTheCarBacksUp()
    {
        var rig = Rig();
        rig.Engine.StartUp();
        rig.Gearbox.CurrentGear = -1;
        rig.Clutch.Coppled = 1f;
        rig.Engine.Throttle = 0.5f;

        _world.Run(2f);

        Assert.True(rig.ForwardSpeed < -2f, $"forward speed {rig.ForwardSpeed} m/s");
        // The reversal happens inside the gearbox: the engine side keeps turning forwards and only
        // the output side runs backwards.
        Assert.True(rig.Gearbox.OutputValues.angularVelocity < 0f);
        Assert.True(rig.Gearbox.InputValues.angularVelocity > 0f);
        Assert.True(rig.Engine.Rpm > 0f);
    }

    [Fact]
    public void RoadSpeedAtSixThousandRpmMatchesTheWorkedExample()
    {
        var rig = Rig();

        // The differential alone knows the final ratio and the wheels, so this is the speed with
        // its input at 6000 rpm. The gearbox divides by its own ratio first: second gear gives
        // 186.6 / 2.2, about 84.8.
        Assert.Equal(186.6f, rig.Differential.RpmToSpeed(6000f), 1);
        rig.Gearbox.CurrentGear = 2;
        Assert.Equal(186.6f / 2.2f, rig.Gearbox.RpmToSpeed(6000f), 1);
    }

    [Fact]
    public void TheAxleGivesEachDrivenWheelThreePercentOfTheCar()
    {
        var rig = Rig(bodyMass: 1500f);

        // Wheel mass follows from the body: 3 % of 1500 is 45.
        Assert.Equal(45f, rig.Left.Mass, 3);
        Assert.Equal(45f, rig.Right.Mass, 3);
    }

    [Fact]
    public void EachWheelCarriesHalfTheChainInertiaAsItsSpinningMass()
    {
        var rig = Rig();
        rig.Gearbox.CurrentGear = 1;
        rig.Clutch.Coppled = 1f;
        _world.Step();

        float half = rig.Differential.QueryInertia(0f) * 0.5f;
        Assert.True(half > 0f);
        float r = DrivetrainRig.WheelRadius;
        Assert.True(rig.Left.Collider.Mass > 0f);
        Assert.Equal(rig.Left.Collider.Mass, rig.Right.Collider.Mass, 3);
        // Treats the wheel as a solid disc, whose inertia is half of mass times radius squared.
        // The collider mass must be large enough for that disc to carry at least half of the
        // chain's inertia.
        Assert.True(rig.Left.Collider.Mass * r * r * 0.5f >= half, "the reflected inertia includes the wheels' own");
    }

    /// <summary>
    /// A small speed difference is corrected gently: 100 against 0 moves each wheel by only 2.48. A
    /// difference of 720 at a slip of 360 is closed completely, a huge allowance leaves the wheels
    /// alone, and the minimum of 1 locks them to their mean.
    /// </summary>
    [Theory]
    [InlineData(360f, 0f, 100f, 2.48f, 97.52f)]
    [InlineData(360f, 0f, 200f, 32.6f, 167.4f)]
    [InlineData(360f, 0f, 720f, 360f, 360f)]
    [InlineData(1e6f, 0f, 720f, 0f, 720f)]
    [InlineData(1f, 0f, 720f, 360f, 360f)]
    [InlineData(360f, 500f, 100f, 300f, 300f)]
    public void TheAxleLockPullsWheelSpeedsTogetherAndKeepsTheirMean(float allowedSlip, float left, float right, float expectedLeft, float expectedRight)
    {
        var rig = Rig();
        rig.Differential.AllowedSlip = allowedSlip;
        // Speeds are forced just before a single direct update, so no world step can disturb them.
        rig.Left.AngularVelocity = left;
        rig.Right.AngularVelocity = right;

        rig.Differential.RpmUpdate(0.02f, 0f);

        Assert.Equal(expectedLeft, rig.Left.AngularVelocity, 0.05f);
        Assert.Equal(expectedRight, rig.Right.AngularVelocity, 0.05f);
        Assert.Equal((left + right) * 0.5f, (rig.Left.AngularVelocity + rig.Right.AngularVelocity) * 0.5f, 0.01f);
    }

    [Fact]
    public void AllowedSlipNeverDropsBelowOne()
    {
        var rig = Rig();
        rig.Differential.AllowedSlip = 0f;
        Assert.Equal(1f, rig.Differential.AllowedSlip);
    }

    [Fact]
    public void AZeroFinalRatioIsReportedAndReplaced()
    {
        var rig = _world.Build(() =>
        {
            var r = DrivetrainRig.Build();
            // Written to the field before the differential wakes, so the repair happens at waking
            // and not in a property setter.
            r.Differential._relation = 0f;
            return r;
        });

        Assert.Contains(_world.Errors, e => e.Contains("Final differential") && e.Contains("ratio 0"));
        Assert.True(float.IsFinite(rig.Differential.RpmToSpeed(6000f)));
    }
}
