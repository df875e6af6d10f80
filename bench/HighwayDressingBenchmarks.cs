/*
 * Times single window frames of two scenes, a generated field and the highway, each bare or
 * dressed as Dressed says. The setup belonging to a benchmark hands a scene definition to Open,
 * which creates the loop and the window, loads the scene, runs it in and prints its draw counts.
 * The benchmark then only advances that same loop and host by one frame per call, and Cleanup
 * takes both down.
 */
using BenchmarkDotNet.Attributes;
using Platform.Desktop;
using Platform.Rendering;
using Quillmar.Pellux.Scenes.Bandeirantes;
using Quillmar.Scenes;

namespace Bench;

/// <summary>
/// Window frames at 1280 × 720 under a display (software GL under Xvfb), render scale 1. Vegetation: a camera over 25
/// cells of 300 points each, so the instancer draws at its cap of 500 instances by one instanced call per cell and kind,
/// against the same view without the instancer. Highway: the dressed highway against the bare one.
/// </summary>
public class HighwayDressingBenchmarks
{
    private EngineLoop? _loop;
    private DesktopHost? _host;

    [Params(false, true)]
    public bool Dressed { get; set; }

    private void Open(SceneDefinition scene)
    {
        EngineLoop.Reset();
        _loop = new EngineLoop();
        // The folder name holds a new GUID, so data saved by an earlier run cannot influence this
        // one.
        Application.SetDataDirectory(Path.Combine(Path.GetTempPath(), "cargame-bench", Guid.NewGuid().ToString("N")));
        // Without VSync a frame lasts as long as its work, not until the display's next refresh.
        _host = new DesktopHost(new DesktopHostOptions { VSync = false, Resizable = false });
        if (!_host.Open(_loop)) throw new InvalidOperationException("No window: run the window benchmark under a display (xvfb-run).");
        if (QualitySettings.RenderPipeline is { } pipeline) pipeline.RenderScale = 1f;
        BuildSettings.Add(scene);
        SceneManager.LoadScene(scene.Name);
        for (int i = 0; i < 90; i++) _host.Frame(_loop);
        // The pipeline is looked up again, so a change of pipeline or scale during the 90 frames
        // does not carry over into the measured ones; one more frame then runs at scale 1 before
        // the counts are printed.
        if (QualitySettings.RenderPipeline is { } again) again.RenderScale = 1f;
        _host.Frame(_loop);
        var backend = RenderSystem.Backend as RaylibRenderBackend;
        var vegetation = Object.FindFirstObjectByType<VegetationInstancerV2>();
        Console.WriteLine($"// dressed={Dressed}: {backend?.DrawCalls} draw calls, {backend?.InstancedCalls} instanced calls, "
                          + $"{vegetation?.DrawnCount ?? 0} vegetation instances in {vegetation?.CallCount ?? 0} calls");
    }

    [GlobalSetup(Target = nameof(VegetationFrame))]
    public void SetupVegetation() => Open(new SceneDefinition("Vegetation Bench", 90, _ => VegetationScene(Dressed)));

    [GlobalSetup(Target = nameof(HighwayFrame))]
    public void SetupHighway()
    {
        GameScenes.Register();
        Open(new SceneDefinition("Highway Bench", 91, scene => HighwayScene.Build(scene, night: false, dressed: Dressed)));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Shutdown();
        _host?.Dispose();
        EngineLoop.Reset();
    }

    /// <summary>One frame of the field: with the instancer, 500 instances by instanced calls.</summary>
    [Benchmark]
    public int VegetationFrame()
    {
        _host!.Frame(_loop!);
        return _host.FrameCount;
    }

    /// <summary>One frame of the highway with the player's car standing at its start.</summary>
    [Benchmark]
    public int HighwayFrame()
    {
        _host!.Frame(_loop!);
        return _host.FrameCount;
    }

    private static void VegetationScene(bool vegetation)
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = Quaternions.Euler(50f, 30f, 0f);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(600f, 600f, 4);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard") { Color = HighwayScene.GroundColor };
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FarClipPlane = 600f;
        camera.Transform.Position = new Vector3(50f, 30f, -40f);
        camera.Transform.Rotation = Quaternions.Euler(25f, 0f, 0f);
        // The bare case stops here with sun, ground and camera, so both cases share the same view.
        if (!vegetation) return;
        var text = new System.Text.StringBuilder("x,y,z\n");
        // Each cell is a grid of 20 by 15 points within its own 100-unit square: offsets run from
        // 2 to 97 in the first column and from 2 to 93 in the second, where i / 20 is a
        // whole-number division. For cx = -1, cz = 1 and i = 47 the row is -63,115,0. The
        // invariant culture writes fractions with a point, as a decimal comma would split the
        // value into two columns.
        for (int cx = -2; cx <= 2; cx++)
            for (int cz = -2; cz <= 2; cz++)
                for (int i = 0; i < 300; i++)
                    text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{cx * 100 + 2 + i % 20 * 5},{cz * 100 + 2 + i / 20 * 6.5},0\n");
        var instancer = new GameObject("Vegetation").AddComponent<VegetationInstancerV2>();
        instancer._csvFiles = [new TextAsset("field", text.ToString())];
        var material = new Material("Vegetation") { Color = Color.white };
        // Trunk and crown are merged into one mesh, each part with its own colour, so a tree
        // counts as one kind with one material.
        instancer._instanceSettings =
        [
            new() { Mesh = Mesh.Combine("Tree", (Mesh.CreateCylinder(0.25f, 3f, 8), Matrix4x4.CreateTranslation(0f, 1.5f, 0f), new Color(0.35f, 0.24f, 0.15f, 1f)),
                (Mesh.CreateSphere(2.2f, 10), Matrix4x4.CreateTranslation(0f, 4.2f, 0f), HighwayScene.LeafColor)), Material = material },
            new() { Mesh = Mesh.CreateSphere(1.2f, 8), Material = material, Chance = 0.5f },
        ];
    }
}
