namespace Quillmar.Utilities;

/// <summary>The setting is taken from the object's own components.</summary>
public sealed class GetComponentAttribute : AttachPropertyAttribute { }
