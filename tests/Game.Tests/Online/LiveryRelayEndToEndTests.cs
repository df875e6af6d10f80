/*
 * Follows a livery from a saved PNG through the server to the other player's car. Each Peer saves
 * its texture under its purchase id, joins, and asks for a car with that same id; its spawn
 * handler then records the liveries of its own car and of the other player's. The test waits until
 * nothing is loading any more and compares pixel checksums crosswise. Both peers share one
 * process, and so one physics world and one livery folder.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Platform.Networking;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Network;

namespace Game.Tests.Online;

/// <summary>Two headless clients with different saved liveries join the real dedicated server; each ends up wearing the other's.</summary>
public sealed class LiveryRelayEndToEndTests
{
    [Fact]
    public void EachPlayerWearsTheOtherPlayersSavedLivery()
    {
        using var server = new DedicatedServerProcess("-open");
        Assert.True(server.WaitForLine("Dedicated server running", TimeSpan.FromSeconds(60)), server.Output);

        using var world = new TestWorld();
        GarageCatalogue.RegisterTemplates();
        var ground = new GameObject("Ground");
        ground.AddComponent<PlaneCollider>();
        // Different seeds give different pictures, so a peer that was shown its own livery on the
        // other car would fail the checksum test.
        var a = new Peer(server, "3f2504e0-4f89-41d3-9a0c-0305e82c3301", LiveryImages.Noise(160, 1));
        var b = new Peer(server, "6ba7b810-9dad-41d1-80b4-00c04fd430c8", LiveryImages.Noise(160, 2));
        try
        {
            Assert.True(world.RunUntilRealTime(() => a.InScene && b.InScene, 20), server.Output);
            a.AskForCar();
            // Loading turns false once the car wears its livery. The second player asks only after
            // that, so the first car is already dressed when the second appears.
            Assert.True(world.RunUntilRealTime(() => a.OwnLivery is { Loading: false }, 20), server.Output + "\n--- clients:\n" + string.Join('\n', world.Logs.Select(l => l.Text)));
            b.AskForCar();
            Assert.True(world.RunUntilRealTime(() => a.OtherLivery is { Loading: false } && b.OtherLivery is { Loading: false }, 20), server.Output + "\n--- clients:\n" + string.Join('\n', world.Logs.Select(l => l.Text)));

            Assert.Equal(Checksum(b.Saved), Checksum(a.OtherLivery!.Livery!));
            Assert.Equal(Checksum(a.Saved), Checksum(b.OtherLivery!.Livery!));
            Assert.Equal(Checksum(a.Saved), Checksum(a.OwnLivery!.Livery!));
            var body = LiveryHolder.LiveryRenderers(a.OtherLivery.GameObject, LiveryController.DefaultTargetShader, true)[0];
            // Compares by reference: the received texture must be the very one bound to the body's
            // material, not just stored in the holder.
            Assert.Contains(body.SharedMaterials, m => ReferenceEquals(m?.GetTexture(LiveryHolder.LiveryTextureProperty), a.OtherLivery.Livery));
            Assert.Contains("Server: All data received.", server.Output);
        }
        finally
        {
            a.Client.Shutdown();
            b.Client.Shutdown();
        }
    }

    /// <summary>
    /// Covers the size as well as the pixels, since equal bytes could belong to pictures of
    /// different shape.
    /// </summary>
    private static string Checksum(Texture2D texture)
        => $"{texture.Width}x{texture.Height}:{Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(texture.PixelData)))}";

    private sealed class Peer
    {
        public readonly NetworkClient Client = new();
        public readonly string PurchaseId;
        public readonly Texture2D Saved;
        public bool InScene;
        public VehicleLivery? OwnLivery;
        private NetworkLivery? _other;

        /// <summary>
        /// Null until the other player has spawned here and its network livery has found a holder
        /// on the car.
        /// </summary>
        public VehicleLivery? OtherLivery => _other?._livery as VehicleLivery;

        public Peer(DedicatedServerProcess server, string purchaseId, Texture2D livery)
        {
            PurchaseId = purchaseId;
            Saved = livery;
            Directory.CreateDirectory(LiveryFileName.Folder);
            // The file name is the purchase id, the same id that AskForCar sends as instanceId. It
            // must be on disk before the car is requested.
            File.WriteAllBytes(Path.Combine(LiveryFileName.Folder, purchaseId + ".png"), PngCodec.Encode(livery));
            // Registered before Join connects, so that no player object can spawn without it.
            Client.RegisterSpawnHandler(OnlinePlayerTemplate.AssetId, m =>
            {
                var player = OnlinePlayerTemplate.Create(GarageCatalogue.Collection).Instantiate(m.position, m.rotation);
                var vehicle = player.GetComponent<NetworkVehicle>()!;
                vehicle._ghostVehicle = null;
                // The listener is added before the player is returned, so the car's instantiation
                // cannot be missed.
                if (m.isOwner) vehicle._onInstantiatedOwned.AddListener(car => OwnLivery = car.GetComponent<VehicleLivery>());
                else
                {
                    _other = player.GetComponent<NetworkLivery>();
                    // Both players' cars share this one process's physics: the other's copy must not collide with this player's own car.
                    vehicle._onInstantiatedNotOwned.AddListener(car =>
                    {
                        foreach (var c in car.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
                        // With its colliders off, the car would fall through the ground unless
                        // physics stopped moving it.
                        car.GetComponent<Rigidbody>()!.IsKinematic = true;
                    });
                }
                return player;
            });
            server.Join(Client, () => InScene = true);
        }

        public void AskForCar() => Client.Send(new PlayerVehicleInstancer.AddPlayerVehicleMessage { instanceId = PurchaseId, id = GarageCatalogue.BugattiId, data = "" });
    }
}
