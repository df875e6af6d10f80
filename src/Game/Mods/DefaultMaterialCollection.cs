/*
 * Reads straight from its array, so an index outside 0 to Count - 1 throws.
 */
using Platform.Rendering;

/// <summary>A plain array of materials.</summary>
public sealed class DefaultMaterialCollection : IMaterialCollection
{
    internal Material?[] _materials = [];

    public Material? this[int index] => _materials[index];

    public int Count => _materials.Length;
}
