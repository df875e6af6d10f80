namespace Quillmar.Vehicles.Bugatti;

/// <summary>Switches the car's lamp modules while it has no lights controller: chosen beams at start, brake lamps with the pedal, reverse lamps in reverse gear.</summary>
public sealed class LampTestDriver : Behaviour
{
    internal bool _drl = true;
    internal bool _lowBeam = true;
    internal Cockpit? _cockpit;
    private ILightModule[] _modules = [];

    protected internal override void Start()
    {
        _cockpit ??= GetComponent<Cockpit>();
        _modules = GetComponentsInChildren<ILightModule>();
        foreach (var m in _modules)
        {
            if (m.Type == LightTypes.DRL) m.IsOn = _drl;
            else if (m.Type == LightTypes.LowBeam) m.IsOn = _lowBeam;
        }
    }

    protected internal override void Update()
    {
        if (_cockpit is null) return;
        bool braking = _cockpit.Brake > 0.05f, reversing = _cockpit.CurrentGear == -1;
        foreach (var m in _modules)
        {
            if (m.Type == LightTypes.Brake) m.IsOn = braking;
            else if (m.Type == LightTypes.Reverse) m.IsOn = reversing;
        }
    }
}
