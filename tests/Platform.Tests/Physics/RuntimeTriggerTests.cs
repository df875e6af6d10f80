/*
 * Checks that trigger boxes created while the world is running notice a body at the right place
 * and time, even when one is destroyed in its own callback. Box hangs a trigger with a Gate under
 * a lane object; the Gate records each body that enters and then calls OnEnter, through which a
 * test can change the scene in the middle of a run. The cars have gravity off and a set velocity,
 * so entry times follow from distance over speed.
 */
using Platform.Physics;
using Platform.Testing;

namespace Platform.Tests.Physics;

/// <summary>Trigger boxes laid out at run time as children of a static, turned object, as a drag lane does.</summary>
public sealed class RuntimeTriggerTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Gate : Behaviour
    {
        public readonly List<(string Body, float Time)> Entered = new();
        public Action? OnEnter;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Colliders without a Rigidbody are not recorded, but OnEnter below still runs for
            // them. Recording comes first, so the entry is kept even if OnEnter destroys this
            // gate.
            if (other.AttachedRigidbody is { } body) Entered.Add((body.Name, Time.CurrentTime));
            OnEnter?.Invoke();
        }
    }

    private static Gate Box(Transform lane, string name, float distance)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(lane, false);
        go.Transform.LocalPosition = new Vector3(0f, 0f, distance);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 10f, 10f);
        // Moving the centre 5 m along a 10 m box puts its near face at the object's own position,
        // so distance is where the trigger begins.
        box.Center = new Vector3(0f, 0f, 5f);
        box.IsTrigger = true;
        return go.AddComponent<Gate>();
    }

    [Fact]
    public void ABoxMadeUnderAStaticLaneAfterTheStartSeesABodyRollIntoItAtTheRightPlaceAndTime()
    {
        // The lane points down world -X, as on the dragway.
        var lane = new GameObject("Lane");
        lane.Transform.Rotation = Quaternions.Euler(0f, -90f, 0f);
        var car = PhysicsScene.Box(new Vector3(3f, 0.5f, 0f), new Vector3(2f, 1f, 1.8f), 1500f, "Car");
        car.UseGravity = false;
        _world.Run(0.5f);

        var gate = Box(lane.Transform, "Launch", 1f);
        // The turn maps local +Z to world -X, so 1 m down the lane is x = -1 as soon as the gate
        // is made, before any step.
        Assert.True(Vector3.Distance(new Vector3(-1f, 0f, 0f), gate.Transform.Position) < 1e-5f);
        car.Velocity = new Vector3(-2f, 0f, 0f);
        _world.Run(1.5f);
        // The front (1 m ahead of the centre) reaches x = -1 after 3 m, 1.5 s; the last frame ends at 2 s.
        Assert.Empty(gate.Entered);
        _world.Run(0.2f);
        var hit = Assert.Single(gate.Entered);
        Assert.Equal("Car", hit.Body);
        // Time counts from the start of the world: 0.5 s of waiting plus 1.5 s of travel, with
        // three steps of 0.02 s allowed for the report.
        Assert.InRange(hit.Time, 2f, 2.06f);
    }

    [Fact]
    public void ABoxDestroyedInItsOwnCallbackAndItsSuccessorWorkWithinTheSameRun()
    {
        var lane = new GameObject("Lane");
        var car = PhysicsScene.Box(new Vector3(0f, 0.5f, -2f), new Vector3(1.8f, 1f, 2f), 1500f, "Car");
        car.UseGravity = false;
        _world.Step();
        car.Velocity = new Vector3(0f, 0f, 20f);
        var first = Box(lane.Transform, "201m", 5f);
        Gate? second = null;
        first.OnEnter = () =>
        {
            Object.Destroy(first.GameObject);
            // The assignment happens once, so a repeated callback could not create a second
            // successor.
            second ??= Box(lane.Transform, "402m", 20f);
        };
        // At 20 m/s the front goes from z = -1 to the first gate at 5 in 0.3 s and to the second
        // at 20 in 1.05 s, both within this run.
        _world.Run(1.5f);

        Assert.Single(first.Entered);
        Assert.False(Object.Exists(first.GameObject));
        Assert.NotNull(second);
        Assert.Single(second!.Entered);
        // The destroyed gate must also be gone from the lane's children, leaving its successor
        // alone.
        Assert.Equal(["402m"], lane.Transform.Children.Select(c => c.GameObject.Name));
    }
}
