namespace Quillmar.BackendService;

/// <summary>The matchmaking statuses as numbers, the way the client's enumeration reads them.</summary>
public static class MatchStatus
{
    public const int Queued = 0;
    public const int Succeeded = 2;
    public const int TimedOut = 3;
}
