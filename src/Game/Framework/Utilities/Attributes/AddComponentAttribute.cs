namespace Quillmar.Utilities;

/// <summary>The setting's component is added to the object.</summary>
public sealed class AddComponentAttribute : AttachPropertyAttribute { }
