namespace Platform.SharedValues;

/// <summary>A setting that names a shared event asset.</summary>
[Serializable]
public class EventReference<T>
{
    public EventAsset<T>? Event;

    public EventReference() { }
    public EventReference(EventAsset<T> e) => Event = e;

    public EventAsset<T>? GetEvent() => Event;
}
