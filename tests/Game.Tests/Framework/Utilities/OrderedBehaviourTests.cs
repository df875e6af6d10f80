/*
 * Tests the order in which OrderedBehaviour components run their fixed update across a hierarchy,
 * and how the links between them change when one is disabled. BuildTree makes the hierarchy, each
 * Member adds its label to s_walk when it runs, and OneStep returns the labels of a single step.
 * Because s_walk is static and outlives a test instance, the constructor and OneStep both clear
 * it.
 */
using Platform.Testing;

namespace Game.Tests.Utilities;

public sealed class OrderedBehaviourTests : IDisposable
{
    private readonly TestWorld _world = new();
    private static readonly List<string> s_walk = new();

    public OrderedBehaviourTests() => s_walk.Clear();

    public void Dispose() => _world.Dispose();

    private sealed class Member : OrderedBehaviour
    {
        public string Label = "";
        protected override void OrderedFixedUpdate() => s_walk.Add(Label);
    }

    /// <summary>
    /// A carries A1 and A2, and has the children B (with B1) and C. C has no member of its own, so
    /// D1 on its child D has to link past C to A2, the last member on A.
    /// </summary>
    private (Member a1, Member a2, Member b1, Member d1) BuildTree()
    {
        return _world.Build(() =>
        {
            var a = new GameObject("A");
            var a1 = a.AddComponent<Member>(); a1.Label = "A1";
            var a2 = a.AddComponent<Member>(); a2.Label = "A2";
            var b = new GameObject("B"); b.Transform.SetParent(a.Transform);
            var b1 = b.AddComponent<Member>(); b1.Label = "B1";
            var c = new GameObject("C"); c.Transform.SetParent(a.Transform);
            var d = new GameObject("D"); d.Transform.SetParent(c.Transform);
            var d1 = d.AddComponent<Member>(); d1.Label = "D1";
            return (a1, a2, b1, d1);
        });
    }

    private List<string> OneStep()
    {
        s_walk.Clear();
        _world.Step(0.02f);
        // Returns a copy, since the next call clears the shared list.
        return [.. s_walk];
    }

    [Fact]
    public void ChainsRunInComponentOrderThenDescendantsDepthFirst()
    {
        BuildTree();
        Assert.Equal(["A1", "A2", "B1", "D1"], OneStep());
    }

    [Fact]
    public void DisablingAMemberSplicesItsFollowersInAndReEnablingRestoresIt()
    {
        var (a1, a2, b1, d1) = BuildTree();
        a2.Enabled = false;
        Assert.Equal(["A1", "B1", "D1"], OneStep());
        // With A2 out of the chain, B1 must point back to A1 rather than to the disabled member.
        Assert.Same(a1, b1.ExecutionOrder.previous);

        a2.Enabled = true;
        Assert.Equal(["A1", "A2", "B1", "D1"], OneStep());
        Assert.Equal([a2], a1.ExecutionOrder.next);
        // Both followers return to A2 in their former order, so A1 is left with A2 alone.
        Assert.Equal([b1, d1], a2.ExecutionOrder.next);
    }

    [Fact]
    public void DisablingAHeadMakesEachFollowerAHead()
    {
        var (a1, _, _, _) = BuildTree();
        a1.Enabled = false;
        Assert.Equal(["A2", "B1", "D1"], OneStep());
    }

    [Fact]
    public void PreviousComponentSkipsAncestorsWithoutOne()
    {
        var (_, a2, _, d1) = BuildTree();
        // The search from D1 passes C, which has no member, and yields A2 rather than A1, as the
        // last component on A is the nearest.
        Assert.Same(a2, Quillmar.Utilities.Components<OrderedBehaviour>.GetPreviousComponent(d1.GameObject, d1, true));
    }
}
