/*
 * Checks which cameras, meshes, lights and canvases reach a rendered frame, and in what order.
 * Each test builds a scene in its own test world, then either steps the world and reads the
 * counters of the null backend, or calls RenderSystem.BuildFrame and inspects the views and draws
 * directly. The backend is held by RenderSystem itself, so the constructor has to install this
 * test's instance before the first step. Dispose ends the world after each test.
 */
using Platform.UI;
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests.Rendering;

public sealed class RenderSystemTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the world, backend, mesh and
    /// material are never carried from one test to the next. Field initialisers run before the
    /// constructor body, so the world already exists when the screen size and backend are set.
    /// </summary>
    private readonly TestWorld _world = new();
    private readonly NullRenderBackend _backend = new();
    private readonly Mesh _cube = Mesh.CreateCube(1f);
    private readonly Material _opaque = new("Standard") { Name = "opaque" };

    public RenderSystemTests()
    {
        Screen.SetSize(1280, 720);
        RenderSystem.Backend = _backend;
    }

    public void Dispose() => _world.Dispose();

    private static Camera MakeCamera(string name = "cam", float depth = 0f)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    /// <summary>
    /// The renderer takes part in frames as soon as its component is added, so callers may ignore
    /// the return value. Boxes made without a material share the one _opaque instance, which
    /// matters where draws are compared by material reference.
    /// </summary>
    private MeshRenderer MakeBox(Vector3 position, Material? material = null, string name = "box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().Mesh = _cube;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material ?? _opaque;
        return renderer;
    }

    [Fact]
    public void OnlyWhatTheCameraCanSeeIsDrawn()
    {
        MakeCamera();
        // The camera stays at the origin and looks along +Z, so a box at z = 5 is in view and one
        // at z = -5 is not.
        MakeBox(new Vector3(0f, 0f, 5f), name: "ahead");
        MakeBox(new Vector3(0f, 0f, -5f), name: "behind");
        MakeBox(new Vector3(200f, 0f, 5f), name: "far right");
        MakeBox(new Vector3(0f, 0f, 5000f), name: "beyond far plane");
        // This position is in view, so only the Enabled flag can keep the box out of the count.
        var hidden = MakeBox(new Vector3(1f, 0f, 5f), name: "disabled");
        hidden.Enabled = false;

        _world.Step();

        Assert.Equal(1, _backend.FramesRendered);
        Assert.Equal(1, _backend.LastCameraCount);
        Assert.Equal(1, _backend.LastDrawCount);
        // The counters say that one box was drawn; building a frame here shows which one.
        var frame = RenderSystem.BuildFrame();
        Assert.Equal("ahead", frame.Views[0].Draws[0].Renderer.Name);
    }

    [Fact]
    public void TheCullingMaskHidesLayers()
    {
        var camera = MakeCamera();
        var box = MakeBox(new Vector3(0f, 0f, 5f));
        box.GameObject.Layer = 8;

        // Layer 8 is bit 1 << 8 of the mask. The complement shows every layer but that one, and
        // the plain bit below shows that layer alone.
        camera.CullingMask = ~(1 << 8);
        _world.Step();
        Assert.Equal(0, _backend.LastDrawCount);

        camera.CullingMask = 1 << 8;
        _world.Step();
        Assert.Equal(1, _backend.LastDrawCount);
    }

    [Fact]
    public void CamerasDrawByDepthAndEachSeesTheScene()
    {
        // The overlay is created first but has the greater depth, so creation order would fail
        // here: views must come out by rising depth, -1 before 5.
        var top = MakeCamera("overlay", depth: 5f);
        var main = MakeCamera("main", depth: -1f);
        MakeBox(new Vector3(0f, 0f, 5f));

        var frame = RenderSystem.BuildFrame();

        Assert.Equal(2, frame.Views.Count);
        Assert.Same(main, frame.Views[0].Camera);
        Assert.Same(top, frame.Views[1].Camera);
        // One box seen by two cameras counts as two draws.
        Assert.Equal(2, frame.DrawCount);
    }

    [Fact]
    public void EachSubMeshDrawsWithTheMaterialOfItsSlot()
    {
        MakeCamera();
        // The vertices themselves lie at z = 5, so the mesh is in view although its object stays
        // at the origin.
        var mesh = new Mesh { Vertices = [new(0, 0, 5), new(0, 1, 5), new(1, 0, 5), new(1, 1, 5)] };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([1, 3, 2], 1);
        mesh.SetTriangles([0, 3, 2], 2);
        var go = new GameObject("two slots");
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var red = new Material { Name = "red" };
        var blue = new Material { Name = "blue" };
        // Three sub-meshes but two materials: the third is not drawn; an empty slot draws nothing either.
        go.AddComponent<MeshRenderer>().SharedMaterials = [red, blue];

        var draws = RenderSystem.BuildFrame().Views[0].Draws;

        Assert.Equal(2, draws.Length);
        // Collected into a list and checked with Contains, so the test does not depend on the
        // order of the two draws.
        var slots = new List<(int, string)>();
        foreach (var d in draws) slots.Add((d.SubMesh, d.Material.Name));
        Assert.Contains((0, "red"), slots);
        Assert.Contains((1, "blue"), slots);
    }

    [Fact]
    public void TransparentDrawsFollowOpaqueOnesFarthestFirst()
    {
        MakeCamera();
        var glass = new Material("Unlit") { Name = "glass", Transparent = true };
        // The near pane is created first, so creation order would give the wrong result. Blending
        // needs the farthest pane first: 9 before 4, with the opaque wall at 6 ahead of both
        // although it stands between them.
        MakeBox(new Vector3(0f, 0f, 4f), glass, "near glass");
        MakeBox(new Vector3(0f, 0f, 9f), glass, "far glass");
        MakeBox(new Vector3(0f, 0f, 6f), name: "wall");

        var view = RenderSystem.BuildFrame().Views[0];

        Assert.Equal(1, view.OpaqueCount);
        Assert.Equal("wall", view.Draws[0].Renderer.Name);
        Assert.Equal("far glass", view.TransparentDraws[0].Renderer.Name);
        Assert.Equal("near glass", view.TransparentDraws[1].Renderer.Name);
    }

    [Fact]
    public void OpaqueDrawsSharingAMaterialSitTogether()
    {
        MakeCamera();
        var other = new Material { Name = "other" };
        // In creation order the materials would run opaque, other, opaque, which is two changes.
        // Grouping by material brings that down to one.
        MakeBox(new Vector3(-1f, 0f, 5f));
        MakeBox(new Vector3(0f, 0f, 5f), other);
        MakeBox(new Vector3(1f, 0f, 5f));

        var draws = RenderSystem.BuildFrame().Views[0].Draws;

        int changes = 0;
        for (int i = 1; i < draws.Length; i++)
            if (!ReferenceEquals(draws[i].Material, draws[i - 1].Material)) changes++;
        Assert.Equal(1, changes);
    }

    [Fact]
    public void TheFrameCarriesLightsAndTheBrightestSunLeads()
    {
        MakeCamera();
        var dim = new GameObject("dim sun").AddComponent<Light>();
        dim.Type = LightType.Directional;
        dim.Intensity = 0.3f;
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1.2f;
        var lamp = new GameObject("lamp").AddComponent<Light>();
        // The lamp is the most intense light but is not set to directional, so it must not become
        // the main light.
        lamp.Intensity = 5f;
        RenderSettings.AmbientLight = Color.gray;

        var frame = RenderSystem.BuildFrame();

        Assert.Equal(3, frame.Lights.Count);
        Assert.Same(sun, frame.MainLight);
        Assert.Equal(Color.gray, frame.AmbientLight);
        // With the brightest sun off, the next frame has to fall back to the other directional
        // light.
        sun.Enabled = false;
        Assert.Same(dim, RenderSystem.BuildFrame().MainLight);
    }

    [Fact]
    public void OneRenderPerFrameHowEverManyThingsRegister()
    {
        RenderSystem.Attach(_world.Loop);
        for (int i = 0; i < 5; i++) MakeCamera("cam" + i);
        MakeBox(new Vector3(0f, 0f, 5f));
        // Attaching a second time must not add a second render: three steps give three frames,
        // whatever the number of cameras and Attach calls.
        RenderSystem.Attach(_world.Loop);

        _world.Steps(3);

        Assert.Equal(3, _backend.FramesRendered);
    }

    [Fact]
    public void ADedicatedServerGathersNoFrameAndBuildsNoCanvas()
    {
        RenderSystem.Attach(_world.Loop);
        MakeCamera();
        MakeBox(new Vector3(0f, 0f, 5f));
        // One canvas of each kind covers both outputs: the world-space sign goes to WorldDraws and
        // the other canvas to LastDrawList.
        var overlay = DefaultControls.CreateCanvas("Board");
        DefaultControls.CreateText(overlay.Transform, "board", 20);
        var sign = DefaultControls.CreateCanvas("Sign");
        sign.RenderMode = CanvasRenderMode.WorldSpace;
        DefaultControls.CreateText(sign.Transform, "sign", 20);
        try
        {
            Application.IsServer = true;
            _world.Steps(3);
            Assert.Equal(0, _backend.FramesRendered);
            Assert.Empty(CanvasSystem.WorldDraws);
            Assert.Empty(CanvasSystem.LastDrawList.Commands.ToArray());

            Application.IsServer = false;
            // The count is 1 and not 4, so the steps taken as a server are not made up for later.
            _world.Steps(1);
            Assert.Equal(1, _backend.FramesRendered);
            Assert.Single(CanvasSystem.WorldDraws);
            Assert.NotEmpty(CanvasSystem.LastDrawList.Commands.ToArray());
        }
        finally
        {
            // IsServer is static, so it is reset even when an assertion throws; otherwise later
            // tests would run as a server.
            Application.IsServer = false;
        }
    }

    [Fact]
    public void DestroyedAndDeactivatedRenderersLeaveTheFrame()
    {
        MakeCamera();
        var boxes = new List<MeshRenderer>();
        for (int i = 0; i < 6; i++) boxes.Add(MakeBox(new Vector3(i - 3f, 0f, 8f), name: "b" + i));

        // A destroy lands at the end of the frame, after that frame was drawn.
        Object.Destroy(boxes[1].GameObject);
        // Deactivating works at once, unlike the destroy above. Of six boxes the first step
        // therefore draws five, still including b1, and the second draws four.
        boxes[4].GameObject.SetActive(false);
        _world.Step();
        Assert.Equal(5, _backend.LastDrawCount);
        _world.Step();
        Assert.Equal(4, _backend.LastDrawCount);

        boxes[4].GameObject.SetActive(true);
        // Four boxes, plus b4 switched on again, plus the copy of b0 make six.
        var copy = Object.Instantiate(boxes[0].GameObject);
        _world.Step();
        Assert.Equal(6, _backend.LastDrawCount);

        Object.Destroy(copy);
        // Two steps are needed, because the copy is still drawn in the frame at whose end it is
        // destroyed.
        _world.Step();
        _world.Step();
        Assert.Equal(5, _backend.LastDrawCount);
        Assert.Equal(5, RenderSystem.Renderers.Count);
    }
}
