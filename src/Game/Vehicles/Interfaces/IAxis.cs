namespace Quillmar.Vehicles;

/// <summary>An axle's two wheels, as the steering geometry reads them.</summary>
public interface IAxis
{
    IWheel LeftWheel { get; }
    IWheel RightWheel { get; }
}
