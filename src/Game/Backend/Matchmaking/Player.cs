using System.Text.Json;

/// <summary>A player of a matchmaking ticket as the cloud service describes it.</summary>
public sealed class Player
{
    public string? PlayerId;
    public Dictionary<string, JsonElement>? PlayerAttributes;
    public Dictionary<string, int>? LatencyInMs;
}
