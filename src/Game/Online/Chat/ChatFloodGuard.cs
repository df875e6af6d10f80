using System.Runtime.CompilerServices;
using Platform.Networking;

namespace Quillmar.Network.Link.UI;

/// <summary>How many chat lines one connection has had accepted lately: at most a set number within a sliding window.</summary>
public sealed class ChatFloodGuard
{
    private static ConditionalWeakTable<NetworkConnection, ChatFloodGuard> s_guards = new();
    private readonly Queue<double> _accepted = new();

    static ChatFloodGuard() => EngineLoop.AddResetHook(() => s_guards = new());

    /// <summary>The guard of a connection (made on first use; it goes with the connection).</summary>
    public static ChatFloodGuard For(NetworkConnection connection) => s_guards.GetValue(connection, static _ => new ChatFloodGuard());

    /// <summary>Takes a line at a time in seconds when fewer than lines were accepted within the window before it.</summary>
    public bool TryAccept(double now, int lines, double window)
    {
        while (_accepted.Count > 0 && now - _accepted.Peek() >= window) _accepted.Dequeue();
        if (_accepted.Count >= lines) return false;
        _accepted.Enqueue(now);
        return true;
    }
}
