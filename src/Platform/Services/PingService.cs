using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Platform.Services;

/// <summary>
/// A host's round trip in milliseconds: the operating system's ping (ICMP, or the system's ping tool where raw sockets
/// are not permitted), else the time a TCP connection takes to be answered, refused or not. -1 when nothing answered.
/// </summary>
public static class PingService
{
    /// <summary>Port of the TCP probe; a refused connection answers as fast as an accepted one.</summary>
    public const int ProbePort = 443;

    public static async Task<int> PingAsync(string host, int timeoutMs = 3000)
    {
        try
        {
            using var ping = new Ping();
            var reply = await ping.SendPingAsync(host, timeoutMs);
            if (reply.Status == IPStatus.Success) return (int)reply.RoundtripTime;
        }
        catch (Exception e) when (e is PingException or SocketException or InvalidOperationException or NotSupportedException)
        {
            // ICMP not permitted here: fall through to the probe.
        }
        return await ProbeAsync(host, ProbePort, timeoutMs);
    }

    /// <summary>Time until a TCP connect to host:port gets any answer; -1 on time-out or an unreachable host.</summary>
    public static async Task<int> ProbeAsync(string host, int port, int timeoutMs)
    {
        using var cancel = new CancellationTokenSource(timeoutMs);
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        var clock = Stopwatch.StartNew();
        try
        {
            await socket.ConnectAsync(host, port, cancel.Token);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionRefused)
        {
            // Refused is an answer: the host is there.
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException)
        {
            return -1;
        }
        return Math.Max(0, (int)clock.ElapsedMilliseconds);
    }
}
