using Quillmar.Vehicles;

namespace Quillmar.Scenes;

/// <summary>Switches a simple car's lamps while the car has no lights controller: dipped beams at night, brake lamps with the brake pedal.</summary>
public sealed class TrafficLamps : Behaviour
{
    internal bool _night = true;
    internal ICockpit? _cockpit;
    private ILightModule[] _modules = [];

    protected internal override void Start()
    {
        _cockpit ??= GetComponent<SimpleVehicle>();
        _modules = GetComponentsInChildren<ILightModule>();
        foreach (var m in _modules)
            if (m.Type == LightTypes.LowBeam) m.IsOn = _night;
    }

    protected internal override void Update()
    {
        bool braking = _cockpit is not null && _cockpit.Brake > 0.05f;
        foreach (var m in _modules)
            if (m.Type == LightTypes.Brake) m.IsOn = braking;
    }
}
