namespace Quillmar.Vehicles;

/// <summary>An ordered component with no work of its own: a link that holds a place in a chain of ordered behaviours.</summary>
public sealed class ComponentSequence : OrderedBehaviour
{
}
