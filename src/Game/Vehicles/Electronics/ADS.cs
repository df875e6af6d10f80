namespace Quillmar.Vehicles;

/// <summary>An assist that may be placed on a car; it does nothing.</summary>
public class ADS : Behaviour
{
}
