namespace Quillmar.BackendService.Store;

/// <summary>A seat on one server for one player, good for one connection before ExpiresMs.</summary>
public sealed record PlayerSessionRecord(string Id, string UserId, string ServerId, long ExpiresMs);
