using Platform.Core;

namespace Platform.Rendering;

/// <summary>Per-renderer overrides of material properties, so objects sharing one material can differ (paint, lamp glow).</summary>
/// <remarks>A renderer keeps its own copy: change a block and hand it back with SetPropertyBlock for it to show.</remarks>
[Serializable]
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    /// <summary>True when the block overrides nothing.</summary>
    public bool IsEmpty => _colors.Count == 0 && _floats.Count == 0 && _textures.Count == 0 && _matrices.Count == 0 && _vectors.Count == 0;

    /// <summary>Removes every override.</summary>
    public void Clear()
    {
        _colors.Clear();
        _floats.Clear();
        _textures.Clear();
        _matrices.Clear();
        _vectors.Clear();
    }

    /// <summary>Sets a vector override ("_CamPos", ...).</summary>
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    /// <summary>The vector override if the block has one of that name.</summary>
    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    /// <summary>Sets a colour override ("_BaseColor", "_EmissionColor", ...).</summary>
    public void SetColor(string name, Color value) => _colors[name] = value;
    /// <summary>The colour override, or clear black when there is none.</summary>
    public Color GetColor(string name) => _colors.GetValueOrDefault(name);
    /// <summary>The colour override if the block has one of that name.</summary>
    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);
    /// <summary>True when the block overrides that colour.</summary>
    public bool HasColor(string name) => _colors.ContainsKey(name);

    /// <summary>Sets a float override.</summary>
    public void SetFloat(string name, float value) => _floats[name] = value;
    /// <summary>The float override, or 0 when there is none.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    /// <summary>The float override if the block has one of that name.</summary>
    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);
    /// <summary>True when the block overrides that float.</summary>
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>Sets a texture override.</summary>
    public void SetTexture(string name, Texture? value) => _textures[name] = value;
    /// <summary>The texture override, or null.</summary>
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);
    /// <summary>The texture override if the block has one of that name.</summary>
    public bool TryGetTexture(string name, out Texture? value) => _textures.TryGetValue(name, out value);

    /// <summary>Sets a matrix override.</summary>
    public void SetMatrix(string name, Matrix4x4 value) => _matrices[name] = value;
    /// <summary>The matrix override, or identity when there is none.</summary>
    public Matrix4x4 GetMatrix(string name) => _matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;
    /// <summary>The matrix override if the block has one of that name.</summary>
    public bool TryGetMatrix(string name, out Matrix4x4 value) => _matrices.TryGetValue(name, out value);

    /// <summary>Makes this block an exact copy of another (null empties it).</summary>
    public void CopyFrom(MaterialPropertyBlock? source)
    {
        if (ReferenceEquals(source, this)) return;
        Clear();
        if (source is null) return;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        foreach (var (k, v) in source._matrices) _matrices[k] = v;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
    }
}
