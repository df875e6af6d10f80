/*
 * Checks the car built from the Bugatti template: its parts and stance, its gearing, and that
 * copies share no data that can be changed. Each test makes its own BugattiTrack, which supplies
 * the car, its engine and gearbox and the world, and disposes it at the end.
 */
using Platform.Physics;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Control;

public sealed class BugattiTemplateTests
{
    [Fact]
    public void TheCarStandsLevelOnFourWheelsWithEverythingInPlace()
    {
        using var track = new BugattiTrack();

        Assert.Empty(track.World.Errors);
        Assert.Equal(1900f, track.Body.Mass);
        var wheels = track.Car.GetComponentsInChildren<WheelController>();
        Assert.Equal(4, wheels.Length);
        // The test runs no frames itself, so the track has to hand over a car that already stands
        // on its wheels.
        Assert.All(wheels, w => Assert.True(w.IsGrounded()));
        Assert.All(wheels, w => Assert.NotNull(w.Transform.Find("Wheel")));
        Assert.NotNull(track.Car.Transform.Find("Body"));
        Assert.InRange(track.Car.Transform.Position.Y, -0.03f, 0.03f);
        // A dot product of 0.999 allows a tilt of about 2.6 degrees.
        Assert.InRange(Vector3.Dot(track.Car.Transform.Up, Vector3.UnitY), 0.999f, 1.001f);
        Assert.Equal(6, track.Car.GetComponentsInChildren<Brakes>().Length);
        Assert.NotNull(track.Get<ECU>());
        Assert.NotNull(track.Get<ABS>());
        Assert.NotNull(track.Get<TCS>());
        Assert.NotNull(track.Get<PopsAndBangs>());
        Assert.IsType<MiddleDifferential>(track.Gearbox.Output);
        Assert.Equal(2, track.Car.GetComponentsInChildren<FinalDifferential>().Length);
    }

    [Fact]
    public void EightGearsTakeItPastThreeHundredAndFiftyKilometresAnHour()
    {
        using var track = new BugattiTrack();
        var gearbox = track.Gearbox;

        Assert.Equal(8, gearbox.GearsCount);
        // The speed is calculated from the gearing at maximum rpm, not reached by driving.
        float top = gearbox.RpmToSpeed(track.Engine.MaxRpm, 8);
        Assert.True(top > 350f, $"{top} km/h at maximum rpm in eighth");
        // Each gear must have a smaller ratio than the one below it; equal ratios fail too.
        for (int gear = 2; gear <= 8; gear++) Assert.True(gearbox.GetGearRatio(gear) < gearbox.GetGearRatio(gear - 1));
    }

    [Fact]
    public void EachCopyIsItsOwnCar()
    {
        using var track = new BugattiTrack();
        var prefab = Quillmar.Vehicles.Bugatti.BugattiTemplate.Create();
        var other = prefab.Instantiate(new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var otherEngine = other.GetComponentInChildren<Engine>()!;

        // A flat curve of 100 gives the copy a peak torque far from the usual 1600 or so, so a
        // curve shared with the track's car would show in the next check.
        otherEngine.TorqueCurve = new AnimationCurve(new Keyframe(0f, 100f), new Keyframe(1f, 100f));

        Assert.InRange(track.Engine.MaxTorque, 1590f, 1601f);
        Assert.Equal(100f, otherEngine.MaxTorque, 2);
        Assert.NotSame(track.Engine.Specifications, otherEngine.Specifications);
        Assert.NotSame(track.Gearbox.Ratios, other.GetComponentInChildren<Gearbox>()!.Ratios);
        // References between parts must point inside the copy: its ECU controls its own engine,
        // not the prefab's.
        Assert.Same(otherEngine, other.GetComponentInChildren<ECU>()!.Engine);
        Assert.NotNull(other.GetComponent<Rigidbody>());
    }
}
