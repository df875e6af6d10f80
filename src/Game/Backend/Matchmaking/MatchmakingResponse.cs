/// <summary>The reply to a matchmaking request; only TicketId is used.</summary>
public sealed class MatchmakingResponse
{
    public string? TicketId;
    public string? ConfigurationName;
    public string? ConfigurationArn;
    public string? Status;
    public DateTime StartTime;
    public List<Player>? Players;
}
