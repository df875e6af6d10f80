using Platform.Core;

namespace Platform.Rendering;

/// <summary>Plays a visual-effect asset on particles under this object, driven by named float and bool inputs ("EmissionRate", "Oval", ...).</summary>
public sealed class VisualEffect : Behaviour
{
    private VisualEffectAsset? _asset;
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private ParticleSystem? _system;
    private bool _dirty = true;

    /// <summary>The effect played; setting it resets the inputs to the asset's defaults and rebuilds the particles.</summary>
    public VisualEffectAsset? VisualEffectAsset
    {
        get => _asset;
        set
        {
            _asset = value;
            _floats.Clear();
            _bools.Clear();
            if (value is not null)
            {
                foreach (var (k, v) in value.Floats) _floats[k] = v;
                foreach (var (k, v) in value.Bools) _bools[k] = v;
            }
            if (_system is not null) Object.Destroy(_system.GameObject);
            _system = null;
            _dirty = true;
        }
    }

    /// <summary>The particles the asset built (created on first use).</summary>
    public ParticleSystem? ParticleSystem => EnsureSystem();

    public int AliveParticleCount => _system?.ParticleCount ?? 0;

    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old == value) return;
        _floats[name] = value;
        _dirty = true;
    }

    /// <summary>The named float, or 0 when the effect has none.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetBool(string name, bool value)
    {
        if (_bools.TryGetValue(name, out var old) && old == value) return;
        _bools[name] = value;
        _dirty = true;
    }

    /// <summary>The named bool, or false when the effect has none.</summary>
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);
    public bool HasBool(string name) => _bools.ContainsKey(name);

    /// <summary>Starts continuous emission.</summary>
    public void Play()
    {
        ApplyInputs();
        EnsureSystem()?.Play();
    }

    /// <summary>Stops emission; live particles play out.</summary>
    public void Stop() => _system?.Stop();

    protected internal override void Update() => ApplyInputs();

    private void ApplyInputs()
    {
        if (!_dirty) return;
        var system = EnsureSystem();
        if (system is null || _asset?.Bind is null) return;
        _dirty = false;
        _asset.Bind(this, system);
    }

    private ParticleSystem? EnsureSystem()
    {
        if (_system is not null && !_system.IsDestroyed) return _system;
        if (_asset is null) return null;
        var go = new GameObject("Particles");
        go.Transform.SetParent(Transform, false);
        go.Layer = GameObject.Layer;
        _system = go.AddComponent<ParticleSystem>();
        _system.Stop();
        _system.Main.PlayOnAwake = false;
        _asset.Build(_system);
        var renderer = go.GetComponent<ParticleSystemRenderer>();
        if (renderer is not null && _asset.Material is not null) renderer.SharedMaterial = _asset.Material;
        _dirty = true;
        return _system;
    }
}
