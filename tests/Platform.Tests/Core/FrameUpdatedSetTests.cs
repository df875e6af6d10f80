/*
 * Checks the order in which a FrameUpdatedSet visits its members, and how idle marks and removal
 * change that order. The set runs in the AfterUpdate phase, and its callback writes member names
 * to the static journal. Frame clears the journal, steps the world once and returns a copy, so
 * each list holds one frame's visits.
 */
using Platform.Testing;

namespace Platform.Tests.Core;

public sealed class FrameUpdatedSetTests : IDisposable
{
    private sealed class Member(string name)
    {
        public readonly string Name = name;
    }

    private static readonly List<string> s_journal = new();
    private static readonly FrameUpdatedSet<Member> s_set = new(LoopPhase.AfterUpdate, 0, static (m, _) => s_journal.Add(m.Name));
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private List<string> Frame()
    {
        s_journal.Clear();
        _world.Step();
        return [.. s_journal];
    }

    [Fact]
    public void AnIdleMemberIsPassedOverAndComesBackInItsOwnPlace()
    {
        var m = "abcde".Select(c => new Member(c.ToString())).ToArray();
        foreach (var x in m) s_set.Add(x);
        Assert.Equal(["a", "b", "c", "d", "e"], Frame());

        s_set.SetIdle(m[1], true);
        s_set.SetIdle(m[4], true);
        Assert.Equal(["a", "c", "d"], Frame());

        // The last member takes a removed one's place and keeps its own idle mark there.
        s_set.Remove(m[0]);
        Assert.Equal(["c", "d"], Frame());
        s_set.SetIdle(m[4], false);
        Assert.Equal(["e", "c", "d"], Frame());

        // The slots now hold e, b, c, d, so b returns between e and c. Marking the removed a as
        // idle changes nothing.
        s_set.SetIdle(m[1], false);
        Assert.Equal(["e", "b", "c", "d"], Frame());
        s_set.SetIdle(m[0], true);
        Assert.Equal(["e", "b", "c", "d"], Frame());
    }
}
