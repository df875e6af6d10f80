namespace Quillmar.Vehicles;

/// <summary>
/// The car's lamp state: daytime lights, beams, hazard, fog, turn signals, reverse, conjugate mode and a
/// cycle of light sequences. Each change switches every lamp module of that kind at once.
/// </summary>
[ExecutionOrder(ExecutionOrders.Input)]
public class LightsController : Behaviour
{
    internal bool _drl;
    internal bool _lowBeam;
    internal bool _highBeam;
    internal bool _hazard;
    internal bool _fog;
    internal bool _leftBlinker;
    internal bool _rightBlinker;
    internal bool _reverse;
    internal bool _conjugate;
    internal Sequence[] _sequence = [];
    internal ILightModule[] _modules = [];
    internal int _sequenceIndex;

    public bool DRL
    {
        get => _drl;
        set { if (_drl == value) return; _drl = value; UpdateLights(LightTypes.DRL, value); }
    }

    public bool LowBeam
    {
        get => _lowBeam;
        set { if (_lowBeam == value) return; _lowBeam = value; UpdateLights(LightTypes.LowBeam, value); }
    }

    public bool HighBeam
    {
        get => _highBeam;
        set { if (_highBeam == value) return; _highBeam = value; UpdateLights(LightTypes.HighBeam, value); }
    }

    /// <summary>The hazard flashers, which also drive both turn lamps.</summary>
    public bool Hazard
    {
        get => _hazard;
        set
        {
            if (_hazard == value) return;
            _hazard = value;
            UpdateLights(LightTypes.Hazard, value);
            // The hazard switch also darks the turn lamps; a turn signal still set keeps blinking.
            if (!value) RelightBlinkers();
        }
    }

    public bool Fog
    {
        get => _fog;
        set { if (_fog == value) return; _fog = value; UpdateLights(LightTypes.Fog, value); }
    }

    public bool LeftBlinker
    {
        get => _leftBlinker;
        set
        {
            if (_leftBlinker == value) return;
            _leftBlinker = value;
            // With the hazard flashers on, cancelling the signal leaves its lamp to the flashers.
            UpdateLights(LightTypes.TurnLeft, value || _hazard);
        }
    }

    public bool RightBlinker
    {
        get => _rightBlinker;
        set
        {
            if (_rightBlinker == value) return;
            _rightBlinker = value;
            UpdateLights(LightTypes.TurnRight, value || _hazard);
        }
    }

    public bool Reverse
    {
        get => _reverse;
        set { if (_reverse == value) return; _reverse = value; UpdateLights(LightTypes.Reverse, value); }
    }

    /// <summary>Conjugate mode, set on every lamp module at once.</summary>
    public bool Conjugate
    {
        get => _conjugate;
        set
        {
            if (_conjugate == value) return;
            _conjugate = value;
            foreach (var module in _modules) module.Conjugate = value;
        }
    }

    /// <summary>The step of the light cycle shown now.</summary>
    public int SequenceIndex => _sequenceIndex;

    /// <summary>Switches every module of a kind; the hazard kind takes both turn lamps with it.</summary>
    public void UpdateLights(LightTypes type, bool isOn)
    {
        var modules = _modules;
        for (int i = 0; i < modules.Length; i++)
        {
            var module = modules[i];
            var kind = module.Type;
            bool matches = type == LightTypes.Hazard
                ? kind is LightTypes.Hazard or LightTypes.TurnLeft or LightTypes.TurnRight
                : kind == type;
            if (matches) module.IsOn = isOn;
        }
    }

    /// <summary>Bound to the cockpit's brake event, which carries the brake input.</summary>
    public void UpdateBrakeLights(float braking) => UpdateLights(LightTypes.Brake, braking > 0.1f);

    /// <summary>Bound to the cockpit's reverse event; the stored reverse flag stays as it is.</summary>
    public void UpdateReverse(bool isOn) => UpdateLights(LightTypes.Reverse, isOn);

    /// <summary>Shows one step of the cycle: everything the cycle holds goes off, then the step's kinds come on.</summary>
    public void UpdateSequence(int index)
    {
        var sequence = _sequence;
        for (int s = 0; s < sequence.Length; s++)
        {
            var types = sequence[s].types ?? [];
            for (int k = 0; k < types.Length; k++) UpdateLights(types[k], false);
        }
        if ((uint)index >= (uint)sequence.Length) return;
        var chosen = sequence[index].types ?? [];
        for (int k = 0; k < chosen.Length; k++) UpdateLights(chosen[k], true);
    }

    /// <summary>The next step of the light cycle, wrapping to the first.</summary>
    public void CycleSequence()
    {
        _sequenceIndex++;
        if (_sequenceIndex >= _sequence.Length) _sequenceIndex = 0;
        UpdateSequence(_sequenceIndex);
    }

    protected internal override void Awake() => _modules = GetComponentsInChildren<ILightModule>();

    protected internal override void Start()
    {
        UpdateLights(LightTypes.DRL, _drl);
        UpdateLights(LightTypes.LowBeam, _lowBeam);
        UpdateLights(LightTypes.HighBeam, _highBeam);
        UpdateLights(LightTypes.Hazard, _hazard);
    }

    private void RelightBlinkers()
    {
        if (_leftBlinker) UpdateLights(LightTypes.TurnLeft, true);
        if (_rightBlinker) UpdateLights(LightTypes.TurnRight, true);
    }

    // The name hides the engine's internal creation counter, which only the engine reads.
    /// <summary>One step of the light cycle: the kinds it switches on together.</summary>
    [Serializable]
    public new struct Sequence
    {
        public LightTypes[] types;

        public Sequence(params LightTypes[] types) => this.types = types;
    }
}
