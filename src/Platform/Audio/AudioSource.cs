using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// Plays clips at its object: volume, pitch, stereo pan, a 2D/3D blend with distance rolloff and panning from the
/// listener, one-shots that overlap, and the filters (IAudioFilter components) of its object on the audio thread.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<MixerVoice> _oneShots = new();
    private readonly List<IAudioFilter> _filterScan = new();
    private MixerBus? _bus;
    private bool _ownsBus;
    private Mixer? _busMixer;
    private MixerVoice? _voice;
    private ClipGenerator? _generator;
    private bool _paused;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private float _spatialBlend;
    private AudioMixerGroup? _group;

    /// <summary>The clip that Play plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Start over at the clip's end instead of stopping.</summary>
    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_generator is not null) _generator.Loop = value; }
    }
    private bool _loop;

    /// <summary>Play when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>0 matters most, 256 least (default 128): past the mixer's audible set the least important voices go virtual first.</summary>
    public int Priority { get => _priority; set => _priority = Math.Clamp(value, 0, 256); }

    private int _priority = 128;

    /// <summary>Volume 0..1.</summary>
    public float Volume { get => _volume; set => _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed ratio (1 = as recorded), -3..3; negative values play as 0.</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? _pitch : Math.Clamp(value, -3f, 3f); }

    /// <summary>Stereo balance of the 2D part, -1 (left) .. 1 (right).</summary>
    public float PanStereo { get => _pan; set => _pan = float.IsNaN(value) ? _pan : Math.Clamp(value, -1f, 1f); }

    /// <summary>0 plays flat (2D), 1 fully positioned against the listener (3D).</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = float.IsNaN(value) ? _spatialBlend : Math.Clamp(value, 0f, 1f); }

    /// <summary>Within this distance a 3D source plays at full level.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Beyond this distance the level stops falling (logarithmic) or is silent (linear).</summary>
    public float MaxDistance { get; set; } = 500f;

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Level over distance / MaxDistance when the rolloff is Custom.</summary>
    public AnimationCurve? CustomRolloffCurve { get; set; }

    /// <summary>The mixer group this source plays into; null for the engine's default.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => _group;
        set
        {
            _group = value;
            if (_ownsBus && _busMixer == AudioEngine.Mixer) _busMixer.Reparent(_bus!, value?.Bus ?? AudioEngine.SourceBus);
        }
    }

    /// <summary>True while the clip plays (paused counts as not playing).</summary>
    public bool IsPlaying => _voice is not null && !_voice.IsFinished && !_paused;

    /// <summary>The play position in seconds.</summary>
    public float Time
    {
        get => _generator is null || Clip is null ? 0f : (float)(_generator.Position / Clip.Frequency);
        set
        {
            if (_voice is not null && Clip is not null && float.IsFinite(value)) _voice.RequestSeek((long)(Math.Max(0f, value) * Clip.Frequency));
        }
    }

    /// <summary>Starts the clip from its beginning (or only the filters, on silence, when there is no clip).</summary>
    public void Play()
    {
        var bus = EnsureBus();
        StopMainVoice();
        _paused = false;
        if (_ownsBus)
        {
            bus.Paused = false;
            CollectFilters(bus);
        }
        VoiceGenerator generator;
        if (Clip is not null) generator = _generator = new ClipGenerator(Clip, _loop);
        else { _generator = null; generator = SilenceGenerator.Instance; }
        _voice = AudioEngine.Mixer.ClaimVoice(generator, bus);
        if (_voice is null) return;
        _voice.Pitch = Math.Max(0f, _pitch);
        PushToMixer(AudioListener.Current);
        Mixer.Activate(_voice);
    }

    /// <summary>Plays a clip once over whatever plays already, at a volume scale; it follows the source's settings.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        var bus = EnsureBus();
        if (_ownsBus) bus.Paused = _paused;
        var voice = AudioEngine.Mixer.ClaimVoice(new ClipGenerator(clip, false), bus);
        if (voice is null) return;
        float gain = float.IsNaN(volumeScale) ? 1f : Math.Max(0f, volumeScale);
        voice.TargetGainL = voice.TargetGainR = gain;
        voice.Pitch = Math.Max(0f, _pitch);
        _oneShots.Add(voice);
        PushToMixer(AudioListener.Current);
        Mixer.Activate(voice);
    }

    /// <summary>Holds the play position; UnPause goes on from there.</summary>
    public void Pause()
    {
        _paused = true;
        if (_ownsBus) _bus!.Paused = true;
    }

    public void UnPause()
    {
        _paused = false;
        if (_ownsBus) _bus!.Paused = false;
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMainVoice();
        foreach (var v in _oneShots) Mixer.Abandon(v);
        _oneShots.Clear();
        _paused = false;
        if (_ownsBus) _bus!.Paused = false;
    }

    protected internal override void OnEnable()
    {
        AudioEngine.Register(this);
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        AudioEngine.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        Stop();
        AudioEngine.Unregister(this);
        if (_ownsBus && AudioEngine.IsRunning && _busMixer == AudioEngine.Mixer) _busMixer.ReleaseBus(_bus);
        _bus = null;
        _ownsBus = false;
    }

    private MixerBus EnsureBus()
    {
        var mixer = AudioEngine.Mixer;
        if (_bus is null || _busMixer != mixer || !_bus.IsActive)
        {
            _voice = null;
            _oneShots.Clear();
            var parent = _group?.Bus ?? AudioEngine.SourceBus;
            var own = mixer.CreateBus(parent, Name);
            // With every bus in use the source still plays, straight into its group, without a bus of its own.
            _ownsBus = own is not null;
            _bus = own ?? parent;
            _busMixer = mixer;
        }
        return _bus;
    }

    private void StopMainVoice()
    {
        Mixer.Abandon(_voice);
        _voice = null;
        _generator = null;
    }

    private void CollectFilters(MixerBus bus)
    {
        _filterScan.Clear();
        GameObject.GetComponents(_filterScan);
        if (_filterScan.Count == 0) { bus.Filters = null; bus.FilterCount = 0; return; }
        var array = _filterScan.ToArray();
        bus.FilterCount = array.Length;
        bus.Filters = array;
    }

    /// <summary>Main thread, every frame: volume, pitch, pan and 3D position to the mixer; finished voices are let go.</summary>
    internal void PushToMixer(AudioListener? listener)
    {
        var bus = _bus;
        if (bus is null || _busMixer != AudioEngine.Mixer) return;
        if (_ownsBus) PushBusSettings(bus, listener);

        float pitch = Math.Max(0f, _pitch);
        if (_voice is not null)
        {
            _voice.Pitch = pitch;
            _voice.Priority = _priority;
            if (_voice.IsFinished) StopMainVoice();
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            v.Pitch = pitch;
            v.Priority = _priority;
            if (v.IsFinished)
            {
                Mixer.Abandon(v);
                _oneShots.RemoveAt(i);
            }
        }
    }

    private void PushBusSettings(MixerBus bus, AudioListener? listener)
    {
        Spatial.BalanceGains(_pan, out float l2, out float r2);
        float l = l2, r = r2;
        if (_spatialBlend > 0f)
        {
            float l3 = 1f, r3 = 1f, att = 1f;
            if (listener is not null)
            {
                var lt = listener.Transform;
                var pos = Transform.Position;
                att = Spatial.Attenuation(Vector3.Distance(pos, lt.Position), MinDistance, MaxDistance, RolloffMode, CustomRolloffCurve);
                Spatial.PanGains(Spatial.Pan(pos, lt.Position, lt.Right), out l3, out r3);
            }
            l = l2 + (l3 * att - l2) * _spatialBlend;
            r = r2 + (r3 * att - r2) * _spatialBlend;
        }
        bus.PanGainL = l;
        bus.PanGainR = r;
        bus.Volume = Mute ? 0f : _volume;
    }
}
