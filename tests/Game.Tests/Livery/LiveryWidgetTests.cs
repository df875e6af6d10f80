/*
 * Checks the widgets around the livery editor: knobs that turn a drag into a rate, the camera
 * zoom, panels that follow flags or the presented layer, and the tap that moves the camera's
 * focus. Each test builds just the objects it needs, and two borrow the editor from
 * LiveryTestScene. Methods such as Turn, Stretch, Step and Tap are called directly instead of
 * through simulated pointer input, which lets the expected numbers be exact. The tap test also
 * needs VCar, a body whose hollow shape tells its real surface from a convex hull.
 */
using Platform.Rendering;
using Platform.SharedValues;
using Platform.Testing;
using Platform.UI;

namespace Game.Tests.Livery;

public sealed class LiveryWidgetTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TurningTheKnobSixtyDegreesSendsThreeAndLettingGoSendsZero()
    {
        var knob = _world.Build(() => new GameObject("Knob").AddComponent<RotationKnob>());
        var sent = new List<float>();
        knob._deltaChange.AddListener(sent.Add);
        knob.Turn(60f);
        // The knob rests at -45, and after a turn of 60 it shows 0, not 15: the shown angle does
        // not follow the turn one to one.
        Assert.Equal(0f, knob.ShownAngle);
        // Ending the drag sends a 0, which stops a receiver that treats the value as a rate, and
        // puts the knob back at rest.
        knob.OnEndDrag(new PointerEventData(null));
        Assert.Equal([3f, 0f], sent);
        Assert.Equal(-45f, knob.ShownAngle);
    }

    [Fact]
    public void DraggingASizeKnobOneAndAHalfTimesItsSizeSendsOneAndDoublesIt()
    {
        var knob = _world.Build(() =>
        {
            var k = new GameObject("Knob").AddComponent<SizeKnob>();
            k._target = DefaultControls.CreateRect("Bar", null, new Vector2(100f, 20f));
            return k;
        });
        _world.Step();
        var sent = new List<float>();
        knob._deltaChange.AddListener(sent.Add);
        // The bar is 100 wide, so this drag is one and a half widths. The value sent is 1 rather
        // than 1.5, and the width becomes 200 rather than 250.
        knob.Stretch(150f);
        Assert.Equal(200f, knob._target!.SizeDelta.X);
        knob.OnEndDrag(new PointerEventData(null));
        Assert.Equal([1f, 0f], sent);
        Assert.Equal(100f, knob._target.SizeDelta.X);
    }

    /// <summary>
    /// The cases lie on one falling line: zoom -1 gives 60 degrees and zoom 2 gives 20, so 0.5,
    /// halfway between, gives 40.
    /// </summary>
    [Theory]
    [InlineData(2f, 20f)]
    [InlineData(-1f, 60f)]
    [InlineData(0.5f, 40f)]
    public void ZoomMapsToTheFieldOfView(float zoom, float fov)
    {
        var rig = _world.Build(() => { var go = new GameObject("Cam"); go.AddComponent<Camera>(); return go.AddComponent<RigZoom>(); });
        rig.Zoom = zoom;
        Assert.Equal(zoom, rig.Zoom);
        Assert.Equal(fov, rig.GetComponent<Camera>()!.FieldOfView, 3);
    }

    /// <summary>
    /// The decal flag wins whatever the other flag says; the free camera counts only while the
    /// decal flag is off, and the camera panel is left for when both are off.
    /// </summary>
    [Theory]
    [InlineData(false, true, "free")]
    [InlineData(true, true, "decal")]
    [InlineData(true, false, "decal")]
    [InlineData(false, false, "camera")]
    public void TheModePanelFollowsBothFlags(bool decal, bool free, string shown)
    {
        var decalFlag = new BoolVariable(false);
        var freeFlag = new BoolVariable(false);
        var control = _world.Build(() =>
        {
            var c = new GameObject("Control");
            // Kept inactive while the fields are filled, so that the control becomes active only
            // once its flags and panels are in place.
            c.SetActive(false);
            var g = c.AddComponent<GroupControl>();
            g._decalControl = decalFlag;
            g._freeCameraControl = freeFlag;
            g._decal = new GameObject("decal");
            g._freeCamera = new GameObject("free");
            g._camera = new GameObject("camera");
            c.SetActive(true);
            return g;
        });
        decalFlag.Value = decal;
        freeFlag.Value = free;
        // Single throws when no panel or more than one is active, so this also proves that the
        // panels exclude each other.
        Assert.Equal(shown, new[] { control._decal!, control._freeCamera!, control._camera! }.Single(p => p.ActiveSelf).Name);
    }

    [Fact]
    public void WithXLockedOnlyTheYOffsetGrowsAndReleasedRatesStopTheLayer()
    {
        var (group, _, _) = _world.Build(() => LiveryTestScene.Editor());
        var layer = (DecalModel)group.Add(LiveryTestScene.WhiteDecal)!;
        var view = _world.Build(() => new GameObject("Panel").AddComponent<ProjectionView>());
        view.LockX = true;
        view.OffsetRatio = new Vector2(1f, 1f);
        view.RotationRatio = 10f;
        // The ratios are rates per second: half a second at 1 moves Y by 0.5, and at 10 tilts by
        // 5. The locked X stays at 0 although its rate is 1 as well.
        view.Step(layer, 0.5f);
        Assert.Equal(new Vector2(0f, 0.5f), layer.Offset);
        Assert.Equal(5f, layer.Tilt);
        view.OffsetRatio = Vector2.Zero;
        view.RotationRatio = 0f;
        view.Step(layer, 0.5f);
        Assert.Equal(new Vector2(0f, 0.5f), layer.Offset);
        // Points a millionth apart count as the same place and give a zero vector, not a direction
        // worked out from a tiny difference.
        Assert.Equal(Vector3.Zero, ProjectionView.Towards(Vector3.One, Vector3.One + new Vector3(1e-6f, 0f, 0f)));
    }

    [Fact]
    public void PresentingNothingTurnsTheFreeCameraOnAndHidesTheLayerPanel()
    {
        var free = new BoolVariable(false);
        var none = _world.Build(() => new GameObject("None").AddComponent<NoneView>());
        none._freeCamera = free;
        var panel = _world.Build(() => new GameObject("Panel").AddComponent<ProjectionView>());
        // Started first, so that the null presented below is what hides the panel.
        panel.PresentationStart();
        none.Present(null);
        panel.Present(null);
        Assert.True(free.Value);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    /// <summary>A V-shaped body (slopes y = |x| from x = -2 to 2, z from -1 to 1), u running with x and v with z, on a car body.</summary>
    private static GameObject VCar()
    {
        var car = new GameObject("V Car");
        car.AddComponent<Platform.Physics.Rigidbody>();
        var body = new GameObject("Body");
        body.Transform.SetParent(car.Transform, false);
        // The V is open at the top. A convex hull round it would close that opening with a flat
        // lid at y = 2, which the tap test uses to tell the two shapes apart.
        var mesh = new Mesh("V")
        {
            Vertices = [new(-2f, 2f, -1f), new(0f, 0f, -1f), new(2f, 2f, -1f), new(-2f, 2f, 1f), new(0f, 0f, 1f), new(2f, 2f, 1f)],
            Uv = [new(0f, 0f), new(0.5f, 0f), new(1f, 0f), new(0f, 1f), new(0.5f, 1f), new(1f, 1f)],
        };
        // Two triangles per slope: numbers 0 and 1 form the left one (x below 0), 2 and 3 the
        // right one. The tap test relies on this order when it checks TriangleIndex.
        mesh.SetTriangles([0, 1, 4, 0, 4, 3, 1, 2, 5, 1, 5, 4], 0);
        body.AddComponent<MeshFilter>().Mesh = mesh;
        body.AddComponent<MeshRenderer>().SharedMaterial = new Material(LiveryController.DefaultTargetShader) { Name = "Paint" };
        return car;
    }

    [Fact]
    public void ATapLandsOnTheBodyInsideItsHollowAtTheTexelThere()
    {
        var (_, controller, _) = _world.Build(() => LiveryTestScene.Editor());
        // This layer must match the bit in the tap's mask and in the raycast below (1 << 29), or
        // neither would find the body.
        controller._layer = 29;
        var (tap, camera) = _world.Build(() =>
        {
            controller.Target = VCar();
            var cam = new GameObject("Camera").AddComponent<Camera>();
            // Above the right slope and turned to look straight down, so the centre of the screen
            // maps to x = 0.5, z = 0.
            cam.Transform.Position = new Vector3(0.5f, 5f, 0f);
            cam.Transform.Rotation = Quaternions.Euler(90f, 0f, 0f);
            var t = new GameObject("Tap").AddComponent<SetCameraTargetTransparent>();
            t._camera = cam;
            t._target = new GameObject("Focus").Transform;
            t._layerMask = 1 << 29;
            return (t, cam);
        });
        _world.Step();
        var clicks = 0;
        tap._onClicked.AddListener(() => clicks++);
        var centre = new Vector2(camera.PixelRect.width / 2f, camera.PixelRect.height / 2f);

        tap.Tap(centre);

        // Straight down at x = 0.5 the slope is at y = 0.5; the hull's lid would have caught the tap at y = 2.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 0f), tap._target!.Position) < 1e-3f, $"focus at {tap._target.Position}");
        Assert.True(Platform.Physics.Physics.Raycast(camera.ScreenPointToRay(centre), out var hit, 100f, 1 << 29));
        // U runs from 0 to 1 while x goes from -2 to 2, so x = 0.5 gives 2.5 / 4 = 0.625. V does
        // the same for z from -1 to 1, so z = 0 gives 0.5.
        Assert.Equal(0.625f, hit.TextureCoord.X, 3);
        Assert.Equal(0.5f, hit.TextureCoord.Y, 3);
        Assert.InRange(hit.TriangleIndex, 2, 3);

        // Past the body's end nothing is hit: the focus stays and the tap is still reported.
        camera.Transform.Position = new Vector3(0.5f, 5f, 3f);
        tap.Tap(centre);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 0f), tap._target.Position) < 1e-3f);
        Assert.Equal(2, clicks);
        // The whole error list is compared, so the single entry comes from the second tap and the
        // first tap logged none.
        Assert.Equal(["No hit detected."], _world.Errors);
    }
}
