namespace Quillmar.Vehicles;

/// <summary>Keeps its object out of the car's bounding box.</summary>
public sealed class IgnoreBounds : Component;
