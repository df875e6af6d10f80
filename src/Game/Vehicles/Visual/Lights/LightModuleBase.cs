namespace Quillmar.Vehicles;

/// <summary>A lamp module: turns its switched state into a smoothly changing intensity each frame (steady lamps fade, turn signals blink).</summary>
public abstract class LightModuleBase : Behaviour, ILightModule
{
    internal LightTypes _type;
    internal float _intensity = 1f;
    internal bool _isOn;
    internal float _realIntensity;
    internal bool _blinkStatus;
    private bool _conjugate;
    // The share this module last added to its output; NaN before the first.
    private float _shown = float.NaN;

    public virtual LightTypes Type => _type;

    public virtual bool IsOn
    {
        get => _isOn;
        set => _isOn = value;
    }

    public virtual bool Conjugate
    {
        get => _conjugate;
        set => _conjugate = value;
    }

    bool ILightModule.IsOn
    {
        get => IsOn;
        set => IsOn = value;
    }

    bool ILightModule.Conjugate
    {
        get => Conjugate;
        set => Conjugate = value;
    }

    /// <summary>The intensity shown this frame.</summary>
    public float RealIntensity => _realIntensity;

    /// <summary>Whether this kind blinks rather than fades.</summary>
    protected bool Blinks => _type is LightTypes.TurnLeft or LightTypes.TurnRight or LightTypes.Hazard;

    protected internal override void Update() => _realIntensity = Step(_realIntensity, Time.DeltaTime);

    /// <summary>Per-frame step of an output module: tells the output when this module's share moved.</summary>
    private protected void NoteShare(LampOutput output, bool moved = false)
    {
        if (moved || _realIntensity != _shown) output.Moved(Time.FrameCount);
    }

    /// <summary>After the frame: whether to add the share again (first clears the output); remembers the share added.</summary>
    private protected bool AddsShare(LampOutput output, out bool first)
    {
        if (!output.Redo(Time.FrameCount, out first)) return false;
        _shown = _realIntensity;
        return true;
    }

    /// <summary>One frame of the intensity ramp from r over dt seconds.</summary>
    internal float Step(float r, float dt)
    {
        float full = _intensity;
        if (!Blinks) return Mathf.MoveTowards(r, _isOn ? full : 0f, dt / 0.1f * full);
        if (_blinkStatus)
        {
            r = Mathf.MoveTowards(r, full, 3f * full * dt);
            if (r >= full && (!Conjugate || IsOn)) _blinkStatus = false;
        }
        else
        {
            r = Mathf.MoveTowards(r, 0f, 3f * full * dt);
            if (_isOn && r <= 0f) _blinkStatus = true;
            else if (!_isOn && Conjugate && r <= 0f) _blinkStatus = true;
        }
        return r;
    }
}
