/// <summary>A player session of the cloud game-server service: one player's seat in a game session.</summary>
public sealed class PlayerSession
{
    public string? PlayerSessionId { get; set; }
    public string? PlayerId { get; set; }
    public string? GameSessionId { get; set; }
    public string? FleetId { get; set; }
    public string? FleetArn { get; set; }
    public DateTime CreationTime { get; set; }
    public PlayerSessionStatus Status { get; set; }
    public string? IpAddress { get; set; }
    public string? DnsName { get; set; }
    public int Port { get; set; }
}
