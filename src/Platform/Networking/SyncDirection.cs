namespace Platform.Networking;

/// <summary>Who writes a component's synced values: the server, or the owning client (the server relays to the others).</summary>
public enum SyncDirection
{
    ServerToClient = 0,
    ClientToServer = 1,
}
