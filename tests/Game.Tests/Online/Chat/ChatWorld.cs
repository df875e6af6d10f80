/*
 * Runs a library server and its clients inside one process, so chat tests can look at both ends
 * directly. The constructor spawns the server's history first; Join then connects a client, waits
 * for its copy of that history and, if wanted, gives it a player whose name has settled
 * everywhere. Tests reach any peer's components through Of and OnServer and read shown lines with
 * Rows. ManualClock drives the bubbles on the clients' player copies, and frames are advanced
 * through Net.
 */
using Game.Tests.Vehicles.Network;
using Platform.Networking;
using Platform.SharedValues;
using Platform.UI;
using Quillmar.Network.Link.UI;

namespace Game.Tests.Online.Chat;

/// <summary>A dedicated library server and clients on loopback, each with its own chat history and player objects carrying a name tag.</summary>
internal sealed class ChatWorld : IDisposable
{
    public readonly ReplicationWorld Net = new();
    /// <summary>
    /// Shared by the player copies that clients build; the server's own player objects are not
    /// given it.
    /// </summary>
    public readonly ManualClock Clock = new();
    public readonly NetworkChatHistory ServerHistory;
    public readonly Dictionary<NetworkClient, NetworkChatHistory> Histories = new();
    public readonly Dictionary<NetworkClient, StringVariable> Names = new();

    /// <summary>
    /// Used for the server's instance and for each client's copy, so both ends have the same
    /// component layout, with a bare content area and plain text rows.
    /// </summary>
    private static readonly Prefab s_history = new("Chat History", root =>
    {
        root.AddComponent<NetworkIdentity>().AssetId = HistoryAsset;
        var content = DefaultControls.CreateRect("Content", root.Transform, new Vector2(400f, 300f));
        var history = root.AddComponent<NetworkChatHistory>();
        history._content = content;
        history._messageTemplate = new Prefab("Row", row =>
        {
            row.AddComponent<RectTransform>();
            row.AddComponent<Text>();
        });
    });

    private static readonly Prefab s_player = new("Chat Player", root =>
    {
        root.AddComponent<NetworkIdentity>().AssetId = PlayerAsset;
        PlayerNameTag.AddTo(root, null);
    });

    /// <summary>
    /// The ids tie a spawn on the server to the handler Join registers on the client, so prefab and
    /// handler must use the same one and the two must differ.
    /// </summary>
    public const uint HistoryAsset = 0x5A11;
    public const uint PlayerAsset = 0x5A13;

    public ChatWorld()
    {
        // Spawned before anybody joins, so that a client finds it among the objects it receives
        // once ready.
        var history = s_history.Instantiate();
        Net.Server.Spawn(history);
        ServerHistory = history.GetComponent<NetworkChatHistory>()!;
    }

    public NetworkServer Server => Net.Server;

    /// <summary>A client that joins, gets its history and (unless told not to) its own player named as given.</summary>
    public NetworkClient Join(string name, bool withPlayer = true)
    {
        // Kept in Names because its value may change: an empty name is replaced with a generated
        // one, and the wait at the end of this method compares against the current value.
        var variable = new StringVariable(name) { Name = "Nickname of " + name };
        var client = new NetworkClient();
        // Added before connecting, since the wait below expects as many server connections as
        // there are clients in this list.
        Net.Clients.Add(client);
        client.RegisterSpawnHandler(PlayerAsset, m =>
        {
            var player = s_player.Instantiate(m.position, m.rotation);
            player.GetComponent<NetworkNickname>()!._nickname = variable;
            player.GetComponent<NetworkChat>()!._clock = Clock;
            return player;
        });
        client.RegisterSpawnHandler(HistoryAsset, _ => s_history.Instantiate());
        Assert.True(client.Connect("127.0.0.1", Server.Port));
        Assert.True(RunUntil(() => client.IsConnected && Server.Connections.Count == Net.Clients.Count));
        // Set by hand on the client's side, before Ready.
        client.Connection!.IsAuthenticated = true;
        client.Ready();
        Names[client] = variable;
        Assert.True(Net.RunUntil(() => History(client) is not null));
        Histories[client] = History(client)!;
        if (withPlayer)
        {
            // Takes the highest connection id as the newest connection, so joins must run one
            // after another.
            var conn = Server.Connections.Values.OrderBy(c => c.ConnectionId).Last();
            Server.AddPlayerForConnection(conn, s_player.Instantiate());
            Assert.True(Net.RunUntil(() => client.LocalPlayer is not null));
            // The owner's name has reached the server and every peer before the test goes on.
            Assert.True(Net.RunUntil(() => OnServer<NetworkNickname>(client).Text is { Length: > 0 } n && n == ChatText.Nickname(variable.Value)
                && Net.Clients.All(c => c.Spawned.TryGetValue(client.LocalPlayer!.NetId, out var copy) && copy.GetComponent<NetworkNickname>()!.Text == n)));
        }
        return client;
    }

    private static NetworkChatHistory? History(NetworkClient client)
        => client.Spawned.Values.Select(id => id.GetComponent<NetworkChatHistory>()).FirstOrDefault(h => h is not null);

    /// <summary>This client's copy of the player that the owner client owns.</summary>
    public static T Of<T>(NetworkClient viewer, NetworkClient owner) where T : Component
    {
        // The owner needs a player and the viewer must already have its copy; otherwise this
        // throws, so wait first when in doubt.
        uint netId = owner.LocalPlayer!.NetId;
        return viewer.Spawned[netId].GetComponent<T>()!;
    }

    public T OnServer<T>(NetworkClient owner) where T : Component => Server.Spawned[owner.LocalPlayer!.NetId].GetComponent<T>()!;

    /// <summary>
    /// Reads the row objects in child order, which is the order shown on screen from the top.
    /// </summary>
    public static string[] Rows(NetworkChatHistory history)
        => Enumerable.Range(0, history._content!.ChildCount).Select(i => history._content.GetChild(i).GetComponent<Text>()!.Value).ToArray();

    public bool RunUntil(Func<bool> condition, double seconds = 5) => Net.RunUntil(condition, seconds);

    public void Dispose() => Net.Dispose();
}

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// A fixed start keeps runs repeatable.
    /// </summary>
    public DateTimeOffset Now = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Only the wall clock is replaced. Code that uses a TimeProvider's timers or timestamps would
    /// still follow real time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}
