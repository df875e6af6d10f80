/*
 * Exercises the ECU's throttle, speed, starting and backfire behaviour on a body that nothing
 * disturbs. The constructor builds the car in one batch and keeps the body, ECU and engine. Tests
 * then write velocities, engine speed or throttle straight into them, step the world and read the
 * result. With gravity, drag and engine torque removed, a value read after a step comes from the
 * logic under test.
 */
using Platform.Physics;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Eletronics;

/// <summary>An ECU with its engine under a floating body, no cockpit and no ground.</summary>
public sealed class EcuTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly Rigidbody _body;
    private readonly ECU _ecu;
    private readonly Engine _engine;

    public EcuTests()
    {
        (_body, _ecu, _engine) = _world.Build(() =>
        {
            var car = new GameObject("Car");
            var body = car.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Drag = 0f;
            body.AngularDrag = 0f;
            // A threshold of zero keeps a slow or motionless body from being put to sleep.
            body.SleepThreshold = 0f;
            car.AddComponent<SingleRigidbody>();
            var unit = DrivetrainRig.Child(car, "Electronics", Vector3.Zero);
            var ecu = unit.AddComponent<ECU>();
            unit.AddComponent<PopsAndBangs>();
            // No torque and no drag: the engine keeps whatever speed it is given.
            var engine = Parts.AddEngine(DrivetrainRig.Child(unit, "Engine", Vector3.Zero), Parts.Specs(Parts.Flat(0f)), drag: 0f);
            return (body, ecu, engine);
        });
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ThrottleWrittenPastOneIsClampedInTheStep()
    {
        // Writes the field and so bypasses the property; the clamp has to come from the step. The
        // ECU's property below clamps at once, without a step.
        _engine._throttle = 1.3f;
        _world.Step();
        Assert.Equal(1f, _engine.Throttle);
        _ecu.Throttle = -2f;
        Assert.Equal(0f, _ecu.Throttle);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 36f)]
    [InlineData(0f, 0f, -4f, -14.4f)]
    [InlineData(6f, 0f, 0f, 0f)]
    [InlineData(3f, 1f, 5f, 18f)]
    public void SpeedIsTheSignedForwardPartOfTheBodyVelocity(float x, float y, float z, float kmh)
    {
        _body.Velocity = new Vector3(x, y, z);
        _world.Step();
        // Sideways and vertical parts are ignored: (3, 1, 5) gives 5 x 3.6 = 18 km/h, and a pure 6
        // m/s slide gives 0.
        Assert.Equal(kmh, _ecu.Speed, 1);
    }

    [Fact]
    public void SpeedFollowsTheBodyWhenItTurns()
    {
        // A quarter turn about y points the car along +x, so the same 10 m/s now counts as forward
        // speed.
        _body.Rotation = Quaternions.Euler(0f, 90f, 0f);
        _body.Velocity = new Vector3(10f, 0f, 0f);
        _world.Step();
        Assert.Equal(36f, _ecu.Speed, 1);
    }

    [Fact]
    public void StartUpSpinsAStoppedEngineOnly()
    {
        _ecu.StartUp();
        Assert.True(_ecu.IsOn);
        // 52.36 rad/s is 500 rpm, below the idle speed of 800.
        Assert.Equal(52.36f, _engine.OutputValues.angularVelocity);
        // The engine now turns by itself, so a second start must not pull it back to the starting
        // speed.
        _engine._outputValues.angularVelocity = 300f;
        _ecu.StartUp();
        Assert.Equal(300f, _engine.OutputValues.angularVelocity);
        // 9.5493 is 60 / (2 pi), which converts rad/s to rpm; 300 rad/s is about 2865 rpm.
        Assert.Equal(300f * 9.5493f, _ecu.Rpm, 1);
        Assert.Equal(800f, _ecu.IdleRpm);
        Assert.Equal(7000f, _ecu.MaxRpm);
        Assert.Same(_engine, _ecu.Engine);
    }

    [Fact]
    public void LiftingOffAboveTheMinimumSpeedCuesABackfireThatDecays()
    {
        _engine._isOn = true;
        _engine._outputValues.angularVelocity = 2500f / 9.5493f;
        _engine.Throttle = 0.8f;
        // This step lets the open throttle be recorded, since the cue comes from the drop between
        // one step and the next.
        _world.Step();
        Assert.Equal(0f, _engine.Lambda);

        _engine.Throttle = 0f;
        _world.Step();
        // The cue equals the size of the lift, 0.8 - 0. It then falls by 0.02 per step, so a
        // further 0.8 s is enough to bring it to zero.
        Assert.Equal(0.8f, _engine.Lambda, 5);
        _world.Step();
        Assert.Equal(0.78f, _engine.Lambda, 4);

        _world.Run(0.8f);
        Assert.Equal(0f, _engine.Lambda);
    }

    [Fact]
    public void NoBackfireBelowTheMinimumSpeed()
    {
        _engine._isOn = true;
        _engine._outputValues.angularVelocity = 1900f / 9.5493f;
        _engine.Throttle = 0.8f;
        _world.Step();
        _engine.Throttle = 0f;
        // Ten steps are watched, so a cue that came late would be caught as well.
        for (int i = 0; i < 10; i++)
        {
            _world.Step();
            Assert.Equal(0f, _engine.Lambda);
        }
    }
}
