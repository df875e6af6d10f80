namespace Quillmar.Vehicles;

/// <summary>Marks the object that holds a car's drivetrain; carries no behaviour.</summary>
public class CarPowertrain : Behaviour
{
}
