namespace Platform.Networking;

/// <summary>The registry of commands and remote calls: id from "Type.Method" (stable 16-bit hash), handler, kind and authority rule.</summary>
public static class RemoteCalls
{
    internal readonly record struct Entry(Type Component, RemoteCallKind Kind, bool RequiresAuthority, Action<NetworkBehaviour, NetworkReader, NetworkConnection?> Invoke);

    private static readonly NetworkIds s_ids = new("remote calls");
    private static readonly Dictionary<ushort, Entry> s_entries = new();

    /// <summary>The id of a component type's method.</summary>
    public static ushort IdOf(Type component, string method) => StableHash.Fold16($"{component.FullName}.{method}");

    /// <summary>Registers a call; the handler gets the component, the arguments and (for commands) the sending connection. Returns its id.</summary>
    public static ushort Register<TComponent>(string method, RemoteCallKind kind, Action<TComponent, NetworkReader, NetworkConnection?> handler, bool requiresAuthority = true)
        where TComponent : NetworkBehaviour
    {
        ushort id = s_ids.Register($"{typeof(TComponent).FullName}.{method}");
        lock (s_entries) s_entries[id] = new(typeof(TComponent), kind, requiresAuthority, (b, r, c) => handler((TComponent)b, r, c));
        return id;
    }

    /// <summary>Finds a call that the given component has.</summary>
    internal static bool TryGet(ushort id, NetworkBehaviour target, out Entry entry)
    {
        if (!TryGet(id, out entry))
        {
            // A type's calls register in its static fields, which the runtime initialises only when first read: on a
            // peer that has not used the type yet, the first call for it can arrive before they are. Initialise and look again.
            for (var t = target.GetType(); t != typeof(NetworkBehaviour) && t is not null; t = t.BaseType)
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle);
            if (!TryGet(id, out entry)) return false;
        }
        return entry.Component.IsInstanceOfType(target);
    }

    private static bool TryGet(ushort id, out Entry entry)
    {
        lock (s_entries) return s_entries.TryGetValue(id, out entry);
    }
}
