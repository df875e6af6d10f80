namespace Quillmar.BackendService.Store;

/// <summary>A game server as its last heartbeat announced it; its id is "ip:port".</summary>
public sealed record GameServerRecord(
    string Id, string Ip, int Port, string Name, string Region, string Version, int ConnectedUsers, long LastSeenMs);
