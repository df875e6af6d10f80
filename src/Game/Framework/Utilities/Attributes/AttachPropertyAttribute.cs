namespace Quillmar.Utilities;

/// <summary>Base of the markers that tell editing tools where a reference setting comes from.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class AttachPropertyAttribute : Attribute { }
