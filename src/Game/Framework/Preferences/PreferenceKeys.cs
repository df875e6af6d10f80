using Platform.SharedValues;

/// <summary>How a persisted shared value is keyed in the preference store.</summary>
internal static class PreferenceKeys
{
    /// <summary>The key made from an asset's name: lower case (the same on every device culture), blanks as "_".</summary>
    public static string Fallback(string name) => name.ToLowerInvariant().Replace(' ', '_');

    /// <summary>The asset's own id, or the key made from its name when the id is empty.</summary>
    public static string Of(SharedAsset asset) => string.IsNullOrEmpty(asset.Id) ? Fallback(asset.Name) : asset.Id;

    public static InvalidOperationException NoStore(Component watcher)
        => new($"{watcher.Name}: there is no preference store on this object.");
}
