using BenchmarkDotNet.Attributes;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Scenes;

namespace Bench;

/// <summary>
/// Cost of finding the country under the pointer on the lobby globe (177 country meshes of static triangles):
/// the map's pointer step over France, against a baseline ray that passes the globe by.
/// </summary>
[MemoryDiagnoser]
public class LobbyBenchmarks
{
    private TestWorld _world = null!;
    private WorldMapManager _map = null!;
    private Ray _miss;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        Screen.SetSize(1280, 720);
        GameScenes.Register();
        SceneManager.LoadScene(LobbyScene.Name);
        _world.Step(1f / 60f);
        _map = WorldMapManager.instance!;
        var paris = CityManager.instance!.Citys.First(c => c.Name == "Paris").Transform.Position;
        var screen = Camera.Main!.WorldToScreenPoint(paris);
        _world.Mouse.SetPosition(new Vector2(screen.X, screen.Y));
        _world.Step(1f / 60f);
        _miss = Camera.Main.ScreenPointToRay(new Vector2(5f, 5f));
        _map.SelectCountry();
        if (_map.CurrentHoveredCountry?.Name != "France") throw new InvalidOperationException("the pointer is not over France");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true)]
    public bool RayPastTheGlobe() => Physics.Raycast(_miss, out _, 1000f);

    [Benchmark]
    public Country? PickCountryUnderPointer()
    {
        _map.SelectCountry();
        return _map.CurrentHoveredCountry;
    }
}
