namespace Platform.Networking;

/// <summary>The two channels: reliable ordered (fragmenting) and unreliable.</summary>
public static class Channels
{
    public const int Reliable = 0;
    public const int Unreliable = 1;

    /// <summary>Unreliable batches stay under this so a packet never fragments on a usual path.</summary>
    public const int UnreliableBatchLimit = 1200;
}
