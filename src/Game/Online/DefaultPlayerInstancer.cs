/*
 * Creates a player from a fixed template whenever an authenticated client sends the library's
 * add-player message. Start registers the handler on the server and OnDestroy removes it; in
 * between, OnAddPlayer checks the request, instantiates the template at this object's position and
 * rotation, and binds it to the connection.
 */
using Platform.Networking;

namespace Quillmar.Network.Link;

/// <summary>Answers the library's add-player request with one fixed template.</summary>
public sealed class DefaultPlayerInstancer : PlayerInstancer
{
    internal Prefab? _template;
    /// <summary>
    /// Remembered from Start so that OnDestroy unregisters from the same server the handler was
    /// registered on.
    /// </summary>
    private NetworkServer? _server;

    protected internal override void Start()
    {
        _server = LibraryServer;
        _server?.RegisterHandler<AddPlayerMessage>(OnAddPlayer, requireAuthentication: true);
    }

    protected internal override void OnDestroy() => _server?.UnregisterHandler<AddPlayerMessage>();

    private void OnAddPlayer(NetworkConnection conn, AddPlayerMessage _)
    {
        if (_template is null) { Log.Error("No player template is set up on the player instancer.", this); return; }
        // A connection has at most one player, so a repeated request is dropped before anything is
        // instantiated.
        if (conn.Identity is not null) { Log.Error("There is already a player for this connection.", this); return; }
        var player = _template.Instantiate(Transform.Position, Transform.Rotation);
        player.Name = PlayerName(_template.Name, conn);
        _server!.AddPlayerForConnection(conn, player);
    }

    /// <summary>Refuses a template without a network identity, as the editor does.</summary>
    internal void OnValidateTemplate()
    {
        if (_template is not null && _template.Template.GetComponent<NetworkIdentity>() is null)
        {
            Log.Error($"The player template {_template.Name} has no NetworkIdentity.", this);
            // Clearing the template makes later add-player requests stop at the null check in
            // OnAddPlayer.
            _template = null;
        }
    }

    protected internal override void OnValidate() => OnValidateTemplate();
}
