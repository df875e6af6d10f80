using Platform.Networking;

namespace Quillmar.Network.Link;

/// <summary>Makes the player objects of a session (the managers make none); placed in the online scene.</summary>
public abstract class PlayerInstancer : Behaviour
{
    internal bool _autoCreatePlayer;

    protected static NetworkServer? LibraryServer => BaseNetworkManager.singleton?.Server;
    protected static NetworkClient? LibraryClient => BaseNetworkManager.singleton?.Client;

    /// <summary>Asks the server for this client's player, when the instancer is set to.</summary>
    public virtual void AddPlayer()
    {
        if (_autoCreatePlayer) LibraryClient?.Send(new AddPlayerMessage());
    }

    /// <summary>Names a new player after its template and connection.</summary>
    protected static string PlayerName(string template, NetworkConnection conn) => string.Format("{0} [connId={1}]", template, conn.ConnectionId);
}
