/*
 * Compares the cost of baking a car's livery without layers and with twenty. Setup builds one body
 * mesh and one decal library, and Editor makes two separate cars and controllers from them in the
 * same world. Each benchmark passes its own controller to Bake, which composes and discards a
 * texture. Editor and Bake also serve LiveryGpuBenchmarks, so a change to either shifts those
 * results too.
 */
using BenchmarkDotNet.Attributes;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Vehicles.Bugatti;
using Quillmar.Vehicles.Cars;

namespace Bench;

/// <summary>Baking a livery at the compositor's default 2048 x 2048 on the Bugatti's body: no layers (mask and dilation only) against 20 decals.</summary>
[MemoryDiagnoser]
public class LiveryBenchmarks
{
    private TestWorld _world = null!;
    private LiveryController _empty = null!;
    private LiveryController _twenty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        RenderSystem.Backend = new NullRenderBackend();
        var body = CarBodyMeshBuilder.Build(new BugattiData().Shape, "Body");
        var library = DecalArt.Library(new TextCollection());
        var keys = library.Where(e => e.value is DecalAddData).Select(e => e.key).ToArray();
        _empty = Editor(body, library, 0, keys);
        _twenty = Editor(body, library, 20, keys);
        _world.Step();
    }

    /// <summary>An editor dressing one car with the body mesh and the given number of decals placed round it.</summary>
    internal static LiveryController Editor(Mesh body, MultipleDecalCollections library, int layers, string[] keys)
    {
        var car = new GameObject("Car");
        car.AddComponent<MeshFilter>().Mesh = body;
        car.AddComponent<MeshRenderer>().SharedMaterials = [new Material(LiveryController.DefaultTargetShader), new Material("Standard"), new Material("Standard"), new Material("Standard")];
        var editor = new GameObject("Editor");
        // The editor object stays inactive until the controller has its group; the target and the
        // layers are set only after it is switched on.
        editor.SetActive(false);
        var group = new GameObject("Layers").AddComponent<GroupModel>();
        group.Transform.SetParent(editor.Transform, false);
        // The template is a function that makes a new model on each call and gives it the library
        // its DecalId refers to.
        group._factories = [new DecalFactory { _template = () => { var m = new GameObject("decal").AddComponent<DecalModel>(); m._textures = library; return m; } }];
        var controller = editor.AddComponent<LiveryController>();
        controller._group = group;
        editor.SetActive(true);
        controller.Target = car;
        // With no layers the body never runs, so neither the division by layers nor the modulo by
        // keys.Length can meet a zero count there.
        for (int i = 0; i < layers; i++)
        {
            var layer = (DecalModel)group.Add($"{{\"DecalId\":\"{keys[i % keys.Length]}\"}}")!;
            // Round the car: each decal from its own side and height, a metre and a half across.
            float a = i * MathF.Tau / layers;
            layer.Target = new Vector3(0f, 0.7f, 0f);
            // Twenty layers stand 18 degrees apart; for i = 5 the angle is 90 degrees and the
            // vector (1, 0.6, 0) before it is normalized.
            layer.Direction = Vector3.Normalize(new Vector3(MathF.Sin(a), 0.2f + i % 3 * 0.2f, MathF.Cos(a)));
            layer.Scale = new Vector2(0.75f, 0.75f);
            layer.Mirror = i % 4 == 0;
        }
        return controller;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true)]
    public Texture2D NoLayers() => Bake(_empty);

    [Benchmark]
    public Texture2D TwentyLayers() => Bake(_twenty);

    /// <summary>
    /// The texture is destroyed at once so that repeated bakes do not pile up; the returned
    /// reference is only a result for the benchmark, not a usable image.
    /// </summary>
    internal static Texture2D Bake(LiveryController controller)
    {
        controller.RenderLayers();
        var texture = controller.RenderFinal();
        Object.DestroyImmediate(texture);
        return texture;
    }
}
