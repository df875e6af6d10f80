using System.Text;
using Platform.Core;

namespace Platform.Networking;

/// <summary>Makes an object networked: its net id, asset id (templates) or scene id (objects placed in a scene), owner and observers.</summary>
[ExecutionOrder(-1000)]
public sealed class NetworkIdentity : Behaviour
{
    internal uint _assetId;
    internal ulong _sceneId;
    private NetworkBehaviour[]? _behaviours;

    public uint NetId { get; internal set; }

    /// <summary>The template's id; 0 for objects placed in a scene.</summary>
    public uint AssetId { get => _assetId; set => _assetId = value; }

    /// <summary>Stable id of a scene-placed object (same on every peer that builds the scene); 0 for spawned templates.</summary>
    public ulong SceneId => _sceneId;

    public bool IsServer => Server is not null;
    public bool IsClient => Client is not null;
    /// <summary>Client side: this client owns the object.</summary>
    public bool IsOwned { get; internal set; }
    public bool IsLocalPlayer { get; internal set; }
    /// <summary>Server side: the owning connection, if any.</summary>
    public NetworkConnection? ConnectionToClient { get; internal set; }
    public NetworkServer? Server { get; internal set; }
    public NetworkClient? Client { get; internal set; }

    /// <summary>Server side: the connections that see the object.</summary>
    public HashSet<NetworkConnection> Observers { get; } = new();

    /// <summary>Server side: which ready connections may see the object (null: all of them).</summary>
    public Func<NetworkConnection, bool>? ObserverFilter { get; set; }

    public NetworkBehaviour[] Behaviours
    {
        get
        {
            if (_behaviours is not null) return _behaviours;
            _behaviours = GetComponentsInChildren<NetworkBehaviour>(includeInactive: true);
            for (int i = 0; i < _behaviours.Length; i++) _behaviours[i].ComponentIndex = i;
            return _behaviours;
        }
    }

    /// <summary>The scene id of an object placed in a scene: a hash of the scene name and its path of names and sibling indices.</summary>
    public static ulong SceneIdOf(GameObject go)
    {
        var path = new StringBuilder();
        for (var t = go.Transform; t is not null; t = t.Parent)
            path.Insert(0, $"/{t.GameObject.Name}#{t.GetSiblingIndex()}");
        path.Insert(0, go.Scene.Name);
        ulong id = StableHash.Fnv64(path.ToString());
        return id == 0 ? 1 : id;
    }

    internal void AssignSceneId()
    {
        if (_sceneId == 0 && _assetId == 0) _sceneId = SceneIdOf(GameObject);
    }

    internal bool AnyDirty(bool serverSide)
    {
        foreach (var b in Behaviours)
            if (b.IsDirty && (serverSide || b.SyncDirection == SyncDirection.ClientToServer)) return true;
        return false;
    }

    /// <summary>Writes the components: a mask of those included, then each one's bytes with its length in front.</summary>
    internal void SerializeState(NetworkWriter writer, bool initial, bool clientToServerOnly, NetworkWriter scratch)
    {
        var all = Behaviours;
        ulong mask = 0;
        for (int i = 0; i < all.Length && i < 64; i++)
            if (initial || all[i].IsDirty && (!clientToServerOnly || all[i].SyncDirection == SyncDirection.ClientToServer)) mask |= 1UL << i;
        writer.WriteVarUInt(mask);
        for (int i = 0; i < all.Length && i < 64; i++)
        {
            if ((mask & (1UL << i)) == 0) continue;
            scratch.Reset();
            all[i].Serialize(scratch, initial);
            writer.WriteBytesAndSize(scratch.WrittenSpan);
        }
    }

    /// <summary>Reads state written by SerializeState; components the reader writes itself (its own client-to-server ones) are skipped.</summary>
    internal void DeserializeState(NetworkReader reader, bool initial, Func<NetworkBehaviour, bool> accept)
    {
        var all = Behaviours;
        ulong mask = reader.ReadVarUInt();
        for (int i = 0; i < 64; i++)
        {
            if ((mask & (1UL << i)) == 0) continue;
            if (i >= all.Length) throw new NetworkReadException($"State for component {i} of {Name}, which has {all.Length}.");
            var bytes = reader.ReadBytesAndSize() ?? throw new NetworkReadException("Null component state.");
            if (!accept(all[i])) continue;
            var inner = new NetworkReader(bytes);
            all[i].Deserialize(inner, initial);
            if (inner.Remaining != 0) throw new NetworkReadException($"{inner.Remaining} bytes left over in the state of {all[i].GetType().Name}.");
        }
    }

    internal void ClearAllDirty()
    {
        foreach (var b in Behaviours) b.ClearDirty();
    }

    internal void ResetNetworkState()
    {
        NetId = 0;
        Server = null;
        Client = null;
        IsOwned = IsLocalPlayer = false;
        ConnectionToClient = null;
        Observers.Clear();
    }

    protected internal override void OnDestroy()
    {
        Server?.OnIdentityDestroyed(this);
        Client?.OnIdentityDestroyed(this);
    }
}
