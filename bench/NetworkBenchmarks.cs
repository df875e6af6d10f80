using BenchmarkDotNet.Attributes;
using Platform.Networking;
using Platform.Testing;
using Quillmar.Scenes;

namespace Bench;

/// <summary>
/// One tick of an idle dedicated server (the online scene loaded, its session board spawned) with 0 or 16 connected clients
/// that stay silent but for their pings. The clients run on their own thread and loop, so only the server's work is timed.
/// At the server's 50 ticks a second, 2 % of one core is 400 µs a tick and 1 % is 200 µs; the bare loop is the baseline.
/// </summary>
public class NetworkBenchmarks
{
    private TestWorld _bare = null!;
    private TestWorld _world = null!;
    private NetworkServer _server = null!;
    private Thread? _clientThread;
    private volatile bool _stop;

    [Params(0, 16)]
    public int Clients;

    [GlobalSetup]
    public void Setup()
    {
        _bare = new TestWorld();
        _world = new TestWorld();
        Application.IsServer = true;
        BuildSettings.Add(OnlineScene.Name, GameScenes.OnlineIndex, OnlineScene.Build);
        SceneManager.LoadScene(OnlineScene.Name);
        _server = new NetworkServer();
        if (!_server.Listen(0, 32)) throw new InvalidOperationException("The server did not listen.");
        _server.Connected += c => { c.IsAuthenticated = true; c.IsReady = true; };
        _server.SpawnObjects();
        int port = _server.Port;
        int connected = 0;
        _clientThread = new Thread(() =>
        {
            var loop = new EngineLoop();
            var clients = new List<NetworkClient>();
            for (int i = 0; i < Clients; i++)
            {
                var c = new NetworkClient();
                c.Connected += () => Interlocked.Increment(ref connected);
                c.Connect("127.0.0.1", port);
                clients.Add(c);
            }
            while (!_stop)
            {
                loop.Step(1f / 60f);
                Thread.Sleep(16);
            }
            foreach (var c in clients) c.Shutdown();
        }) { IsBackground = true };
        _clientThread.Start();
        var end = DateTime.UtcNow.AddSeconds(20);
        while ((connected < Clients || _server.Connections.Count < Clients) && DateTime.UtcNow < end)
        {
            _world.Loop.Step(0.02f);
            Thread.Sleep(2);
        }
        if (_server.Connections.Count < Clients) throw new InvalidOperationException($"Only {_server.Connections.Count} of {Clients} clients connected.");
        _world.Run(1f, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stop = true;
        _clientThread?.Join(5000);
        _server.Shutdown();
        Application.IsServer = false;
        _world.Dispose();
        _bare.Dispose();
    }

    /// <summary>An empty loop's frame, for comparison.</summary>
    [Benchmark(Baseline = true)]
    public void BareLoopTick() => _bare.Loop.Step(0.02f);

    /// <summary>One server frame: poll the socket, run the scene, tick state, ping, flush.</summary>
    [Benchmark]
    public void IdleServerTick() => _world.Loop.Step(0.02f);
}
