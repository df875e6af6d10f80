using System.Runtime.CompilerServices;
using Platform.Core;

namespace Platform.Audio.Middleware;

/// <summary>The main-thread state of one event instance: its channel group, its voices, parameters and 3D attributes.</summary>
internal sealed class InstanceRecord : IVoiceSettings
{
    public int Slot;
    public int Generation;
    public bool Alive;
    public EventDefinition Def = null!;
    public MixerBus? Bus;
    /// <summary>
    /// The parameter values (one per parameter of the event), then the values of the last pass, which a virtual voice
    /// catches up from when it is heard again: one block, so the frame's pass reads one line for both.
    /// </summary>
    public float[] Values = [];
    /// <summary>Bumped by every parameter change; the voices follow the values only when it moved.</summary>
    public int ParameterVersion;
    private int _appliedVersion = -1;
    public MixerVoice?[] Voices = [];
    public VoiceGenerator?[] Generators = [];
    // Per voice: its synthesiser if it has one, and the pitch, cutoff and frequency last handed to it (three a voice),
    // so a parameter change touches only the voices and synthesisers whose settings it moves.
    private SynthGenerator?[] _synths = [];
    private float[] _applied = [];
    // Per voice: its entry in the mixer's slot table (-1 for none). A pass over virtual voices reads and writes only
    // those entries, never the voice objects, which hundreds of instances would each fetch from memory.
    private int[] _voiceSlots = [];
    private VoiceSlot[] _slotTable = [];
    public PlaybackState State = PlaybackState.Stopped;
    public bool Released;
    /// <summary>On the middleware's list of instances its frame's update looks at.</summary>
    public bool Updated;
    public bool Paused;
    public float Volume = 1f;
    private Attributes3D _attributes = Attributes3D.At(Vector3.Zero);
    // The followed rotation, turned into the directions only when someone asks: hundreds follow every frame, few are asked.
    private Quaternion _followedRotation;
    private bool _turnPending;

    public Attributes3D Attributes
    {
        get
        {
            if (_turnPending)
            {
                _attributes = Attributes3D.Oriented(_attributes.Position, _attributes.Velocity, _followedRotation);
                _turnPending = false;
            }
            return _attributes;
        }
        set
        {
            _attributes = value;
            _turnPending = false;
            // Whatever the transform's version, the next follow reads it again.
            _followedKnown = false;
        }
    }
    // The attached transform's version at the last follow: a transform that did not move is not read again.
    private int _followedVersion;
    private bool _followedKnown;
    public Transform? Attached;
    public Platform.Physics.Rigidbody? AttachedBody;
    public Vector3 LastAttachedPosition;
    public long FramesAtStart;
    public double TimelineOffsetMs;
    public readonly List<DspRecord> Dsps = new();

    public void Start(Mixer mixer, AudioListener? listener)
    {
        if (Bus is null) return;
        StopVoices();
        // A stopped instance was left alone by the frame's update: it meets its transform and the listener again first.
        if (State == PlaybackState.Stopped)
        {
            Follow(0f);
            _placed = false;
            PlaceBus(listener);
            Bus.SnapGains();
        }
        Bus.FadeOutRequested = false;
        Bus.FadeOutDone = false;
        Bus.FadeEpoch++;
        FramesAtStart = Bus.FramesPlayed;
        TimelineOffsetMs = 0;
        var instruments = Def.Instruments;
        if (Voices.Length != instruments.Length)
        {
            Voices = new MixerVoice?[instruments.Length];
            Generators = new VoiceGenerator?[instruments.Length];
            _synths = new SynthGenerator?[instruments.Length];
            _applied = new float[instruments.Length * 3];
            _voiceSlots = new int[instruments.Length];
        }
        _slotTable = mixer.VoiceSlots;
        // Nothing equals NaN: the first pass hands every voice all its settings.
        _applied.AsSpan().Fill(float.NaN);
        for (int i = 0; i < instruments.Length; i++)
        {
            var inst = instruments[i];
            VoiceGenerator? gen = inst.Kind switch
            {
                InstrumentKind.Oscillator or InstrumentKind.Noise => new SynthGenerator(inst, mixer.SampleRate, AudioMiddleware.NextSeed()),
                _ => PickClip(inst) is { } clip ? new ClipGenerator(clip, inst.Kind == InstrumentKind.Loop || (inst.Kind == InstrumentKind.Playlist && inst.LoopPlaylist)) : null,
            };
            Generators[i] = gen;
            _synths[i] = gen as SynthGenerator;
            var voice = Voices[i] = gen is null ? null : mixer.ClaimVoice(gen, Bus);
            _voiceSlots[i] = voice?.Index ?? -1;
            if (voice is null) continue;
            voice.Settings = this;
            // Fixed by the instrument: set once.
            voice.FilterKind = inst.Filter;
            voice.Resonance = inst.Q;
        }
        ApplyParameters();
        for (int i = 0; i < Voices.Length; i++)
        {
            var v = Voices[i];
            if (v is null) continue;
            v.DelayFrames = (long)(instruments[i].Start * mixer.SampleRate);
            Mixer.Activate(v);
        }
        State = PlaybackState.Starting;
    }

