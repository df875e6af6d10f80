namespace Quillmar.Vehicles;

/// <summary>A world-space debug line.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);
