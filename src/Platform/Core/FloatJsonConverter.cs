namespace Platform.Core;

/// <summary>The JSON converter for floats: shortest round-trip text, always with ".0" or an exponent.</summary>
public sealed class FloatJsonConverter : FloatingJsonConverter<float> { }
