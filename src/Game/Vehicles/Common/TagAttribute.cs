namespace Quillmar.Vehicles;

/// <summary>Marks a text field that holds a tag, for the editor; no behaviour.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TagAttribute : Attribute;
