namespace Quillmar.Vehicles;

/// <summary>A drivetrain component that can take over another one's place and state.</summary>
public interface ISwappableComponent
{
    void MatchValues(PowertrainComponentV2 other);
}