    private AudioClip? PickClip(InstrumentDefinition inst)
    {
        if (inst.Files.Length == 0) return null;
        int index = inst.Sequential ? inst.NextIndex++ % inst.Files.Length : Platform.Core.Random.Range(0, inst.Files.Length);
        return AudioMiddleware.ClipFor(Def.Bank, inst, index);
    }

    public void Stop(StopMode mode)
    {
        if (State == PlaybackState.Stopped) return;
        if (mode == StopMode.AllowFadeOut && Def.FadeOut > 0f && Bus is not null && State != PlaybackState.Stopping)
        {
            Bus.FadeOutSeconds = Def.FadeOut;
            Bus.FadeOutRequested = true;
            State = PlaybackState.Stopping;
            return;
        }
        if (mode == StopMode.AllowFadeOut && State == PlaybackState.Stopping) return;
        StopVoices();
        State = PlaybackState.Stopped;
    }

    public void StopVoices()
    {
        for (int i = 0; i < Voices.Length; i++)
        {
            Mixer.Abandon(Voices[i]);
            Voices[i] = null;
            _voiceSlots[i] = -1;
            Generators[i] = null;
            _synths[i] = null;
        }
    }

    public double TimelineMs(int sampleRate)
    {
        if (Bus is null || State == PlaybackState.Stopped) return 0;
        return TimelineOffsetMs + (Bus.FramesPlayed - FramesAtStart) * 1000.0 / sampleRate;
    }

    public void Seek(int ms, int sampleRate)
    {
        if (Bus is null) return;
        TimelineOffsetMs = ms;
        FramesAtStart = Bus.FramesPlayed;
        var instruments = Def.Instruments;
        for (int i = 0; i < Voices.Length; i++)
        {
            var v = Voices[i];
            if (v is null) continue;
            double local = ms / 1000.0 - instruments[i].Start;
            if (Generators[i] is ClipGenerator clip) v.RequestSeek((long)(Math.Max(0, local) * clip.Clip.Frequency));
            else v.RequestSeek((long)(Math.Max(0, local) * sampleRate));
        }
    }

    /// <summary>
    /// Evaluates every instrument's automation from the parameter values and hands the results to its voice. A virtual
    /// voice without a play position to keep gets only its volume (which the audible choice needs); its pitch, cutoff
    /// and frequency are worked out when it is heard again (CatchUp), from these same values.
    /// </summary>
    public void ApplyParameters()
    {
        _appliedVersion = ParameterVersion;
        int n = Def.Parameters.Length;
        var values = Values.AsSpan();
        values[..n].CopyTo(values[n..]);
        var slots = _voiceSlots;
        for (int i = 0; i < slots.Length; i++)
        {
            int at = slots[i];
            if (at < 0) continue;
            ref var slot = ref _slotTable[at];
            if (Volatile.Read(ref slot.Virtual) && !slot.SkipKeepsTime)
            {
                // Only its volume, which the audible choice needs; the rest waits for CatchUp.
                float gain = Gain(i, values[n..]);
                Volatile.Write(ref slot.TargetGainL, gain);
                Volatile.Write(ref slot.TargetGainR, gain);
                slot.Stale = true;
            }
            else ApplyVoice(i, Voices[i]!, values[n..]);
        }
    }

    void IVoiceSettings.CatchUp(MixerVoice voice)
    {
        for (int i = 0; i < Voices.Length; i++)
            if (Voices[i] == voice) { ApplyVoice(i, voice, Values.AsSpan(Def.Parameters.Length)); return; }
    }

    // The voice's gain from the volume curves, summed in the instrument's order.
    private float Gain(int i, ReadOnlySpan<float> values)
    {
        var inst = Def.Instruments[i];
        float db = Def.VolumeDb + inst.VolumeDb;
        var autos = inst.VolumeAutomations;
        for (int a = 0; a < autos.Length; a++)
        {
            var au = autos[a];
            db += au.Evaluate(values[au.ParameterIndex]);
        }
        return Spatial.DbToGain(db);
    }

