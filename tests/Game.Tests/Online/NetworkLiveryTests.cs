/*
 * Checks the relay of a car's livery from its owner through the server to the other clients,
 * mostly inside one replication world. Dress gives a player object a car with a recording holder:
 * on the owner's side a worn texture starts the upload, and on the other side the holder collects
 * what arrives. On the server, _dataReceiver shows that chunks came in and _image holds the
 * picture accepted for relay. Tests that expect nothing to happen let real time run on before they
 * look.
 */
using Game.Tests.Vehicles.Network;
using Platform.Networking;
using Platform.Rendering;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Network;

namespace Game.Tests.Online;

public sealed class NetworkLiveryTests
{
    /// <summary>
    /// Shared by the server's player objects and the clients' spawn handlers, which is how a spawn
    /// message finds its handler.
    /// </summary>
    private const uint AssetId = 0x4c1;

    /// <summary>A livery holder that shows what it was asked to wear.</summary>
    private sealed class RecordingLivery : Behaviour, ILivery
    {
        private Texture2D? _worn;
        /// <summary>
        /// One entry for each delivery, so a single entry proves that the livery was not sent
        /// twice.
        /// </summary>
        public readonly List<byte[]> Received = new();
        /// <summary>
        /// When set, FromBytes still records the bytes and then returns a failed task.
        /// </summary>
        public Exception? Fails;
        public string ID => "default";
        /// <summary>
        /// Starts true and changes only when Livery is assigned. FromBytes leaves it alone, so a
        /// copy that merely received bytes still counts as loading.
        /// </summary>
        public bool Loading { get; private set; } = true;

        public Texture2D? Livery
        {
            get => _worn;
            set { _worn = value; Loading = value is null; }
        }

        public Task FromBytes(byte[] bytes)
        {
            Received.Add(bytes);
            return Fails is null ? Task.CompletedTask : Task.FromException(Fails);
        }
    }

    private static GameObject Player(Vector3 position = default)
    {
        var go = new GameObject("Player");
        go.Transform.Position = position;
        go.AddComponent<NetworkIdentity>().AssetId = AssetId;
        go.AddComponent<NetworkLivery>();
        return go;
    }

    /// <summary>Gives the network object its car, as the network vehicle does once the car stands; the car wears the texture if one is given.</summary>
    private static RecordingLivery Dress(GameObject player, Texture2D? worn = null)
    {
        var car = new GameObject("Car");
        var livery = car.AddComponent<RecordingLivery>();
        // The texture is set before the car becomes the target, so the network livery never meets
        // this car half dressed. Each call makes a new car, which replaces the former target.
        if (worn is not null) livery.Livery = worn;
        player.GetComponent<NetworkLivery>()!.Target = car;
        return livery;
    }

    // Other players' cars stand at once; a peer's own car is dressed by the test once it is known to be owned.
    private static GameObject Spawn(SpawnMessage m)
    {
        var player = Player(m.position);
        if (!m.isOwner) Dress(player);
        return player;
    }

    /// <summary>Two players, each with a network object on the server; the first one's is returned as the car whose livery travels.</summary>
    private static (NetworkClient owner, NetworkClient viewer, GameObject ownerPlayer) OwnerAndViewer(ReplicationWorld w)
    {
        var owner = w.Connect(AssetId, Spawn);
        var viewer = w.Connect(AssetId, Spawn);
        // The first connection listed is taken as the owner's, so the owner must connect before
        // the viewer.
        var conns = w.Server.Connections.Values.ToArray();
        var ownerPlayer = Player();
        w.Server.AddPlayerForConnection(conns[0], ownerPlayer);
        w.Server.AddPlayerForConnection(conns[1], Player(new Vector3(10f, 0f, 0f)));
        Assert.True(w.RunUntil(() => owner.LocalPlayer is not null && viewer.Spawned.Count == 2));
        return (owner, viewer, ownerPlayer);
    }

    /// <summary>The holder of the first car on this peer that is not its own.</summary>
    private static RecordingLivery? Copy(NetworkClient peer)
        => peer.Spawned.Values.FirstOrDefault(i => i != peer.LocalPlayer)?.GetComponent<NetworkLivery>()?._livery as RecordingLivery;

    /// <summary>
    /// Counts the log line written for each chunk a client receives from the relay. A picture of
    /// three chunks sent to one viewer adds 3.
    /// </summary>
    private static int Relayed(ReplicationWorld w) => w.World.Logs.Count(l => l.Text.StartsWith("Target Received chunk", StringComparison.Ordinal));

