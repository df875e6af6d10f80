namespace Quillmar.Vehicles;

/// <summary>An ordered assist that may be placed on a car; it does nothing of its own.</summary>
public class ActiveSuspension : OrderedBehaviour
{
}
