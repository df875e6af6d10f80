using Platform.Networking;
using Platform.Testing;

namespace Game.Tests.Vehicles.Network;

/// <summary>A library server and clients in one process on loopback, each peer with its own copy of what is spawned.</summary>
internal sealed class ReplicationWorld : IDisposable
{
    public readonly TestWorld World;
    public readonly NetworkServer Server = new();
    public readonly List<NetworkClient> Clients = new();

    public ReplicationWorld(float fixedDeltaTime = 0.02f)
    {
        World = new TestWorld(fixedDeltaTime: fixedDeltaTime);
        Assert.True(Server.Listen(0, 8));
        Server.Connected += c => c.IsAuthenticated = true;
    }

    /// <summary>A ready client that builds spawns of the asset id with the template.</summary>
    public NetworkClient Connect(uint assetId, Func<SpawnMessage, GameObject> spawn)
    {
        var client = new NetworkClient();
        Clients.Add(client);
        client.RegisterSpawnHandler(assetId, m => spawn(m));
        Assert.True(client.Connect("127.0.0.1", Server.Port));
        Assert.True(RunUntil(() => client.IsConnected && Server.Connections.Count == Clients.Count));
        client.Connection!.IsAuthenticated = true;
        client.Ready();
        Assert.True(RunUntil(() => Server.Connections.Values.All(c => c.IsReady)));
        return client;
    }

    public bool RunUntil(Func<bool> condition, double seconds = 5) => World.RunUntilRealTime(condition, seconds);

    /// <summary>Steps in real time at the fixed step for a while, calling back before each step.</summary>
    public void RunRealTime(double seconds, Action<double>? beforeStep = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double next = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (now < next) { Thread.Sleep(1); continue; }
            next += World.FixedDeltaTime;
            beforeStep?.Invoke(now);
            World.Step(World.FixedDeltaTime);
        }
    }

    public void Dispose()
    {
        foreach (var c in Clients) c.Shutdown();
        Server.Shutdown();
        World.Dispose();
    }
}
