/*
 * Checks that an object without a rigidbody, moved by the client that owns it, is followed by the
 * server and by a second client. Each peer builds its own copy through Bare, so the positions can
 * only agree through the network.
 */
using Platform.Networking;
using Quillmar.Vehicles.Network;

namespace Game.Tests.Vehicles.Network;

public sealed class NetworkRigidbodyTests
{
    private const uint AssetId = 0x51;

    private static GameObject Bare(Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("Replicated");
        go.Transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<NetworkIdentity>().AssetId = AssetId;
        go.AddComponent<NetworkCockpit>();
        go.AddComponent<NetworkRigidbody>();
        return go;
    }

    [Fact]
    public void AnOwnersBodylessObjectMovesOnTheServerAndTheOtherClient()
    {
        using var w = new ReplicationWorld();
        var owner = w.Connect(AssetId, m => Bare(m.position, m.rotation));
        var viewer = w.Connect(AssetId, m => Bare(m.position, m.rotation));
        var onServer = Bare(Vector3.Zero, Quaternion.Identity);
        // Ownership goes to the first entry in Connections, so owner has to connect before viewer.
        w.Server.AddPlayerForConnection(w.Server.Connections.Values.First(), onServer);
        Assert.True(w.RunUntil(() => owner.LocalPlayer is not null && viewer.Spawned.Count == 1));
        var mine = owner.LocalPlayer!.GetComponent<NetworkRigidbody>()!;
        var theirs = viewer.Spawned.Values.Single().GetComponent<NetworkRigidbody>()!;
        w.RunRealTime(2, t =>
        {
            mine.Transform.Position = new Vector3((float)t * 5f, 0f, 0f);
            // There is no body to take a velocity from, so the test sets one that matches the 5
            // m/s of movement.
            mine._velocity = new Vector3(5f, 0f, 0f);
        });
        Assert.Empty(w.World.Errors);
        Assert.Empty(w.World.Warnings);
        // The owner ends near x = 10 after 2 s, so a lower bound of 7 allows about 0.6 s of delay.
        Assert.InRange(onServer.Transform.Position.X, 7f, 11f);
        Assert.InRange(theirs.Transform.Position.X, 7f, 11f);
    }
}
