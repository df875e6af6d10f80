/// <summary>Whether a game session takes new players. Read from its name or number.</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(System.Text.Json.Serialization.JsonStringEnumConverter<PlayerSessionCreationPolicy>))]
public enum PlayerSessionCreationPolicy
{
    ACCEPT_ALL, DENY_ALL,
}
