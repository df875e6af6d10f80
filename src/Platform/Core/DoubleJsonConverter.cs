namespace Platform.Core;

/// <summary>The JSON converter for doubles: shortest round-trip text, always with ".0" or an exponent.</summary>
public sealed class DoubleJsonConverter : FloatingJsonConverter<double> { }
