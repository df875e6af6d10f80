namespace Platform.Content;

/// <summary>A setting that names content by its catalog key.</summary>
[Serializable]
public sealed class ContentReference
{
    public ContentReference() { }
    public ContentReference(string key) => Key = key;

    public string Key { get; set; } = "";

    /// <summary>True when a key is set; whether the catalog holds it is known only when it is loaded.</summary>
    public bool IsValid => !string.IsNullOrWhiteSpace(Key);

    public override string ToString() => Key;
}
