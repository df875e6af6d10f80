/// <summary>One key and value of a game session's properties.</summary>
public sealed class GameProperty
{
    public string? Key;
    public string? Value;
}
