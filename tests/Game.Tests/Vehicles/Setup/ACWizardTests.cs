/*
 * Checks the wizards that prepare a car object for driving, each test on objects it builds in a
 * fresh test world. Small made-up hierarchies stand in for a car model where names and meshes
 * matter, and the Bugatti template serves where a complete drivetrain is needed. The wizards work
 * directly on the object they are given, so the tests look at its state or at the logged errors
 * afterwards.
 */
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Setup;

public sealed class ACWizardTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    [Fact]
    public void ConfigureSwitchesOffBlurDamageAndLowDetailTwins()
    {
        var car = new GameObject("Car");
        var wizard = car.AddComponent<ACWizard>();
        var blur = Child(car, "rim_blur_LF");
        var damage = Child(car, "Body_Damage");
        // A low-detail part goes dark only if its high-detail twin exists: Door_LR has Door_HR
        // beside it, while Mirror_LR has no Mirror_HR and must stay visible, or the car would lose
        // its mirror.
        var low = Child(car, "Door_LR");
        Child(car, "Door_HR");
        var lonely = Child(car, "Mirror_LR");
        wizard.Configure();
        Assert.False(blur.ActiveSelf);
        Assert.False(damage.ActiveSelf);
        Assert.False(low.ActiveSelf);
        Assert.True(lonely.ActiveSelf);
        Assert.True(car.ActiveSelf);
    }

    [Fact]
    public void LoadMetadataWithoutAWizardLogsTheError()
    {
        // The object carries an ACWizard but no CarWizard. LoadMetadata must report that once and
        // return without throwing.
        var go = new GameObject("Car");
        go.AddComponent<ACWizard>().LoadMetadata();
        Assert.Equal("CarWizard component not found", Assert.Single(_world.Errors));
    }

    [Theory]
    [InlineData(SetupWizard.DriveType.AllWheelDrive, true)]
    [InlineData(SetupWizard.DriveType.RearWheelDrive, false)]
    public void ValidateGathersTheCarsMainComponents(SetupWizard.DriveType drive, bool wantsCentre)
    {
        var car = Quillmar.Vehicles.Bugatti.BugattiTemplate.Create().Instantiate();
        var wizard = car.AddComponent<SetupWizard>();
        wizard._driveType = drive;
        wizard.OnValidate();
        wizard.Validate();
        var m = wizard.Components;
        Assert.Equal(drive, m._driveType);
        Assert.Same(car.GetComponent<Rigidbody>(), m.rigidbody);
        Assert.NotNull(m.engine);
        Assert.NotNull(m.clutch);
        Assert.NotNull(m.transmission);
        Assert.NotNull(m.ecu);
        // The centre differential is gathered for all-wheel drive only. The same template is used
        // in both cases, so the drive type alone decides.
        Assert.Equal(wantsCentre, m.middleDifferential is not null);
    }

    [Fact]
    public void FixPhysicsMakesABodyAndWheelCollidersNamedAfterTheMeshes()
    {
        var car = new GameObject("Car");
        var wheels = new List<Renderer>();
        foreach (var (name, x, z) in new[] { ("FL", -0.8f, 1.3f), ("FR", 0.8f, 1.3f), ("RL", -0.8f, -1.4f), ("RR", 0.8f, -1.4f) })
        {
            var w = Child(car, name);
            w.Transform.LocalPosition = new Vector3(x, 0.34f, z);
            w.AddComponent<MeshFilter>().Mesh = Mesh.CreateCylinder(0.34f, 0.28f);
            // The quarter turn about Z lays the cylinder's axis along the car's X axis, as a
            // wheel's axle lies.
            w.Transform.LocalRotation = Quaternions.Euler(0f, 0f, 90f);
            wheels.Add(w.AddComponent<MeshRenderer>());
        }
        SetupWizard.FixPhysics(car, wheels);
        var body = car.GetComponent<Rigidbody>()!;
        Assert.Equal(1400f, body.Mass);
        Assert.Equal(0.02f, body.Drag);
        var holder = car.Transform.Find("Wheel Colliders")!;
        Assert.Equal(new[] { "FL", "FR", "RL", "RR" }, Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i).GameObject.Name));
        var fl = holder.GetChild(0).GameObject.GetComponent<WheelCollider>()!;
        Assert.Equal(0.34f, fl.Radius, 2);
        Assert.Equal(42f, fl.Mass, 3);
        // Suspension travel follows the wheel size: a radius of 0.34 gives 0.17.
        Assert.Equal(fl.Radius * 0.5f, fl.SuspensionDistance, 4);
        Assert.Equal(new Vector3(-0.8f, 0.34f, 1.3f), fl.Transform.Position);
        // A second run finds the colliders and makes no more.
        SetupWizard.FixPhysics(car, wheels);
        Assert.Equal(4, car.GetComponentsInChildren<WheelCollider>().Length);
    }
}
