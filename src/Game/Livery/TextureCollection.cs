/*
 * Looks up decal pictures by key and lists them as entries whose add data carries the same key.
 * FillKeys names the entries that have no key, changing the texture records in place.
 */
using Platform.Rendering;

/// <summary>Decal pictures by key; each entry adds a decal layer.</summary>
public sealed class TextureCollection : BaseDecalCollection
{
    internal string _id = "";
    internal TextureData[] _textureSettings = [];

    public override Texture2D? this[string key]
    {
        get
        {
            // A linear search: with duplicate keys the first entry wins, and an unknown key gives
            // null.
            foreach (var t in _textureSettings)
                if (string.Equals(t.key, key, StringComparison.Ordinal)) return t.texture;
            return null;
        }
    }

    public override IEnumerator<DecalEntry> GetEnumerator()
    {
        foreach (var t in _textureSettings) yield return new DecalEntry(t.key, t.texture, new DecalAddData { DecalId = t.key });
    }

    /// <summary>Fills empty keys with "{id}_{n}", skipping keys in use, then logs every key that occurs twice.</summary>
    public void FillKeys()
    {
        // Gathered from the whole array first, so a generated key cannot collide with one that
        // appears later.
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in _textureSettings)
            if (!string.IsNullOrEmpty(t.key)) used.Add(t.key);
        int next = 0;
        foreach (var t in _textureSettings)
        {
            if (!string.IsNullOrEmpty(t.key))
            {
                next++;
                continue;
            }
            // With id "car" and keys "car_1", "", "": the first entry moves next to 1, car_1 is
            // taken, so the second becomes car_2 and next 4; the third becomes car_4.
            int n = next;
            string key = $"{_id}_{n}";
            if (used.Contains(key))
            {
                while (used.Contains(key = $"{_id}_{n}")) n++;
                next = n + 2;
            }
            else next = n + 1;
            t.key = key;
            used.Add(key);
        }
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var t in _textureSettings) seen[t.key] = seen.GetValueOrDefault(t.key) + 1;
        foreach (var t in _textureSettings)
            if (seen[t.key] > 1) Log.Error("Duplicate key found: " + t.key);
    }
}
