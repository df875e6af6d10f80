using Platform.Core;

namespace Platform.Rendering;

/// <summary>A visual effect's recipe: how to set up its particles, its named float and bool inputs with defaults, and how inputs drive the particles.</summary>
public sealed class VisualEffectAsset : Object
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    /// <summary>An effect built by build (called once per effect) and driven by bind (called whenever an input changed).</summary>
    public VisualEffectAsset(string name, Action<ParticleSystem> build, Action<VisualEffect, ParticleSystem>? bind = null)
    {
        Name = name;
        Build = build ?? throw new ArgumentNullException(nameof(build));
        Bind = bind;
    }

    public Action<ParticleSystem> Build { get; }
    public Action<VisualEffect, ParticleSystem>? Bind { get; }

    /// <summary>The material the particles draw with.</summary>
    public Material? Material { get; set; }

    /// <summary>Declares a float input and its default.</summary>
    public VisualEffectAsset WithFloat(string name, float value)
    {
        _floats[name] = value;
        return this;
    }

    /// <summary>Declares a bool input and its default.</summary>
    public VisualEffectAsset WithBool(string name, bool value)
    {
        _bools[name] = value;
        return this;
    }

    internal IReadOnlyDictionary<string, float> Floats => _floats;
    internal IReadOnlyDictionary<string, bool> Bools => _bools;
}
