/*
 * Carries the scene name, the operation as one byte and a flag, written and read in the same order
 * because nothing in the bytes marks which field is which.
 */
namespace Platform.Networking;

/// <summary>Server to client: change scene.</summary>
public struct SceneMessage : INetworkMessage<SceneMessage>
{
    public string? sceneName;
    public SceneOperation sceneOperation;
    public bool customHandling;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(sceneName);
        writer.WriteByte((byte)sceneOperation);
        writer.WriteBool(customHandling);
    }

    public static SceneMessage Read(NetworkReader reader) => new()
    {
        sceneName = reader.ReadString(),
        sceneOperation = (SceneOperation)reader.ReadByte(),
        customHandling = reader.ReadBool(),
    };
}
