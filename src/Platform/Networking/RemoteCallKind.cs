namespace Platform.Networking;

/// <summary>Which way a remote call goes.</summary>
public enum RemoteCallKind
{
    /// <summary>Client to server.</summary>
    Command,
    /// <summary>Server to every observer.</summary>
    ClientRpc,
    /// <summary>Server to one connection.</summary>
    TargetRpc,
}