    [Fact]
    public void ANewObserverGetsTheOwnersLiveryWithinASecondAndTheOwnerNeverGetsItBack()
    {
        using var w = new ReplicationWorld();
        var (owner, viewer, ownerPlayer) = OwnerAndViewer(w);
        var ownerIdentity = ownerPlayer.GetComponent<NetworkIdentity>()!;
        var viewerLink = w.Server.Connections.Values.Single(c => c.Identity is not null && c.Identity != ownerIdentity);
        bool viewerSees = false;
        // Hides the car from the viewer alone until viewerSees is set. A change of the flag takes
        // effect with the RebuildObservers call that follows it.
        ownerIdentity.ObserverFilter = c => c != viewerLink || viewerSees;
        w.Server.RebuildObservers(ownerIdentity);
        Assert.True(w.RunUntil(() => Copy(viewer) is null));

        var texture = LiveryImages.Noise(128, 1);
        var png = PngCodec.Encode(texture);
        // Fixes the size at three chunks, on which the relay counts of 3 and 6 below depend.
        Assert.Equal(3, BigDataSender.ChunkCount(png.Length));
        Dress(owner.LocalPlayer!.GameObject, texture);
        var relay = ownerPlayer.GetComponent<NetworkLivery>()!;
        // Encoded on a worker, which a busy machine can hold back for seconds.
        Assert.True(w.RunUntil(() => relay._image is not null, 30));
        Assert.Equal(png, relay._image);

        // Seconds later the viewer starts to see the car.
        w.RunRealTime(1.5);
        viewerSees = true;
        w.Server.RebuildObservers(ownerIdentity);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.True(w.RunUntil(() => Copy(viewer) is { Received.Count: > 0 }, 5));
        double took = clock.Elapsed.TotalSeconds;
        // Leaves some room above the one second that the relay is expected to take.
        Assert.True(took < 1.8, $"The relay took {took:F2} s.");
        var seen = Copy(viewer)!;
        Assert.Equal(png, Assert.Single(seen.Received));

        // Nobody is served twice, the owner not at all.
        w.RunRealTime(2.5);
        Assert.Equal(3, Relayed(w));
        Assert.Single(seen.Received);
        // No receiver was ever made on the owner's side, so not even one chunk came back.
        Assert.Null(owner.LocalPlayer!.GetComponent<NetworkLivery>()!._dataReceiver);

        // A viewer that loses sight of the car and sees it again is served again.
        viewerSees = false;
        w.Server.RebuildObservers(ownerIdentity);
        Assert.True(w.RunUntil(() => Copy(viewer) is null));
        w.RunRealTime(1.5);
        viewerSees = true;
        w.Server.RebuildObservers(ownerIdentity);
        Assert.True(w.RunUntil(() => Copy(viewer) is { Received.Count: > 0 }, 5));
        // Losing sight removed the viewer's object, so this is a new holder with an empty record,
        // and one delivery is again correct.
        Assert.Equal(png, Assert.Single(Copy(viewer)!.Received));
        // Three chunks for each of the two times the viewer was served.
        Assert.Equal(6, Relayed(w));
        Assert.Empty(w.World.Errors);
    }

    [Fact]
    public void OnlyTheOwnersFirstAuthenticatedReadableUploadIsKeptAndRelayed()
    {
        using var w = new ReplicationWorld();
        var (owner, viewer, ownerPlayer) = OwnerAndViewer(w);
        var relay = ownerPlayer.GetComponent<NetworkLivery>()!;

        // Chunks from a connection that has not authenticated are dropped before they reach the relay.
        var ownerLink = ownerPlayer.GetComponent<NetworkIdentity>()!.ConnectionToClient!;
        // Only the server's end is changed. The owner's client still believes it is authenticated
        // and sends its chunks.
        ownerLink.IsAuthenticated = false;
        Dress(owner.LocalPlayer!.GameObject, LiveryImages.Noise(16, 1));
        w.RunRealTime(0.5);
        Assert.Null(relay._dataReceiver);
        Assert.Contains(w.World.Warnings, t => t.Contains("before it authenticated was dropped", StringComparison.Ordinal));

        ownerLink.IsAuthenticated = true;
        var first = LiveryImages.Noise(16, 2);
        Dress(owner.LocalPlayer!.GameObject, first);
        // Encoded on a worker, which a busy machine can hold back for seconds.
        Assert.True(w.RunUntil(() => relay._image is not null, 30));
        // The first picture is complete on the server by now, so this later one must change
        // neither the relay nor the viewer.
        Dress(owner.LocalPlayer!.GameObject, LiveryImages.Noise(16, 3));
        w.RunRealTime(2.5);
        Assert.Equal(PngCodec.Encode(first), Assert.Single(Copy(viewer)!.Received));
        Assert.Equal(PngCodec.Encode(first), relay._image);
    }

