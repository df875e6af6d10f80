/*
 * Tests the components that adjust a car once it exists (camera angle, added children, 2D
 * constraints, a starting push) and the widget that lists cars for sale. Each test assembles its
 * objects in its own TestWorld. The car steps are then called directly with the car and checked by
 * their effect on its components, while the dealer list fills itself as the world steps.
 */
using System.Globalization;
using Platform.Cameras;
using Platform.Content;
using Platform.Physics;
using Platform.Testing;
using Platform.UI;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Garage.UI;
using Quillmar.Vehicles.Instancer;

namespace Game.Tests.Vehicles.Instancer;

/// <summary>The small steps a scene binds to a new car, and the dealer's list.</summary>
public sealed class PostStepTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void EachFieldOfViewUpdateAddsItsOffsetToTheActiveCamerasOnly()
    {
        var (car, chase, parked, step) = _world.Build(() =>
        {
            var c = new GameObject("Car");
            var a = new GameObject("Chase").AddComponent<VirtualCamera>();
            a.Transform.SetParent(c.Transform, false);
            var b = new GameObject("Parked").AddComponent<VirtualCamera>();
            b.Transform.SetParent(c.Transform, false);
            // Disabled but still a child of the car, so it shows that the step skips inactive
            // cameras and does not simply change each one it finds.
            b.Enabled = false;
            var s = new GameObject("Step").AddComponent<UpdateCamerasFOV>();
            s._offset = 5f;
            return (c, a, b, s);
        });
        float before = chase.Lens.FieldOfView;
        step.UpdateFOV(car);
        step.UpdateFOV(car);
        // The offset is added on each call and not set once: two calls with 5 give 10. Calling the
        // step again on the same car therefore widens the view further.
        Assert.Equal(before + 10f, chase.Lens.FieldOfView);
        Assert.Equal(before, parked.Lens.FieldOfView);
    }

    [Fact]
    public void ChildTemplatesAreAddedUnderTheCarsRootKeepingTheirPose()
    {
        var step = _world.Build(() => new GameObject("Step").AddComponent<InstantiateChilds>());
        // The null entry must be skipped without stopping the step.
        step._templates = [new Prefab("Roof Box", go => go.Transform.LocalPosition = new Vector3(0f, 1.5f, -0.2f)), null];
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(10f, 0f, 0f);
        step.Instantiate(car);
        var box = car.Transform.GetChild(0);
        // The template's pose is kept relative to the car: local (0, 1.5, -0.2) under a car at x =
        // 10 ends at (10, 1.5, -0.2) in the world.
        Assert.Equal(new Vector3(0f, 1.5f, -0.2f), box.LocalPosition);
        Assert.Equal(new Vector3(10f, 1.5f, -0.2f), box.Position);
    }

    [Fact]
    public void TheSideViewFreezeHoldsOnlyTheBodysX()
    {
        var car = new GameObject("Side Car");
        var body = car.AddComponent<Platform.Physics2D.Rigidbody2D>();
        // Starting from FreezeAll shows that the step overwrites the constraints; had it merely
        // added the X flag, the body would still be fully frozen.
        body.Constraints = Platform.Physics2D.RigidbodyConstraints2D.FreezeAll;
        _world.Build(() => new GameObject("Step").AddComponent<Physics2DFreeze>()).Freeze(car);
        Assert.Equal(Platform.Physics2D.RigidbodyConstraints2D.FreezePositionX, body.Constraints);
    }

    [Fact]
    public void ANewCarIsSetRollingBackFromTheStepWithItsBrakeOn()
    {
        var (car, body, push) = _world.Build(() =>
        {
            var c = new GameObject("Car");
            var rb = c.AddComponent<Rigidbody>();
            c.AddComponent<Cockpit>();
            var p = new GameObject("Push").AddComponent<VehicleInstanceForce>();
            // The quarter turn about Y tells the step's axes from the car's, which is unrotated:
            // displacement and velocity must fall on X and leave Z at 0.
            p.Transform.Rotation = Quaternions.Euler(0f, 90f, 0f);
            return (c, rb, p);
        });
        push.Extract(car);
        Assert.Equal(1f, car.GetComponent<Cockpit>()!.Brake);
        // The car is moved one unit against the direction of the push and then sent off at 10 the
        // other way, with its brake fully applied.
        Assert.Equal(-1f, car.Transform.Position.X, 0.001f);
        Assert.Equal(10f, body.Velocity.X, 0.001f);
        Assert.Equal(0f, body.Velocity.Z, 0.001f);
    }

    [Fact]
    public void TheDealerListShowsEachEntrysPriceOnceAndDropsWhatWasThere()
    {
        // The thousands separator in the price text depends on the culture, so it is pinned to get
        // "9,000" on any machine.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var catalogue = new VehicleCollection
        {
            _vehicles =
            [
                new VehicleSettings { _id = "AAAA0001", _name = "Hatch", _price = 9000, _asset = new ContentReference("a") },
                new VehicleSettings { _id = "BBBB0002", _name = "Racer", _price = 350000, _asset = new ContentReference("b") },
            ],
        };
        var content = _world.Build(() =>
        {
            var canvas = DefaultControls.CreateCanvas();
            var template = DefaultControls.CreateRect("Item", canvas.Transform, new Vector2(100f, 40f));
            DefaultControls.CreateImage(template, new Vector2(40f, 40f), Color.white, "Icon").GameObject.AddComponent<RawImage>();
            DefaultControls.CreateText(template, "", 14, null, "Price");
            // The template is kept inactive so that it does not show itself; the copies must be
            // switched on, which the last assertion checks.
            template.GameObject.SetActive(false);
            var list = DefaultControls.CreateRect("List", canvas.Transform, new Vector2(400f, 40f));
            // Stands for content already in the list. The count of 2 after one step holds only if
            // this child was removed and each catalogue entry was added once.
            DefaultControls.CreateRect("Old Item", list, Vector2.Zero);
            var widget = canvas.GameObject.AddComponent<UIAvailableVehicles>();
            widget._collection = catalogue;
            widget._template = template;
            widget._content = list;
            return list;
        });
        _world.Step();
        Assert.Equal(2, content.ChildCount);
        var prices = Enumerable.Range(0, 2).Select(i => content.GetChild(i).Find("Price")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(["$ 9,000", "$ 350,000"], prices);
        Assert.True(content.GetChild(0).GameObject.ActiveSelf);
    }
}
