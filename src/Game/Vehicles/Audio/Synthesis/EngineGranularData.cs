using System.Buffers.Binary;

namespace Quillmar.Vehicles;

/// <summary>
/// Recorded engine cycles ("grains") and the table from rpm to grain that the granular engine sound strings together.
/// Made offline by the grain tool and read here; the file is little-endian: "EGRD", version, the header ints, the
/// table, then each grain as a length and 16-bit samples.
/// </summary>
public sealed class EngineGranularData : Object
{
    private const uint Magic = 0x44524745; // "EGRD"
    private const int Version = 1;

    /// <summary>One grain: an engine cycle with its overlap, single channel.</summary>
    public sealed class GrainSamples
    {
        private readonly float[] _samples;

        public GrainSamples(float[] samples) => _samples = samples ?? throw new ArgumentNullException(nameof(samples));

        public int Length => _samples.Length;

        internal float[] Samples => _samples;

        /// <summary>The sample at a fractional position, straight-line between its neighbours.</summary>
        public float this[float position]
        {
            get
            {
                int i = (int)MathF.Floor(position);
                int j = Math.Min((int)MathF.Ceiling(position), _samples.Length - 1);
                float a = _samples[i];
                return a + Math.Clamp(position - i, 0f, 1f) * (_samples[j] - a);
            }
        }
    }

    internal int frequency = 44100;
    internal int cylinderCount = 4;
    internal int grainsOverlap;
    internal int minRpm;
    internal int maxRpm;
    internal int[] grainsIndexes = [];
    internal GrainSamples[] grains = [];

    public EngineGranularData() { }

    /// <summary>An asset from its parts, as the grain tool makes it.</summary>
    public EngineGranularData(string name, int frequency, int cylinderCount, int grainsOverlap, int minRpm, int maxRpm, int[] grainsIndexes, GrainSamples[] grains)
    {
        Name = name;
        this.frequency = frequency;
        this.cylinderCount = cylinderCount;
        this.grainsOverlap = grainsOverlap;
        this.minRpm = minRpm;
        this.maxRpm = maxRpm;
        this.grainsIndexes = grainsIndexes;
        this.grains = grains;
    }

    public int Frequency => frequency;
    public int CylinderCount => cylinderCount;
    public int GrainsOverlap => grainsOverlap;
    public int MinRpm => minRpm;
    public int MaxRpm => maxRpm;
    public int GrainCount => grains.Length;
    public GrainSamples Grain(int index) => grains[index];
    public int GrainIndexAt(int tableEntry) => grainsIndexes[tableEntry];

    /// <summary>Reads a grain file; null with one logged error naming it when it is missing, damaged or breaks the layout's limits.</summary>
    public static EngineGranularData? Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Engine grains '{path}' could not be read: {e.Message}");
            return null;
        }
        return FromBytes(Path.GetFileNameWithoutExtension(path), bytes, path);
    }

    /// <summary>Parses grain file bytes; null with one logged error naming the source when they are not valid.</summary>
    public static EngineGranularData? FromBytes(string name, ReadOnlySpan<byte> bytes, string? source = null)
    {
        string why = Parse(name, bytes, out var data);
        if (data is not null) return data;
        Log.Error($"Engine grains '{source ?? name}' are not usable: {why}");
        return null;
    }

    private static string Parse(string name, ReadOnlySpan<byte> b, out EngineGranularData? data)
    {
        data = null;
        int at = 0;
        bool Int(ReadOnlySpan<byte> s, out int v)
        {
            v = 0;
            if (at + 4 > s.Length) return false;
            v = BinaryPrimitives.ReadInt32LittleEndian(s[at..]);
            at += 4;
            return true;
        }
        if (!Int(b, out int magic) || (uint)magic != Magic) return "not a grain file";
        if (!Int(b, out int version) || version != Version) return $"version {version} is not {Version}";
        if (!Int(b, out int freq) || !Int(b, out int cyl) || !Int(b, out int overlap) || !Int(b, out int lo) || !Int(b, out int hi)
            || !Int(b, out int tableLength)) return "the header is cut short";
        if (freq < 1000 || cyl < 1 || overlap < 0 || hi <= lo + 1) return "the header values are out of range";
        if (tableLength < hi - lo || tableLength > 1_000_000) return $"the rpm table holds {tableLength} entries, fewer than {hi - lo}";
        var table = new int[tableLength];
        for (int i = 0; i < tableLength; i++)
            if (!Int(b, out table[i])) return "the rpm table is cut short";
        if (!Int(b, out int count) || count < 1 || count > 100_000) return "the grain count is out of range";
        var grains = new GrainSamples[count];
        for (int g = 0; g < count; g++)
        {
            if (!Int(b, out int length) || length <= 2 * overlap + 1 || at + 2L * length > b.Length) return $"grain {g} is cut short or shorter than its overlap";
            var samples = new float[length];
            for (int i = 0; i < length; i++, at += 2) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b[at..]) / 32768f;
            grains[g] = new GrainSamples(samples);
        }
        foreach (int index in table)
            if (index < 0 || index >= count) return $"the rpm table names grain {index} of {count}";
        data = new EngineGranularData(name, freq, cyl, overlap, lo, hi, table, grains);
        return "";
    }

    /// <summary>The file bytes of this asset (samples rounded to 16 bits).</summary>
    public byte[] ToBytes()
    {
        long size = 4 * (8 + grainsIndexes.Length + 1);
        foreach (var g in grains) size += 4 + 2L * g.Length;
        var bytes = new byte[size];
        var s = bytes.AsSpan();
        int at = 0;
        void Put(Span<byte> span, int v) { BinaryPrimitives.WriteInt32LittleEndian(span[at..], v); at += 4; }
        Put(s, (int)Magic); Put(s, Version); Put(s, frequency); Put(s, cylinderCount); Put(s, grainsOverlap);
        Put(s, minRpm); Put(s, maxRpm); Put(s, grainsIndexes.Length);
        foreach (int i in grainsIndexes) Put(s, i);
        Put(s, grains.Length);
        foreach (var g in grains)
        {
            Put(s, g.Length);
            foreach (float v in g.Samples)
            {
                BinaryPrimitives.WriteInt16LittleEndian(s[at..], (short)Math.Clamp(MathF.Round(v * 32768f), -32768f, 32767f));
                at += 2;
            }
        }
        return bytes;
    }
}
