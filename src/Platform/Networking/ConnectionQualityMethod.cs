namespace Platform.Networking;

/// <summary>How the client judges its connection quality: from the round-trip time alone, or also from how late snapshots arrive.</summary>
public enum ConnectionQualityMethod
{
    Simple = 0,
    Pragmatic = 1,
}
