using System.Text;
using Platform.Networking;
using Platform.UI;

namespace Quillmar.Network.Link.UI;

/// <summary>
/// The chat bubble of a player's car: the owner's lines go through the server (which records them in the scene's
/// history and passes them to every peer) and each stays in the bubble for 10 s after it arrived.
/// </summary>
public sealed class NetworkChat : NetworkBehaviour
{
    internal static readonly ushort CmdSendMessageId = RemoteCalls.Register<NetworkChat>(nameof(CmdSendMessage), RemoteCallKind.Command, (c, r, conn) => c.CmdSendMessage(r.ReadString(), conn));
    internal static readonly ushort RpcSendMessageId = RemoteCalls.Register<NetworkChat>(nameof(RpcSendMessage), RemoteCallKind.ClientRpc, (c, r, _) => c.RpcSendMessage(r.ReadString()));

    internal NetworkNickname? _nickname;
    internal float _timeout = 10f;
    internal Text? _text;
    /// <summary>Lines one connection may have accepted within the flood window; more are refused.</summary>
    internal int _floodLines = 5;
    internal double _floodWindow = 5;
    internal TimeProvider _clock = TimeProvider.System;
    // Made when the component wakes: a template's copies must not share them.
    internal List<Message> _messages = null!;
    internal bool _isDirty;
    private readonly StringBuilder _bubble = new();

    protected internal override void Awake() => _messages = new List<Message>();

    protected internal override void Start() => Rebuild();

    /// <summary>Sends a line as this car's player; only the owner's non-empty lines leave.</summary>
    public void SendChatMessage(string message)
    {
        if (!IsOwned || string.IsNullOrEmpty(message)) return;
        SendCommand(CmdSendMessageId, w => w.WriteString(message), Channels.Reliable);
    }

    /// <summary>What the bubble shows now.</summary>
    public string BubbleText => _text?.Value ?? _bubble.ToString();

    private void CmdSendMessage(string? message, NetworkConnection? sender)
    {
        if (!IsServer) { Log.Warning("Command CmdSendMessage called on a client.", this); return; }
        if (!ChatText.TryLine(message, out var line, out var problem))
        {
            Log.Warning($"Server: a chat line from {sender} was refused: {problem}.", this);
            return;
        }
        if (sender is not null && !ChatFloodGuard.For(sender).TryAccept(NetworkClock.Now, _floodLines, _floodWindow))
        {
            Log.Warning($"Server: a chat line from {sender} was refused: more than {_floodLines} lines within {_floodWindow} s.", this);
            return;
        }
        NetworkChatHistory.AddMessage(Identity, fromServer: true, DateTime.UtcNow, Nickname, line);
        SendRpc(RpcSendMessageId, w => w.WriteString(line), Channels.Reliable);
    }

    private void RpcSendMessage(string? message)
    {
        if (!IsClient) { Log.Warning("RPC RpcSendMessage called on the server.", this); return; }
        if (!ChatText.TryLine(message, out var line, out var problem))
        {
            Log.Warning($"Client: a chat line for {Name} was refused: {problem}.", this);
            return;
        }
        var now = _clock.GetUtcNow().UtcDateTime;
        // A host recorded the line when its server took it.
        if (!IsServer) NetworkChatHistory.AddMessage(Identity, fromServer: false, now, Nickname, line);
        _messages.Add(new Message(now, line));
        _isDirty = true;
    }

    private string Nickname => _nickname?.Text ?? "";

    protected internal override void LateUpdate()
    {
        var now = _clock.GetUtcNow().UtcDateTime;
        for (int i = _messages.Count - 1; i >= 0; i--)
        {
            if ((now - _messages[i].time).TotalSeconds <= _timeout) continue;
            _messages.RemoveAt(i);
            _isDirty = true;
        }
        if (!_isDirty) return;
        _isDirty = false;
        Rebuild();
    }

    private void Rebuild()
    {
        _bubble.Clear();
        foreach (var m in _messages) _bubble.Append(m.message).Append("\n\n");
        if (_text is not null) _text.Value = _bubble.ToString();
    }
}
