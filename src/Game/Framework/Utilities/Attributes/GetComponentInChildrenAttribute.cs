namespace Quillmar.Utilities;

/// <summary>The setting is taken from the object's children, optionally inactive ones or one child by name.</summary>
public sealed class GetComponentInChildrenAttribute : AttachPropertyAttribute
{
    public GetComponentInChildrenAttribute(bool includeInactive) => IncludeInactive = includeInactive;
    public GetComponentInChildrenAttribute(string childName) => ChildName = childName;

    public bool IncludeInactive { get; }
    public string? ChildName { get; }
}
