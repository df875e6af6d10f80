using Platform.SharedValues;

/// <summary>Keeps shared lists of texts in the preference store.</summary>
public sealed class WatchedStringList : WatchedValueListBase<string, ValueList<string>, EventAsset<string>>
{
}
