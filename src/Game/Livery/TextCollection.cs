using Platform.Rendering;

/// <summary>The fonts of livery text; each entry adds a text layer in that font.</summary>
public sealed class TextCollection : BaseDecalCollection
{
    internal FontSettings[] _fonts = [];

    public FontSettings[] Fonts => _fonts;

    public override Texture2D? this[string key]
    {
        get
        {
            foreach (var f in _fonts)
                if (string.Equals(f.id, key, StringComparison.Ordinal)) return f.texture;
            return null;
        }
    }

    public override IEnumerator<DecalEntry> GetEnumerator()
    {
        foreach (var f in _fonts) yield return new DecalEntry(f.id, f.texture, new TextAddData { FontId = f.id });
    }
}
