/*
 * Checks how names become 16-bit network ids and how a remote call is found by such an id.
 * StableHash.Fold16 hashes a name, NetworkIds guards against two names sharing a result, and
 * NetworkMessages and RemoteCalls look things up by id. FirstUsedByACall exists for the last test,
 * which needs a component type whose static fields nothing has touched yet.
 */
using Platform.Networking;

namespace Platform.Tests.Networking;

public sealed class MessageIdTests
{
    [Theory]
    // FNV-1a of "a" is 0xE40C292C; folded: 0xE40C ^ 0x292C.
    [InlineData("a", 0xCD20)]
    // FNV-1a of "" is the offset basis 0x811C9DC5; folded: 0x811C ^ 0x9DC5.
    [InlineData("", 0x1CD9)]
    public void IdsAreTheFoldedFnvHashOfTheName(string name, int id)
        => Assert.Equal((ushort)id, StableHash.Fold16(name));

    [Fact]
    public void AMessageIdIsTheHashOfItsFullTypeNameOnEveryRun()
    {
        // The namespace is part of the hashed name, so moving or renaming a message type changes
        // its id.
        Assert.Equal(StableHash.Fold16("Platform.Networking.SceneMessage"), NetworkMessages.IdOf<SceneMessage>());
        Assert.NotEqual(NetworkMessages.IdOf<ReadyMessage>(), NetworkMessages.IdOf<NotReadyMessage>());
        Assert.True(NetworkMessages.IsKnown(NetworkMessages.IdOf<ReadyMessage>()));
    }

    [Fact]
    public void TwoNamesOnOneIdAreRefusedAtRegistration()
    {
        var ids = new NetworkIds("test names");
        var seen = new Dictionary<ushort, string>();
        string? first = null, second = null;
        // There are 65,536 ids, so a repeat is certain by the 65,537th name and the loop must end.
        for (int i = 0; first is null; i++)
        {
            string name = $"Game.Messages.M{i}";
            ushort id = StableHash.Fold16(name);
            if (seen.TryGetValue(id, out var other)) (first, second) = (other, name);
            else seen[id] = name;
        }
        ids.Register(first);
        // Registering the same name again is allowed and returns the same id; only a different
        // name on that id throws.
        Assert.Equal(ids.Register(first), StableHash.Fold16(first));
        var e = Assert.Throws<InvalidOperationException>(() => ids.Register(second!));
        Assert.Contains(first, e.Message);
        Assert.Contains(second!, e.Message);
    }
}

/// <summary>A component type nothing in the test process has used before its first call comes in.</summary>
public sealed class FirstUsedByACall : NetworkBehaviour
{
    /// <summary>
    /// Registration happens as a side effect of this static initialiser, so the call is unknown
    /// until something makes it run. Creating an instance does not guarantee that.
    /// </summary>
    public static readonly ushort RpcBeep = RemoteCalls.Register<FirstUsedByACall>("RpcBeep", RemoteCallKind.ClientRpc, (c, _, _) => c.Beeps++);
    public int Beeps;
}

public sealed class RemoteCallLookupTests
{
    [Fact]
    public void ACallIsFoundForAComponentWhoseTypeWasNeverUsedOnThisPeer()
    {
        using var world = new Platform.Testing.TestWorld();
        var horn = new GameObject("Horn").AddComponent<FirstUsedByACall>();
        // Asks by type and name because reading RpcBeep would itself run the registration and
        // defeat the test.
        ushort id = RemoteCalls.IdOf(typeof(FirstUsedByACall), "RpcBeep");
        Assert.True(RemoteCalls.TryGet(id, horn, out var entry));
        Assert.Equal(RemoteCallKind.ClientRpc, entry.Kind);
        // The handler reads no arguments and ignores the sender, so an empty reader and null are
        // enough.
        entry.Invoke(horn, new NetworkReader(Array.Empty<byte>()), null);
        Assert.Equal(1, horn.Beeps);
    }
}
