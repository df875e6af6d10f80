/// <summary>A game session of the cloud game-server service; keys are the property names.</summary>
public sealed class GameSession
{
    /// <summary>
    /// Copied into the PlayerSession built on fulfilment, which ties the seat to this session.
    /// </summary>
    public string? GameSessionId { get; set; }
    public string? Name { get; set; }
    public string? FleetId { get; set; }
    public string? FleetArn { get; set; }
    public DateTime CreationTime { get; set; }
    public DateTime TerminationTime { get; set; }
    public int CurrentPlayerSessionCount { get; set; }
    public int MaximumPlayerSessionCount { get; set; }
    public GameSessionStatus Status { get; set; }
    public GameSessionStatusReason StatusReason { get; set; }
    public List<GameProperty>? GameProperties { get; set; }
    /// <summary>
    /// Becomes the host of the "kcp" address that players connect to; null is passed on as an empty
    /// host.
    /// </summary>
    public string? IpAddress { get; set; }
    public string? DnsName { get; set; }
    /// <summary>
    /// Port of that same address; it stays 0 when the reply carries none.
    /// </summary>
    public int Port { get; set; }
    public PlayerSessionCreationPolicy PlayerSessionCreationPolicy { get; set; }
    public string? CreatorId { get; set; }
    public string? GameSessionData { get; set; }
    public string? MatchmakerData { get; set; }
    public string? Location { get; set; }
}
