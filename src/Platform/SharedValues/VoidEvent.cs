namespace Platform.SharedValues;

/// <summary>A shared event without a value.</summary>
public class VoidEvent : EventAsset<Unit>
{
    public void Raise() => Raise(default);
}
