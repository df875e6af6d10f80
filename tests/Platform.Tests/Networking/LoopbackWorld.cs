using Platform.Networking;
using Platform.Testing;

namespace Platform.Tests.Networking;

/// <summary>A server and clients in one process on 127.0.0.1, stepped by one loop with bounded real-time waits.</summary>
internal sealed class LoopbackWorld : IDisposable
{
    public readonly TestWorld World = new();
    public readonly NetworkServer Server = new();
    public readonly List<NetworkClient> Clients = new();

    public int Port => Server.Port;

    public void Listen(int maxConnections = 16) => Assert.True(Server.Listen(0, maxConnections));

    public NetworkClient Connect()
    {
        var client = new NetworkClient();
        Clients.Add(client);
        Assert.True(client.Connect("127.0.0.1", Port));
        return client;
    }

    /// <summary>Steps frames (1 ms of real time apart) until the condition holds; false after the time-out.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 5) => World.RunUntilRealTime(condition, timeoutSeconds);

    public void RunFor(double seconds) => RunUntil(() => false, seconds);

    public void Dispose()
    {
        foreach (var c in Clients) c.Shutdown();
        Server.Shutdown();
        World.Dispose();
    }
}
