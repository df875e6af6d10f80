/*
 * Writes and reads two gzip-compressed binary formats, one for country shapes and one for named
 * RGBA images, and holds the names and folder of the globe data. Each format is a magic number, a
 * count and then the entries without field tags, so a writer and its reader must handle the same
 * fields in the same order. The readers pass their counts through Count and report a stream that
 * ends early as InvalidDataException. The caller keeps ownership of the stream, which stays open
 * in both directions.
 */
using System.IO.Compression;
using System.Text;

/// <summary>
/// The globe's own compact data files (gzip over a small binary layout): the country shapes and the layer
/// lookup images. Written by tools/GlobeData, read when the lobby scene is built.
/// </summary>
public static class GlobeDataFile
{
    public const string CountriesFile = "globe-countries.bin";
    public const string LayersFile = "globe-layers.bin";
    public const string CitiesFile = "globe-cities.csv";
    public const string CountryStatsFile = "globe-country-stats.tsv";

    /// <summary>
    /// BinaryWriter stores the low byte first, so the unpacked data begins with the letters G, L,
    /// B, 1 in reading order.
    /// </summary>
    private const int CountriesMagic = 0x31424C47; // "GLB1"
    private const int LayersMagic = 0x314C4C47; // "GLL1"

    /// <summary>The folder beside the executable that holds the shipped globe data.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Content", "globe");

    public static void WriteCountries(Stream stream, IReadOnlyList<GlobeCountryShape> countries)
    {
        using var zip = new GZipStream(stream, CompressionLevel.SmallestSize, leaveOpen: true);
        // Declared after the gzip stream and so disposed before it: the writer flushes first, then
        // the gzip data is completed. The output is whole only once the method has returned.
        using var w = new BinaryWriter(zip, Encoding.UTF8);
        w.Write(CountriesMagic);
        w.Write(countries.Count);
        foreach (var c in countries)
        {
            w.Write(c.Name);
            w.Write(c.Code);
            // The length goes ahead of the points so that the reader can size its array before
            // filling it.
            w.Write(c.LonLat.Length);
            foreach (var p in c.LonLat) { w.Write(p.X); w.Write(p.Y); }
            w.Write(c.Triangles.Length);
            foreach (int i in c.Triangles) w.Write(i);
        }
    }

    /// <summary>Reads the country shapes; throws InvalidDataException on a damaged file.</summary>
    public static List<GlobeCountryShape> ReadCountries(Stream stream)
    {
        using var zip = new GZipStream(stream, CompressionMode.Decompress, leaveOpen: true);
        using var r = new BinaryReader(zip, Encoding.UTF8);
        try
        {
            if (r.ReadInt32() != CountriesMagic) throw new InvalidDataException("not a globe country file");
            // The limit is checked before the list is allocated, so a damaged count fails here
            // instead of reserving a huge block.
            int count = Count(r.ReadInt32(), 10_000);
            var list = new List<GlobeCountryShape>(count);
            for (int c = 0; c < count; c++)
            {
                string name = r.ReadString(), code = r.ReadString();
                var points = new Vector2[Count(r.ReadInt32(), 1_000_000)];
                for (int i = 0; i < points.Length; i++) points[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
                var triangles = new int[Count(r.ReadInt32(), 3_000_000)];
                for (int i = 0; i < triangles.Length; i++)
                {
                    triangles[i] = r.ReadInt32();
                    // The cast to uint covers both ends in one comparison: -1 becomes 4294967295
                    // and fails like an index that is too large. With no points, every index
                    // fails.
                    if ((uint)triangles[i] >= (uint)points.Length) throw new InvalidDataException($"country '{name}' has a triangle index outside its points");
                }
                // Three indexes make one triangle, so a list of 7 is refused.
                if (triangles.Length % 3 != 0) throw new InvalidDataException($"country '{name}' has a broken triangle list");
                list.Add(new GlobeCountryShape(name, code, points, triangles));
            }
            return list;
        }
        catch (EndOfStreamException)
        {
            // Rethrown so that a truncated file reaches the caller as the same exception type as a
            // failed check.
            throw new InvalidDataException("the globe country file ends early");
        }
    }

    public static void WriteLayers(Stream stream, IReadOnlyList<(string Name, int Width, int Height, byte[] Rgba)> layers)
    {
        using var zip = new GZipStream(stream, CompressionLevel.SmallestSize, leaveOpen: true);
        using var w = new BinaryWriter(zip, Encoding.UTF8);
        w.Write(LayersMagic);
        w.Write(layers.Count);
        foreach (var (name, width, height, rgba) in layers)
        {
            w.Write(name);
            w.Write(width);
            w.Write(height);
            // Written without a length: the reader expects width * height * 4 bytes, and an array
            // of another size would shift everything after it.
            w.Write(rgba);
        }
    }

    /// <summary>Reads the layer images (RGBA, first row at the top) by name; throws InvalidDataException on a damaged file.</summary>
    public static Dictionary<string, (int Width, int Height, byte[] Rgba)> ReadLayers(Stream stream)
    {
        using var zip = new GZipStream(stream, CompressionMode.Decompress, leaveOpen: true);
        using var r = new BinaryReader(zip, Encoding.UTF8);
        try
        {
            if (r.ReadInt32() != LayersMagic) throw new InvalidDataException("not a globe layer file");
            int count = Count(r.ReadInt32(), 64);
            var layers = new Dictionary<string, (int, int, byte[])>(StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                string name = r.ReadString();
                // With both sides at most 8192 the byte count peaks at 268,435,456, which still
                // fits an int.
                int width = Count(r.ReadInt32(), 8192), height = Count(r.ReadInt32(), 8192);
                var rgba = r.ReadBytes(width * height * 4);
                // ReadBytes returns a shorter array at the end of the stream instead of throwing,
                // so the length is compared and the shortfall sent to the catch below.
                if (rgba.Length != width * height * 4) throw new EndOfStreamException();
                // A repeated name replaces the earlier image.
                layers[name] = (width, height, rgba);
            }
            return layers;
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the globe layer file ends early");
        }
    }

    /// <summary>
    /// Both ends are allowed: with a maximum of 64, 0 and 64 pass while -1 and 65 throw.
    /// </summary>
    private static int Count(int value, int max)
        => value >= 0 && value <= max ? value : throw new InvalidDataException($"a count of {value} is out of range");
}
