using Platform.Networking;

namespace Quillmar.Network.Link;

/// <summary>Lets a client choose its player by an index carried in its add-player message.</summary>
public sealed partial class CustomPlayerInstancer : PlayerInstancer
{
    internal Prefab? _template;
    internal int _index;
    private NetworkServer? _server;

    protected internal override void Start()
    {
        _server = LibraryServer;
        _server?.RegisterHandler<CustomAddPlayerMessage>(OnAddPlayer, requireAuthentication: true);
    }

    protected internal override void OnDestroy() => _server?.UnregisterHandler<CustomAddPlayerMessage>();

    /// <summary>Sends the chosen index, whether or not auto-create is set.</summary>
    public override void AddPlayer() => LibraryClient?.Send(new CustomAddPlayerMessage { index = _index }, Channels.Reliable);

    private void OnAddPlayer(NetworkConnection conn, CustomAddPlayerMessage msg)
    {
        if (_template is null) { Log.Error("No player template is set up on the player instancer.", this); return; }
        if (conn.Identity is not null) { Log.Error("There is already a player for this connection.", this); return; }
        var player = _template.Instantiate(Transform.Position, Transform.Rotation);
        player.Name = PlayerName(_template.Name, conn);
        var index = player.GetComponentInChildren<ITemplateIndex>(includeInactive: true);
        if (index is null)
        {
            // Without the component the index has nowhere to go: refuse rather than give the wrong player.
            Log.Error($"The player template {_template.Name} has no component that takes the template index.", this);
            Destroy(player);
            return;
        }
        index.Index = msg.index;
        _server!.AddPlayerForConnection(conn, player);
    }

    protected internal override void OnValidate()
    {
        if (_template is not null && _template.Template.GetComponent<NetworkIdentity>() is null)
        {
            Log.Error($"The player template {_template.Name} has no NetworkIdentity.", this);
            _template = null;
        }
    }
}
