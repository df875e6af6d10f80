/// <summary>Marks a reference setting whose object must be of the given type, for editing tools.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TypeRestrictionAttribute(Type requiredType) : Attribute
{
    public Type requiredType { get; } = requiredType;
}
