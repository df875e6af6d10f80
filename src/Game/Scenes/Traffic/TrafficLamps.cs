using Quillmar.Vehicles;

namespace Quillmar.Scenes;

/// <summary>Switches a simple car's lamps while the car has no lights controller: dipped beams at night, brake lamps with the brake pedal.</summary>
public sealed class TrafficLamps : Behaviour
{
    internal bool _night = true;
    internal ICockpit? _cockpit;
    private ILightModule[] _modules = [];

    /// <summary>Dipped beams on; a scene that turns to night or day switches the lamps of cars already out.</summary>
    public bool Night
    {
        get => _night;
        set { _night = value; if (_modules.Length > 0) SetBeams(); }
    }

    protected internal override void Start()
    {
        _cockpit ??= GetComponent<SimpleVehicle>();
        _modules = GetComponentsInChildren<ILightModule>();
        SetBeams();
    }

    private void SetBeams()
    {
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