    [Fact]
    public void AnUploadThatIsNoWearableImageIsNotRelayed()
    {
        using var w = new ReplicationWorld();
        var (owner, viewer, ownerPlayer) = OwnerAndViewer(w);

        // 2048 + 1 = 2049 pixels wide, one more than allowed, while the height of 1 is well within
        // the limit.
        Dress(owner.LocalPlayer!.GameObject, new Texture2D(LiveryHolder.MaxReceivedDimension + 1, 1));
        var relay = ownerPlayer.GetComponent<NetworkLivery>()!;
        // The upload itself completes. The refusal comes afterwards, when the assembled picture is
        // examined.
        Assert.True(w.RunUntil(() => relay._dataReceiver?.IsDone == true));
        w.RunRealTime(1.5);
        Assert.Null(relay._image);
        Assert.Empty(Copy(viewer)!.Received);
        Assert.Contains(w.World.Errors, e => e.Contains("is 2049 x 1, above 2048 x 2048; it is not relayed", StringComparison.Ordinal));
    }

    [Fact]
    public void AHolderThatFailsToWearTheImageIsLoggedAndTheSessionGoesOn()
    {
        using var w = new ReplicationWorld();
        var (owner, viewer, _) = OwnerAndViewer(w);
        // Set before the owner is dressed, so that the first delivery already fails.
        Copy(viewer)!.Fails = new IOException("disk full");
        Dress(owner.LocalPlayer!.GameObject, LiveryImages.Noise(16, 5));
        Assert.True(w.RunUntil(() => Copy(viewer)!.Received.Count > 0, 5));
        // The bytes are recorded before the task fails, so the error may be logged a little after
        // the wait above ends.
        w.RunRealTime(0.2);
        Assert.Contains(w.World.Errors, e => e.Contains("could not be worn: disk full", StringComparison.Ordinal));
        Assert.True(viewer.IsConnected);
    }

    [Fact]
    public void AHostWearsWhatItsServerReceivesAndIsNeverSentItsOwnCopy()
    {
        using var w = new ReplicationWorld();
        var owner = w.Connect(AssetId, Spawn);
        var host = new NetworkClient();
        host.ConnectHost(w.Server);
        // This client does not come from w.Connect, so the test itself authenticates it, makes it
        // ready and adds it to the world's clients.
        host.Connection!.IsAuthenticated = true;
        host.Ready();
        w.Clients.Add(host);
        Assert.True(w.RunUntil(() => w.Server.LocalConnection is { IsReady: true }));
        var local = w.Server.LocalConnection!;
        var remote = w.Server.Connections.Values.First(c => c != local);
        var hostPlayer = Player(new Vector3(10f, 0f, 0f));
        w.Server.AddPlayerForConnection(local, hostPlayer);
        var ownerPlayer = Player();
        w.Server.AddPlayerForConnection(remote, ownerPlayer);
        Assert.True(w.RunUntil(() => owner.LocalPlayer is not null && ownerPlayer.GetComponent<NetworkIdentity>()!.IsClient));
        // On a host the server's object is the one the host shows.
        var shown = Dress(ownerPlayer);

        var texture = LiveryImages.Noise(64, 4);
        Dress(owner.LocalPlayer!.GameObject, texture);
        Assert.True(w.RunUntil(() => shown.Received.Count > 0));
        w.RunRealTime(2.5);
        Assert.Equal(PngCodec.Encode(texture), Assert.Single(shown.Received));
        // The holder was given the picture on the server's own object, so no chunk had to be sent
        // to the host.
        Assert.Equal(0, Relayed(w));
    }

    [Fact]
    public async Task AReceivedImageLargerThanALiveryIsNeverWorn()
    {
        using var world = new Platform.Testing.TestWorld();
        var car = world.Build(() => new GameObject("Car").AddComponent<VehicleLivery>());
        await car.FromBytes(PngCodec.Encode(new Texture2D(LiveryHolder.MaxReceivedDimension + 1, 4)));
        Assert.True(car.Loading);
        Assert.Null(car.Livery);
        Assert.Contains(world.Errors, e => e.Contains("at most 2048 x 2048", StringComparison.Ordinal));
        // Exactly 2048 is still accepted, so the limit is inclusive. The same holder recovers
        // after the refused picture.
        await car.FromBytes(PngCodec.Encode(new Texture2D(LiveryHolder.MaxReceivedDimension, 4)));
        Assert.False(car.Loading);
    }
}
