using Platform.Core;

namespace Platform.Rendering;

/// <summary>One instanced call of a frame: a mesh part drawn once per matrix with one material and a copy of the call's property block.</summary>
/// <remarks>Pooled by the render system and refilled every frame; a backend must not keep it.</remarks>
public sealed class InstancedDraw
{
    private Matrix4x4[] _matrices = new Matrix4x4[64];

    public Mesh Mesh { get; private set; } = null!;
    public int SubMesh { get; private set; }
    public Material Material { get; private set; } = null!;
    public int Layer { get; private set; }

    /// <summary>The overrides the call was made with (a copy: the caller may reuse its block at once).</summary>
    public MaterialPropertyBlock Properties { get; } = new();

    /// <summary>"_BaseColor" (or "_Color") of the block, else the material's colour.</summary>
    public Color BaseColor { get; private set; }

    /// <summary>"_EmissionColor" of the block, else black.</summary>
    public Color EmissionColor { get; private set; }

    /// <summary>The block's main texture, else the material's.</summary>
    public Texture? MainTexture { get; private set; }

    public int Count { get; private set; }

    /// <summary>The instance matrices (local to world), Count of them.</summary>
    public ReadOnlySpan<Matrix4x4> Matrices => _matrices.AsSpan(0, Count);

    internal void Set(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> matrices, MaterialPropertyBlock? properties, int layer)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        Layer = layer;
        Properties.CopyFrom(properties);
        BaseColor = properties is not null && (properties.TryGetColor("_BaseColor", out var c) || properties.TryGetColor("_Color", out c)) ? c : material.Color;
        EmissionColor = properties is not null && properties.TryGetColor("_EmissionColor", out var e) ? e : Color.black;
        MainTexture = properties is not null && properties.TryGetTexture("_MainTex", out var t) && t is not null ? t : material.MainTexture;
        if (_matrices.Length < matrices.Length) _matrices = new Matrix4x4[Math.Max(matrices.Length, _matrices.Length * 2)];
        matrices.CopyTo(_matrices);
        Count = matrices.Length;
    }
}
