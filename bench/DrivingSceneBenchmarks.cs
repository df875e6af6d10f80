using BenchmarkDotNet.Attributes;
using Platform.Desktop;
using Platform.Rendering;
using Quillmar.Scenes;
using Quillmar.World;

namespace Bench;

/// <summary>
/// Whole window frames of the driving scene at 1280 × 720 from the start line (needs a display, e.g. Xvfb).
/// The baseline is the scene as it was before its roadside: one ground plane under the road and no props;
/// the other case is the scene as built, with the ground cut round the road and the roadside in place.
/// </summary>
public class DrivingSceneBenchmarks
{
    private EngineLoop? _loop;
    private DesktopHost? _host;

    [Params(false, true)]
    public bool Roadside { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        _loop = new EngineLoop();
        _host = new DesktopHost(new DesktopHostOptions { VSync = false, Resizable = false });
        if (!_host.Open(_loop)) throw new InvalidOperationException("No window: run the window benchmark under a display (xvfb-run).");
        GameScenes.Register();
        SceneManager.LoadScene(FirstScene.Name);
        _host.Frame(_loop);
        if (!Roadside)
        {
            GameObject.Find(RoadsideProps.RootName)!.SetActive(false);
            GameObject.Find("Ground")!.GetComponent<MeshFilter>()!.Mesh = Mesh.CreatePlane(2.5f * FirstScene.StraightLength, 2.5f * FirstScene.StraightLength, 16);
        }
        for (int i = 0; i < 60; i++) _host.Frame(_loop);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// DrawCalls with roadside {Roadside}: {_host?.Backend?.DrawCalls}");
        _loop?.Shutdown();
        _host?.Dispose();
        EngineLoop.Reset();
    }

    /// <summary>One whole window frame: simulation, gathering, shadows, drawing and the buffer swap.</summary>
    [Benchmark]
    public int DrivingSceneFrame()
    {
        _host!.Frame(_loop!);
        return _host.Backend!.DrawCalls;
    }
}
