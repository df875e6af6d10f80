namespace Quillmar.Vehicles;

/// <summary>
/// A lamp module: turns its switched state into a smoothly changing intensity each frame (steady lamps fade, turn
/// signals blink). A module whose ramp has settled and whose share is shown rests out of the frame callbacks until
/// it is switched or its output is summed again.
/// </summary>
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
        set => Switch(value);
    }

    public virtual bool Conjugate
    {
        get => _conjugate;
        set
        {
            if (_conjugate != value) WakeFromRest();
            _conjugate = value;
        }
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

    protected internal override void Update()
    {
        _realIntensity = Step(_realIntensity, Time.DeltaTime);
        if (!DrivesOutput && Settled) StartResting();
    }

    /// <summary>Whether the module adds its share to an output after the frame, so it rests only once that is shown.</summary>
    private protected virtual bool DrivesOutput => false;

    /// <summary>Sets the switched state; a change brings a resting module back.</summary>
    private protected void Switch(bool value)
    {
        if (_isOn != value) WakeFromRest();
        _isOn = value;
    }

    /// <summary>Back into the frame callbacks, for a change the module must follow.</summary>
    internal void WakeUp() => WakeFromRest();

    /// <summary>True when another frame of the ramp, of any length, would leave intensity and blink state as they are.</summary>
    internal bool Settled
    {
        get
        {
            float full = _intensity;
            float r = _realIntensity;
            if (!(full >= 0f)) return false;
            if (!Blinks) return r == (_isOn ? full : 0f);
            if (_blinkStatus) return r == full && Conjugate && !IsOn;
            return r == 0f && !_isOn && !Conjugate;
        }
    }

    /// <summary>After the frame: rests when the ramp has settled and the output shows this module's share as it is.</summary>
    private protected void RestWhenShown(LampOutput? output, bool othersShown = true)
    {
        if (!Settled) return;
        if (output is not null && (output.Pending || !othersShown || _realIntensity != _shown)) return;
        StartResting();
    }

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
