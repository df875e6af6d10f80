using Platform.Networking;

namespace Quillmar.Network.Link;

public sealed partial class CustomPlayerInstancer
{
    /// <summary>Client to server: make my player from the template at this index.</summary>
    public struct CustomAddPlayerMessage : INetworkMessage<CustomAddPlayerMessage>
    {
        public int index;

        public readonly void Write(NetworkWriter writer) => writer.WriteVarInt(index);
        public static CustomAddPlayerMessage Read(NetworkReader reader) => new() { index = reader.ReadVarIntChecked() };
    }
}
