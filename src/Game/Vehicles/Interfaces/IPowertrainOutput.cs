namespace Quillmar.Vehicles;

/// <summary>A drivetrain component that feeds one other component.</summary>
public interface IPowertrainOutput
{
    PowertrainComponentV2? Output { get; set; }
}
