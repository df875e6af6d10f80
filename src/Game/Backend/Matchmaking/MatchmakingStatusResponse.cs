/// <summary>The reply to a match-status poll; an empty one is queued, port 0, no strings.</summary>
public sealed class MatchmakingStatusResponse
{
    public MatchmakingStatus MatchmakingStatus;
    public int Port;
    public string? IpAddress;
    public string? DnsName;
    public string? PlayerSessionId;
}
