/*
 * Checks how ABS and TCS rewrite a brake's value within one simulation step. The car here has a
 * single fake wheel whose slip the test dictates, so no tyre physics is involved. Execution order
 * matters: the cockpit runs first, then ABS, then TCS, and the brakes turn the final value into
 * torque last. A separate test puts further assist components on the full Bugatti and runs it.
 */
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Eletronics;

public sealed class AssistTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    // A wheel whose slip the test sets.
    private sealed class SlippingWheel : Behaviour, IWheel
    {
        /// <summary>
        /// Negative slip stands for a wheel held back by braking, which ABS answers; positive slip
        /// is a spinning wheel, which TCS answers.
        /// </summary>
        public float Slip;
        public float Mass { get; set; }
        public float Radius { get; set; } = 0.3f;
        public float Torque { get; set; }
        public float BrakeTorque { get; set; }
        public float Friction { get; set; }
        public float FowardSlip => Slip;
        public float SidewaysSlip => 0f;
        public float Rpm => 0f;
        public Vector3 Velocity { get; set; }
        public float AngularVelocity { get; set; }
        public float Inertia { get; set; }
        public float SteerAngle { get; set; }
        public Vector3 GroundPoint => Vector3.Zero;
        public bool IsGrounded() => true;
    }

    private (ABS abs, TCS tcs, Brakes brake, SlippingWheel wheel) Build(Brakes.Types type, float threshold = 0.1f)
    {
        // Built as one batch, so the thresholds and the brake type are set before the components
        // wake.
        return _world.Build(() =>
        {
            var car = new GameObject("Car");
            var abs = car.AddComponent<ABS>();
            abs._slipThreshold = threshold;
            var tcs = car.AddComponent<TCS>();
            tcs._slipThreshold = threshold;
            var wheelObject = DrivetrainRig.Child(car, "Wheel", Vector3.Zero);
            var wheel = wheelObject.AddComponent<SlippingWheel>();
            var brake = wheelObject.AddComponent<Brakes>();
            brake._type = type;
            return (abs, tcs, brake, wheel);
        });
    }

    // The last column is the torque the brake (1000 N m at full pedal, nothing up to 0.1) then applies.
    [Theory]
    [InlineData(Brakes.Types.Foot, 0.5f, -0.2f, 0.005f, true, false, 0f)]
    [InlineData(Brakes.Types.Foot, 0.1f, -0.5f, 0.1f, false, false, 0f)]
    [InlineData(Brakes.Types.Foot, 0.5f, -0.05f, 0.5f, false, false, 500f)]
    [InlineData(Brakes.Types.Foot | Brakes.Types.Hand, 0.5f, -0.5f, 0.5f, false, false, 500f)]
    [InlineData(Brakes.Types.Hand, 0f, 0.2f, 1f, false, true, 1000f)]
    [InlineData(Brakes.Types.Hand, 0.3f, -0.2f, 0.3f, false, false, 300f)]
    [InlineData(Brakes.Types.Foot | Brakes.Types.Hand, 0f, 0.5f, 1f, false, true, 1000f)]
    // Both act on a foot brake of a spinning wheel: traction control runs second and decides.
    [InlineData(Brakes.Types.Foot, 0.5f, 0.5f, 1f, true, true, 1000f)]
    public void AssistsRewriteTheBrakeValueForTheStep(Brakes.Types type, float value, float slip, float expected, bool antiLock, bool traction, float torque)
    {
        // With foot brake 0.5 and slip -0.2, past the 0.1 threshold, ABS leaves 0.5 x 0.01 =
        // 0.005, too little for torque. A pedal of 0.1 or a brake that is also a handbrake is left
        // alone. TCS writes 1 for each brake type tested. In the last row ABS first makes 0.005,
        // then TCS overwrites it, so both report activity.
        var (abs, tcs, brake, wheel) = Build(type);
        wheel.Slip = slip;
        brake.Value = value;

        _world.Step();

        Assert.Equal(expected, brake.Value, 5);
        Assert.Equal(antiLock, abs.Activated);
        Assert.Equal(traction, tcs.Activated);
        Assert.Equal(torque, brake.OutputTorque, 3);
    }

    [Fact]
    public void AntiLockRunsBeforeTractionControl()
    {
        // A lower order runs earlier. Swapping ABS and TCS would let ABS reduce the value TCS has
        // just applied.
        Assert.True(BehaviourOrder<ABS>() < BehaviourOrder<TCS>());
        Assert.True(BehaviourOrder<TCS>() < BehaviourOrder<Brakes>());
        Assert.True(BehaviourOrder<Cockpit>() < BehaviourOrder<ABS>());
    }

    private static int BehaviourOrder<T>() =>
        ((ExecutionOrderAttribute)Attribute.GetCustomAttribute(typeof(T), typeof(ExecutionOrderAttribute))!).Order;

    [Fact]
    public void TheEmptyAssistsCanBePlacedOnACar()
    {
        using var track = new BugattiTrack(beforeWake: car =>
        {
            car.AddComponent<ESC>();
            car.AddComponent<LaunchControl>();
            car.AddComponent<ADS>();
            car.AddComponent<QUATTRO>();
            car.AddComponent<ActiveSuspension>();
        });
        track.Cockpit.StartUp();
        // One second of steps gives the added components time to run alongside the normal car
        // before the error log is checked.
        track.Run(1f);

        Assert.NotNull(track.Car.GetComponent<ActiveSuspension>());
        Assert.IsAssignableFrom<OrderedBehaviour>(track.Car.GetComponent<ActiveSuspension>());
        Assert.Empty(track.World.Errors);
    }
}
