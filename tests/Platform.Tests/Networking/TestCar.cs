/*
 * Gives the networking tests one behaviour that uses both synced values and remote calls. Each
 * static field registers a handler and keeps the ushort id that comes back; Honk, Flash and
 * Welcome send that id, and the handler records the arrival in a list or counter.
 */
using Platform.Networking;

namespace Platform.Tests.Networking;

/// <summary>A networked component for the tests: a server-written score, an owner-written steer value, a command and two remote calls.</summary>
public sealed class TestCar : NetworkBehaviour
{
    public static readonly ushort CmdHonk = RemoteCalls.Register<TestCar>("CmdHonk", RemoteCallKind.Command, (c, r, conn) => c.Honks.Add(r.ReadString()!));
    public static readonly ushort RpcFlash = RemoteCalls.Register<TestCar>("RpcFlash", RemoteCallKind.ClientRpc, (c, r, _) => c.Flashes.Add(r.ReadVarIntChecked()));
    public static readonly ushort TargetWelcome = RemoteCalls.Register<TestCar>("TargetWelcome", RemoteCallKind.TargetRpc, (c, _, _) => c.Welcomed++);

    public readonly List<string> Honks = new();
    public readonly List<int> Flashes = new();
    public int Welcomed;
    /// <summary>
    /// Null until Awake creates it, as is Driver.
    /// </summary>
    public SyncVar<int> Score = null!;
    public SyncVar<string?> Driver = null!;

    protected internal override void Awake()
    {
        Score = SyncVar(0);
        Driver = SyncVar<string?>(null);
    }

    public void Honk(string text) => SendCommand(CmdHonk, w => w.WriteString(text));
    /// <summary>
    /// The argument must be written in the encoding that the registered handler reads, here a
    /// varint.
    /// </summary>
    public void Flash(int times) => SendRpc(RpcFlash, w => w.WriteVarInt(times));
    public void Welcome(NetworkConnection conn) => SendTargetRpc(TargetWelcome, conn);
}