    // Every setting of a heard voice (or one whose play position moves while unheard).
    private void ApplyVoice(int i, MixerVoice v, ReadOnlySpan<float> values)
    {
        var inst = Def.Instruments[i];
        float pitch = inst.Pitch;
        float freq = inst.Frequency, cutoff = inst.Cutoff;
        bool freqSet = false, cutoffSet = false;
        var autos = inst.OtherAutomations;
        for (int a = 0; a < autos.Length; a++)
        {
            var au = autos[a];
            float y = au.Evaluate(values[au.ParameterIndex]);
            switch (au.Target)
            {
                case AutomationTarget.Pitch: pitch *= y; break;
                case AutomationTarget.Frequency: freq = freqSet ? freq * y : y; freqSet = true; break;
                case AutomationTarget.Cutoff: cutoff = cutoffSet ? cutoff * y : y; cutoffSet = true; break;
            }
        }
        float gain = Gain(i, values);
        v.TargetGainL = gain;
        v.TargetGainR = gain;
        int at = 3 * i;
        pitch = Math.Max(0f, pitch);
        if (pitch != _applied[at]) { v.Pitch = pitch; _applied[at] = pitch; }
        if (cutoff != _applied[at + 1]) { v.Cutoff = cutoff; _applied[at + 1] = cutoff; }
        var synth = _synths[i];
        freq = Math.Max(0f, freq);
        if (synth is not null && freq != _applied[at + 2]) { synth.Frequency = freq; _applied[at + 2] = freq; }
    }

    /// <summary>
    /// Per frame: follow the attached transform, pan and attenuate against the listener, advance the state. A stopped
    /// instance has no voices to place and is skipped (hundreds wait on a busy road); Start catches it up.
    /// </summary>
    public void Update(float dt, AudioListener? listener)
    {
        if (Bus is null || State == PlaybackState.Stopped) return;
        Follow(dt);
        PlaceBus(listener);

        // Curves of unchanged parameters give the voices what they already hold.
        if (ParameterVersion != _appliedVersion) ApplyParameters();

        switch (State)
        {
            case PlaybackState.Starting:
                State = PlaybackState.Playing;
                break;
            case PlaybackState.Playing:
                if (Def.IsOneShot && AllVoicesFinished()) { StopVoices(); State = PlaybackState.Stopped; }
                break;
            case PlaybackState.Stopping:
                if (Bus.FadeOutDone || AllVoicesFinished()) { StopVoices(); State = PlaybackState.Stopped; }
                break;
        }
    }

    /// <summary>
    /// Fetches what the frame's update reads next from this record: its transform, and on a parameter change its
    /// values and the list of its voices' slots. The bus is written only when its placing changes: not fetched.
    /// </summary>
    public void PrefetchFollowed()
    {
        Prefetch.Lines(Attached, 5);
        if (ParameterVersion == _appliedVersion) return;
        Prefetch.Lines(Values, 1);
        Prefetch.Lines(_voiceSlots, 1);
    }

    /// <summary>Then the voices' slots in the mixer's table a parameter change is handed to (the list fetched before).</summary>
    public unsafe void PrefetchVoiceSlots()
    {
        if (ParameterVersion == _appliedVersion) return;
        var table = _slotTable;
        foreach (int at in _voiceSlots)
            if ((uint)at < (uint)table.Length) Prefetch.At(Unsafe.AsPointer(ref table[at]));
    }

    /// <summary>Where the attached transform is now; with no time passed (dt 0) the velocity stays as it was unless a body gives it.</summary>
    public void Follow(float dt)
    {
        if (Attached is null) return;
        if (!Object.Exists(Attached)) { Attached = null; return; }
        var pos = LastAttachedPosition;
        int version = Attached.Version;
        if (!_followedKnown || version != _followedVersion)
        {
            pos = Attached.Position;
            _followedRotation = Attached.Rotation;
            _turnPending = true;
            _followedVersion = version;
            _followedKnown = true;
        }
        var velocity = Object.Exists(AttachedBody) ? AttachedBody!.Velocity
            : dt > 0f ? (pos - LastAttachedPosition) / dt : _attributes.Velocity;
        LastAttachedPosition = pos;
        _attributes.Position = pos;
        _attributes.Velocity = velocity;
    }

    // The bus is this instance's own: what was handed to it last is what it holds, and only changes are written.
    private bool _placed;
    private bool _placedPaused;
    private float _placedVolume, _placedL, _placedR;

    private void PlaceBus(AudioListener? listener)
    {
        if (Bus is null) return;
        float l = 1f, r = 1f;
        if (Def.Is3D && listener is not null)
        {
            var lt = listener.Transform;
            float att = Spatial.Attenuation(Vector3.Distance(_attributes.Position, lt.Position), Def.MinDistance, Def.MaxDistance, AudioRolloffMode.Logarithmic, null);
            Spatial.PanGains(Spatial.Pan(_attributes.Position, lt.Position, lt.Right), out l, out r);
            l *= att;
            r *= att;
        }
        if (_placed && Paused == _placedPaused && Volume == _placedVolume && l == _placedL && r == _placedR) return;
        Bus.Paused = _placedPaused = Paused;
        Bus.Volume = _placedVolume = Volume;
        Bus.PanGainL = _placedL = l;
        Bus.PanGainR = _placedR = r;
        _placed = true;
    }

    private bool AllVoicesFinished()
    {
        for (int i = 0; i < Voices.Length; i++)
        {
            var v = Voices[i];
            if (v is not null && !v.IsFinished) return false;
        }
        return true;
    }
}
