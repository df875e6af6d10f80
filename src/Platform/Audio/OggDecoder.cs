/*
 * Pulls interleaved floats from a Vorbis reader in chunks until it returns none, then hands over
 * the whole sound.
 */
using NVorbis;

namespace Platform.Audio;

/// <summary>Decodes a whole OGG Vorbis stream into memory.</summary>
internal static class OggDecoder
{
    public static DecodedSound Decode(byte[] bytes)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), true);
        int channels = reader.Channels;
        // The stated length only presizes the list, capped at 1 << 26 floats; it still grows
        // beyond that.
        var list = new List<float>(reader.TotalSamples > 0 ? (int)Math.Min(reader.TotalSamples * channels, 1 << 26) : 1 << 16);
        var chunk = new float[4096 * channels];
        int n;
        while ((n = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
            for (int i = 0; i < n; i++) list.Add(chunk[i]);
        if (list.Count < channels) throw new InvalidDataException("the stream holds no samples");
        return new DecodedSound(list.ToArray(), channels, reader.SampleRate);
    }
}
