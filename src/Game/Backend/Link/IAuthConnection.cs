namespace Quillmar.Backend.AWS.GameLift.Link;

/// <summary>A client connection on the server as the session authenticator sees it.</summary>
public interface IAuthConnection
{
    int ConnectionId { get; }
    bool IsAuthenticated { get; }
    /// <summary>Marks the connection authenticated and tells the client it is accepted.</summary>
    void Accept();
    /// <summary>Tells the client it is rejected and disconnects it.</summary>
    void Reject();
}
