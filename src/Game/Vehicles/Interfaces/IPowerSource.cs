namespace Quillmar.Vehicles;

/// <summary>Marks what drives a car; carries no behaviour.</summary>
public interface IPowerSource
{
}
