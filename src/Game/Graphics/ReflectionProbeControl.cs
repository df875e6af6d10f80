using Platform.Rendering;

/// <summary>Sets a reflection probe's resolution (0 switches it off) and its time slicing.</summary>
public sealed class ReflectionProbeControl : Behaviour
{
    internal ReflectionProbe? _probe;

    public int Resolution
    {
        get => _probe?.Resolution ?? 0;
        set
        {
            if (_probe is null) return;
            _probe.Enabled = value > 0;
            _probe.Resolution = value;
        }
    }

    /// <summary>0: one face per frame, 1: all faces at once, 2: no time slicing.</summary>
    public int TimeSlicing
    {
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Error("Invalid time slicing mode", this);
                return;
            }
            if (_probe is not null) _probe.TimeSlicingMode = (ReflectionProbeTimeSlicingMode)value;
        }
    }
}
