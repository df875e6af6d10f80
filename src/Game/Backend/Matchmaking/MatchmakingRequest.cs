/// <summary>The body of a matchmaking request: latency per region or location, and the scene asked for.</summary>
public sealed class MatchmakingRequest
{
    public Dictionary<string, long> latencyInMs = [];
    public string sceneName = "";
}
