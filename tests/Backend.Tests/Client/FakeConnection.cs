using Quillmar.Backend.AWS.GameLift.Link;

namespace Quillmar.BackendService.Tests.Client;

/// <summary>A client connection on the server that records how the authenticator decided.</summary>
public sealed class FakeConnection(int id) : IAuthConnection
{
    public int ConnectionId { get; } = id;
    public bool IsAuthenticated { get; private set; }
    public bool Rejected { get; private set; }
    public void Accept() => IsAuthenticated = true;
    public void Reject() => Rejected = true;
}
