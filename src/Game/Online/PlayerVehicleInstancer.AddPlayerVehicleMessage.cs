/*
 * Carries a client's car choice as three strings whose order on the wire is fixed by Write and
 * must be matched by Read.
 */
using Platform.Networking;

namespace Quillmar.Vehicles.Network;

public sealed partial class PlayerVehicleInstancer
{
    /// <summary>Client to server, reliable: the selected car's purchase id, catalogue id and mods JSON.</summary>
    public struct AddPlayerVehicleMessage : INetworkMessage<AddPlayerVehicleMessage>
    {
        public string? instanceId;
        public string? id;
        public string? data;

        public readonly void Write(NetworkWriter writer)
        {
            writer.WriteString(instanceId);
            writer.WriteString(id);
            writer.WriteString(data);
        }

        /// <summary>
        /// Initializers run in the order written, so these lines must stay in step with Write;
        /// swapping two would exchange their values without an error.
        /// </summary>
        public static AddPlayerVehicleMessage Read(NetworkReader reader) => new()
        {
            instanceId = reader.ReadString(),
            id = reader.ReadString(),
            data = reader.ReadString(),
        };
    }
}
