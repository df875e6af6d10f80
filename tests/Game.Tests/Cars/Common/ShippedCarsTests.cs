/*
 * Each catalogue car is put on a BugattiTrack, started, and launched at full throttle. The test
 * records the peak motor torque of each axle over the first 100 steps to see which wheels are
 * driven, then keeps accelerating and checks that a minimum speed has been passed.
 */
using Game.Tests.Vehicles;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Garage;

namespace Game.Tests.Cars.Common;

/// <summary>Every car the dealer sells drives on its own drive layout.</summary>
public sealed class ShippedCarsTests
{
    [Theory]
    [InlineData("6A1F03C2", "front", 40f)]
    [InlineData("B7E2419D", "rear", 70f)]
    [InlineData("3C90D5E8", "all", 80f)]
    [InlineData("F04B7A16", "all", 80f)]
    public void FullThrottleFromRestSpinsOnlyTheDrivenWheelsAndGetsTheCarGoing(string catalogueId, string driven, float minimumKmh)
    {
        var data = GarageCatalogue.DataOf(catalogueId)!;
        using var track = new BugattiTrack(data);
        track.Cockpit.StartUp();
        // The engine gets 1.5 s to start and settle before the throttle opens.
        track.Run(1.5f);
        track.Driver.ThrottlePedal = 1f;

        // During the launch the engine's torque reaches the driven wheels only.
        float Torque(string wheel) => MathF.Abs(track.Wheel(wheel).GetComponent<Platform.Physics.WheelCollider>()!.MotorTorque);
        // Peaks are kept, not last values, so a single step with torque on an undriven axle is
        // enough to fail the exact zero checks below.
        float front = 0f, rear = 0f;
        for (int i = 0; i < 100; i++)
        {
            track.Step();
            front = Math.Max(front, Torque("WheelFL") + Torque("WheelFR"));
            rear = Math.Max(rear, Torque("WheelRL") + Torque("WheelRR"));
        }
        var message = $"front {front:F0} N m, rear {rear:F0} N m";
        if (driven == "front") Assert.True(front > 200f && rear == 0f, message);
        if (driven == "rear") Assert.True(rear > 200f && front == 0f, message);
        if (driven == "all") Assert.True(front > 200f && rear > 200f, message);

        track.Run(5f);
        // The throttle is still fully open here; the speed is reached over the 100 launch steps
        // plus these 5 s.
        Assert.True(track.SpeedKmh > minimumKmh, $"{data.DisplayName}: {track.SpeedKmh:F0} km/h after 8 s");
    }
}
