using Platform.Core;

namespace Platform.Networking;

/// <summary>The transport settings a scene places on its network manager: the UDP port servers listen on and clients dial by default.</summary>
public sealed class LiteNetTransport : Behaviour
{
    internal int _port = NetworkAddress.DefaultPort;

    public int Port
    {
        get => _port;
        set => _port = value is >= 0 and <= 65535 ? value : throw new ArgumentOutOfRangeException(nameof(value), "A port is 0..65535.");
    }

    public override string ToString() => $"{NetworkAddress.Scheme} transport on port {_port}";
}
