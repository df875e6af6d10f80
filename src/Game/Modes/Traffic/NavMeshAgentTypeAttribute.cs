/// <summary>Marks an int setting that holds a navigation agent type id, for the tools that show a picker for it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NavMeshAgentTypeAttribute : Attribute
{
}
