/*
 * Checks the torque that brakes put on a wheel and how the wheel passes torque, friction,
 * suspension and inertia on to its collider. The formula tests call static methods directly. The
 * others start from RigWithProbe, which settles a drivetrain rig and attaches a probe that logs
 * the left wheel's brake torque in each fixed step. They then set a value and read the result at
 * once or after a world step, depending on when the wheel applies it.
 */
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Mechanics;

public sealed class WheelAndBrakeTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    // Reads what the brakes left on the wheel, inside the step, after they acted.
    [ExecutionOrder(ExecutionOrders.Mechanical + 20)]
    private sealed class BrakeProbe : Behaviour
    {
        public WheelController Wheel = null!;
        public readonly List<float> Seen = new();
        /// <summary>
        /// The wheel's brake torque is back at 0 once the step has ended, so tests take it from
        /// this list instead of reading the wheel afterwards.
        /// </summary>
        protected internal override void FixedUpdate() => Seen.Add(Wheel.BrakeTorque);
    }

    private (DrivetrainRig rig, BrakeProbe probe) RigWithProbe()
    {
        var result = _world.Build(() =>
        {
            var rig = DrivetrainRig.Build();
            var probe = rig.Left.GameObject.AddComponent<BrakeProbe>();
            probe.Wheel = rig.Left;
            return (rig, probe);
        });
        // Lets the rig settle on the ground. The entries logged meanwhile are dropped, so Seen[0]
        // belongs to the test's own first step.
        _world.Run(0.5f);
        result.probe.Seen.Clear();
        return result;
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.15f, 75f)]
    [InlineData(0.2f, 200f)]
    [InlineData(1f, 1000f)]
    public void BrakeTorqueFadesInAboveTheMinimum(float value, float torque)
    {
        // The raw torque is value × 1000, scaled by how far it lies between 100 and 200: 0.15
        // gives 150 × 0.5 = 75, and 0.2 gives the full 200.
        Assert.Equal(torque, Brakes.TorqueFor(value, 100f, 1000f), 3);
    }

    [Fact]
    public void ABrakeWithoutFadeBandGivesItsFullTorqueInsteadOfNaN()
    {
        // With a minimum of 0 the fade band has no width, so at value 0 the fade would be 0 / 0.
        Assert.Equal(0f, Brakes.TorqueFor(0f, 0f, 1000f));
        Assert.Equal(500f, Brakes.TorqueFor(0.5f, 0f, 1000f));
    }

    [Fact]
    public void FootAndHandBrakesOnOneWheelAddUpForThatStepOnly()
    {
        var (rig, probe) = RigWithProbe();
        rig.LeftFoot.Value = 1f;
        rig.LeftHand.Value = 1f;

        _world.Step();
        Assert.Equal([2000f], probe.Seen);
        // OutputTorque is this brake's own share, while the wheel holds the sum of both.
        Assert.Equal(1000f, rig.LeftFoot.OutputTorque);
        Assert.Equal(0f, rig.Left.BrakeTorque);

        // A brake that does not run in a step leaves nothing behind.
        rig.LeftFoot.Enabled = false;
        rig.LeftHand.Enabled = false;
        _world.Step();
        Assert.Equal([2000f, 0f], probe.Seen);

        rig.LeftFoot.Enabled = true;
        rig.LeftFoot.Value = 0.2f;
        _world.Step();
        Assert.Equal(200f, probe.Seen[^1]);
        Assert.Equal(0f, rig.Left.BrakeTorque);
    }

    [Fact]
    public void BrakeSettingsReadAsDocumented()
    {
        var (rig, _) = RigWithProbe();
        rig.LeftFoot.Value = 1.5f;
        Assert.Equal(1f, rig.LeftFoot.Value);
        rig.LeftFoot.Value = -1f;
        Assert.Equal(0f, rig.LeftFoot.Value);
        Assert.True(rig.LeftHand.HandBrake);
        Assert.False(rig.LeftFoot.HandBrake);
        Assert.Equal(Brakes.Types.Hand, rig.LeftHand.type);
        Assert.Same(rig.Left, rig.LeftFoot.Wheel);
        rig.LeftFoot.MaxTorque = 2500f;
        Assert.Equal(2500f, rig.LeftFoot.MaxTorque);
    }

    [Theory]
    [InlineData(9.99f, 0f)]
    [InlineData(-9.99f, 0f)]
    [InlineData(-10f, -10f)]
    [InlineData(250f, 250f)]
    public void TorquesInsideTheDeadBandReachTheColliderAsZero(float written, float applied)
    {
        var (rig, _) = RigWithProbe();
        // The setters reach the collider at once, so no step is needed. Magnitudes below 10 become
        // 0, while 10 itself passes with its sign.
        rig.Left.Torque = written;
        rig.Left.BrakeTorque = MathF.Abs(written);
        Assert.Equal(applied, rig.Left.Collider.MotorTorque);
        Assert.Equal(MathF.Abs(applied), rig.Left.Collider.BrakeTorque);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.05f)]
    [InlineData(0f, 0.1f)]
    [InlineData(-1f, 0.1f)]
    [InlineData(2f, 0f)]
    public void TheSuspensionOffsetRaisesTheColliderCentre(float offset, float height)
    {
        var (rig, _) = RigWithProbe();
        rig.Left.SuspensionOffset = offset;
        _world.Step();
        // The height is 0.1 × (1 − offset) with the offset held to 0..1, so 0.5 gives 0.05 and −1
        // gives the same 0.1 as 0.
        Assert.Equal(height, rig.Left.Collider.Center.Y, 5);
    }

    [Fact]
    public void InertiaIsWrittenAsColliderMassButReadFromTheWheelMass()
    {
        var (rig, _) = RigWithProbe();
        rig.Left.Radius = 0.5f;
        rig.Left.Mass = 30f;

        rig.Left.Inertia = 2f;

        // A solid disc has the inertia ½ m r², so 2 / (0.5 × 0.5²) = 16 goes to the collider. The
        // wheel's Mass stays 30, so Inertia reads back as 3.75 and not as the 2 just written.
        Assert.Equal(16f, rig.Left.Collider.Mass, 4);
        Assert.Equal(30f * 0.125f, rig.Left.Inertia, 4);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(-0.5f, 0.75f)]
    [InlineData(-3f, 0.5f)]
    public void ForwardSlipLowersSidewaysStiffness(float slip, float stiffness)
    {
        // Slip counts by magnitude and up to 1: −0.5 gives 1 − 0.5 × 0.5 = 0.75, and −3 stops at
        // 0.5.
        Assert.Equal(stiffness, WheelController.SlipLinkedStiffness(1f, 0.5f, slip), 5);
    }

    [Fact]
    public void AGroundedWheelRecordsContactAndTheSlipLinkRewritesSidewaysStiffness()
    {
        var (rig, _) = RigWithProbe();
        rig.Left.Friction = 0.8f;
        Assert.Equal(0.8f, rig.Left.Collider.ForwardFriction.Stiffness);
        Assert.Equal(0.8f, rig.Left.Collider.SidewaysFriction.Stiffness);

        _world.Step();

        Assert.True(rig.Left.IsGrounded());
        Assert.Equal(0f, rig.Left.GroundPoint.Y, 1);
        // The link starts from the sideways stiffness the wheel had at start (1 on this rig), not the one set since.
        // Standing on the ground: no slip, the full sideways grip.
        Assert.Equal(1f, rig.Left.Collider.SidewaysFriction.Stiffness, 2);

        // Spinning on the spot: a forward slip of 1 or more halves the sideways grip.
        rig.Left.AngularVelocity = 600f;
        _world.Step();
        Assert.True(MathF.Abs(rig.Left.FowardSlip) >= 1f, $"slip {rig.Left.FowardSlip}");
        Assert.Equal(0.5f, rig.Left.Collider.SidewaysFriction.Stiffness, 3);
        Assert.Equal(0.8f, rig.Left.Collider.ForwardFriction.Stiffness);
    }

    [Fact]
    public void AWheelInTheAirReportsNoSlipAndKeepsItsLastGroundPoint()
    {
        var (rig, _) = RigWithProbe();
        _world.Step();
        var lastContact = rig.Left.GroundPoint;
        Assert.True(rig.Left.IsGrounded());

        rig.Body.Position += new Vector3(0f, 3f, 0f);
        // On the ground this spin gives a slip of 1 or more, so the zeros below show that slip is
        // cleared in the air and not merely small.
        rig.Left.AngularVelocity = 600f;
        _world.Step();

        Assert.False(rig.Left.IsGrounded());
        Assert.Equal(0f, rig.Left.FowardSlip);
        Assert.Equal(0f, rig.Left.SidewaysSlip);
        Assert.Equal(lastContact, rig.Left.GroundPoint);
        Assert.NotEqual(Vector3.Zero, rig.Left.Velocity);
    }
}
