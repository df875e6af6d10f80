using Platform.Core;

namespace Platform.Audio;

/// <summary>A group of an AudioMixer: the sources routed to it sum here, at the group's volume, into its parent.</summary>
public sealed class AudioMixerGroup : Object
{
    private MixerBus? _bus;
    private Mixer? _busMixer;
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer owner, string name, AudioMixerGroup? parent)
    {
        Owner = owner;
        Name = name;
        Parent = parent;
    }

    /// <summary>The mixer asset this group belongs to.</summary>
    public AudioMixer Owner { get; }

    /// <summary>The group this one sums into; null for the asset's master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>Path from the master group, e.g. "Master/SFX/Engines".</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>The group's volume in dB (-80 and below is silence).</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set
        {
            _volumeDb = Math.Clamp(value, -80f, 20f);
            if (_bus is not null && _busMixer == AudioEngine.Mixer) _bus.Volume = Spatial.DbToGain(_volumeDb);
        }
    }

    /// <summary>The group's bus in the running mixer, made again after the engine restarted.</summary>
    internal MixerBus Bus
    {
        get
        {
            var mixer = AudioEngine.Mixer;
            if (_bus is null || _busMixer != mixer || !_bus.IsActive)
            {
                var parentBus = Parent is null ? AudioEngine.SourceBus : Parent.Bus;
                var own = mixer.CreateBus(parentBus, Name);
                _busMixer = mixer;
                // With every bus in use the group's sources go straight to its parent, at the parent's level.
                if (own is null) return parentBus;
                _bus = own;
                _bus.Volume = Spatial.DbToGain(_volumeDb);
            }
            return _bus;
        }
    }
}
