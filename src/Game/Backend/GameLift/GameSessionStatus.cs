/// <summary>Where a game session of the cloud service stands. Read from its name or number.</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(System.Text.Json.Serialization.JsonStringEnumConverter<GameSessionStatus>))]
public enum GameSessionStatus
{
    ACTIVE, ACTIVATING, TERMINATED, TERMINATING, ERROR,
}
