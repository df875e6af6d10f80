using System.Text;

namespace Platform.Networking;

/// <summary>Hashes that every build and peer computes alike (FNV-1a over UTF-8), unlike string.GetHashCode.</summary>
public static class StableHash
{
    public static uint Fnv32(string text)
    {
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= 16777619;
        }
        return hash;
    }

    public static ulong Fnv64(string text)
    {
        ulong hash = 14695981039346656037;
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= 1099511628211;
        }
        return hash;
    }

    /// <summary>The 32-bit hash folded to 16 bits (high half xor low half): message and remote-call ids.</summary>
    public static ushort Fold16(string text)
    {
        uint h = Fnv32(text);
        return (ushort)((h >> 16) ^ (h & 0xFFFF));
    }
}
