/*
 * Finds functions that a library contains but does not export, by reading its file rather than
 * asking the loader. FindFunctions checks the ELF header, walks the section headers for symbol
 * tables, and matches each function symbol's name through the linked string table. TrySection
 * turns a section header into the bytes it describes. Failures give an empty or partial result, so
 * the caller has to compare the count with what it asked for and add the load address itself.
 */
using System.Buffers.Binary;
using System.Text;

namespace Platform.Desktop;

/// <summary>Reads function addresses from the symbol table of a 64-bit little-endian ELF shared library.</summary>
internal static class ElfSymbols
{
    /// <summary>
    /// Type of the full symbol table, which also lists functions that are not exported; a stripped
    /// library lacks it.
    /// </summary>
    private const uint SymbolTableSection = 2;
    private const int FunctionSymbol = 2;

    /// <summary>Offsets from the library's load address of the named functions; names not found are left out.</summary>
    public static Dictionary<string, ulong> FindFunctions(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read '{path}' to look up its symbols: {e.Message}");
            return found;
        }
        var data = file.AsSpan();
        // The ELF64 header is 64 bytes, so this length covers the fixed offsets read below. Byte 4
        // is 2 for 64-bit and byte 5 is 1 for little-endian.
        if (data.Length < 64 || data[0] != 0x7F || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F'
            || data[4] != 2 || data[5] != 1)
            return found;

        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(data[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3C..]);
        if (sectionSize < 64 || sectionsAt + (ulong)(sectionSize * sectionCount) > (ulong)data.Length) return found;

        for (int s = 0; s < sectionCount; s++)
        {
            var header = data.Slice((int)sectionsAt + s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection) continue;
            if (!TrySection(data, header, out var symbols, out ulong entrySize)) continue;
            // The link field of a symbol table holds the index of the section with its names.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= sectionCount) continue;
            var stringsHeader = data.Slice((int)sectionsAt + link * sectionSize, sectionSize);
            if (!TrySection(data, stringsHeader, out var strings, out _)) continue;
            // An ELF64 symbol takes 24 bytes. This also rejects an entry size of 0, with which the
            // loop below would not advance.
            if (entrySize < 24) continue;

            for (int at = 0; at + 24 <= symbols.Length; at += (int)entrySize)
            {
                var symbol = symbols.Slice(at, 24);
                if ((symbol[4] & 0xF) != FunctionSymbol) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // A value of 0 marks a symbol the library only refers to and does not define.
                if (value == 0) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if ((uint)nameAt >= (uint)strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                // Skips names that are empty (0) or have no terminator (-1).
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(rest[..end]);
                // When a name occurs more than once, the last entry wins.
                if (names.Contains(name)) found[name] = value;
            }
        }
        return found;
    }

    private static bool TrySection(ReadOnlySpan<byte> data, ReadOnlySpan<byte> header, out ReadOnlySpan<byte> section, out ulong entrySize)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
        entrySize = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
        section = default;
        // Compares with the remaining length, since offset plus size could wrap around. With 1000
        // bytes, offset 900 and size 200, 200 exceeds the 100 left and the section is refused.
        if (offset > (ulong)data.Length || size > (ulong)data.Length - offset) return false;
        section = data.Slice((int)offset, (int)size);
        return true;
    }
}
