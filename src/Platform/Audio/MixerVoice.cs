namespace Platform.Audio;

/// <summary>
/// One playing sound in the mixer. The main thread claims it, fills it and activates it, then only writes
/// its volatile settings; the audio thread renders it and marks it finished; the main thread frees it.
/// </summary>
internal sealed class MixerVoice
{
    internal const int Free = 0, Active = 1, Finished = 2, Reserved = 3;

    internal readonly int Index;
    internal int State;

    // Set while reserved, before activation.
    internal VoiceGenerator? Generator;
    /// <summary>The generator has a play position to move while the voice is virtual.</summary>
    internal bool SkipKeepsTime;
    internal long DelayFrames;
    /// <summary>Main thread: free the voice as soon as it finishes (its owner has let go).</summary>
    internal bool AutoRelease;

    // Settings the main thread writes at any time.
    internal volatile MixerBus Bus;
    internal volatile float TargetGainL = 1f;
    internal volatile float TargetGainR = 1f;
    internal volatile float Pitch = 1f;
    internal volatile bool Paused;
    internal volatile bool StopRequested;
    internal volatile FilterKind FilterKind;
    internal volatile float Cutoff = 20000f;
    internal volatile float Resonance = 0.707f;
    /// <summary>0 matters most, 256 least; the audible set keeps the most important voices first.</summary>
    internal volatile int Priority = 128;
    /// <summary>Outside the audible set: keeps its settings and its place in time, synthesises nothing.</summary>
    internal volatile bool Virtual;
    private long _seekRequest = -1;

    // Audio thread state.
    internal float GainL, GainR;
    internal bool GainsPrimed;
    internal BiquadFilter Filter;
    internal long FramesRendered;

    internal MixerVoice(int index, MixerBus master)
    {
        Index = index;
        Bus = master;
    }

    internal bool IsActiveOrReserved
    {
        get { int s = Volatile.Read(ref State); return s == Active || s == Reserved; }
    }

    internal bool IsFinished => Volatile.Read(ref State) == Finished;

    /// <summary>Main thread: asks the audio thread to jump to a frame of the sound.</summary>
    internal void RequestSeek(long frame) => Interlocked.Exchange(ref _seekRequest, Math.Max(0, frame));

    // Read first: the exchange would cost every voice a locked write in every block.
    internal long TakeSeekRequest() => Volatile.Read(ref _seekRequest) < 0 ? -1 : Interlocked.Exchange(ref _seekRequest, -1);

    internal void ResetForClaim(MixerBus bus)
    {
        Generator = null;
        DelayFrames = 0;
        AutoRelease = false;
        Bus = bus;
        TargetGainL = TargetGainR = 1f;
        Pitch = 1f;
        Paused = false;
        StopRequested = false;
        FilterKind = FilterKind.None;
        Cutoff = 20000f;
        Resonance = 0.707f;
        Priority = 128;
        Virtual = false;
        Interlocked.Exchange(ref _seekRequest, -1);
        GainL = GainR = 0f;
        GainsPrimed = false;
        Filter.Reset();
        FramesRendered = 0;
    }
}
