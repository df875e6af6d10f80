/*
 * Checks the decisions that depend on how a process was started: the port and test mode read from
 * its arguments, and what NetworkDisabled leaves in a scene for the current role. The argument
 * tests pass a list to Utils.UseArguments inside a TestWorld and then read the answer. The role
 * rule is tried first as a plain function, Keeps, and then on real objects that remove themselves
 * or their components.
 */
using Platform.Testing;
using Quillmar.Link;
using Quillmar.Network.Link;

namespace Game.Tests.Online;

public sealed class RoleHelperTests
{
    /// <summary>
    /// Ports 1000 and 65535 are the accepted ends; 999 and 65536 give null. The flag is
    /// case-sensitive and may stand anywhere, a missing or non-numeric value gives null, and the
    /// first of two flags wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { "-port", "7777" }, 7777)]
    [InlineData(new[] { "app", "-port", "1000" }, 1000)]
    [InlineData(new[] { "-port", "65535" }, 65535)]
    [InlineData(new[] { "-port", "999" }, null)]
    [InlineData(new[] { "-port", "65536" }, null)]
    [InlineData(new[] { "-port", "seven" }, null)]
    [InlineData(new[] { "-port", "-7777" }, null)]
    [InlineData(new[] { "--server", "-port" }, null)]
    [InlineData(new[] { "-Port", "7777" }, null)]
    [InlineData(new[] { "-port", "8000", "-port", "9000" }, 8000)]
    public void ThePortComesFromTheArgumentAfterPortWhenItIsInRange(string[] args, int? port)
    {
        using var world = new TestWorld();
        Utils.UseArguments(args);
        Assert.Equal(port, Utils.ReadPortFromCmd());
    }

    /// <summary>
    /// The value is compared without regard to case; a missing value or another word means false.
    /// </summary>
    [Theory]
    [InlineData(new[] { "-test", "TRUE" }, true)]
    [InlineData(new[] { "-test", "true" }, true)]
    [InlineData(new[] { "-test", "yes" }, false)]
    [InlineData(new[] { "-test", "" }, false)]
    [InlineData(new[] { "-test" }, false)]
    [InlineData(new string[0], false)]
    public void TestModeIsTheWordTrueAfterTest(string[] args, bool expected)
    {
        using var world = new TestWorld();
        Utils.UseArguments(args);
        Assert.Equal(expected, Utils.IsTestMode());
    }

    [Fact]
    public void TheTestModeAnswerIsKeptAfterTheFirstCall()
    {
        using var world = new TestWorld();
        Utils.UseArguments(["-test", "true"]);
        Assert.True(Utils.IsTestMode());
        var later = new[] { "-test", "false" };
        // The argument source is swapped in the private field rather than through UseArguments, so
        // that only the arguments differ between the two calls. The field is found by name: after
        // a rename GetField returns null and this test fails.
        typeof(Utils).GetField("s_arguments", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .SetValue(null, (Func<string[]>)(() => later));
        Assert.True(Utils.IsTestMode());
    }

    /// <summary>
    /// Offline is server and client both false, a host is both true. A flag counts only while its
    /// role is the current one.
    /// </summary>
    [Theory]
    // server, client, offline-flag, host-flag, server-flag, client-flag -> kept
    [InlineData(true, true, false, true, false, false, true)]    // a host with the host flag keeps it
    [InlineData(true, false, false, true, false, false, false)]  // a dedicated server with only the host flag removes it
    [InlineData(false, false, true, false, false, false, true)]  // offline with the offline flag keeps it
    [InlineData(false, true, true, false, false, false, false)]  // a client with only the offline flag removes it
    [InlineData(true, false, false, false, true, false, true)]
    [InlineData(false, true, false, false, false, true, true)]
    [InlineData(true, true, false, false, false, true, true)]    // a host is a client too
    public void TheRoleDecidesWhatIsKept(bool server, bool client, bool offline, bool host, bool isServer, bool isClient, bool kept)
        => Assert.Equal(kept, NetworkDisabled.Keeps(server, client, offline, host, isServer, isClient));

    /// <summary>
    /// Nothing is started here, so the role is offline and a server-only flag does not hold.
    /// </summary>
    [Fact]
    public void OfflineTheOfflineObjectStaysAndTheServerOnlyObjectGoesWithItsComponents()
    {
        using var world = new TestWorld();
        var (kept, gone, parts) = world.Build(() =>
        {
            var a = new GameObject("Offline Only");
            var keep = a.AddComponent<NetworkDisabled>();
            keep._isOffline = true;
            var b = new GameObject("Server Only");
            b.AddComponent<NetworkDisabled>()._isServer = true;
            var c = new GameObject("Server Parts");
            var light = c.AddComponent<Quillmar.Network.ServerLogger>();
            var strip = c.AddComponent<NetworkDisabled>();
            strip._isServer = true;
            strip._type = NetworkDisabled.Types.Components;
            // The null entry comes first to show that an empty slot is skipped and the component
            // after it is still removed.
            strip._components = [null, light];
            strip._immediate = true;
            return (a, b, c);
        });
        world.Step();
        Assert.True(Object.Exists(kept) && kept.GetComponent<NetworkDisabled>() is not null);
        Assert.False(Object.Exists(gone));
        Assert.True(Object.Exists(parts));
        Assert.Null(parts.GetComponent<Quillmar.Network.ServerLogger>());
        // In Components mode the NetworkDisabled goes too, while its object stays.
        Assert.Null(parts.GetComponent<NetworkDisabled>());
    }
}
