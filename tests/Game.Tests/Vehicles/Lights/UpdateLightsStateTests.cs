/*
 * Checks that a scene step copies its starting lamp flags onto a newly built car. UpdateLights is
 * called by hand with the car object, and the result is read back from the car's controller.
 */
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Instancer;

namespace Game.Tests.Vehicles.Others;

public sealed class UpdateLightsStateTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ANewCarGetsTheSceneStartingLamps()
    {
        var car = _world.Build(() =>
        {
            var go = new GameObject("car");
            go.AddComponent<LightsController>();
            return go;
        });
        var step = new GameObject("step").AddComponent<UpdateLightsState>();
        step._drl = true;
        step._highBeam = true;
        step.UpdateLights(car);
        var lights = car.GetComponent<LightsController>()!;
        // LowBeam was left unset on the step and must stay off, so the flags are carried over one
        // by one.
        Assert.Equal((true, false, true), (lights.DRL, lights.LowBeam, lights.HighBeam));

        // A car without a controller yields a warning, not an exception.
        step.UpdateLights(new GameObject("no lamps"));
        Assert.Contains(_world.Warnings, w => w.Contains("no LightsController", StringComparison.Ordinal));
    }
}
