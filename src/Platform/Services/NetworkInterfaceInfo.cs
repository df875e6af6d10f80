using System.Net;

namespace Platform.Services;

/// <summary>One network interface: its name, whether it is up, whether it is the loopback, and its unicast addresses.</summary>
public sealed record NetworkInterfaceInfo(string Name, bool IsUp, bool IsLoopback, IReadOnlyList<IPAddress> UnicastAddresses);
