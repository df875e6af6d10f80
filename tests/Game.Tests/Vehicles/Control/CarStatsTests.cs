/*
 * Checks the figures that CarStats publishes about a car: name, power, torque, weight and a drive
 * letter. Stats gives a component with fresh shared variables, and assigning Target makes it read
 * the car and fill them, so a test sets the car up before it assigns it.
 */
using Platform.SharedValues;
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Bugatti;

namespace Game.Tests.Vehicles.Control;

public sealed class CarStatsTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private CarStats Stats() => _world.Build(() =>
    {
        var stats = new GameObject("Stats").AddComponent<CarStats>();
        stats._name = new StringVariable();
        stats._maxPower = new IntVariable();
        stats._maxTorque = new IntVariable();
        stats._weight = new IntVariable();
        stats._traction = new StringVariable();
        return stats;
    });

    [Fact]
    public void TheBugattiIsPublishedAsAnAllWheelDriveCar()
    {
        var stats = Stats();
        var car = BugattiTemplate.Create().Instantiate();
        stats.Target = car;
        _world.Step();

        Assert.Equal("W16 8.0 quad-turbo", stats._name!.Value);
        Assert.Equal("A", stats._traction!.Value);
        Assert.Equal(1900, stats._weight!.Value);
        Assert.InRange(stats._maxTorque!.Value, 1590, 1600);
        Assert.InRange(stats._maxPower!.Value, 1050, 1150);
    }

    [Theory]
    [InlineData(-1.3f, "R")]
    [InlineData(1.3f, "F")]
    public void AnAxleDrivenCarIsFrontOrRearByWhereItsAxleSits(float axleZ, string traction)
    {
        var stats = Stats();
        var rig = _world.Build(() => DrivetrainRig.Build());
        // The axle is moved before Target is set, because the values are checked right after the
        // assignment, with no step in between. At z 1.3 it lies ahead of the origin and gives F,
        // at -1.3 behind it and gives R.
        rig.Differential.Transform.LocalPosition = new Vector3(0f, 0.3f, axleZ);
        stats.Target = rig.Car;

        Assert.Equal(traction, stats._traction!.Value);
        Assert.Equal("Test six", stats._name!.Value);
    }

    [Fact]
    public void AGearboxWithoutOutputIsNoLayout()
    {
        var stats = Stats();
        var rig = _world.Build(() => DrivetrainRig.Build());
        // Without an output the gearbox leads to no axle, so the letter is N, whatever the
        // differential's position.
        rig.Gearbox.Output = null;
        stats.Target = rig.Car;
        Assert.Equal("N", stats._traction!.Value);
    }
}
