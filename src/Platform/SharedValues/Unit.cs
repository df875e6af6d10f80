namespace Platform.SharedValues;

/// <summary>The empty payload of a void event.</summary>
public readonly record struct Unit;
