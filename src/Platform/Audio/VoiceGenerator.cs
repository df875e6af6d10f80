namespace Platform.Audio;

/// <summary>What a mixer voice plays: fills stereo blocks on the audio thread, allocation-free.</summary>
public abstract class VoiceGenerator
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_keepsTime = new();

    /// <summary>
    /// Writes up to <paramref name="frames"/> interleaved stereo frames into <paramref name="stereo"/>
    /// (overwriting) at the given pitch ratio; returns how many it wrote; fewer means the sound ended.
    /// </summary>
    public abstract int Render(Span<float> stereo, int frames, float pitch, int sampleRate);

    /// <summary>True when both channels of every block are the same, so per-voice processing can run once.</summary>
    public virtual bool IsMono => false;

    /// <summary>
    /// For a mono generator: writes up to <paramref name="frames"/> samples of its one channel into
    /// <paramref name="mono"/> and returns how many, like Render; -1 when it has no mono path, and the mixer
    /// asks Render for stereo instead. Half the samples to write, filter and mix.
    /// </summary>
    public virtual int RenderMono(Span<float> mono, int frames, float pitch, int sampleRate) => -1;

    /// <summary>Moves the play position to the given frame of the sound (audio thread).</summary>
    public virtual void Seek(long frame) { }

    /// <summary>
    /// Lets the given frames pass unheard, as for a virtual voice (audio thread); returns how many passed, fewer
    /// when the sound ended. A synthesiser has nothing to keep in step, so the default lets them all pass.
    /// </summary>
    public virtual int Skip(int frames, float pitch, int sampleRate) => frames;

    /// <summary>False when Skip is the default one (nothing to keep in step), so the mixer leaves the call out.</summary>
    internal virtual bool KeepsTimeWhenSkipped => s_keepsTime.GetOrAdd(GetType(), static t =>
        t.GetMethod(nameof(Skip), [typeof(int), typeof(float), typeof(int)])!.DeclaringType != typeof(VoiceGenerator));
}
