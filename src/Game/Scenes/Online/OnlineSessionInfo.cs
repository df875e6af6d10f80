/*
 * Each frame the server copies its connection count into the synced Drivers, and a peer with a
 * text attached then formats that value with its network mode.
 */
using Platform.Networking;
using Platform.UI;
using Quillmar.Network.Link;

namespace Quillmar.Scenes;

/// <summary>The online scene's session board: the server counts the connected drivers, every client shows the count and its ping.</summary>
public sealed class OnlineSessionInfo : NetworkBehaviour
{
    internal Text? _text;
    private string _shown = "";

    public SyncVar<int> Drivers { get; private set; } = null!;

    /// <summary>
    /// Update reads Drivers, which is null until this has run.
    /// </summary>
    protected internal override void Awake() => Drivers = SyncVar(0);

    protected internal override void Update()
    {
        var m = BaseNetworkManager.singleton;
        if (m is null) return;
        if (IsServer) Drivers.Value = m.Server.Connections.Count;
        if (_text is null) return;
        string text = m.mode switch
        {
            NetworkMode.Host => $"Hosting on port {m.Server.Port} · {Drivers.Value} connected · Backspace leaves",
            NetworkMode.ClientOnly => $"Online · {Drivers.Value} connected · ping {m.Client.Rtt * 1000:0} ms · Backspace leaves",
            _ => "Offline",
        };
        // Writes the label only when the wording differs, so an unchanged count and rounded ping
        // leave it alone.
        if (text != _shown) _text.Value = _shown = text;
    }
}
