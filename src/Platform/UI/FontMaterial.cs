namespace Platform.UI;

/// <summary>Named float settings of how a text's glyphs are shaded (glow, outline, dilation).</summary>
public sealed class FontMaterial
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>A material with the usual text-shading properties, all 0.</summary>
    public FontMaterial(string name = "Text Material")
    {
        Name = name;
        _floats["_GlowPower"] = 0f;
        _floats["_OutlineWidth"] = 0f;
        _floats["_FaceDilate"] = 0f;
    }

    private FontMaterial(FontMaterial source)
    {
        Name = source.Name + " (Instance)";
        foreach (var pair in source._floats) _floats[pair.Key] = pair.Value;
    }

    public string Name { get; set; }

    /// <summary>True when the material has a float property of that name.</summary>
    public bool HasProperty(string name) => _floats.ContainsKey(name);

    /// <summary>The property's value, or 0 when it has none.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Sets (or adds) a float property.</summary>
    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>A copy that can be changed without touching this one.</summary>
    public FontMaterial Clone() => new(this);
}
