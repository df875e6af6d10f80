using Platform.Audio;
using Platform.SharedValues;

/// <summary>Drives a mixer group's exposed volume from a shared 0..1 value (the settings' volume sliders).</summary>
public sealed class AudioMixerGroupFloatBinder : Behaviour
{
    internal FloatVariable? _floatVariable;
    internal AudioMixer? _audioMixer;
    internal string _volumeParameterName = "GroupVolume";
    private FloatVariable? _bound;

    /// <summary>20·log10 of a linear level; silence (-80 dB) at or below 0.</summary>
    public static float LinearToDecibel(float linear) => linear <= 0f ? -80f : 20f * MathF.Log10(linear);

    protected internal override void OnEnable()
    {
        if (_floatVariable is null || _audioMixer is null)
        {
            Log.Warning($"{Name}: the volume binder needs a float variable and a mixer.", this);
            return;
        }
        _bound = _floatVariable;
        Apply(_bound.Value);
        _bound.Changed.Register(Apply);
    }

    protected internal override void OnDisable()
    {
        _bound?.Changed.Unregister(Apply);
        _bound = null;
    }

    private void Apply(float value) => _audioMixer?.SetFloat(_volumeParameterName, LinearToDecibel(value));
}
