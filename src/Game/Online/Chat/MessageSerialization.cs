using Platform.Networking;

namespace Quillmar.Network.Link.UI;

/// <summary>The network form of a chat message: the time as signed 100 ns ticks since year 1 (universal time), then the text.</summary>
public static class MessageSerialization
{
    static MessageSerialization() => NetworkSerializers.Register(Write, Read);

    /// <summary>Makes sure the serializer is registered (touching the class is enough).</summary>
    public static void Register() { }

    public static void Write(NetworkWriter writer, Message value)
    {
        writer.WriteULong(unchecked((ulong)value.time.ToUniversalTime().Ticks));
        writer.WriteString(value.message);
    }

    /// <summary>Reads a message; a time outside the calendar or a missing text refuses the whole message.</summary>
    public static Message Read(NetworkReader reader)
    {
        long ticks = unchecked((long)reader.ReadULong());
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new NetworkReadException($"A chat time of {ticks} ticks is outside the calendar.");
        var text = reader.ReadString() ?? throw new NetworkReadException("A chat message without text.");
        return new Message(new DateTime(ticks, DateTimeKind.Utc), text);
    }
}
