namespace Platform.Networking;

/// <summary>What the stock network manager runs.</summary>
public enum NetworkManagerMode
{
    Offline = 0,
    ServerOnly = 1,
    ClientOnly = 2,
    Host = 3,
}
