namespace Quillmar.Vehicles;

/// <summary>A marker on orbit cameras; it does nothing by itself.</summary>
public sealed class FreeLookAxisSync : Behaviour
{
}
