using Platform.Core;
using Platform.Services;
using Platform.Testing;

namespace Quillmar.BackendService.Tests.Client;

/// <summary>A headless game world whose HTTP requests reach the real service in-process.</summary>
public sealed class ClientWorld : IDisposable
{
    public BackendHost Backend { get; }
    public TestWorld World { get; private set; }

    public ClientWorld(IReadOnlyDictionary<string, string>? settings = null)
    {
        Backend = new BackendHost(false, settings);
        World = new TestWorld();
        Connect();
    }

    /// <summary>A second run of the game on the same data folder, as after a restart.</summary>
    public void Restart()
    {
        World.Restart();
        Connect();
    }

    private void Connect() => HttpRequest.Transport = new HttpMessageInvoker(Backend.Handler);

    public T Add<T>(string name, Action<T>? setup = null) where T : Behaviour
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var component = go.AddComponent<T>();
        setup?.Invoke(component);
        go.SetActive(true);
        return component;
    }

    /// <summary>Steps 50 ms frames, giving replies time to arrive, until the condition holds (at most 10 s of wall time).</summary>
    public bool Until(Func<bool> condition, float wallSeconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > wallSeconds) return false;
            World.Step(0.05f);
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        World.Dispose();
        Backend.Dispose();
    }
}
