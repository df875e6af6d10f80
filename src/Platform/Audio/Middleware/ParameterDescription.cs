namespace Platform.Audio.Middleware;

/// <summary>A named parameter of an event: its id, range and default.</summary>
public readonly record struct ParameterDescription(string Name, ParameterId Id, float Minimum, float Maximum, float DefaultValue);
