using Platform.Core;

namespace Platform.Rendering;

/// <summary>Base of components that draw: one material per sub-mesh slot, shadow flags, the object's layer.</summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _sharedMaterials = [];
    private MaterialPropertyBlock? _block;
    private MaterialPropertyBlock?[] _slotBlocks = [];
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

    /// <summary>Own instances of every slot's material (made on first use), as Material does for the first slot.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < _sharedMaterials.Length; i++)
            {
                var shared = _sharedMaterials[i];
                if (shared is null || ReferenceEquals(shared.Owner, this)) continue;
                _sharedMaterials[i] = new Material(shared) { Name = shared.Name + " (Instance)", Owner = this };
            }
            return _sharedMaterials;
        }
        set => SharedMaterials = value;
    }

    /// <summary>Copies the block's values as this renderer's overrides for every slot (null removes them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.IsEmpty) { _block = null; return; }
        (_block ??= new MaterialPropertyBlock()).CopyFrom(properties);
    }

    /// <summary>Copies the block's values as the overrides of one material slot (null removes them); they win over the renderer-wide ones.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties, int materialIndex)
    {
        if (materialIndex < 0)
        {
            Log.Error($"Renderer '{Name}': material slot {materialIndex} is negative.", this);
            return;
        }
        if (properties is null || properties.IsEmpty)
        {
            if (materialIndex < _slotBlocks.Length) _slotBlocks[materialIndex] = null;
            return;
        }
        if (materialIndex >= _slotBlocks.Length) Array.Resize(ref _slotBlocks, materialIndex + 1);
        (_slotBlocks[materialIndex] ??= new MaterialPropertyBlock()).CopyFrom(properties);
    }

    /// <summary>Sets one colour override of a material slot in place, as Get, SetColor and SetPropertyBlock would, without copying the block.</summary>
    public void SetSlotColor(int materialIndex, string name, Color value) => SlotBlock(materialIndex)?.SetColor(name, value);

    /// <summary>Sets one float override of a material slot in place.</summary>
    public void SetSlotFloat(int materialIndex, string name, float value) => SlotBlock(materialIndex)?.SetFloat(name, value);

    /// <summary>One colour override of a material slot, or clear black when it has none.</summary>
    public Color GetSlotColor(int materialIndex, string name)
        => (uint)materialIndex < (uint)_slotBlocks.Length && _slotBlocks[materialIndex] is { } block ? block.GetColor(name) : default;

    private MaterialPropertyBlock? SlotBlock(int materialIndex)
    {
        if (materialIndex < 0)
        {
            Log.Error($"Renderer '{Name}': material slot {materialIndex} is negative.", this);
            return null;
        }
        if (materialIndex >= _slotBlocks.Length) Array.Resize(ref _slotBlocks, materialIndex + 1);
        return _slotBlocks[materialIndex] ??= new MaterialPropertyBlock();
    }

    /// <summary>Fills the block with this renderer's renderer-wide overrides (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        properties.CopyFrom(_block);
    }

    /// <summary>Fills the block with one slot's overrides (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock properties, int materialIndex)
    {
        ArgumentNullException.ThrowIfNull(properties);
        properties.CopyFrom((uint)materialIndex < (uint)_slotBlocks.Length ? _slotBlocks[materialIndex] : null);
    }

    /// <summary>True when the renderer or any slot carries overrides.</summary>
    public bool HasPropertyBlock()
    {
        if (_block is not null) return true;
        foreach (var b in _slotBlocks) if (b is not null) return true;
        return false;
    }

    /// <summary>The colour a slot shows for a property: slot override, then renderer override, then the material's own.</summary>
    public bool TryResolveColor(int slot, string name, Material? material, out Color value)
    {
        if ((uint)slot < (uint)_slotBlocks.Length && _slotBlocks[slot] is { } sb && sb.TryGetColor(name, out value)) return true;
        if (_block is not null && _block.TryGetColor(name, out value)) return true;
        if (material is not null && material.TryGetColor(name, out value)) return true;
        value = default;
        return false;
    }

    /// <summary>The float a slot shows for a property, resolved like TryResolveColor.</summary>
    public bool TryResolveFloat(int slot, string name, Material? material, out float value)
    {
        if ((uint)slot < (uint)_slotBlocks.Length && _slotBlocks[slot] is { } sb && sb.TryGetFloat(name, out value)) return true;
        if (_block is not null && _block.TryGetFloat(name, out value)) return true;
        if (material is not null && material.TryGetFloat(name, out value)) return true;
        value = 0f;
        return false;
    }

    /// <summary>The main texture a slot shows: "_BaseMap" or "_MainTex" overrides, else the material's.</summary>
    public Texture? ResolveMainTexture(int slot, Material material)
    {
        if ((uint)slot < (uint)_slotBlocks.Length && _slotBlocks[slot] is { } sb)
        {
            if (sb.TryGetTexture("_BaseMap", out var t) || sb.TryGetTexture("_MainTex", out t)) return t;
        }
        if (_block is not null && (_block.TryGetTexture("_BaseMap", out var bt) || _block.TryGetTexture("_MainTex", out bt))) return bt;
        return material.MainTexture;
    }

    /// <summary>The mesh this renderer draws this frame and its local-to-world matrix; false when it draws nothing.</summary>
    internal abstract bool TryGetDrawMesh(int frame, out Mesh mesh, out Matrix4x4 localToWorld);

    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The object's layer, which camera culling masks test.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    protected internal override void OnEnable() => RenderSystem.Register(this);
    protected internal override void OnDisable() => RenderSystem.Unregister(this);
}
