using Platform.Physics;
using Platform.Testing;
using Quillmar.Pellux.Dragway;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Bugatti;

namespace Game.Tests.Modes.Dragway;

/// <summary>A drag driver on a car that still carries the road driver's input, and the warm-up it starts.</summary>
public sealed class DragDriverTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheDriverHoldsTheRoadInputOffForTheRunAndGivesItBackAfter()
    {
        var (inputs, driver, body) = _world.Build(() =>
        {
            new GameObject("Ground").AddComponent<PlaneCollider>();
            var car = BugattiTemplate.Create().Instantiate(Vector3.Zero, Quaternions.Euler(0f, -90f, 0f));
            var inputs = car.AddComponent<PlayerInputs>();
            return (inputs, car.AddComponent<DragAIInput>(), car.GetComponent<Rigidbody>()!);
        });
        _world.Run(2f);

        Assert.False(inputs.Enabled);
        var cockpit = body.GetComponent<Cockpit>()!;
        // Warm-up: tied down, manual box, full throttle, never asleep.
        Assert.IsType<DragDriver.WarmupState>(driver.CurrentState);
        Assert.Equal(1f, cockpit.Throttle);
        Assert.True(cockpit.ManualShift);
        Assert.Equal(TCU.States.Manual, cockpit.TCU.CurrentState);
        Assert.Equal(0f, body.SleepThreshold);
        Assert.Equal(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY, body.Constraints);
        var joint = body.GetComponent<SpringJoint>()!;
        Assert.Equal(new Vector3(0f, 0f, -2f), joint.Anchor);
        Assert.Equal(10000f, joint.Spring);
        Assert.Null(joint.ConnectedBody);

        driver.Enabled = false;
        Assert.True(inputs.Enabled);
    }
}
