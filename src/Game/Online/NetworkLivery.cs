using Platform.Networking;
using Platform.Rendering;

namespace Quillmar.Vehicles.Network;

/// <summary>
/// Carries each player's livery to every other peer: the owner uploads the PNG its car wears in chunks, the server keeps
/// the first complete image and relays it, checking once a second, to every observer that has not had it yet.
/// </summary>
public sealed class NetworkLivery : NetworkBehaviour
{
    internal static readonly ushort CmdSendChunkId;
    internal static readonly ushort TargetSendChunkId;

    /// <summary>Seconds of network time between two looks at the observers.</summary>
    public const double ObserversCheckInterval = 1.0;

    // Registered before the first component exists, so a chunk never arrives for a call this peer does not know.
    static NetworkLivery()
    {
        CmdSendChunkId = RemoteCalls.Register<NetworkLivery>(nameof(CmdSendChunk), RemoteCallKind.Command, (l, r, _) => l.CmdSendChunk(DataChunkMessage.Read(r)));
        TargetSendChunkId = RemoteCalls.Register<NetworkLivery>(nameof(TargetSendChunk), RemoteCallKind.TargetRpc, (l, r, _) => l.TargetSendChunk(DataChunkMessage.Read(r)));
    }

    internal BigDataReceiver? _dataReceiver;
    internal ILivery? _livery;
    internal List<int>? _sentConnections;
    internal double _lastObserversCheckTime;
    /// <summary>Server: the first complete upload once it passed the image check; what is relayed.</summary>
    internal byte[]? _image;
    private readonly CancellationTokenSource _sends = new();
    private readonly List<int> _stillObserving = new(16);

    /// <summary>The car this network object made; its livery holder wears and uploads the livery.</summary>
    public GameObject? Target
    {
        set
        {
            if (value is null) return;
            _livery = value.GetComponent<ILivery>();
            if (_livery is not null) StartCoroutine(Upload(_livery));
        }
    }

    /// <summary>Whether the bytes are an image a peer may wear: readable, and no side above <see cref="LiveryHolder.MaxReceivedDimension"/>.</summary>
    public static bool IsWearable(byte[] image, out string problem)
    {
        if (!PngCodec.TryReadSize(image, out int w, out int h)) { problem = "not a readable image"; return false; }
        if (w > LiveryHolder.MaxReceivedDimension || h > LiveryHolder.MaxReceivedDimension)
        {
            problem = $"{w} x {h}, above {LiveryHolder.MaxReceivedDimension} x {LiveryHolder.MaxReceivedDimension}";
            return false;
        }
        problem = "";
        return true;
    }

    // Only the owner uploads, once its car wears the saved livery; a car without one keeps loading and sends nothing.
    private System.Collections.IEnumerator Upload(ILivery livery)
    {
        if (!IsOwned) yield break;
        while (livery.Loading)
        {
            if (IsDestroyed) yield break;
            yield return null;
        }
        if (IsOwned && livery.Livery is { } texture) _ = UploadAsync(texture.GetPixels(), texture.Width, texture.Height);
    }

    // Encoding a full-size livery takes most of a second: a worker does it, from a copy of the pixels.
    private async Task UploadAsync(Color32[] pixels, int width, int height)
    {
        try
        {
            var png = await Task.Run(() => PngCodec.Encode(pixels, width, height), _sends.Token);
            if (IsDestroyed) return;
            await new BigDataSender(png, SendToServer).SendDataAsync(_sends.Token);
        }
        catch (OperationCanceledException) when (_sends.IsCancellationRequested) { }
        catch (Exception e)
        {
            Log.Error($"The livery of {Name} could not be sent: {e.Message}", this);
        }
    }

    private void SendToServer(DataChunkMessage chunk) => SendCommand(CmdSendChunkId, chunk.Write, Channels.Reliable);

    private void CmdSendChunk(DataChunkMessage chunk)
    {
        if (!IsServer) { Log.Error("Command CmdSendChunk called on client.", this); return; }
        Log.Info($"Server Received chunk: {chunk}", this);
        _dataReceiver ??= new BigDataReceiver(OnServerReceived, ConnectionToClient?.ToString() ?? "the owner");
        _dataReceiver.ReceiveChunk(chunk);
    }

    private void OnServerReceived(byte[] image)
    {
        Log.Info("Server: All data received.", this);
        if (!IsWearable(image, out var problem))
        {
            Log.Error($"The livery uploaded for {Name} by {ConnectionToClient?.ToString() ?? "its owner"} is {problem}; it is not relayed.", this);
            return;
        }
        _image = image;
        // A host wears what its own server receives.
        if (IsClient) Apply(image);
    }

    protected internal override void Update()
    {
        if (!IsServer || _image is null) return;
        double now = NetworkClock.Now;
        if (now - _lastObserversCheckTime < ObserversCheckInterval) return;
        _lastObserversCheckTime = now;
        _sentConnections ??= new List<int>(16);
        var local = Identity.Server?.LocalConnection;
        _stillObserving.Clear();
        foreach (var conn in Identity.Observers)
        {
            _stillObserving.Add(conn.ConnectionId);
            if (conn.Identity is null || conn.Identity == Identity || conn == ConnectionToClient || conn == local) continue;
            if (_sentConnections.Contains(conn.ConnectionId)) continue;
            Serve(conn, _image);
        }
        // A peer that stops observing the car and later sees it again gets it afresh.
        _sentConnections.RemoveAll(id => !_stillObserving.Contains(id));
    }

    private void Serve(NetworkConnection conn, byte[] image)
    {
        if (Identity.Server is not { IsActive: true })
        {
            Log.Warning("The livery relay runs on the server only, and no server is active.", this);
            return;
        }
        _sentConnections!.Add(conn.ConnectionId);
        _ = new BigDataSender(image, chunk => SendToPeer(conn, chunk)).SendDataAsync(_sends.Token);
    }

    private void SendToPeer(NetworkConnection conn, DataChunkMessage chunk)
    {
        if (!IsServer) return;
        SendTargetRpc(TargetSendChunkId, conn, chunk.Write, Channels.Reliable);
    }

    private void TargetSendChunk(DataChunkMessage chunk)
    {
        if (!IsClient) { Log.Error("TargetRPC TargetSendChunk called on server.", this); return; }
        Log.Info($"Target Received chunk: {chunk}", this);
        _dataReceiver ??= new BigDataReceiver(OnTargetReceived, "the server");
        _dataReceiver.ReceiveChunk(chunk);
    }

    private void OnTargetReceived(byte[] image)
    {
        Log.Info("Target: All data received.", this);
        _dataReceiver = null;
        if (!IsWearable(image, out var problem))
        {
            Log.Error($"The livery received for {Name} is {problem}; the car keeps its paint.", this);
            return;
        }
        Apply(image);
    }

    private void Apply(byte[] image)
    {
        if (IsOwned || _livery is null) return;
        _ = Wear(_livery, image);
    }

    private async Task Wear(ILivery livery, byte[] image)
    {
        try { await livery.FromBytes(image); }
        catch (Exception e) { Log.Error($"The livery received for {Name} could not be worn: {e.Message}", this); }
    }

    protected internal override void OnDestroy() => _sends.Cancel();
}
