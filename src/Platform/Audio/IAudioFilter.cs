namespace Platform.Audio;

/// <summary>A component that processes (or generates) its object's audio source output on the audio thread.</summary>
public interface IAudioFilter
{
    /// <summary>Called on the audio thread with one block of interleaved samples; must not allocate or lock.</summary>
    void OnAudioFilterRead(Span<float> data, int channels);
}
