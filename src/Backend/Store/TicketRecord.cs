namespace Quillmar.BackendService.Store;

/// <summary>A matchmaking ticket or a placement (Kind "match" or "placement") and where it was placed.</summary>
public sealed record TicketRecord(
    string Id, string UserId, string Kind, string Scene, string LatencyJson, long CreatedMs,
    int Status, string? ServerId, string? PlayerSessionId, string? Ip, int Port);
