namespace Quillmar.Network;

/// <summary>A marker scenes place on the server's objects; it does nothing.</summary>
[ExecutionOrder(100)]
public sealed class ServerLogger : Behaviour;
