/*
 * Writes a complete header, then the samples, in one forward pass, since the array's length gives
 * both sizes.
 */
namespace Quillmar.Tools.SoundSynth;

/// <summary>Mono 16-bit PCM WAV files.</summary>
internal static class WavFile
{
    public static void Write(string path, float[] mono, int rate)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        // The RIFF size excludes its first 8 bytes: 100 samples give 236.
        w.Write("RIFF"u8); w.Write(36 + mono.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(mono.Length * 2);
        // Clamping keeps samples beyond full scale from wrapping in the cast.
        foreach (var s in mono) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f));
    }
}
