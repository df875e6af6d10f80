/*
 * Two runs of a car driven by DragAIInput, built with ground under it and stepped through physics
 * rather than called state by state. The first looks at the warm-up and at who holds the controls;
 * the second follows warm-up, line-up and staging. Time moves the driver from warm-up to line-up,
 * while the later changes come from the notices the test sends, so OnPreStage has to come before
 * OnStage.
 */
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
            // Turned by -90 degrees the car faces down world -X, which is why the warm-up can
            // freeze position Z and rotation Y and still leave it free to roll.
            var car = BugattiTemplate.Create().Instantiate(Vector3.Zero, Quaternions.Euler(0f, -90f, 0f));
            var inputs = car.AddComponent<PlayerInputs>();
            return (inputs, car.AddComponent<DragAIInput>(), car.GetComponent<Rigidbody>()!);
        });
        // No settings are in this scene, so the default warm-up of 8 s applies and 2 s still falls
        // inside it.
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

    [Fact]
    public void InLineUpTheCarIsKickedOffThenPushedNearTenKmhAndNearFiveOncePreStaged()
    {
        var (driver, body) = _world.Build(() =>
        {
            new GameObject("Ground").AddComponent<PlaneCollider>();
            // A warm-up of 0.5 s keeps the test short; line-up must then come within the 2 s limit
            // below.
            new GameObject("Settings").AddComponent<DragRaceSettings>()._warmupDuration = 0.5f;
            var car = BugattiTemplate.Create().Instantiate(Vector3.Zero, Quaternions.Euler(0f, -90f, 0f));
            return (car.AddComponent<DragAIInput>(), car.GetComponent<Rigidbody>()!);
        });
        var cockpit = body.GetComponent<Cockpit>()!;
        Assert.True(_world.RunUntil(() => driver.CurrentState is DragDriver.LineupState, 2f));
        Assert.Equal(1f, cockpit.Throttle);
        Assert.True(_world.RunUntil(() => cockpit.Throttle == 0f, 3f), "the throttle never dropped once the car rolled");
        Assert.InRange(body.Velocity.Length() * 3.6f, 1f, 6f);

        // The push closes the gap at a rate of 5 per second, so 4 s is ample to settle near 10
        // km/h with the throttle shut.
        _world.Run(4f);
        Assert.InRange(body.Velocity.Length() * 3.6f, 9f, 11f);
        Assert.True(body.Velocity.X < 0f, "the push carries the car down world -X");
        Assert.Equal(0f, cockpit.Throttle);

        // Pre-staging lowers the target speed to about 5 km/h but leaves the driver in the line-up
        // state.
        driver.OnPreStage();
        _world.Run(3f);
        Assert.InRange(body.Velocity.Length() * 3.6f, 4.2f, 5.8f);
        // Notices that do not fit the state change nothing.
        driver.OnReady();
        Assert.IsType<DragDriver.LineupState>(driver.CurrentState);
        driver.OnStage();
        Assert.IsType<DragDriver.StagedState>(driver.CurrentState);
        Assert.Equal(1f, cockpit.Handbrake);
        Assert.Equal(TCU.States.Neutral, cockpit.TCU.CurrentState);
    }
}
