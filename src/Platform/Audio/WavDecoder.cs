/*
 * Walks the chunks that follow the 12-byte header, noting the layout from fmt and a slice of data
 * in whichever order they come. Only after the walk are both checked and the samples converted to
 * interleaved floats. Input it can't use returns null with the reason in error, which stays null
 * on success.
 */
using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>Reads RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, plain or extensible.</summary>
internal static class WavDecoder
{
    public static DecodedSound? Decode(string name, ReadOnlySpan<byte> b, out string? error)
    {
        error = null;
        if (b.Length < 12 || b[8] != 'W' || b[9] != 'A' || b[10] != 'V' || b[11] != 'E') { error = "no WAVE header"; return null; }
        int format = 0, channels = 0, rate = 0, bits = 0;
        int at = 12;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        while (at + 8 <= b.Length)
        {
            var id = b.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at + 4, 4));
            int body = at + 8;
            // A size running past the end is cut to the bytes present, so a truncated data chunk
            // still decodes.
            int len = (int)Math.Min(size, (uint)(b.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (len < 16) { error = "fmt chunk too short"; return null; }
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                // The extensible format keeps the actual format code in the first two bytes of its
                // sub-format, at offset 24.
                if (format == 0xFFFE && len >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = b.Slice(body, len);
                haveData = true;
            }
            // Chunks are padded to even length: a body at 20 of size 5 puts the next header at 26.
            // The sum is a long because a 32-bit size could overflow int.
            long next = (long)body + size + (size & 1);
            if (next > b.Length) break;
            at = (int)next;
        }
        if (channels == 0) { error = "no fmt chunk"; return null; }
        if (!haveData) { error = "no data chunk"; return null; }
        if (channels is < 1 or > 8 || rate is < 1000 or > 384000) { error = $"unsupported layout ({channels} channels, {rate} Hz)"; return null; }
        bool isFloat = format == 3 && bits == 32;
        if (!isFloat && (format != 1 || bits is not (8 or 16 or 24 or 32))) { error = $"unsupported encoding (format {format}, {bits} bits)"; return null; }
        int bytesPer = bits / 8;
        // Integer division drops a trailing partial frame: 10 bytes of 16-bit stereo give 2
        // frames.
        int frames = data.Length / (bytesPer * channels);
        if (frames == 0) { error = "no samples"; return null; }
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            // Floats pass through unscaled. 8-bit samples are unsigned around 128, so 0 becomes
            // -1. For 24 bits, shifting up and back by 8 extends the sign: FF FF FF becomes -1
            // before the division.
            samples[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new DecodedSound(samples, channels, rate);
    }
}
