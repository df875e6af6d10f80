namespace Platform.Networking;

/// <summary>One synced value of a component.</summary>
internal interface ISyncValue
{
    void Write(NetworkWriter writer);
    void Read(NetworkReader reader);
}
