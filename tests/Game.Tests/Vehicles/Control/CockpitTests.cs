/*
 * Drives a BugattiTrack through its cockpit and checks what reaches the brakes, clutch, steering
 * and transmission. A test builds its own track, sets pedals on the Driver or, with the Driver
 * disabled, directly on the Cockpit, advances the simulation with Step or Run, and then reads the
 * receiving component. The brake and horn events are the exception: they are raised by the
 * property setters, so that test needs no step. Selector tests depend on order, because the
 * transmission has to be in a known state before the step under test.
 */
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Control;

public sealed class CockpitTests
{
    [Fact]
    public void TheBrakeAndHornEventsFireOnlyOnChange()
    {
        using var track = new BugattiTrack();
        var brakes = new List<float>();
        var horns = new List<bool>();
        track.Cockpit._onBrake.AddListener(brakes.Add);
        track.Cockpit._onHorn.AddListener(horns.Add);

        track.Cockpit.Brake = 0.5f;
        track.Cockpit.Brake = 0.5f;
        // This is about two float steps above 0.5, so it is a different number; the single
        // expected event shows that the setter compares with a tolerance.
        track.Cockpit.Brake = 0.5000001f;
        track.Cockpit.Horn = true;
        track.Cockpit.Horn = true;
        track.Cockpit.Horn = false;

        Assert.Equal([0.5f], brakes);
        Assert.Equal([true, false], horns);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.8f, 0f)]
    public void TheHandbrakeOpensTheClutchOfAnAutomatic(float handbrake, float coupling)
    {
        // The rows fit a coupling of 1 - handbrake / 0.1 held at zero or above: 0.05 leaves half,
        // and 0.1 or more opens the clutch fully.
        using var track = new BugattiTrack();
        track.Driver.Handbrake = handbrake;
        track.Step();
        Assert.Equal(coupling, track.Tcu.Clutch, 5);
    }

    [Fact]
    public void EachBrakeGetsThePedalOfItsType()
    {
        Brakes both = null!, neither = null!;
        using var track = new BugattiTrack(beforeWake: car =>
        {
            var wheel = car.Transform.Find("WheelFL")!.GameObject;
            both = wheel.AddComponent<Brakes>();
            both._type = Brakes.Types.Foot | Brakes.Types.Hand;
            neither = wheel.AddComponent<Brakes>();
            // With neither flag set no pedal applies to this brake, so the marker value 0.42 has
            // to survive the step.
            neither._type = 0;
            neither._value = 0.42f;
        });
        track.Driver.BrakePedal = 0.3f;
        track.Driver.Handbrake = 0.8f;
        track.Step();

        // A brake with both flags ends at 0.8, the larger of the two pedals, not at their sum of
        // 1.1.
        Assert.Equal(0.8f, both.Value);
        Assert.Equal(0.42f, neither.Value);
        var rearFoot = track.Wheel("WheelRL").GetComponents<Brakes>().Single(b => b.type == Brakes.Types.Foot);
        var rearHand = track.Wheel("WheelRL").GetComponents<Brakes>().Single(b => b.type == Brakes.Types.Hand);
        Assert.Equal(0.3f, rearFoot.Value);
        Assert.Equal(0.8f, rearHand.Value);
    }

    // The cockpit reads the speed the ECU measured in the step before, so a test can set what it sees.
    [Theory]
    [InlineData(TCU.States.Sport, -5f, 1f, 0f, TCU.States.Sport)]
    [InlineData(TCU.States.Sport, -5.01f, 1f, 0f, TCU.States.Reverse)]
    [InlineData(TCU.States.Sport, 0f, 0f, 0.6f, TCU.States.Reverse)]
    [InlineData(TCU.States.Sport, 0f, 0.2f, 0.6f, TCU.States.Sport)]
    [InlineData(TCU.States.Sport, 6f, 0f, 0.6f, TCU.States.Sport)]
    [InlineData(TCU.States.Reverse, 5.01f, 0f, 0f, TCU.States.Sport)]
    [InlineData(TCU.States.Reverse, 0f, 0f, 0.6f, TCU.States.Sport)]
    [InlineData(TCU.States.Reverse, -3f, 1f, 0f, TCU.States.Reverse)]
    public void TheAutomaticChoosesBetweenForwardAndReverse(TCU.States from, float measuredSpeed, float throttle, float brake, TCU.States to)
    {
        // The speed limits are strict: Sport holds at -5 and yields at -5.01. Near standstill the
        // brake pedal alone asks for the other direction, but a throttle of 0.2 or a speed of 6
        // prevents it.
        using var track = new BugattiTrack();
        track.Cockpit.StartUp();
        if (from == TCU.States.Reverse) track.Tcu.Reverse();
        track.Run(0.5f);
        Assert.Equal(from, track.Tcu.CurrentState);
        var brakes = new List<float>();
        // Subscribed after the warm-up, so the list holds just the events from the assignment and
        // the step below.
        track.Cockpit._onBrake.AddListener(brakes.Add);

        // Written straight to the cockpit: this test plays the selector logic, not the player's pedal mapping.
        track.Driver.Enabled = false;
        track.Cockpit.Throttle = throttle;
        track.Cockpit.Brake = brake;
        track.Cockpit.ECU._speed = measuredSpeed;
        track.Step();

        Assert.Equal(to, track.Tcu.CurrentState);
        if (to != from)
        {
            // A change of direction resets the brake. With brake 0.6 the assignment raises 0.6 and
            // the reset inside the step raises 0, which gives the two events in that order.
            Assert.Equal(0f, track.Cockpit.Brake);
            if (brake > 0f) Assert.Equal([brake, 0f], brakes);
        }
    }

    [Fact]
    public void FromParkTheAutomaticSelectsSportAndLeavesTheClutchForThatStep()
    {
        using var track = new BugattiTrack();
        // Stops the automatic from leaving Park in the first step; clearing it later is what
        // triggers the selection.
        track.Cockpit.ManualShift = true;
        track.Tcu.Park();
        track.Step();
        Assert.Equal(TCU.States.Park, track.Tcu.CurrentState);

        track.Cockpit.ManualShift = false;
        track.Driver.Handbrake = 1f;
        track.Cockpit.Clutch = 0.3f;
        track.Step();
        Assert.Equal(TCU.States.Sport, track.Tcu.CurrentState);
        Assert.Equal(0.3f, track.Cockpit.Clutch);
        // The cockpit value is how far the clutch is pressed and the transmission's is how far it
        // is closed, hence 1 - 0.3. The handbrake has no effect yet, as this step went to
        // selecting Sport.
        Assert.Equal(0.7f, track.Tcu.Clutch, 5);

        track.Step();
        Assert.Equal(1f, track.Cockpit.Clutch);
        Assert.Equal(0f, track.Tcu.Clutch);
    }

    [Fact]
    public void ThrottleIsClampedWhereItIsAppliedAndSteeringPassesUnclamped()
    {
        using var track = new BugattiTrack();
        track.Driver.Enabled = false;
        track.Cockpit.Throttle = 1.7f;
        track.Cockpit.Steering = 1.5f;
        track.Step();

        Assert.Equal(1.7f, track.Cockpit.Throttle);
        Assert.True(track.Engine.Throttle <= 1f);
        Assert.Equal(1.5f, track.Get<Steering>().Value);
        // Steering 1.5 would ask for 52.5 degrees and turn this outer wheel about 42.6. Staying
        // within 35 shows that the lock is limited further on. The inner right wheel would not fit
        // this range, since it reaches about 42 at full lock.
        Assert.InRange(MathF.Abs(track.Wheel("WheelFL").SteerAngle), 0f, 35f + 0.01f);
    }

    [Fact]
    public void TheGearSetterAsksTheTransmission()
    {
        using var track = new BugattiTrack();
        track.Cockpit.StartUp();
        track.Cockpit.ManualShift = true;
        track.Tcu.Manual();
        track.Run(1f);
        Assert.Equal(1, track.Cockpit.Gear);

        track.Cockpit.Gear = 3;
        track.Run(1f);
        Assert.Equal(3, track.Cockpit.Gear);
        // Gear 12 does not exist. The request is dropped, not reduced to the top gear, so third
        // stays engaged.
        track.Cockpit.Gear = 12;
        track.Run(1f);
        Assert.Equal(3, track.Cockpit.Gear);
    }
}
