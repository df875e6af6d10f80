/*
 * Keeps one write and one read delegate per type in the static fields of a nested generic class,
 * so a look-up is a field access and needs no dictionary. NetworkWriter.Write and
 * NetworkReader.Read fetch their delegate through Writer and Reader, and the array methods reach
 * them element by element. The static constructor registers the built-in types through the same
 * Register that callers use, so a later registration for a type replaces the built-in pair. The
 * two delegates of a pair must agree on field order and encoding, because the stream carries no
 * type information.
 */
namespace Platform.Networking;

/// <summary>The registry of serializers by type: built-in numbers, strings and vectors, and whatever the game adds.</summary>
public static class NetworkSerializers
{
    static NetworkSerializers()
    {
        Register<byte>((w, v) => w.WriteByte(v), r => r.ReadByte());
        Register<bool>((w, v) => w.WriteBool(v), r => r.ReadBool());
        Register<ushort>((w, v) => w.WriteUShort(v), r => r.ReadUShort());
        // Travels as a zigzag varint, so -1 takes one byte, and a received 40000 is refused by
        // Narrow before the cast.
        Register<short>((w, v) => w.WriteVarInt(v), r => checked((short)Narrow(r.ReadVarInt(), short.MinValue, short.MaxValue)));
        Register<int>((w, v) => w.WriteVarInt(v), r => r.ReadVarIntChecked());
        Register<uint>((w, v) => w.WriteVarUInt(v), r => (uint)Narrow(r.ReadVarUInt(), uint.MaxValue));
        Register<long>((w, v) => w.WriteVarInt(v), r => r.ReadVarInt());
        Register<ulong>((w, v) => w.WriteVarUInt(v), r => r.ReadVarUInt());
        Register<float>((w, v) => w.WriteFloat(v), r => r.ReadFloat());
        Register<double>((w, v) => w.WriteDouble(v), r => r.ReadDouble());
        Register<string?>((w, v) => w.WriteString(v), r => r.ReadString());
        // A null array converts to an empty span, so null is passed separately: null is written as
        // 0, an empty array as 1.
        Register<byte[]?>((w, v) => w.WriteBytesAndSize(v, v is null), r => r.ReadBytesAndSize());
        // Constructor arguments are evaluated left to right, which keeps the reads in the order of
        // the writes.
        Register<Vector2>((w, v) => { w.WriteFloat(v.X); w.WriteFloat(v.Y); }, r => new Vector2(r.ReadFiniteFloat(), r.ReadFiniteFloat()));
        Register<Vector3>((w, v) => { w.WriteFloat(v.X); w.WriteFloat(v.Y); w.WriteFloat(v.Z); },
            r => new Vector3(r.ReadFiniteFloat(), r.ReadFiniteFloat(), r.ReadFiniteFloat()));
        Register<Quaternion>((w, v) => { w.WriteFloat(v.X); w.WriteFloat(v.Y); w.WriteFloat(v.Z); w.WriteFloat(v.W); },
            r => new Quaternion(r.ReadFiniteFloat(), r.ReadFiniteFloat(), r.ReadFiniteFloat(), r.ReadFiniteFloat()));
        Register<Platform.Core.Color>((w, v) => { w.WriteFloat(v.r); w.WriteFloat(v.g); w.WriteFloat(v.b); w.WriteFloat(v.a); },
            r => new Platform.Core.Color(r.ReadFiniteFloat(), r.ReadFiniteFloat(), r.ReadFiniteFloat(), r.ReadFiniteFloat()));
    }

    private static long Narrow(long v, long min, long max)
        => v >= min && v <= max ? v : throw new NetworkReadException($"{v} is out of range {min}..{max}.");

    private static ulong Narrow(ulong v, ulong max)
        => v <= max ? v : throw new NetworkReadException($"{v} is above {max}.");

    /// <summary>Adds or replaces the serializer of a type.</summary>
    public static void Register<T>(Action<NetworkWriter, T> write, Func<NetworkReader, T> read)
    {
        // Both checks come before either store, so a rejected call leaves the previous pair
        // intact.
        ArgumentNullException.ThrowIfNull(write);
        ArgumentNullException.ThrowIfNull(read);
        Cache<T>.Write = write;
        Cache<T>.Read = read;
    }

    /// <summary>
    /// Looking at Write alone is enough, since Register sets both delegates together.
    /// </summary>
    public static bool IsRegistered<T>() => Cache<T>.Write is not null;

    internal static Action<NetworkWriter, T> Writer<T>()
    {
        _ = s_ready;
        return Cache<T>.Write ?? throw new InvalidOperationException($"No network serializer is registered for {typeof(T).FullName}.");
    }

    internal static Func<NetworkReader, T> Reader<T>()
    {
        _ = s_ready;
        return Cache<T>.Read ?? throw new InvalidOperationException($"No network serializer is registered for {typeof(T).FullName}.");
    }

    // Touching this runs the static constructor before the first generic look-up.
    private static readonly bool s_ready = true;

    private static class Cache<T>
    {
        public static Action<NetworkWriter, T>? Write;
        public static Func<NetworkReader, T>? Read;
    }
}
