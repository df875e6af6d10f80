/*
 * Checks that a driven car writes its telemetry into shared variables and raises an event when it
 * hits something. Published builds a track whose car carries a PlayerOutputs wired to a fresh
 * Values; a test then drives with the pad and compares the variables with the cockpit. Gear labels
 * are tested apart from that, through a static method that needs no car.
 */
using Platform.Physics;
using Platform.SharedValues;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Input;

/// <summary>The telemetry a driven car publishes to shared values, and its collision event.</summary>
public sealed class PlayerOutputsTests
{
    /// <summary>
    /// One instance per track, so no test sees numbers published by another.
    /// </summary>
    private sealed class Values
    {
        public readonly FloatVariable Throttle = new(), Speed = new(), Rpm = new(), MaxRpm = new(), Torque = new(),
            MaxTorque = new(), Power = new(), MaxPower = new();
        public readonly IntVariable Gear = new();
        public readonly StringVariable GearString = new();
        public readonly Vector3Variable LocalVelocity = new();
        public readonly BoolVariable Abs = new(), Tcs = new(), Honking = new();
        public readonly EventAsset<Collision> Collided = new();

        /// <summary>
        /// Each wrapper points at the variable held here, so what the component writes can be read
        /// straight from these fields. An output added to the component needs a variable and an
        /// assignment here before a test can read it.
        /// </summary>
        public void Wire(PlayerOutputs o)
        {
            o._throttle = new(Throttle); o._speed = new(Speed); o._rpm = new(Rpm); o._maxRpm = new(MaxRpm);
            o._torque = new(Torque); o._maxTorque = new(MaxTorque); o._power = new(Power); o._maxPower = new(MaxPower);
            o._gear = new(Gear); o._gearString = new(GearString); o._localVelocity = new(LocalVelocity);
            o._absActivated = new(Abs); o._tcsActivated = new(Tcs); o._honking = new(Honking);
            o._collisionEvent = Collided;
        }
    }

    /// <summary>
    /// Wiring happens in the callback that PlayerTrack runs on the car, so the outputs are
    /// connected by the time this returns. The caller owns the track and has to dispose it.
    /// </summary>
    private static (PlayerTrack track, Values values) Published(Action? scenery = null)
    {
        var values = new Values();
        var track = new PlayerTrack(car => values.Wire(car.AddComponent<PlayerOutputs>()), scenery);
        return (track, values);
    }

    [Fact]
    public void SpeedRpmGearTorqueAndPowerArePublishedWhileDriving()
    {
        var (track, v) = Published();
        // A deconstructed tuple cannot be declared with using, so the track gets a second name
        // that disposes it when the test ends.
        using var _ = track;
        Assert.Equal("S1", v.GearString.Value);

        track.Pad.SetRightTrigger(1f);
        float peakTorque = 0f, peakPower = 0f;
        // 150 steps are three seconds of driving. Torque and power are kept as peaks because their
        // values at the last step depend on gear and revs at that moment.
        for (int i = 0; i < 150; i++)
        {
            track.Step();
            peakTorque = MathF.Max(peakTorque, v.Torque.Value);
            peakPower = MathF.Max(peakPower, v.Power.Value);
        }
        var cockpit = track.Cockpit;

        Assert.InRange(v.Speed.Value, 50f, 250f);
        // Compared without tolerance: the simulation does not advance between the last step and
        // these reads, so both sides must describe the same moment.
        Assert.Equal(MathF.Abs(cockpit.Speed), v.Speed.Value);
        Assert.Equal(cockpit.Rpm, v.Rpm.Value);
        Assert.InRange(v.Rpm.Value, 2000f, 7000f);
        Assert.Equal(6800f, v.MaxRpm.Value);
        Assert.Equal(cockpit.Torque, v.Torque.Value);
        Assert.True(peakTorque > 1000f, $"torque {peakTorque} N m");
        Assert.Equal(cockpit.Power, v.Power.Value);
        Assert.True(peakPower > 400f, $"power {peakPower} kW");
        Assert.Equal(cockpit.MaxTorque, v.MaxTorque.Value);
        Assert.Equal(cockpit.MaxPower, v.MaxPower.Value);
        Assert.Equal(1f, v.Throttle.Value);
        Assert.Equal(cockpit.CurrentGear, v.Gear.Value);
        Assert.Equal("S" + cockpit.CurrentGear, v.GearString.Value);
        Assert.True(v.LocalVelocity.Value.Z > 13f);
        Assert.False(v.Honking.Value);
        Assert.Equal(track.Car.GetComponent<ABS>()!.Activated, v.Abs.Value);
        Assert.Equal(track.Car.GetComponent<TCS>()!.Activated, v.Tcs.Value);
    }

    [Fact]
    public void ReversingPublishesRAndTheSpeedAsAPositiveNumber()
    {
        var (track, v) = Published();
        using var _ = track;
        track.Pad.SetLeftTrigger(1f);
        Assert.True(track.RunUntil(() => track.Cockpit.Speed < -8f, 8f));
        // One more step lets the outputs publish the state that ended the wait.
        track.Step();
        Assert.Equal("R", v.GearString.Value);
        Assert.Equal(-1, v.Gear.Value);
        Assert.True(v.Speed.Value > 8f, $"published {v.Speed.Value}");
        Assert.True(v.LocalVelocity.Value.Z < 0f);

        track.Pad.SetButton(Platform.Input.GamepadButton.East, true);
        track.Step();
        Assert.True(v.Honking.Value);
    }

    /// <summary>
    /// Park, Reverse and Neutral show a bare letter, so Reverse with gear -1 reads "R" and not
    /// "R-1". Drive, Sport and Manual append the gear, also with two digits. An undefined state
    /// such as 42 falls back to "N".
    /// </summary>
    [Theory]
    [InlineData(TCU.States.Park, 1, "P")]
    [InlineData(TCU.States.Reverse, -1, "R")]
    [InlineData(TCU.States.Neutral, 0, "N")]
    [InlineData(TCU.States.Drive, 3, "D3")]
    [InlineData(TCU.States.Sport, 4, "S4")]
    [InlineData(TCU.States.Manual, 1, "M1")]
    [InlineData(TCU.States.Sport, 15, "S15")]
    [InlineData((TCU.States)42, 2, "N")]
    public void GearLabels(TCU.States state, int gear, string label)
        => Assert.Equal(label, PlayerOutputs.GearLabel(state, gear));

    [Fact]
    public void DrivingIntoAWallRaisesTheCollisionEvent()
    {
        var (track, v) = Published(() =>
        {
            var wall = new GameObject("Wall");
            // The wall stands across the car's path, 30 m along the Z axis it drives on.
            wall.Transform.Position = new Vector3(0f, 1f, 30f);
            wall.Transform.LocalScale = new Vector3(10f, 2f, 1f);
            wall.AddComponent<BoxCollider>();
        });
        using var _ = track;
        var hits = new List<string>();
        v.Collided.Register(c => hits.Add(c.GameObject.Name));
        // Registering must not deliver anything by itself, so the first hit comes from the drive
        // that follows.
        Assert.Empty(hits);

        track.Pad.SetRightTrigger(1f);
        Assert.True(track.RunUntil(() => hits.Count > 0, 8f), "no collision was published");
        // The collision names the object that was struck, not the car that published it.
        Assert.Equal("Wall", hits[0]);
        Assert.Equal(track.Body, track.Car.GetComponent<PlayerOutputs>()!.Rigidbody);
    }
}
