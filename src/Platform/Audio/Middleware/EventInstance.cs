namespace Platform.Audio.Middleware;

/// <summary>A handle to one copy of a sound event. Every call on a handle that is no longer valid does nothing.</summary>
public readonly struct EventInstance : IEquatable<EventInstance>
{
    internal readonly int Slot;
    internal readonly int Generation;

    internal EventInstance(int slot, int generation)
    {
        Slot = slot;
        Generation = generation;
    }

    private InstanceRecord? Record => AudioMiddleware.Resolve(this);

    /// <summary>True while the handle refers to a live instance.</summary>
    public bool IsValid() => Record is not null;

    /// <summary>Starts (or restarts) the event from the beginning of its timeline.</summary>
    public void Start()
    {
        var r = Record;
        var mixer = AudioMiddleware.CurrentMixer;
        if (r is null || mixer is null) return;
        r.Start(mixer, AudioListener.Current);
        AudioMiddleware.Track(r);
    }

    /// <summary>Stops, fading out over the event's fade-out time when allowed.</summary>
    public void Stop(StopMode mode) => Record?.Stop(mode);

    /// <summary>Lets the instance go: it is destroyed once it has stopped (at once if it is not playing).</summary>
    public void Release()
    {
        var r = Record;
        if (r is null) return;
        r.Released = true;
        AudioMiddleware.Track(r);
    }

    public void SetPaused(bool paused)
    {
        var r = Record;
        if (r is not null) r.Paused = paused;
    }

    public AudioResult GetPaused(out bool paused)
    {
        var r = Record;
        paused = r?.Paused ?? false;
        return r is null ? AudioResult.InvalidHandle : AudioResult.Ok;
    }

    /// <summary>The playback state; Stopped for an invalid handle.</summary>
    public AudioResult GetPlaybackState(out PlaybackState state)
    {
        var r = Record;
        state = r?.State ?? PlaybackState.Stopped;
        return r is null ? AudioResult.InvalidHandle : AudioResult.Ok;
    }

    /// <summary>The playback state, or Stopped for an invalid handle.</summary>
    public PlaybackState PlaybackState => Record?.State ?? PlaybackState.Stopped;

    /// <summary>The instance's own volume factor (linear).</summary>
    public void SetVolume(float volume)
    {
        var r = Record;
        if (r is not null && float.IsFinite(volume)) r.Volume = Math.Max(0f, volume);
    }

    public AudioResult GetVolume(out float volume)
    {
        var r = Record;
        volume = r?.Volume ?? 0f;
        return r is null ? AudioResult.InvalidHandle : AudioResult.Ok;
    }

    /// <summary>Sets a parameter by name (case-insensitive), clamped to its range; NaN and unknown names are refused.</summary>
    public AudioResult SetParameterByName(string name, float value)
    {
        var r = Record;
        if (r is null) return AudioResult.InvalidHandle;
        if (float.IsNaN(value)) return AudioResult.InvalidParameter;
        int index = r.Def.FindParameter(name);
        if (index < 0) return AudioResult.NotFound;
        Set(r, index, value);
        return AudioResult.Ok;
    }

    /// <summary>Sets a parameter by the id looked up from the event's description; the empty id reaches nothing.</summary>
    public AudioResult SetParameterByID(ParameterId id, float value)
    {
        var r = Record;
        if (r is null) return AudioResult.InvalidHandle;
        if (float.IsNaN(value)) return AudioResult.InvalidParameter;
        int index = (int)id.Index - 1;
        if (id.IsEmpty || id.EventNumber != r.Def.Number || index >= r.Def.Parameters.Length) return AudioResult.NotFound;
        Set(r, index, value);
        return AudioResult.Ok;
    }

    public AudioResult GetParameterByName(string name, out float value)
    {
        value = 0f;
        var r = Record;
        if (r is null) return AudioResult.InvalidHandle;
        int index = r.Def.FindParameter(name);
        if (index < 0) return AudioResult.NotFound;
        value = r.Values[index];
        return AudioResult.Ok;
    }

    private static void Set(InstanceRecord r, int index, float value)
    {
        var p = r.Def.Parameters[index];
        float v = Math.Clamp(value, p.Minimum, p.Maximum);
        if (r.Values[index] == v) return;
        r.Values[index] = v;
        r.ParameterVersion++;
    }

    /// <summary>Sets where the event sounds (ignored while attached to a transform, which overrides it each frame).</summary>
    public void Set3DAttributes(Attributes3D attributes)
    {
        var r = Record;
        if (r is null || !float.IsFinite(attributes.Position.X + attributes.Position.Y + attributes.Position.Z)) return;
        r.Attributes = attributes;
    }

    public AudioResult Get3DAttributes(out Attributes3D attributes)
    {
        var r = Record;
        // A stopped instance is not followed every frame: it looks now.
        if (r is not null && r.State == PlaybackState.Stopped) r.Follow(0f);
        attributes = r?.Attributes ?? default;
        return r is null ? AudioResult.InvalidHandle : AudioResult.Ok;
    }

    /// <summary>Moves the timeline (and every sample and loop with it) to a position in milliseconds.</summary>
    public void SetTimelinePosition(int milliseconds)
    {
        var r = Record;
        if (r is not null) r.Seek(Math.Max(0, milliseconds), AudioMiddleware.SampleRate);
    }

    /// <summary>The timeline position in milliseconds; it holds while the instance or a bus above it is paused.</summary>
    public AudioResult GetTimelinePosition(out int milliseconds)
    {
        var r = Record;
        milliseconds = r is null ? 0 : (int)r.TimelineMs(AudioMiddleware.SampleRate);
        return r is null ? AudioResult.InvalidHandle : AudioResult.Ok;
    }

    public AudioResult GetDescription(out EventDescription description)
    {
        var r = Record;
        description = r is null ? default : new EventDescription(r.Def);
        return r is null ? AudioResult.InvalidHandle : AudioResult.Ok;
    }

    /// <summary>The instance's own channel group, where its DSP units (a metering fader at index 0) sit.</summary>
    public AudioResult GetChannelGroup(out ChannelGroup group)
    {
        var r = Record;
        group = r is null ? default : new ChannelGroup(this);
        return r is null ? AudioResult.InvalidHandle : AudioResult.Ok;
    }

    public bool Equals(EventInstance other) => Slot == other.Slot && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is EventInstance o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(Slot, Generation);
    public static bool operator ==(EventInstance a, EventInstance b) => a.Equals(b);
    public static bool operator !=(EventInstance a, EventInstance b) => !a.Equals(b);
}
