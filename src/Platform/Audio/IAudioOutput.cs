namespace Platform.Audio;

/// <summary>Where the mixed sound goes: a device stream, or nothing (NullAudioOutput); it pulls blocks from the mixer.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Frames per second the output plays; the mixer runs at this rate.</summary>
    int SampleRate { get; }

    /// <summary>Begins pulling from the mixer (on the output's own thread, or on Pump).</summary>
    void Start(Mixer mixer);

    /// <summary>Called once per frame on the main thread with the real frame time.</summary>
    void Pump(float unscaledDeltaTime);
}
