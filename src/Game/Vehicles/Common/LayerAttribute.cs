namespace Quillmar.Vehicles;

/// <summary>Marks an integer field that holds a layer, for the editor; no behaviour.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LayerAttribute : Attribute;
