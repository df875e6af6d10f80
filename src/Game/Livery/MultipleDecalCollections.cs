using Platform.Rendering;

/// <summary>The library's tabs in order; look-ups take the first tab that knows the key.</summary>
public sealed class MultipleDecalCollections : BaseDecalCollection
{
    internal BaseDecalCollection[] _collections = [];

    public BaseDecalCollection[] Collections => _collections;

    public override Texture2D? this[string key]
    {
        get
        {
            foreach (var c in _collections)
                if (c[key] is { } t) return t;
            return null;
        }
    }

    public override IEnumerator<DecalEntry> GetEnumerator()
    {
        foreach (var c in _collections)
            foreach (var e in c) yield return e;
    }
}
