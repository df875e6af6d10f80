namespace Quillmar.Vehicles.Cars;

/// <summary>Which wheels the engine drives.</summary>
public enum DriveLayout
{
    FrontWheel,
    RearWheel,
    AllWheel,
}
