/*
 * Carries a player's car choice from client to server. On the client, Start launches a coroutine
 * that waits for a ready connection, then AddPlayer reads the selection from the preferences and
 * sends it. On the server, the handler registered in Start validates the request, instantiates the
 * template at a spawn pose, fills in its NetworkVehicle and binds it to the connection. The same
 * component serves both sides, so a host runs both paths.
 */
using Platform.Networking;
using Platform.SharedValues;
using Quillmar.Network.Link;
using Quillmar.Vehicles.Garage;

namespace Quillmar.Vehicles.Network;

/// <summary>Asks the server for this client's selected car once the client is ready; on the server, makes the player at the first free spawn point.</summary>
public sealed partial class PlayerVehicleInstancer : Behaviour
{
    internal bool _autoCreatePlayer = true;
    internal Prefab? _template;
    internal IntVariable? _index;
    internal VehicleCollection? _vehicles;
    internal ValueList<string>? _purchased;
    /// <summary>The server and client this instancer serves; the session's own when not set (tests set them).</summary>
    internal NetworkServer? _server;
    internal NetworkClient? _client;

    /// <summary>
    /// Remembers the server the handler was registered on, so that OnDestroy unregisters from that
    /// one even if the singleton has changed or gone.
    /// </summary>
    private NetworkServer? _handlerServer;

    protected internal override void Awake()
    {
        // Before the client is ready, so that the server's spawns of players find the template.
        if (_template is not null && Client is { } client && !Application.IsServer) client.RegisterPrefab(_template);
    }

    protected internal override void Start()
    {
        _handlerServer = _server ?? BaseNetworkManager.singleton?.Server;
        _handlerServer?.RegisterHandler<AddPlayerVehicleMessage>(OnAddPlayerVehicle, requireAuthentication: true);
        if (_autoCreatePlayer) StartCoroutine(WaitForReady());
    }

    protected internal override void OnDestroy() => _handlerServer?.UnregisterHandler<AddPlayerVehicleMessage>();

    /// <summary>
    /// Checks once per frame and looks the client up anew each time, so a client that appears later
    /// is still found. AddPlayer then runs once.
    /// </summary>
    private System.Collections.IEnumerator WaitForReady()
    {
        while (Client is not { IsReady: true, IsConnected: true }) yield return null;
        AddPlayer();
    }

    private NetworkClient? Client => _client ?? BaseNetworkManager.singleton?.Client;

    /// <summary>Sends the selected owned car (or the first catalogue car) to the server.</summary>
    public void AddPlayer()
    {
        var message = Selected();
        // Measured in UTF-8 bytes, as the server does, not in characters: 10,000 two-byte
        // characters make 20,000 bytes and exceed the limit of 16,384.
        if (System.Text.Encoding.UTF8.GetByteCount(message.data ?? "") > PlayerVehicleRequest.MaxModsBytes)
        {
            Log.Error($"The mods of car {message.instanceId} are too long to send; it joins with its default mods.", this);
            message.data = "";
        }
        Client?.Send(message, Channels.Reliable);
    }

    internal AddPlayerVehicleMessage Selected()
    {
        int index = _index?.Value ?? 0;
        // With no purchases, an index outside the list or no preference store, the catalogue
        // fallback below is used. With two owned cars, index 2 already falls through.
        if (_purchased is { } owned && index >= 0 && index < owned.Count && IPreferenceManager.Instance is { } store)
        {
            try
            {
                string guid = owned[index];
                // The purchase id is the key prefix of the saved entries; a missing entry gives
                // null, which the server's validation deals with.
                return new AddPlayerVehicleMessage
                {
                    instanceId = guid,
                    id = store.Get<string?>(guid + OwnedCars.IdSuffix, null),
                    data = store.Get<string?>(guid + OwnedCars.ModsSuffix, null),
                };
            }
            catch (System.Text.Json.JsonException e) { Log.Error($"The selected car's saved data could not be read: {e.Message}", this); }
        }
        // An empty purchase id marks a car that is not an owned one; an empty catalogue yields an
        // empty car id.
        return new AddPlayerVehicleMessage { instanceId = "", id = _vehicles is { Vehicles.Count: > 0 } v ? v.Vehicles[0].Id : "", data = "" };
    }

    private void OnAddPlayerVehicle(NetworkConnection conn, AddPlayerVehicleMessage message)
    {
        // One player per connection: a repeated request is logged and leaves the existing player
        // alone.
        if (conn.Identity is not null) { Log.Error("There is already a player for this connection.", this); return; }
        if (_template is null || _vehicles is null) { Log.Error("The player vehicle instancer has no template or catalogue.", this); return; }
        // False refuses the request. True with a problem means the message was altered and the
        // player is still made, for instance an unknown id replaced by the first catalogue car's.
        if (!PlayerVehicleRequest.TryValidate(ref message, _vehicles, conn.ToString(), out var problem))
        {
            Log.Error(problem!, this);
            return;
        }
        if (problem is not null) Log.Error(problem, this);
        try
        {
            var (position, rotation) = SpawnPose();
            var player = _template.Instantiate(position, rotation);
            player.Name = string.Format("{0} [connId={1}]", _template.Name, conn.ConnectionId);
            var vehicle = player.GetComponent<NetworkVehicle>() ?? throw new InvalidOperationException($"The player template {_template.Name} has no NetworkVehicle.");
            // The choice is written before the player is bound to the connection below, so the
            // values are in place when it is added.
            vehicle.InstanceId = message.instanceId ?? "";
            vehicle.Id = message.id ?? "";
            vehicle.Data = message.data ?? "";
            _handlerServer!.AddPlayerForConnection(conn, player);
        }
        catch (Exception e) { Log.Exception(e, this); }
    }

    /// <summary>The first free spawn point's pose; the instancer's own when all are taken.</summary>
    internal (Vector3, Quaternion) SpawnPose()
    {
        // Takes free points in list order; if none is free, players share the instancer's own
        // pose.
        foreach (var location in InstanceLocation.Locations)
            if (location.IsAvailable()) return (location.Transform.Position, location.Transform.Rotation);
        return (Transform.Position, Transform.Rotation);
    }
}
