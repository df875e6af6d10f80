/// <summary>Where a player session stands. Read from its name or number.</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(System.Text.Json.Serialization.JsonStringEnumConverter<PlayerSessionStatus>))]
public enum PlayerSessionStatus
{
    RESERVED, ACTIVE, COMPLETED, TIMEDOUT, FAILED,
}
