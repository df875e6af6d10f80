namespace Quillmar.Vehicles;

/// <summary>Layer-mask tests.</summary>
public static class LayerMaskExtensions
{
    /// <summary>True when bit (layer modulo 32) of the mask is set.</summary>
    public static bool Contains(this LayerMask mask, int layer) => (mask.Value & (1 << (layer & 31))) != 0;
}
