/// <summary>Why a game session ended as it did. Read from its name or number.</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(System.Text.Json.Serialization.JsonStringEnumConverter<GameSessionStatusReason>))]
public enum GameSessionStatusReason
{
    INTERRUPTED, TRIGGERED_ON_PROCESS_TERMINATE, FORCE_TERMINATED,
}
