/*
 * Builds cars with SimpleTrafficCar in a private TestWorld and checks their controls, wheel
 * torques, paint and horn. Car and Ground create objects through _world.Build; a test then sets
 * controls or fields and moves time on with Step, Run or RunUntil before it reads the results.
 * Tests that need a rolling car lay the ground first and spawn just above it. The others hang the
 * car at y = 5 and read it after two steps at most, so nothing depends on a landing.
 */
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Traffic;

namespace Game.Tests.Vehicles.Others;

public sealed class SimpleVehicleTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// xUnit constructs the class anew for each test, so each one starts from the same seed and its
    /// random picks repeat from run to run.
    /// </summary>
    public SimpleVehicleTests() => Platform.Core.Random.InitState(11);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Color.white is no compile-time constant and can't be a default argument, so null stands for
    /// it and is replaced in the body.
    /// </summary>
    private SimpleVehicle Car(Vector3 position, Color? paint = null, string name = "car")
        => _world.Build(() => SimpleTrafficCar.Build(name, position, Quaternion.Identity, paint ?? Color.white));

    private void Ground() => _world.Build(() => new GameObject("Ground").AddComponent<PlaneCollider>());

    [Fact]
    public void ControlsAreClampedAsTheSurfaceSaysAndSpeedReadsZero()
    {
        var car = Car(new Vector3(0f, 5f, 0f));
        car._maxSteerAngle = 30f;
        // The setter limits steering to 1, so 1.7 reads back as 1.
        car.Steering = 1.7f;
        Assert.Equal(1f, car.Steering);
        // The angle is stored as a share of _maxSteerAngle: 60 / 30 = 2 is cut to 1 and reads back
        // as 30, while -15 / 30 gives -0.5.
        car.SteeringAngle = 60f;
        Assert.Equal(30f, car.SteeringAngle);
        car.SteeringAngle = -15f;
        Assert.Equal(-0.5f, car.Steering);
        // Throttle, unlike steering, keeps a value above 1.
        car.Throttle = 1.4f;
        Assert.Equal(1.4f, car.Throttle);
        Assert.Equal(0f, car.Speed);
        int brakes = 0;
        car.OnBrake.AddListener(_ => brakes++);
        car.Brake = 0.3f;
        // Assigning the same value again still raises OnBrake, so listeners must cope with
        // repeats.
        car.Brake = 0.3f;
        Assert.Equal(2, brakes);
    }

    [Fact]
    public void TorqueGoesToTheFrontWheelsAndBrakesSplitSixtyForty()
    {
        var car = Car(new Vector3(0f, 5f, 0f));
        car._maxTorque = 400f;
        car._maxBrakeTorque = 1000f;
        car.Throttle = 1f;
        car.Brake = 1f;
        car.Steering = 0.5f;
        // The setters only store the controls; the wheels are read after a step. The front pair
        // shares 400 as 200 each, but a brake share goes whole to each wheel: 0.6 × 1000 in front,
        // 0.4 × 1000 behind. Steering 0.5 gives 15 degrees, which needs the built car's maximum
        // angle to be 30.
        _world.Step();
        Assert.Equal(200f, car._flWheel!.MotorTorque);
        Assert.Equal(200f, car._frWheel!.MotorTorque);
        Assert.Equal(0f, car._rlWheel!.MotorTorque);
        Assert.Equal(600f, car._flWheel.BrakeTorque);
        Assert.Equal(400f, car._rrWheel!.BrakeTorque);
        Assert.Equal(15f, car._frWheel.SteerAngle);
        Assert.Equal(0f, car._rlWheel.SteerAngle);
    }

    [Fact]
    public void ACarFollowsItsControlsForwardAndRoundTheWayItSteers()
    {
        Ground();
        var car = Car(new Vector3(0f, 0.75f, 0f));
        // Lets the car drop onto its wheels before the throttle opens.
        _world.Run(1f);
        car.Throttle = 0.8f;
        _world.Run(3f);
        var body = car.GetComponent<Rigidbody>()!;
        Assert.True(car.Transform.Position.Z > 5f, $"drove only to {car.Transform.Position}");
        Assert.True(Vector3.Dot(body.Velocity, Vector3.UnitZ) > 3f);
        car.Steering = 1f;
        float headingBefore = car.Transform.EulerAngles.Y;
        _world.Run(1.5f);
        // DeltaAngle copes with the wrap at 360: from 350 to 10 counts as +20, a right turn.
        float turned = Mathf.DeltaAngle(headingBefore, car.Transform.EulerAngles.Y);
        Assert.True(turned > 10f, $"turned {turned} degrees to the right");
        car.Throttle = 0f;
        car.Brake = 1f;
        _world.Run(4f);
        Assert.True(body.Velocity.Length() < 0.5f, $"still moving at {body.Velocity.Length()} m/s");
    }

    [Fact]
    public void CarsSharingThePaintKeepTheirOwnColours()
    {
        var red = Car(new Vector3(0f, 5f, 0f), Color.red, "red");
        var blue = Car(new Vector3(5f, 5f, 0f), Color.blue, "blue");
        _world.Step();
        var block = new MaterialPropertyBlock();
        var redBody = red.Transform.Find("Body")!.GetComponent<MeshRenderer>()!;
        redBody.GetPropertyBlock(block, CarMeshes.PaintSlot);
        Assert.Equal(Color.red, block.GetColor("_BaseColor"));
        // The new colour is read back with no step in between, so the setter has to write the
        // property block at once.
        blue.GetComponent<SimpleVehicleColor>()!.Color = Color.green;
        blue.Transform.Find("Body")!.GetComponent<MeshRenderer>()!.GetPropertyBlock(block, CarMeshes.PaintSlot);
        Assert.Equal(Color.green, block.GetColor("_BaseColor"));
        // The colour lives in each renderer's block. Tinting the shared material instead would
        // recolour both cars.
        Assert.Same(CarMeshes.Paint, redBody.SharedMaterials[CarMeshes.PaintSlot]);
        Assert.NotEqual(Color.red, CarMeshes.Paint.GetColor("_BaseColor"));
    }

    [Fact]
    public void RandomColourPicksFromItsListAndReportsMissingSetUp()
    {
        var car = Car(new Vector3(0f, 5f, 0f));
        var random = _world.Build(() =>
        {
            var rc = car.GameObject.AddComponent<RandomColor>();
            rc._material = CarMeshes.Paint;
            rc._colors = [Color.cyan, Color.magenta];
            rc.UpdateRenderers();
            return rc;
        });
        _world.Step();
        Assert.Contains(random.SelectedColor, new[] { Color.cyan, Color.magenta });
        Assert.Single(random._renderers);

        // Without a material the component reports an error to the log and the step still
        // completes.
        _world.Build(() => new GameObject("bare").AddComponent<RandomColor>());
        _world.Step();
        Assert.Contains("No material assigned to RandomColor.", _world.Errors);
    }

    [Fact]
    public void AHornHonksAtAFasterCarComingUpBehindButNotAtASlowOne()
    {
        Ground();
        var slowCar = Car(new Vector3(0f, 0.75f, 0f), name: "slow");
        var horn = slowCar.GetComponentInChildren<AutoHorn>()!;
        // A chance of 1 takes luck out, leaving speed and position to decide.
        horn._chance = 1f;
        _world.Run(0.5f);

        var crawler = Car(new Vector3(2.5f, 0.75f, -30f), name: "crawler");
        // At 20 m/s the crawler can cover up to 50 m in 2.5 s, enough to pass from 30 m behind,
        // yet it must stay below the horn's speed threshold.
        crawler.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 20f);
        _world.Run(2.5f);
        Assert.Null(horn.Current);
        Assert.Equal(0f, horn.Source.Volume, 3);

        var racer = Car(new Vector3(-2.5f, 0.75f, -40f), name: "racer");
        // 40 m at 45 m/s takes about 0.9 s, well inside the 2 s limit.
        racer.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 45f);
        Assert.True(_world.RunUntil(() => horn.Current is not null, 2f), "no honk at a car passing 45 m/s faster");
        _world.Run(0.3f);
        Assert.True(horn.Source.Volume > 0.5f, $"horn volume {horn.Source.Volume}");
        Assert.True(horn.Source.IsPlaying);
        _world.Run(3f);
        Assert.True(horn.Source.Volume < 0.001f);
        Assert.False(horn.Source.IsPlaying);
    }

    [Fact]
    public void TheHornIgnoresTriggersBodilessCollidersAndOtherLayers()
    {
        var car = Car(new Vector3(0f, 5f, 0f));
        var horn = car.GetComponentInChildren<AutoHorn>()!;
        horn._chance = 1f;
        // With a threshold of 0 and a chance of 1 even parked cars qualify, so only the collider
        // checks can refuse the calls below.
        horn._velocityThreshold = 0f;
        var loose = new GameObject("loose") { Layer = SimpleTrafficCar.VehicleLayer }.AddComponent<BoxCollider>();
        horn.OnTriggerEnter(loose);
        var other = Car(new Vector3(10f, 5f, 0f), name: "other");
        var body = other.GetComponent<BoxCollider>()!;
        other.GameObject.Layer = 3;
        horn.OnTriggerEnter(body);
        other.GameObject.Layer = SimpleTrafficCar.VehicleLayer;
        horn.OnTriggerEnter(other.GetComponentInChildren<AutoHorn>()!.GetComponent<SphereCollider>()!);
        Assert.Null(horn.Current);
        // The same collider refused on layer 3 is accepted on the vehicle layer, which shows that
        // the refusals came from the filters and not from the set-up.
        horn.OnTriggerEnter(body);
        Assert.NotNull(horn.Current);
    }
}
