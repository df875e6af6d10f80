namespace Quillmar.Vehicles;

public sealed partial class SteeringWheelVisual
{
    /// <summary>The local Euler axis the steering wheel turns about.</summary>
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }
}
