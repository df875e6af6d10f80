namespace Quillmar.Utilities;

/// <summary>The setting is found among the loaded scenes' objects.</summary>
public sealed class FindObjectOfTypeAttribute : AttachPropertyAttribute { }
