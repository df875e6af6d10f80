using Platform.Networking;
using Platform.SharedValues;

namespace Quillmar.Network.Link;

/// <summary>Sets the transport's port from a shared value when it wakes.</summary>
public sealed class SetTransportPort : Behaviour
{
    internal Reference<int> _port = new(NetworkAddress.DefaultPort);

    protected internal override void Awake()
    {
        if (GetComponent<LiteNetTransport>() is { } transport) transport.Port = _port.Value;
    }
}
