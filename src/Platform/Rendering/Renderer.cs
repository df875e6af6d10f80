using Platform.Core;

namespace Platform.Rendering;

/// <summary>Base of components that draw: one material per sub-mesh slot, shadow flags, the object's layer.</summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _sharedMaterials = [];
    internal int RegistryIndex = -1;

    /// <summary>The materials by sub-mesh slot; several renderers may share them.</summary>
    public Material?[] SharedMaterials
    {
        get => _sharedMaterials;
        set => _sharedMaterials = value ?? [];
    }

    /// <summary>The material of the first slot.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0) _sharedMaterials = new Material?[1];
            _sharedMaterials[0] = value;
        }
    }

    /// <summary>This renderer's own copy of the first slot's material, made on first use, so changes touch only it.</summary>
    public Material? Material
    {
        get
        {
            var shared = SharedMaterial;
            if (shared is null || ReferenceEquals(shared.Owner, this)) return shared;
            // A copied object's renderer still points at the original's instance; it gets its own too.
            var own = new Material(shared) { Name = shared.Name + " (Instance)", Owner = this };
            SharedMaterial = own;
            return own;
        }
        set => SharedMaterial = value;
    }

    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The object's layer, which camera culling masks test.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    protected internal override void OnEnable() => RenderSystem.Register(this);
    protected internal override void OnDisable() => RenderSystem.Unregister(this);
}
