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
        Assert.Equal(0f, knob.ShownAngle);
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
        knob.Stretch(150f);
        Assert.Equal(200f, knob._target!.SizeDelta.X);
        knob.OnEndDrag(new PointerEventData(null));
        Assert.Equal([1f, 0f], sent);
        Assert.Equal(100f, knob._target.SizeDelta.X);
    }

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
        view.Step(layer, 0.5f);
        Assert.Equal(new Vector2(0f, 0.5f), layer.Offset);
        Assert.Equal(5f, layer.Tilt);
        view.OffsetRatio = Vector2.Zero;
        view.RotationRatio = 0f;
        view.Step(layer, 0.5f);
        Assert.Equal(new Vector2(0f, 0.5f), layer.Offset);
        Assert.Equal(Vector3.Zero, ProjectionView.Towards(Vector3.One, Vector3.One + new Vector3(1e-6f, 0f, 0f)));
    }

    [Fact]
    public void PresentingNothingTurnsTheFreeCameraOnAndHidesTheLayerPanel()
    {
        var free = new BoolVariable(false);
        var none = _world.Build(() => new GameObject("None").AddComponent<NoneView>());
        none._freeCamera = free;
        var panel = _world.Build(() => new GameObject("Panel").AddComponent<ProjectionView>());
        panel.PresentationStart();
        none.Present(null);
        panel.Present(null);
        Assert.True(free.Value);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnExactPickHitsTheBodySurfaceNotItsHull()
    {
        var car = _world.Build(() =>
        {
            var go = LiveryTestScene.Car(Color.white);
            go.AddComponent<Platform.Physics.MeshCollider>().SetMesh(LiveryTestScene.Quad().Vertices, LiveryTestScene.Quad().Triangles);
            return go;
        });
        var colliders = new[] { car.GetComponent<Platform.Physics.MeshCollider>()! };
        Assert.True(LiveryPicker.Raycast(new Ray(new Vector3(1f, 1f, 5f), -Vector3.UnitZ), colliders, 100f, out var point, out _));
        Assert.Equal(new Vector3(1f, 1f, 0f), point);
        Assert.False(LiveryPicker.Raycast(new Ray(new Vector3(3f, 1f, 5f), -Vector3.UnitZ), colliders, 100f, out _, out _));
        Assert.False(LiveryPicker.Raycast(new Ray(new Vector3(1f, 1f, 5f), -Vector3.UnitZ), colliders, 4f, out _, out _));
    }
}
