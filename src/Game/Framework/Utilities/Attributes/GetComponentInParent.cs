namespace Quillmar.Utilities;

/// <summary>The setting is taken from the object's parents.</summary>
public sealed class GetComponentInParent : AttachPropertyAttribute { }
