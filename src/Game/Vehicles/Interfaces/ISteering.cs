namespace Quillmar.Vehicles;

/// <summary>A steering unit fed with the driver's steering input (-1 left .. 1 right) every physics step.</summary>
public interface ISteering
{
    float Value { get; set; }
}
