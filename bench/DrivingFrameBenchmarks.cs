using BenchmarkDotNet.Attributes;
using Platform.Desktop;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Scenes;

namespace Bench;

/// <summary>
/// Whole window frames of the driving scene at 1280 × 720 (needs a display, e.g. Xvfb): the scene on its own, as it
/// was before every scene got the settings and the pause menu, against the scene as the game runs it now.
/// </summary>
public class DrivingFrameBenchmarks
{
    private EngineLoop? _loop;
    private DesktopHost? _host;

    /// <summary>With the settings and the (hidden) pause menu that every scene of the game now has.</summary>
    [Params(false, true)]
    public bool Shell { get; set; }

    private TestWorld? _world;

    [GlobalSetup(Target = nameof(DrivingSceneFrameHeadless))]
    public void SetupHeadless()
    {
        _world = new TestWorld();
        Screen.SetSize(1280, 720);
        RenderSystem.Backend = new NullRenderBackend();
        Load();
        _world.Steps(60, 1f / 60f);
    }

    [GlobalCleanup(Target = nameof(DrivingSceneFrameHeadless))]
    public void CleanupHeadless() => _world?.Dispose();

    /// <summary>The same frame without a window: what the game's own code costs, apart from drawing.</summary>
    [Benchmark]
    public int DrivingSceneFrameHeadless()
    {
        _world!.Step(1f / 60f);
        return Time.FrameCount;
    }

    private void Load()
    {
        if (Shell) GameScenes.Register();
        else BuildSettings.Add(FirstScene.Definition);
        SceneManager.LoadScene(FirstScene.Name);
    }

    [GlobalSetup(Target = nameof(DrivingSceneFrame))]
    public void Setup()
    {
        EngineLoop.Reset();
        _loop = new EngineLoop();
        Application.SetDataDirectory(Path.Combine(Path.GetTempPath(), "cargame-bench", Guid.NewGuid().ToString("N")));
        _host = new DesktopHost(new DesktopHostOptions { VSync = false, Resizable = false });
        if (!_host.Open(_loop)) throw new InvalidOperationException("No window: run the window benchmark under a display (xvfb-run).");
        Load();
        for (int i = 0; i < 60; i++) _host.Frame(_loop);
    }

    [GlobalCleanup(Target = nameof(DrivingSceneFrame))]
    public void Cleanup()
    {
        _loop?.Shutdown();
        _host?.Dispose();
        EngineLoop.Reset();
    }

    /// <summary>One frame of the standing car: loop step, physics, sound components, interface and drawing.</summary>
    [Benchmark]
    public int DrivingSceneFrame()
    {
        _host!.Frame(_loop!);
        return _host.FrameCount;
    }
}
