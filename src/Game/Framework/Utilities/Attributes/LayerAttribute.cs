/// <summary>Marks an int setting as a physics layer number, for editing tools.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class LayerAttribute : Attribute { }
