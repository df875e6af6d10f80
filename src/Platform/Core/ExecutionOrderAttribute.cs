namespace Platform.Core;

/// <summary>Fixes a behaviour class's place within each kind of callback: lower runs first, ties by creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
