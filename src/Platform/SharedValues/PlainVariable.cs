namespace Platform.SharedValues;

/// <summary>A shared value without events, a host for plain records.</summary>
public class PlainVariable<T> : SharedAsset
{
    public T Value = default!;
}
