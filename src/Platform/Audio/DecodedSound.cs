namespace Platform.Audio;

/// <summary>Interleaved float samples with their layout, as a decoder hands them over.</summary>
internal readonly record struct DecodedSound(float[] Samples, int Channels, int Frequency);
