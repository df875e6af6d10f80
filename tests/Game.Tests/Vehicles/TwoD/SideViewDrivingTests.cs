/*
 * Drives the side-view car of SideViewTrack along its flat road and checks settling, acceleration,
 * braking and steering into depth. The physics is two-dimensional, so depth is the transform's Z,
 * which Steering2D moves while the body handles X and Y. Each test scripts the pedals and steering
 * through t.Driver, runs the world and reads the ECU, gearbox, engine or body.
 */
using Platform.Physics2D;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.TwoD;

public sealed class SideViewDrivingTests
{
    [Fact]
    public void TheSideViewCarSettlesOnItsWheels()
    {
        // Four seconds instead of the default one give the suspension time to come to rest before
        // the tight speed and tilt limits.
        using var t = new SideViewTrack(4f);
        Assert.True(t.Wheel("WheelF").IsGrounded());
        Assert.True(t.Wheel("WheelR").IsGrounded());
        Assert.InRange(t.Body.Velocity.Length(), 0f, 0.15f);
        Assert.InRange(t.Body.Rotation, -2f, 2f);
        Assert.Equal(0f, t.Car.Transform.Position.Z);
        Assert.True(t.Engine.IsOn, "the engine starts");
    }

    [Fact]
    public void TheSameEngineGearboxAndEcuDriveItDownTheRoad()
    {
        using var t = new SideViewTrack();
        t.Driver.ThrottlePedal = 1f;
        Assert.True(t.World.RunUntil(() => t.Ecu.Speed > 140f, 20f), $"reached only {t.Ecu.Speed} km/h");
        // The ECU reads the 2D body's speed along the car's forward axis, as it does for a 3D car.
        Assert.InRange(t.Ecu.Speed - t.Body.Velocity.X * 3.6f, -2f, 2f);
        Assert.True(t.Gearbox.CurrentGear >= 2, $"still in gear {t.Gearbox.CurrentGear}");
        Assert.InRange(t.Engine.Rpm, 1000f, 7000f);
        Assert.True(t.Body.Position.X > 30f);
        Assert.InRange(t.Body.Rotation, -8f, 8f);
        Assert.Equal(0f, t.Car.Transform.Position.Z);

        t.Driver.ThrottlePedal = 0f;
        t.Driver.BrakePedal = 1f;
        Assert.True(t.World.RunUntil(() => t.Ecu.Speed < 1f, 10f), $"still at {t.Ecu.Speed} km/h");
    }

    [Fact]
    public void DepthSteeringMovesTheCarBetweenLanesOnlyWhileItRolls()
    {
        using var t = new SideViewTrack();
        t.Driver.ThrottlePedal = 1f;
        Assert.True(t.World.RunUntil(() => t.Ecu.Speed > 60f, 10f));
        float x = t.Body.Position.X;
        t.Driver.Steer = 1f;
        t.World.Run(1.5f);
        float z = t.Car.Transform.Position.Z;
        // At 60+ km/h: 0.01 × speed m/s of depth per unit of steering, less while the rear wheel spins.
        Assert.True(z < -0.4f, $"moved only to z = {z}");
        Assert.True(t.Body.Position.X > x + 20f, "it keeps driving along the road");
        t.Driver.Steer = -1f;
        t.World.Run(3f);
        Assert.True(t.Car.Transform.Position.Z > z + 0.4f, "steering the other way comes back");
        // The wheels' bodies follow the car's depth.
        Assert.Equal(t.Car.Transform.Position.Z, t.Wheel("WheelF").Transform.Position.Z, 3);
    }

    [Fact]
    public void WithAllWheelsInTheAirDepthSteeringHoldsStill()
    {
        using var t = new SideViewTrack();
        var steering = t.Car.GetComponentInChildren<Steering2D>()!;
        t.Body.Position += new Vector2(0f, 20f);
        // One step after the lift lets the wheels lose contact before steering begins. In the 0.3
        // s that follow the car falls about half a metre of its 20.
        t.World.Step();
        t.Driver.Steer = 1f;
        float z = t.Car.Transform.Position.Z;
        t.World.Run(0.3f);
        Assert.Equal(z, t.Car.Transform.Position.Z);
        Assert.Equal(0f, steering.ActualValue);
    }
}
