/// <summary>Where a matchmaking ticket stands; read from its number or its name.</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(System.Text.Json.Serialization.JsonStringEnumConverter<MatchmakingStatus>))]
public enum MatchmakingStatus
{
    QUEUED = 0,
    PotentialMatchCreated = 1,
    MatchmakingSucceeded = 2,
    MatchmakingTimedOut = 3,
    MatchmakingSearching = 4,
    MatchmakingFailed = 5,
}
