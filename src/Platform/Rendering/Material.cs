using Platform.Core;

namespace Platform.Rendering;

/// <summary>How a surface looks: a shader by name and named properties (colours, floats, textures, matrices).</summary>
public sealed class Material : Object, ICloneableAsset
{
    /// <summary>Render queue of opaque geometry.</summary>
    public const int GeometryQueue = 2000;
    /// <summary>Render queue of see-through surfaces, drawn after opaque ones, back to front.</summary>
    public const int TransparentQueue = 3000;
    /// <summary>Queues above this one are sorted and blended as transparent.</summary>
    public const int LastOpaqueQueue = 2500;

    private readonly Dictionary<string, Color> _colors;
    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Texture?> _textures;
    private readonly Dictionary<string, Matrix4x4> _matrices;

    /// <summary>A material drawn with the named shader ("Standard", "Unlit" or one of the game's own).</summary>
    public Material(string shaderName = "Standard")
    {
        ShaderName = shaderName;
        _colors = new(StringComparer.Ordinal);
        _floats = new(StringComparer.Ordinal);
        _textures = new(StringComparer.Ordinal);
        _matrices = new(StringComparer.Ordinal);
    }

    /// <summary>A copy with its own properties, as a renderer's own instance of a shared material.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        ShaderName = source.ShaderName;
        RenderQueue = source.RenderQueue;
        Blend = source.Blend;
        DoubleSided = source.DoubleSided;
        _colors = new(source._colors, StringComparer.Ordinal);
        _floats = new(source._floats, StringComparer.Ordinal);
        _textures = new(source._textures, StringComparer.Ordinal);
        _matrices = new(source._matrices, StringComparer.Ordinal);
    }

    /// <summary>The renderer whose own instance this is, or null for a shared material.</summary>
    internal Renderer? Owner;

    /// <summary>The shader's name; the backend looks its program up by it.</summary>
    public string ShaderName { get; set; }

    /// <summary>Draw order among materials: lower first; above LastOpaqueQueue is transparent.</summary>
    public int RenderQueue { get; set; } = GeometryQueue;

    /// <summary>How a transparent surface mixes with the picture behind it.</summary>
    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>Draws both faces (ribbons, billboards) instead of culling the back.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Whether the surface is blended over what lies behind it (render queue above LastOpaqueQueue).</summary>
    public bool Transparent
    {
        get => RenderQueue > LastOpaqueQueue;
        set
        {
            if (value && RenderQueue <= LastOpaqueQueue) RenderQueue = TransparentQueue;
            else if (!value && RenderQueue > LastOpaqueQueue) RenderQueue = GeometryQueue;
        }
    }

    /// <summary>Marks the material as drawn by instanced calls (the desktop backend draws every batch instanced either way).</summary>
    public bool EnableInstancing { get; set; }

    /// <summary>The main colour: "_BaseColor" if the material has it, else "_Color", else white.</summary>
    public Color Color
    {
        get => TryGetBaseColor(out var c) ? c : Color.white;
        set
        {
            bool hasColor = _colors.ContainsKey("_Color");
            if (hasColor) _colors["_Color"] = value;
            if (!hasColor || _colors.ContainsKey("_BaseColor")) _colors["_BaseColor"] = value;
        }
    }

    /// <summary>The main texture: "_BaseMap" if set, else "_MainTex".</summary>
    public Texture? MainTexture
    {
        get => _textures.TryGetValue("_BaseMap", out var t) ? t : _textures.GetValueOrDefault("_MainTex");
        set
        {
            if (_textures.ContainsKey("_BaseMap")) _textures["_BaseMap"] = value;
            else _textures["_MainTex"] = value;
        }
    }

    /// <summary>"_BaseColor", else "_Color"; false when neither is set.</summary>
    public bool TryGetBaseColor(out Color color)
        => _colors.TryGetValue("_BaseColor", out color) || _colors.TryGetValue("_Color", out color);

    public void SetColor(string name, Color value) => _colors[name] = value;
    /// <summary>The named colour, or clear black when the material has none of that name.</summary>
    public Color GetColor(string name) => _colors.GetValueOrDefault(name);
    public bool HasColor(string name) => _colors.ContainsKey(name);
    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public void SetFloat(string name, float value) => _floats[name] = value;
    /// <summary>The named float, or 0 when the material has none of that name.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public void SetTexture(string name, Texture? value) => _textures[name] = value;
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);
    public bool HasTexture(string name) => _textures.ContainsKey(name);

    public void SetMatrix(string name, Matrix4x4 value) => _matrices[name] = value;
    /// <summary>The named matrix, or identity when the material has none of that name.</summary>
    public Matrix4x4 GetMatrix(string name) => _matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;
    public bool HasMatrix(string name) => _matrices.ContainsKey(name);
    public bool TryGetMatrix(string name, out Matrix4x4 value) => _matrices.TryGetValue(name, out value);

    /// <summary>Every colour property by name (backends hand them to the shader).</summary>
    public IReadOnlyDictionary<string, Color> ColorProperties => _colors;
    /// <summary>Every float property by name.</summary>
    public IReadOnlyDictionary<string, float> FloatProperties => _floats;
    /// <summary>Every texture property by name.</summary>
    public IReadOnlyDictionary<string, Texture?> TextureProperties => _textures;
    /// <summary>Every matrix property by name.</summary>
    public IReadOnlyDictionary<string, Matrix4x4> MatrixProperties => _matrices;

    /// <summary>True when any kind of property has this name.</summary>
    public bool HasProperty(string name)
        => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name) || _matrices.ContainsKey(name);

    Object ICloneableAsset.CloneAsset() => new Material(this);
}
