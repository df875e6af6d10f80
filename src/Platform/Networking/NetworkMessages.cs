namespace Platform.Networking;

/// <summary>Message ids: the stable 16-bit hash of the message type's full name, registered (and checked for collisions) on first use.</summary>
public static class NetworkMessages
{
    internal static readonly NetworkIds Ids = new("message types");

    public static ushort IdOf<T>() where T : struct, INetworkMessage<T> => Cache<T>.Id;

    /// <summary>Whether an id belongs to a message type this process knows (even without a handler).</summary>
    public static bool IsKnown(ushort id) => Ids.IsKnown(id);

    public static string? NameOf(ushort id) => Ids.NameOf(id);

    /// <summary>Writes a message with its id in front.</summary>
    public static void Pack<T>(in T message, NetworkWriter writer) where T : struct, INetworkMessage<T>
    {
        writer.WriteUShort(Cache<T>.Id);
        message.Write(writer);
    }

    private static class Cache<T> where T : struct, INetworkMessage<T>
    {
        public static readonly ushort Id = Ids.Register(typeof(T).FullName!);
    }
}
