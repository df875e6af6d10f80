using System.Collections;
using Platform.Rendering;

/// <summary>A tab of the decal library: entries with their pictures, and the tab's own icon.</summary>
public abstract class BaseDecalCollection : IEnumerable<DecalEntry>
{
    internal Texture2D? _icon;

    public string Name { get; set; } = "Collection";

    public Texture2D? Icon => _icon;

    /// <summary>The picture of the entry with the key (ordinal, first match), or null.</summary>
    public abstract Texture2D? this[string key] { get; }

    public abstract IEnumerator<DecalEntry> GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
