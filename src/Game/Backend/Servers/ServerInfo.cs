namespace Quillmar.Pellux.Backend;

/// <summary>One entry of the server list; keys are the field names.</summary>
[Serializable]
public sealed class ServerInfo
{
    public string server_name = "";
    public string server_region = "";
    public float connected_users;
    public string server_ip = "";
    public string server_port = "";
    /// <summary>Round trip measured by this client in ms; -1 when the server did not answer.</summary>
    public float ping = -1;
}
