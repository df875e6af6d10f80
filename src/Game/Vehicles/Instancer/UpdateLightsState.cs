namespace Quillmar.Vehicles.Instancer;

/// <summary>Gives a freshly created car its starting lamps (a scene step run on each new car).</summary>
public sealed class UpdateLightsState : Behaviour
{
    internal bool _drl;
    internal bool _lowBeam;
    internal bool _highBeam;

    public void UpdateLights(GameObject go)
    {
        var lights = go.GetComponent<LightsController>();
        if (lights is null)
        {
            Log.Warning($"{go.Name} has no LightsController; its lamps keep their state.", this);
            return;
        }
        lights.DRL = _drl;
        lights.LowBeam = _lowBeam;
        lights.HighBeam = _highBeam;
    }
}
